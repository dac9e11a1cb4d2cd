/*
 * Checks that a driving scene opened without the menu gets a trip, fuel, money and day length in
 * its preference store, and that a store already holding a trip is not touched. Open builds a
 * headless engine and prepares its store; the first test then boots the scene and compares the
 * store with what the running scene shows. The last test does the same through the real executable
 * in a window and reads the saved file afterwards.
 */
using System.Diagnostics;
using Lintas.Content;
using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Game.World;

namespace Lintas.App.Tests;

/// <summary>A driving scene opened straight from the command line, with no planner before it.</summary>
public sealed class DirectStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-direct-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The order matters: the caller's prefs go in before PrepareStore, which has to see them to
    /// leave an existing trip alone, and the scene is booted only afterwards, by the caller. The
    /// caller also disposes the host.
    /// </summary>
    private static HeadlessHost Open(string scene, Action<PrefStore>? prefs = null)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        prefs?.Invoke(host.Engine.Prefs);
        DirectStart.PrepareStore(host.Engine, scene);
        return host;
    }

    [Theory]
    [InlineData("City 1", 6, 7, "Bandar Lampung")]
    [InlineData("CityNew 2", 18, 19, "Pontianak")]
    public void An_empty_store_drives_the_scene_s_first_trip_on_a_full_tank_and_a_whole_day(string scene, int from, int to, string fromName)
    {
        using var host = Open(scene);
        host.Boot(scene);
        host.RunSeconds(1f);
        var p = host.Engine.Prefs;
        Assert.Equal((from, to), (p.GetInt("SelectedFrom"), p.GetInt("SelectedTo")));
        Assert.Equal(fromName, GCanv.instance!.fromCityTxt!.Value);
        Assert.Equal("RP. 850", GCanv.instance.potIncomeTxt!.Value);
        Assert.Equal(MenuDesign.TankLitres, GCanv.instance.fuelCap, 1);
        Assert.Equal(MenuDesign.StartingMoney, p.GetInt("CurrentMoney"));
        // The design value is in minutes and the controller counts seconds, hence the factor of
        // 60.
        Assert.Equal(MenuDesign.DayMinutes * 60, Component.FindObjectOfType<DayNightController>()!.SecondsInFullDay);
        Assert.True(BusOtherBtns.instance!.onHandBrake);
        Assert.False(host.Engine.Log.Contains("is not a trip of the map"));
        Assert.False(host.Engine.Log.Contains("Day length"));
    }

    [Theory]
    [InlineData("City 3", true)]   // a planned trip, fuel half gone
    [InlineData("Menu", false)]    // the menu plans its own
    public void A_store_holding_a_trip_and_the_menu_are_left_as_they_are(string scene, bool planned)
    {
        using var host = Open(scene, p =>
        {
            if (!planned) return;
            p.SetInt("SelectedFrom", 8);
            p.SetInt("SelectedTo", 11);
            p.SetFloat("FuelCapacity", 33f);
            p.SetInt("CurrentMoney", 77);
            p.SetInt("NextRegion", 1);
        });
        // The scene is not booted here, so the store shows what preparation alone did to it.
        var p = host.Engine.Prefs;
        // The planned row writes five keys and must still hold five, so a key added by preparation
        // fails the test even when the five values survive; the menu row starts empty and must
        // stay at zero.
        Assert.Equal(planned ? 5 : 0, p.Count);
        if (planned) Assert.Equal((8, 11, 33f, 77, 1), (p.GetInt("SelectedFrom"), p.GetInt("SelectedTo"), p.GetFloat("FuelCapacity"), p.GetInt("CurrentMoney"), p.GetInt("NextRegion")));
    }

    [SkippableFact]
    public void The_real_app_started_in_a_region_with_an_empty_data_folder_saves_a_drivable_trip()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        var data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lintas.App.dll"), "--data-dir", data, "--scene", "City 1",
                     "--screenshot", Path.Combine(_dir, "city1.png"), "--after", "1" })
            psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Both streams are read while the app runs, so that a full pipe cannot stall it before the
        // wait ends.
        var stderr = proc.StandardError.ReadToEndAsync();
        var stdout = proc.StandardOutput.ReadToEndAsync();
        Assert.True(proc.WaitForExit(120_000), "the app did not exit");
        Assert.True(proc.ExitCode == 0, $"exit {proc.ExitCode}: {stderr.Result}");
        Assert.DoesNotContain("is not a trip of the map", stdout.Result + stderr.Result);

        // A second store opened on the same file, after the process has exited, reads what really
        // reached the disk.
        var saved = new PrefStore(Path.Combine(data, PrefStore.FileName), new EngineLog());
        Assert.Equal((6, 7), (saved.GetInt("SelectedFrom"), saved.GetInt("SelectedTo")));
        Assert.Equal(MenuDesign.DayMinutes * 60, saved.GetInt("DayNightTimeLong"));
        // The trip has already run for a moment when the app exits, so the tank may be down by up
        // to 0.01 litres, but it may not hold more than its capacity.
        Assert.InRange(saved.GetFloat("FuelCapacity"), MenuDesign.TankLitres - 0.01f, MenuDesign.TankLitres);
    }
}
