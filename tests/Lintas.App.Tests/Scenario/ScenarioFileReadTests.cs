/*
 * Points the scenario runner at paths that hold no readable scenario and checks that it refuses
 * each one quickly. Paths pairs a kind of path with the words its refusal must contain, and the
 * test builds the matching object in a temporary folder before running. The runner works on a
 * background thread, so a read that blocks shows up as a failed assertion and does not hang the
 * suite.
 */
using System.Diagnostics;
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

/// <summary>Whatever sits at the scenario's path, the runner answers promptly with exit 2 and one line.</summary>
public sealed class ScenarioFileReadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-scenario-read-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Paths() => new()
    {
        { "fifo", "pipe or a device" },
        { "/dev/zero", "a device, not a file" },
        { "huge", "more than the 4 MB" },
        { "folder", "a folder" },
        { "missing", "no such file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Paths))]
    public void A_path_that_is_no_scenario_file_exits_2_with_one_line(string what, string reason)
    {
        // The pattern "fifo" or "/dev/zero" binds tighter than &&, so both cases are skipped, and
        // on Windows only.
        Skip.If(OperatingSystem.IsWindows() && what is "fifo" or "/dev/zero", "pipes and /dev/zero are Unix's");
        // A name with a leading slash is used as it stands; the others are placed in the test's
        // own folder. Nothing is created for "missing", which is the point of that case.
        string path = what.StartsWith('/') ? what : Path.Combine(_dir, what);
        if (what == "fifo")
            using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
        if (what == "folder") Directory.CreateDirectory(path);
        if (what == "huge")
            using (var fs = File.Create(path)) fs.SetLength(1_100_000_000); // sparse: costs no disk

        var o = new StringWriter();
        var e = new StringWriter();
        int code = -1;
        var run = new Thread(() => code = ScenarioRunner.Run(path, null, o, e, _dir)) { IsBackground = true };
        run.Start();
        bool done = run.Join(TimeSpan.FromSeconds(10));
        // Opening a pipe for reading blocks until someone opens it for writing. Opening and
        // closing the write end releases the runner's thread before the assertion below reports
        // the failure.
        if (!done && what == "fifo")
            using (File.OpenWrite(path)) { } // let the stuck reader go
        Assert.True(done, $"{what}: the runner did not answer within 10 s");
        Assert.Equal(2, code);
        var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot read scenario ", line);
        Assert.Contains(reason, line);
        Assert.Equal("", o.ToString());
    }
}
