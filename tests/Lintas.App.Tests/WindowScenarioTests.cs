/*
 * Writes a scenario file, lets the built app play it in a child process and reads the outcome in
 * two ways. The scenario's own expect steps check the keys inside the game, and the test relies on
 * the exit code to tell how they went. The graphics level is checked afterwards, from the state
 * file that the scenario's last step dumps.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Lintas.App.Tests;

/// <summary>A scenario in the real window runs as a player plays: its keys reach the game through the window's
/// own key path and it draws the graphics level the store keeps.</summary>
public sealed class WindowScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-window-scenario-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Keys_held_and_tapped_by_a_scenario_reach_the_game_and_the_kept_graphics_level_is_drawn()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        var file = Path.Combine(_dir, "keys.json");
        // L is sent twice, once as a key step and once as a one-frame hold, so lampsOn must go to
        // true and back to false; if either way of sending failed, one of the two expect steps
        // would not hold.
        File.WriteAllText(file, """
            {
              "network": true, "ads": "complete",
              "prefs": { "GDPRset": 1, "CurrentMoney": 1000, "SelectedFrom": 6, "SelectedTo": 7, "PotentialIncome": 850,
                         "FuelCapacity": 100.0, "SelectedTrfc": 0, "SelectedGrph": 1 },
              "scene": "City 1",
              "steps": [
                { "do": "wait", "seconds": 1 },
                { "do": "key", "key": "L" },
                { "do": "expect", "target": "BusOtherBtns.lampsOn", "equals": true },
                { "do": "hold", "input": "L", "frames": 1 },
                { "do": "expect", "target": "BusOtherBtns.lampsOn", "equals": false },
                { "do": "hold", "input": "Space", "frames": 1 },
                { "do": "expect", "target": "BusOtherBtns.onHandBrake", "equals": false },
                { "do": "dump", "path": "state.json" }
              ]
            }
            """);
        // The dump step names a relative path. The working directory is the scenario's own
        // directory, so state.json lands where the test reads it.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lintas.App.dll"), "--scenario", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "the window run did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "state.json")));
        // The 1 is the SelectedGrph value the scenario puts into the prefs.
        Assert.Equal(1, dump.RootElement.GetProperty("graphicsLevel").GetInt32());
    }
}
