/*
 * Tests the window settings file against a real disk: odd but valid content, files that cannot be
 * read, saves that fail, and fitting a remembered size to the current screen. xUnit makes a new
 * instance for each test, so each case gets its own temporary folder, and Dispose deletes it.
 */
using System.Text;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

public sealed class DesktopSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-desktop-").FullName;
    private string FilePath => Path.Combine(_dir, DesktopSettings.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A size that already fits is kept; a larger one is scaled to fit within 90 % of the screen.
    /// For 1600x1200 on 1280x720 the height decides: 648 / 1200 = 0.54, giving 864x648. A screen
    /// reported as 0x0 leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(3840, 2160, 1366, 768, 1228, 691)]
    [InlineData(1600, 1200, 1280, 720, 864, 648)]
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    [InlineData(900, 1800, 1280, 800, 360, 720)]
    public void A_remembered_window_size_is_fitted_to_the_screen_it_opens_on_keeping_its_shape(int w, int h, int sw, int sh, int fw, int fh) =>
        Assert.Equal((fw, fh), DesktopSettings.FitToScreen(w, h, sw, sh));

    [Fact]
    public void A_byte_order_mark_and_windows_line_ends_read_as_usual_and_an_old_cut_short_save_is_cleared()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("width=1024\r\nheight=600\r\nmute=1\r\n")]);
        File.WriteAllText(FilePath + ".tmp", "width=1");
        var s = DesktopSettings.Load(_dir);
        Assert.Equal((1024, 600, true), (s.Width, s.Height, s.Muted));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("huge")]
    public void A_settings_file_that_cannot_be_read_gives_defaults_with_one_warning_and_is_never_written_over(string kind)
    {
        // A folder under the file's name cannot be opened as a file, and the other case is one
        // byte over the size limit.
        if (kind == "folder") Directory.CreateDirectory(FilePath);
        else using (var fs = File.Create(FilePath)) fs.SetLength(DesktopSettings.MaxFileBytes + 1);
        var log = new EngineLog();
        var s = DesktopSettings.Load(_dir, log);
        Assert.Equal((0, 0, 1f), (s.Width, s.Height, s.MasterVolume));
        Assert.Single(log.Entries);
        s.Width = 800;
        // After a failed read the save must refuse, or the defaults would replace content the user
        // may still want.
        Assert.False(s.Save(_dir));
        if (kind == "folder") Assert.True(Directory.Exists(FilePath));
        else Assert.Equal(DesktopSettings.MaxFileBytes + 1, new FileInfo(FilePath).Length);
    }

    [Fact]
    public void Saves_that_keep_failing_are_logged_once()
    {
        var log = new EngineLog();
        var s = DesktopSettings.Load(_dir, log);
        // A folder where the temporary copy goes makes every save fail, whoever runs the test.
        Directory.CreateDirectory(FilePath + DataFile.TempMarker + Environment.ProcessId);
        // Save takes no log, so the message goes through the one given to Load; five failures must
        // leave a single entry.
        for (int i = 0; i < 5; i++) Assert.False(s.Save(_dir));
        Assert.Contains("Could not save the window settings", Assert.Single(log.Entries).Message);
    }
}
