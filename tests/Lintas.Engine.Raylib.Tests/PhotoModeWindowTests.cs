using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

[Collection("Window")]
public sealed class PhotoModeWindowTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-photo-tests");

    private static Pixels Shoot(string name, bool photo)
    {
        var data = Path.Combine(OutDir, "data-" + name);
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        RenderTestScene.Register(engine, night: false, lampsOn: false, withUi: true);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        if (photo) engine.Input.HoldKey(Key.F9);
        var path = Path.Combine(OutDir, name + ".png");
        File.Delete(path);
        Assert.Equal(0, host.RunForScreenshot(path, 0.1f));
        Assert.Equal(photo, engine.Photo.Active);
        return new Pixels(path);
    }

    [SkippableFact]
    public void Photo_mode_shows_the_same_view_with_no_hud_and_no_minimap()
    {
        Display.Require();
        var hud = Shoot("hud", photo: false);
        var photo = Shoot("photo", photo: true);
        // The fuel bar's green and the horn button's white are the HUD's own.
        Assert.True(hud.Count(51, 217, 77) > 2000, "the HUD's bar is drawn");
        Assert.Equal(0, photo.Count(51, 217, 77, tolerance: 6));
        Assert.True(hud.Luma(0.89f, 0.86f, 0.9f, 0.89f) > photo.Luma(0.89f, 0.86f, 0.9f, 0.89f) + 20f, "the horn button is gone");
        // The minimap's top view of the ground gives way to the sky the main view has there.
        var (_, mg, mb) = hud.Mean(0.80f, 0.06f, 0.96f, 0.32f);
        var (_, pg, pb) = photo.Mean(0.80f, 0.06f, 0.96f, 0.32f);
        Assert.True(mg > mb * 1.05f && pb > pg, $"minimap corner {mg},{mb}; in photo mode {pg},{pb}");
        // Clear of the HUD the picture is the same: the free camera begins exactly where the view was.
        var (hr, hg, hb) = hud.Mean(0.3f, 0.4f, 0.7f, 0.8f);
        var (qr, qg, qb) = photo.Mean(0.3f, 0.4f, 0.7f, 0.8f);
        Assert.True(MathF.Abs(hr - qr) + MathF.Abs(hg - qg) + MathF.Abs(hb - qb) < 3f, $"view {hr},{hg},{hb} against {qr},{qg},{qb}");
    }
}
