/*
 * Starts the game's play script with the menu trip scenario, waits for it to end and judges the
 * two pictures it leaves in artifacts/screens by the share of pixels with certain colours.
 * RepoRoot finds the folder everything runs from, and Share and Saturation do the measuring. The
 * test is skipped without a display or a window backend.
 */
using System.Diagnostics;
using Lintas.Engine;

namespace Lintas.Content.Tests.Menu;

/// <summary>Runs the trip scenario in the real window under a display and looks at the garage and map pictures.</summary>
public class MenuScreenshotTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds Lintas.slnx, and throws if it
    /// passes the drive's root without finding one.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lintas.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [SkippableFact]
    public void The_garage_shows_a_bus_and_the_map_shows_land_and_sea()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null, "No display; run under xvfb-run");
        var root = RepoRoot();
        var shots = Path.Combine(root, "artifacts", "screens");
        Directory.CreateDirectory(shots);
        // Old pictures go first, so that a run that saves nothing cannot pass on those of an
        // earlier run.
        foreach (var f in new[] { "menu-garage.png", "menu-map.png" }) File.Delete(Path.Combine(shots, f));
        var psi = new ProcessStartInfo(Path.Combine(root, "play"))
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("--scenario");
        psi.ArgumentList.Add("scenarios/menu-trip.json");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(240_000), "the window run did not finish");
        // This comes before the exit code is checked, so that a build without a window is skipped
        // and not failed.
        Skip.If(err.Contains("not available in this build", StringComparison.Ordinal), "This build has no window backend");
        Assert.True(p.ExitCode == 0, err);

        var garage = Texture2D.Load(Path.Combine(shots, "menu-garage.png"))!;
        var map = Texture2D.Load(Path.Combine(shots, "menu-map.png"))!;
        // The bus stands in the middle of the garage picture: many strongly coloured pixels there.
        Assert.True(Share(garage, 0.3f, 0.35f, 0.7f, 0.65f, c => Saturation(c) > 0.6f) > 0.05f);
        // The map: green islands and blue sea across its middle band.
        Assert.True(Share(map, 0.05f, 0.2f, 0.95f, 0.75f, c => c.G > c.R + 0.1f && c.G > c.B) > 0.15f);
        Assert.True(Share(map, 0.05f, 0.2f, 0.95f, 0.75f, c => c.B > c.R + 0.2f && c.B > c.G) > 0.3f);
    }

    /// <summary>
    /// Runs from 0 for greys to 1 for pure colours; black returns 0 early, which avoids dividing by
    /// zero.
    /// </summary>
    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return max <= 0 ? 0 : (max - min) / max;
    }

    /// <summary>
    /// The bounds are fractions of the picture, and every third pixel each way is sampled. An area
    /// too small to sample gives 0.
    /// </summary>
    private static float Share(Texture2D t, float x0, float y0, float x1, float y1, Func<Color, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)(y0 * t.Height); y < (int)(y1 * t.Height); y += 3)
            for (int x = (int)(x0 * t.Width); x < (int)(x1 * t.Width); x += 3)
            {
                all++;
                if (test(t.GetPixel(x, y))) hits++;
            }
        return all == 0 ? 0 : hits / (float)all;
    }
}
