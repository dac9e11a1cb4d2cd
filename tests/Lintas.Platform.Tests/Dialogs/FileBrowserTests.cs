/*
 * Checks the in-app file browser, its copying and the system picker that falls back to it, against
 * real files in a temporary folder. The constructor fills that folder, and Browser() sets up the
 * host's browser service with an MP3 filter and a list of excluded extensions. Dialog tests open a
 * window, click its rows and buttons through the host, and read the result from the callback, the
 * browser or a waiting routine. Dispose removes the folder, so nothing is carried from one test to
 * the next.
 */
using System.Collections;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform.Dialogs;

namespace Lintas.Platform.Tests.Dialogs;

/// <summary>
/// Lets a test see when a routine gets past the load dialog: Done turns true only after the yielded
/// wait has ended, whether by a selection or a cancel.
/// </summary>
public sealed class Waiter : Component
{
    public bool Done { get; private set; }
    public IEnumerator Run(FileBrowser b)
    {
        yield return b.WaitForLoadDialog(PickMode.FilesAndFolders, true, null, null, "Load Files and Folders", "Select");
        Done = true;
    }
}

public sealed class FileBrowserTests : IDisposable
{
    private static readonly string[] Excluded = [".lnk", ".tmp", ".zip", ".png", ".jpg", ".txt", ".ogg", ".wav"];

    private readonly string _dir = Directory.CreateTempSubdirectory("browser").FullName;
    private readonly HeadlessHost _host = PlatformHost.Start(_ => new GameObject("Nothing"));

