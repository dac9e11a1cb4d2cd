/*
 * Renders scenes in the shared window and judges them by their pixels or by the host's own
 * figures. WindowRenderTests goes through Shoot, or the same steps written out for world text, to
 * save a screenshot, then compares regions through Pixels. WindowQualityTests saves no picture: it
 * sets a quality level, steps one frame and reads LastStats, SceneTargetSize and Quality. A level
 * set on the engine is checked only after that step, since the host takes it up when it draws.
 */
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

[Collection("Window")]
public sealed class WindowRenderTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    /// <summary>
    /// Runs a scene from registration to saved picture and returns the path. The name also chooses
    /// the data folder, so shots with different names share neither settings nor output. Engine and
    /// host are disposed on return, leaving only the file to compare.
    /// </summary>
    private static string Shoot(string name, bool night, bool lampsOn, Action<RenderTestScene.Handles, DesktopHost>? tweak = null, bool ui = false, bool rain = false)
    {
        var data = Path.Combine(OutDir, "data-" + name);
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var h = RenderTestScene.Register(engine, night, lampsOn, withUi: ui, rain: rain);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        // Runs after Boot, when the scene's objects exist, and before the first frame, so the
        // change is in the picture.
        tweak?.Invoke(h, host);
        var path = Path.Combine(OutDir, name + ".png");
        // An old picture under this name would otherwise satisfy the existence check below.
        File.Delete(path);
        Assert.Equal(0, host.RunForScreenshot(path, 0.1f));
        Assert.True(File.Exists(path));
        return path;
    }

    [SkippableFact]
    public void Noon_sky_is_brighter_than_midnight_sky_and_the_scene_is_drawn()
    {
        Display.Require();
        var noon = new Pixels(Shoot("noon", night: false, lampsOn: false, ui: true));
        var night = new Pixels(Shoot("night", night: true, lampsOn: true, ui: true, rain: true));
        Assert.Equal(1280, noon.Width);
        Assert.Equal(720, noon.Height);
        // Top band: sky.
        float noonSky = noon.Luma(0.3f, 0.02f, 0.7f, 0.12f), nightSky = night.Luma(0.3f, 0.02f, 0.7f, 0.12f);
        // The fixed floor of 120 out of 255 guards against two dark skies that merely differ by a
        // factor of three.
        Assert.True(noonSky > 120f && noonSky > nightSky * 3f, $"noon sky {noonSky}, night sky {nightSky}");
        // The bus body is red in daylight.
        var (r, g, b) = noon.Mean(0.48f, 0.65f, 0.52f, 0.78f);
        Assert.True(r > g * 1.5f && r > b * 1.5f, $"bus colour {r},{g},{b}");
        // The minimap's top view fills its corner with ground, not sky.
        var (mr, mg, mb) = noon.Mean(0.80f, 0.06f, 0.96f, 0.32f);
        Assert.True(mg > mb * 1.05f, $"minimap corner {mr},{mg},{mb}");
        // The billboard's own picture (its "_BaseMap"): magenta top half, cyan bottom half.
        int magenta = noon.Count(255, 0, 255), cyan = noon.Count(0, 255, 255);
        // A picture drawn upside down would still pass, as only the amounts are compared and not
        // where the colours lie.
        Assert.True(magenta > 300 && cyan > 300, $"picture pixels: magenta {magenta}, cyan {cyan}");
    }

    [SkippableFact]
    public void Lit_head_lamps_brighten_the_road_ahead_and_the_high_beam_reaches_further()
    {
        Display.Require();
        // Camera behind and above the bus: the road just ahead of it is in the lower middle of the picture.
        var dark = new Pixels(Shoot("lamps-off", night: true, lampsOn: false));
        var lit = new Pixels(Shoot("lamps-on", night: true, lampsOn: true));
        var high = new Pixels(Shoot("lamps-high", night: true, lampsOn: true, (h, _) =>
        {
            // The high beam is made from the same lamps by a longer range, more intensity and a
            // tilt of 3 degrees, and only this shot gets it.
            foreach (var l in h.HeadLamps) { l.Range = 90f; l.Intensity = 4f; l.Transform.LocalRotation = MathUtil.Euler(-3f, 0, 0); }
        }));
        // Both shots are measured over the same patch, columns 614 to 677 and rows 345 to 380 at
        // 1280 by 720, so the lamps are the only difference.
        float near0 = dark.Luma(0.48f, 0.48f, 0.53f, 0.53f), near1 = lit.Luma(0.48f, 0.48f, 0.53f, 0.53f);
        Assert.True(near1 > near0 + 15f, $"road ahead: off {near0}, on {near1}");
        // Further road lies higher in the picture, hence a band above the near one. The margin is
        // 3 instead of 15 because less light arrives there.
        float far1 = lit.Luma(0.49f, 0.40f, 0.53f, 0.44f), far2 = high.Luma(0.49f, 0.40f, 0.53f, 0.44f);
        Assert.True(far2 > far1 + 3f, $"far road: low beam {far1}, high beam {far2}");
    }

    /// <summary>Text in the world reads left to right from the side it faces (+Z), and mirrored from behind: the
    /// scenes' signs are built on that.</summary>
    [SkippableTheory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void World_text_reads_left_to_right_from_the_side_it_faces(bool fromBehind, bool stemOnTheLeft)
    {
        Display.Require();
        string name = fromBehind ? "text-behind" : "text-front";
        var data = Path.Combine(OutDir, "data-" + name);
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        engine.Scenes.Register("Text", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>().Background = Color.Black;
            // An unrotated camera looks towards -Z, so from z = 6 it faces the sign at the origin;
            // from z = -6 it must turn half round to see it.
            cam.Transform.Position = new System.Numerics.Vector3(0, 0, fromBehind ? -6 : 6);
            if (fromBehind) cam.Transform.Rotation = MathUtil.Euler(0, 180, 0);
            var sign = new GameObject("Sign").AddComponent<TextMesh>();
            sign.Text = "L";
            sign.CharacterSize = 4f;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot("Text");
        var path = Path.Combine(OutDir, name + ".png");
        Assert.Equal(0, host.RunForScreenshot(path, 0.1f));
        var shot = new Pixels(path);
        // The upper half of an "L" is its stem alone.
        float left = shot.Luma(0.38f, 0.25f, 0.5f, 0.45f), right = shot.Luma(0.5f, 0.25f, 0.62f, 0.45f);
        Assert.True(stemOnTheLeft ? left > right + 20f : right > left + 20f, $"left {left}, right {right}");
    }
}

/// <summary>
/// Covers how quality levels reach the renderer: fixed levels set through the engine, and Auto,
/// whose scale follows the frame times given to the host's AutoScaler.
/// </summary>
[Collection("Window")]
public sealed class WindowQualityTests
{
    [SkippableFact]
    public void A_new_quality_level_changes_resolution_draw_distance_and_rain_on_the_next_frame()
    {
        Display.Require();
        var data = Path.Combine(Path.GetTempPath(), "lintas-quality-test");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        // The 600 extra objects give the draw distance something to leave out, and the rain gives
        // both levels drops to count.
        RenderTestScene.Register(engine, night: true, lampsOn: true, extraObjects: 600, rain: true);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);

        engine.Quality.SetLevel(0);
        host.StepFrame(1f / 60f);
        var low = host.LastStats;
        var lowSize = host.SceneTargetSize;
        engine.Quality.SetLevel(5);
        host.StepFrame(1f / 60f);
        var ultra = host.LastStats;
        var ultraSize = host.SceneTargetSize;

        // Against a window of 1280 by 720 these are scales of 0.5 and 1.5, so the scene's target
        // may be smaller or larger than the window.
        Assert.Equal((640, 360), lowSize);
        Assert.Equal((1920, 1080), ultraSize);
        Assert.True(low.Drawn < ultra.Drawn, $"drawn: very low {low.Drawn}, ultra {ultra.Drawn}");
        Assert.True(low.RainDrops < ultra.RainDrops);
        Assert.Equal(2, ultra.Lights);
    }

    [SkippableFact]
    public void Auto_draws_high_at_the_scale_its_frames_call_for_and_the_hud_at_full_size()
    {
        Display.Require();
        var data = Path.Combine(Path.GetTempPath(), "lintas-auto-quality-test");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        RenderTestScene.Register(engine, night: true, lampsOn: true, withUi: true);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);

        Assert.Equal(QualitySettings.Auto, engine.Quality.Level);
        host.StepFrame(1f / 60f);
        Assert.Equal((1280, 720), host.SceneTargetSize);
        Assert.Equal(QualityProfile.For(QualitySettings.High), host.Quality);

        // A batch of frames far over budget: two steps down at once.
        for (int i = 0; i < AutoScaler.Batch; i++) host.AutoScaler.Add(40);
        host.StepFrame(1f / 60f);
        Assert.Equal(0.9f, engine.Quality.AutoScale, 3);
        // The scale of 0.9 applies to each side: 1280 becomes 1152 and 720 becomes 648.
        Assert.Equal((1152, 648), host.SceneTargetSize);
        // Compares the whole profile, so Auto may differ from High in its render scale and in
        // nothing else.
        Assert.Equal(QualityProfile.For(QualitySettings.High) with { RenderScale = host.AutoScaler.Scale }, host.Quality);

        // A fixed level draws as it always has; coming back, Auto takes up the scale it had.
        engine.Quality.SetLevel(QualitySettings.High);
        host.StepFrame(1f / 60f);
        Assert.Equal((1280, 720), host.SceneTargetSize);
        engine.Quality.SetLevel(QualitySettings.Auto);
        host.StepFrame(1f / 60f);
        Assert.Equal((1152, 648), host.SceneTargetSize);
    }
}
