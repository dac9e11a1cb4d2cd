using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>A picture kept in the repository is brought within its size by drawing it smaller, keeping its shape;
/// one that fits is left as it is, and one that cannot fit is left untouched.</summary>
[Collection("Window")]
public sealed class PngShrinkTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("lintas-shrink-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_screenshot_is_drawn_smaller_until_it_fits_and_left_alone_when_it_already_does()
    {
        Display.Require();
        using var engine = new GameEngine(new EngineOptions { DataDir = _data });
        RenderTestScene.Register(engine, night: false, lampsOn: false);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = _data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        host.StepFrame(1f / 60f);
        var path = Path.Combine(_data, "shot.png");
        Assert.True(host.Screenshot(path));
        var whole = File.ReadAllBytes(path);

        Assert.True(PngShrink.Fit(path, whole.Length, out int same));
        Assert.Equal(1280, same);
        Assert.Equal(whole, File.ReadAllBytes(path));

        Assert.False(PngShrink.Fit(path, 1, out _));
        Assert.Equal(whole, File.ReadAllBytes(path));

        long half = whole.Length / 2;
        Assert.True(PngShrink.Fit(path, half, out int width));
        Assert.InRange(new FileInfo(path).Length, 1, half);
        var picture = Texture2D.Load(path);
        Assert.NotNull(picture);
        Assert.Equal(width, picture.Width);
        Assert.InRange(width, 320, 1279);
        Assert.Equal(720f / 1280f, picture.Height / (float)picture.Width, 0.01f);
    }
}
