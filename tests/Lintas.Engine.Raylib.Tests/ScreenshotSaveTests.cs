/*
 * Makes one numbered screenshot fail and the next succeed, checking the folder, the on-screen note
 * and the log after the failure. The failure is forced by placing a symbolic link to /dev/full
 * where the host will write its temporary copy. Each test instance works in its own temporary
 * directory, which Dispose deletes.
 */
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>F12 on a disk that cannot take the picture: nothing half-written is left and the note says so.</summary>
[Collection("Window")]
public sealed class ScreenshotSaveTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("lintas-shots-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_full_disk_leaves_no_picture_and_says_so_and_the_next_screenshot_says_where_it_went()
    {
        Display.Require();
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        using var engine = new GameEngine(new EngineOptions { DataDir = _data });
        RenderTestScene.Register(engine, night: false, lampsOn: false);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = _data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        host.StepFrame(1f / 60f);
        var dir = Directory.CreateDirectory(Path.Combine(_data, "screenshots")).FullName;
        // The folder is new and empty, so the first number is 0001; the link's name must match
        // that number, the marker and this process's id, or the write would miss it.
        var first = Path.Combine(dir, "screenshot-0001.png");
        // The picture is written through its temporary copy, here on a device that is always full.
        File.CreateSymbolicLink(first + DataFile.TempMarker + Environment.ProcessId, "/dev/full");

        host.SaveNumberedScreenshot();
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        Assert.Equal("Screenshot not saved: No space left on device", engine.Note.Text);
        Assert.False(engine.Log.Contains("Screenshot saved"));

        // The failed attempt used up no number, so this one takes 0001 again, and with the link
        // gone it writes an ordinary file.
        host.SaveNumberedScreenshot();
        Assert.Equal("Screenshot saved: " + Path.Combine("screenshots", "screenshot-0001.png"), engine.Note.Text);
        Assert.Equal(2, engine.Note.Shown);
        var picture = Texture2D.Load(first);
        Assert.NotNull(picture);
        Assert.Equal(1280, picture.Width);
    }
}
