/*
 * Starts the built benchmark program as a child process, once per benchmark name, and checks that
 * --help prints that benchmark's usage and exits with 0. BenchDll looks for the program by
 * climbing from the test's own output folder, and a null from it skips the case instead of failing
 * it.
 */
using System.Diagnostics;

namespace Lintas.App.Tests;

/// <summary>The benchmarks answer --help with their usage instead of starting a run or failing on it.</summary>
public sealed class BenchCommandTests
{
    private static string? BenchDll()
    {
        // Built beside this test, in the same configuration, by the solution build.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.slnx")))
            {
                // The configuration is the name of the folder above the test's output folder, so a
                // test run from bin/Release/net10.0 looks for the Release benchmarks.
                var dll = Path.Combine(d.FullName, "bench", "Lintas.Bench", "bin", config, "net10.0", "Lintas.Bench.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }

    [SkippableTheory]
    [InlineData("engine")]
    [InlineData("physics")]
    [InlineData("render")]
    [InlineData("menu")]
    [InlineData("monkey")]
    [InlineData("world")]
    [InlineData("driving")]
    [InlineData("traffic")]
    [InlineData("trips")]
    public void Help_prints_the_usage_and_exits_0(string bench)
    {
        var dll = BenchDll();
        Skip.If(dll == null, "the benchmarks are not built (./test builds the whole solution)");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll!, bench, "--help" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; left unread, a full pipe would block it
        // and the wait below would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the benchmark started instead of answering");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        Assert.StartsWith(bench + " ", stdout.Result);
    }
}
