/*
 * Starts the built app as a child process and checks what a --data-dir value does to its exit
 * code, its output and the disk. The temporary folder is also the child's working directory, so
 * relative names such as run.json, a-file and saves resolve inside it. Each test writes its
 * scenario there first, then Play launches the app and hands back the exit code with both streams.
 */
using System.Diagnostics;

namespace Lintas.App.Tests;

/// <summary>The real app with a --data-dir it cannot use: one line and exit 2, before any game starts.</summary>
public sealed class DataDirCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-datadir-cmd-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) Play(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lintas.App.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if one were left unread it could fill up,
        // block the child and turn the wait below into a timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("", "--data-dir is empty")]
    [InlineData("a-file/below", "cannot be created")]
    public void A_data_dir_that_cannot_serve_exits_2_with_one_line(string dataDir, string reason)
    {
        // This plain file serves two rows: named as the data folder itself, and as the parent in
        // a-file/below, where no folder can be made.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        File.WriteAllText(Path.Combine(_dir, "run.json"), """{ "steps": [ { "do": "wait", "frames": 1 } ] }""");
        var (code, stdout, stderr) = Play("--headless", "--scenario", "run.json", "--data-dir", dataDir);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void The_headless_runner_keeps_its_saved_game_in_the_data_dir_it_is_given()
    {
        File.WriteAllText(Path.Combine(_dir, "run.json"), """{ "steps": [ { "do": "setPref", "key": "CurrentMoney", "int": 9 }, { "do": "wait", "frames": 40 } ] }""");
        var (code, stdout, _) = Play("--headless", "--scenario", "run.json", "--data-dir", "saves");
        Assert.Equal(0, code);
        Assert.Contains("Scenario passed", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "saves", "prefs.json")));
    }
}
