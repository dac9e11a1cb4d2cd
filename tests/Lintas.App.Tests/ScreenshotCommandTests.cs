/*
 * Starts the built app as a separate dotnet process and judges it from outside, by its exit code,
 * its standard error and the picture file it leaves. The two tests that ask for a picture need a
 * display and are skipped when DISPLAY is empty; the flag test runs without one. Data, pictures
 * and the copied build lie in a temporary directory that each test has to itself, since xUnit
 * makes a new instance of the class per test, and Dispose removes it.
 */
using System.Diagnostics;
using Lintas.Engine;

namespace Lintas.App.Tests;

/// <summary>The real app in a real window: the screenshot command writes a picture that is not blank.</summary>
public sealed class ScreenshotCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-shot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_screenshot_command_writes_a_picture_of_the_splash()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        var shot = Path.Combine(_dir, "splash.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lintas.App.dll"), "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--after", "1.5" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the app runs: if nothing emptied them, an app that prints a
        // lot would block on a full pipe and the wait below would run out.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app did not exit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");

        var tex = Texture2D.Load(shot);
        Assert.NotNull(tex);
        Assert.Equal(1280, tex.Width);
        Assert.Equal(720, tex.Height);
        // Not one flat colour: the consent card, its text and the green accept button are all there.
        var colours = new HashSet<int>();
        int green = 0;
        // Every fourth pixel each way gives 320 x 180 = 57,600 samples, a sixteenth of the
        // picture.
        for (int y = 0; y < tex.Height; y += 4)
            for (int x = 0; x < tex.Width; x += 4)
            {
                var c = tex.GetPixel(x, y);
                // Each channel is cut to the steps 0 to 15 and packed into 12 bits, so near-equal
                // shades count once: (1, 0.5, 0) gives 15, 7 and 0, which is 0xF70.
                colours.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
                if (c.G > 0.5f && c.R < 0.3f && c.B < 0.5f) green++;
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture looks blank");
        // One sample stands for 16 pixels, so the button must cover roughly 1,600 pixels of the
        // picture.
        Assert.True(green > 100, "the accept button is not in the picture");
    }

    [SkippableFact]
    public void A_scene_that_cannot_be_built_exits_1_saying_so_and_writes_no_picture()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        // The game as built, with one scene file beside the real ones that is not JSON.
        var app = Path.Combine(_dir, "app");
        // The build is copied so that the broken scene stays out of the output directory the other
        // tests start the app from.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(app, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // WriteAllText makes no directories, so this relies on the copy above having brought
        // assets/scenes along.
        File.WriteAllText(Path.Combine(app, "assets", "scenes", "Broken.json"), "this is no scene");
        var shot = Path.Combine(_dir, "broken.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(app, "Lintas.App.dll"), "--data-dir", Path.Combine(_dir, "data"), "--scene", "Broken", "--screenshot", shot, "--after", "0.5" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app did not exit");
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("The scene \"Broken\" could not be loaded", stderr.Result);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void An_unknown_flag_prints_usage_and_exits_2()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lintas.App.dll"));
        psi.ArgumentList.Add("--fly");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        // ExitCode throws while the process still runs, so the wait must come before it even
        // though standard error has already ended.
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("Unknown option '--fly'", err);
        Assert.Contains("Usage: play", err);
    }
}
