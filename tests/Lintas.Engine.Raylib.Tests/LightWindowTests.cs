using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>The look of light in the window: lamps against daylight, the sun's shadow by level, rain's overcast and
/// the glow of lit windows after dark.</summary>
[Collection("Window")]
public sealed class LightWindowTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-light-tests");

    private static (Pixels shot, RenderStats stats) Shoot(string name, bool night, int level, Action<RenderTestScene.Handles>? tweak = null,
        bool rain = false, Action<Scene>? more = null, float seconds = 0.1f)
    {
        var data = Path.Combine(OutDir, "data-" + name);
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var h = RenderTestScene.Register(engine, night, lampsOn: false, rain: rain, more: more);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        engine.Quality.SetLevel(level);
        tweak?.Invoke(h);
        var path = Path.Combine(OutDir, name + ".png");
        File.Delete(path);
        Assert.Equal(0, host.RunForScreenshot(path, seconds));
        return (new Pixels(path), host.LastStats);
    }

    // The road just behind the bus: the bottom strip of the picture, under the follow camera.
    private static float Redness(Pixels p)
    {
        var (r, g, b) = p.Mean(0.36f, 0.93f, 0.52f, 0.995f);
        return r - (g + b) / 2f;
    }

    [SkippableFact]
    public void Brake_lamps_leave_the_road_behind_as_it_was_by_day_and_light_it_red_at_night()
    {
        Display.Require();
        static void Brake(RenderTestScene.Handles h)
        {
            foreach (var l in h.RearLamps) { l.Intensity = 300f; l.Range = 20f; }
        }
        float dayOff = Redness(Shoot("day-off", night: false, QualitySettings.High).shot);
        float dayOn = Redness(Shoot("day-brake", night: false, QualitySettings.High, Brake).shot);
        float nightOff = Redness(Shoot("night-off", night: true, QualitySettings.High).shot);
        float nightOn = Redness(Shoot("night-brake", night: true, QualitySettings.High, Brake).shot);
        Assert.True(dayOn - dayOff < 8f, $"by day the brake lamps redden the road from {dayOff} to {dayOn}");
        Assert.True(nightOn - nightOff > 25f, $"at night the brake lamps redden the road only from {nightOff} to {nightOn}");
    }

    /// <summary>A tall block beside the road at noon: from High on its shadow falls across the ground; below High
    /// only a blob under it.</summary>
    [SkippableTheory]
    [InlineData(2, false)]
    [InlineData(QualitySettings.High, true)]
    [InlineData(5, true)]
    public void The_sun_casts_shadows_from_high_up_and_blobs_stand_in_below(int level, bool sunShadow)
    {
        Display.Require();
        static void Tower(Scene _) => RenderTestScene.Solid("tower", Mesh.Box, new Vector3(10f, 9f, -18f), new Vector3(3f, 18f, 3f), new Color(0.7f, 0.7f, 0.7f));
        var (shot, stats) = Shoot("shadow-" + level, night: false, level, more: Tower);
        // The sun shines from +x, +z and high up: the tower's shadow runs to -x and -z across the road.
        float shade = shot.Luma(0.55f, 0.535f, 0.58f, 0.55f);
        var (clear, _) = Shoot("clear-" + level, night: false, level);
        float open = clear.Luma(0.55f, 0.535f, 0.58f, 0.55f);
        if (sunShadow)
        {
            Assert.True(stats.ShadowCasters > 0, "the sun's map drew no casters");
            Assert.True(shade < open - 15f, $"road in the tower's shadow {shade}, in the open {open}");
        }
        else
        {
            Assert.Equal(0, stats.ShadowCasters);
            Assert.True(stats.Blobs > 0, "no blob under the bus below High");
            Assert.True(MathF.Abs(shade - open) < 4f, $"no sun shadow below High, yet {shade} against {open}");
        }
    }

    [SkippableFact]
    public void Rain_at_noon_is_overcast_darker_and_greyer_than_a_dry_noon()
    {
        Display.Require();
        var dry = Shoot("noon-dry", night: false, QualitySettings.High).shot;
        var wet = Shoot("noon-rain", night: false, QualitySettings.High, rain: true).shot;
        // The grass beside the road and the sky overhead.
        Assert.True(wet.Luma(0.05f, 0.55f, 0.25f, 0.75f) < dry.Luma(0.05f, 0.55f, 0.25f, 0.75f) - 10f, "the ground is not darker in rain");
        var (dr, dg, db) = dry.Mean(0.3f, 0.02f, 0.7f, 0.12f);
        var (wr, wg, wb) = wet.Mean(0.3f, 0.02f, 0.7f, 0.12f);
        Assert.True(wb - wr < (db - dr) / 2f, $"sky still blue in rain: dry {dr},{dg},{db}, wet {wr},{wg},{wb}");
        Assert.True(wr + wg + wb < dr + dg + db, "the rainy sky is brighter");
    }

    /// <summary>A window's night glow, drawn on its own at first and from the merged mesh once it has stood still.</summary>
    [SkippableTheory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Lit_windows_glow_at_night_and_not_by_day(float seconds)
    {
        Display.Require();
        static void Window(Scene _)
        {
            var w = RenderTestScene.Solid("window", Mesh.Box, new Vector3(6f, 4f, -12f), new Vector3(5f, 3f, 0.2f), new Color(0.2f, 0.28f, 0.36f));
            w.Material.NightEmission = new Color(1f, 0.8f, 0.45f);
        }
        static void Plain(Scene _) => RenderTestScene.Solid("window", Mesh.Box, new Vector3(6f, 4f, -12f), new Vector3(5f, 3f, 0.2f), new Color(0.2f, 0.28f, 0.36f));
        string tag = seconds < 0.5f ? "single" : "merged";
        var (nightLit, stats) = Shoot("window-night-" + tag, night: true, QualitySettings.High, more: Window, seconds: seconds);
        var nightDark = Shoot("window-night-plain-" + tag, night: true, QualitySettings.High, more: Plain, seconds: seconds).shot;
        var dayLit = Shoot("window-day-" + tag, night: false, QualitySettings.High, more: Window, seconds: seconds).shot;
        var dayPlain = Shoot("window-day-plain-" + tag, night: false, QualitySettings.High, more: Plain, seconds: seconds).shot;
        if (seconds >= 1f) Assert.True(stats.Baked > 0, "nothing was merged");
        // Where the window stands in the picture: right of the road, below the sign.
        const float x0 = 0.585f, y0 = 0.475f, x1 = 0.635f, y1 = 0.515f;
        Assert.True(nightLit.Luma(x0, y0, x1, y1) > nightDark.Luma(x0, y0, x1, y1) + 60f,
            $"night: lit {nightLit.Luma(x0, y0, x1, y1)}, plain {nightDark.Luma(x0, y0, x1, y1)}");
        Assert.True(MathF.Abs(dayLit.Luma(x0, y0, x1, y1) - dayPlain.Luma(x0, y0, x1, y1)) < 3f, "a window glows at noon");
    }
}