    /// <summary>
    /// Each file holds its own name as text, so a test can tell from a copy which source it came
    /// from. The names mix upper and lower case, and the set includes a hidden folder and a file
    /// with no extension.
    /// </summary>
    public FileBrowserTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Albums"));
        Directory.CreateDirectory(Path.Combine(_dir, ".hidden"));
        foreach (var f in new[] { "song.mp3", "LOUD.MP3", "cover.png", "notes.txt", "take.ogg", "readme", "clip.flac" })
            File.WriteAllText(Path.Combine(_dir, f), f);
    }

    /// <summary>
    /// The host goes first, so it is shut down before its folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private FileBrowser Browser()
    {
        var b = _host.Engine.GetService<FileBrowser>();
        // The true adds an all-files entry at index 0, which puts the MP3 filter at index 1.
        b.SetFilters(true, new FileFilter("MP3", ".mp3"));
        b.SetDefaultFilter(".mp3");
        b.SetExcludedExtensions(Excluded);
        return b;
    }

    private static string[] Names(List<BrowserEntry> list) => list.Select(e => e.Name).ToArray();

    [Fact]
    public void The_default_filter_lists_folders_and_its_files_and_all_files_still_drops_the_excluded()
    {
        var b = Browser();
        Assert.Equal(1, b.DefaultFilterIndex);
        // Folders come first, the extension matches in either case, and .hidden is left out.
        Assert.Equal(["Albums", "LOUD.MP3", "song.mp3"], Names(b.List(_dir, b.DefaultFilterIndex)));
        // Index 0 takes any extension, or none, yet cover.png, notes.txt and take.ogg stay out
        // because they are excluded. Names sort without regard to case: clip, LOUD, readme, song.
        Assert.Equal(["Albums", "clip.flac", "LOUD.MP3", "readme", "song.mp3"], Names(b.List(_dir, 0)));
        Assert.Equal(["Albums"], Names(b.List(_dir, 0, PickMode.Folders)));
        Assert.False(b.SetDefaultFilter(".wma"));
        // A missing folder gives an empty list instead of an exception, and a quick link to one is
        // refused.
        Assert.Empty(b.List(Path.Combine(_dir, "missing"), 0));
        Assert.False(b.AddQuickLink("Users", Path.Combine(_dir, "nowhere")));
        Assert.True(b.AddQuickLink("Here", _dir));
    }

    [Fact]
    public void A_routine_waits_for_the_load_dialog_and_gets_every_file_picked_on_screen()
    {
        var b = Browser();
        var waiter = _host.Scene!.Find("Nothing")!.AddComponent<Waiter>();
        // The routine runs up to its first yield at once, so the window is already there on the
        // next line with no frame in between.
        waiter.StartCoroutine(waiter.Run(b));
        var w = b.Window!;
        Assert.Equal("MP3", w.FilterText.Value);
        w.Open(_dir);
        _host.RunFrames(2);
        Assert.False(waiter.Done);
        // Rows: [Albums], LOUD.MP3, song.mp3.
        _host.Click(w.Rows[1]);
        _host.Click(w.Rows[2]);
        _host.Click(w.SelectButton);
        // The selection closes the dialog, but the routine only goes on with the next frame.
        _host.RunFrames(1);
        Assert.True(waiter.Done);
        Assert.True(b.Success);
        Assert.Equal([Path.Combine(_dir, "LOUD.MP3"), Path.Combine(_dir, "song.mp3")], b.Result);
        Assert.False(b.IsOpen);
    }

    [Fact]
    public void Cancel_ends_without_a_selection_and_copying_replaces_an_earlier_copy()
    {
        var b = Browser();
        string[]? got = null;
        bool cancelled = false;
        Assert.True(b.ShowLoadDialog(r => got = r, () => cancelled = true, PickMode.Files, false, _dir, null, "t", "Select"));
        // Only one dialog can be open, so this call is refused and the first one keeps its
        // callbacks.
        Assert.False(b.ShowLoadDialog(null, null, PickMode.Files, false, _dir, null, "t", "Select"));
        _host.Click(b.Window!.CancelButton);
        Assert.True(cancelled);
        Assert.Null(got);
        Assert.False(b.Success);

        // None of these folders exist yet; the copy has to create them.
        var dest = Path.Combine(_dir, "storage", "Music", "7", "Music.mp3");
        Assert.True(b.CopyFile(Path.Combine(_dir, "song.mp3"), dest));
        Assert.True(b.CopyFile(Path.Combine(_dir, "LOUD.MP3"), dest));
        Assert.Equal("LOUD.MP3", File.ReadAllText(dest));
        // A source that is gone must fail without touching the copy made before.
        Assert.False(b.CopyFile(Path.Combine(_dir, "gone.mp3"), dest));
        Assert.Equal("LOUD.MP3", File.ReadAllText(dest));
    }

    // What "All Files" can show besides songs. A pipe or a terminal would stall the game if read; a device such as
    // /dev/zero would never end.
    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/ptmx")]
    [InlineData("empty")]
    [InlineData("folder")]
    public async Task Copying_refuses_what_is_not_a_plain_file_and_keeps_the_earlier_copy(string kind)
    {
        var source = Path.Combine(_dir, "picked.mp3");
        // Turns the case name into a source: a pipe, an empty file or a folder made on the spot,
        // or else a device path used as it is. An empty file is refused as well, although it is a
        // plain one.
        switch (kind)
        {
            case "pipe":
                Skip.If(OperatingSystem.IsWindows(), "no named pipes in the file system here");
                // Nothing ever writes to this pipe, so simply opening it for reading would block.
                using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [source]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "empty": File.WriteAllBytes(source, []); break;
            case "folder": Directory.CreateDirectory(source); break;
            default:
                Skip.IfNot(File.Exists(kind), kind + " is not on this machine");
                source = kind;
                break;
        }
        var b = Browser();
        var dest = Path.Combine(_dir, "storage", "Music", "3", "Music.mp3");
        // An earlier good copy, which each refused source must leave as it was.
        Assert.True(b.CopyFile(Path.Combine(_dir, "song.mp3"), dest));

        // Run as a task with a ten-second limit: a copy that stalls then fails the test instead of
        // hanging it.
        var copy = Task.Run(() => b.CopyFile(source, dest));
        Assert.True(await Task.WhenAny(copy, Task.Delay(TimeSpan.FromSeconds(10))) == copy, $"copying from a {kind} did not return");
        Assert.False(await copy);
        Assert.Equal("song.mp3", File.ReadAllText(dest));
        // No half-written file may stay beside the destination.
        Assert.False(File.Exists(dest + ".part"));
        Assert.Contains(_host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Cannot copy", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_picker_answers_on_the_main_loop_and_falls_back_to_the_in_app_browser()
    {
        var picker = _host.Engine.GetService<FilePicker>();
        var answers = new List<string?>();
        // The script stands in for the system dialog and answers by type. Even so the answer waits
        // for the next frame.
        picker.Scripted = mime => mime == "image/png" ? "/pictures/bus.png" : null;
        picker.PickFile("image/png", answers.Add);
        Assert.Empty(answers);
        _host.RunFrames(1);
        Assert.Equal(["/pictures/bus.png"], answers);

        // With no script and no system tool, the request goes to the in-app browser. Browser() was
        // not called here, so .png is not excluded and cover.png can be listed.
        picker.Scripted = null;
        Assert.False(picker.UseSystemTool);
        picker.PickFile("image/png", answers.Add);
        _host.RunFrames(1);
        var w = _host.Engine.GetService<FileBrowser>().Window!;
        Assert.Equal("PNG images", w.FilterText.Value);
        Assert.Equal(FileBrowser.DefaultFolder(), w.Folder);
        w.Open(_dir);
        Assert.Equal(["Albums", "cover.png"], w.Entries.Select(e => e.Name));
        w.ClickRow(1);
        _host.Click(w.SelectButton);
        // The fallback answers during the click, so no frame is run before this check.
        Assert.Equal(Path.Combine(_dir, "cover.png"), answers[^1]);
    }

    /// <summary>
    /// Case does not matter. An unlisted image type falls back to a general name for images, and
    /// anything else unknown to plain "Files".
    /// </summary>
    [Theory]
    [InlineData("image/png", "PNG images")]
    [InlineData("IMAGE/JPEG", "JPEG images")]
    [InlineData("audio/mpeg", "MP3 music")]
    [InlineData("image/webp", "Images")]
    [InlineData("application/x-unknown", "Files")]
    public void A_filter_reads_as_a_kind_of_file_never_as_a_mime_type(string mime, string name) =>
        Assert.Equal(name, FilePicker.FilterName(mime));

    [Fact]
    public void Quick_links_offer_the_home_folders_the_users_folder_and_each_mounted_drive()
    {
        // Home lies one level down, so its parent can be checked as the users folder.
        var home = Path.Combine(_dir, "users", "sari");
        foreach (var d in new[] { "Desktop", "Pictures", "Unduhan", "Music" }) Directory.CreateDirectory(Path.Combine(home, d));
        // A translated download folder, as the desktop's own settings name it.
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        // $HOME in this file has to be replaced by the home folder passed in, which makes Unduhan
        // the place listed as Downloads.
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DOWNLOAD_DIR=\"$HOME/Unduhan\"\n");
        var media = Path.Combine(_dir, "media");
        Directory.CreateDirectory(Path.Combine(media, "USB STICK"));
        Directory.CreateDirectory(Path.Combine(media, "Backup"));

        var places = FileBrowser.StandardPlaces(home, [media, Path.Combine(_dir, "no-such-mounts")]);
        // The drives follow the fixed places in name order, not in the order they were made, and
        // the missing mount root adds nothing.
        Assert.Equal(["Home", "Desktop", "Pictures", "Downloads", "Music", "Users", "Backup", "USB STICK"], places.Select(p => p.Name));
        Assert.Equal(Path.Combine(home, "Unduhan"), places.Single(p => p.Name == "Downloads").Path);
        Assert.Equal(Path.Combine(_dir, "users"), places.Single(p => p.Name == "Users").Path);

        var b = new FileBrowser();
        foreach (var (name, path) in places) b.AddQuickLink(name + " here", path);
        Assert.Contains(b.QuickLinks, q => q.Name == "USB STICK here" && q.Path == Path.Combine(media, "USB STICK"));
    }
}
