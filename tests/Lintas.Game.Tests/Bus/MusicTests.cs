/*
 * Checks the path of a song from the file browser to the music player: browse, copy into the data
 * folder, decode, show the name, play and stop. The browser's Scripted function stands for the
 * player's choice, and a null Scripted opens the real dialog. Decoding runs beside the frames, so
 * tests poll through Browse or RunUntil instead of counting frames. Good songs are generated
 * silence with valid frame headers, and both sources and copies live in a temporary folder that
 * Dispose removes.
 */
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Platform.Dialogs;

namespace Lintas.Game.Tests.Bus;

public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "music-" + Guid.NewGuid().ToString("N"));

    public MusicTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>MPEG-1 layer III frames of silence: 128 kbit/s, 44.1 kHz, mono, 417 bytes each.</summary>
    private static byte[] SilentMp3(int frames) => SilentFrames(frames, 417, 0xFB, 0x90);

    /// <summary>MPEG-2.5 layer III frames of silence: 8 kbit/s, 8 kHz, mono, 72 bytes and 72 ms each.</summary>
    private static byte[] LongSilentMp3(double seconds) => SilentFrames((int)Math.Ceiling(seconds / 0.072), 72, 0xE3, 0x18);

    // Frame headers (version and layer, then rate and sampling) over zeroed side information: silence.
    private static byte[] SilentFrames(int frames, int size, byte version, byte rates)
    {
        // A new array is all zeros, so only the four header bytes need writing. LongSilentMp3
        // rounds its frame count up: 1 second needs 13.9 frames and gets 14, which is 1008 bytes
        // and 1.008 seconds.
        var data = new byte[size * frames];
        for (int i = 0; i < frames; i++)
        {
            data[i * size] = 0xFF;
            data[i * size + 1] = version;
            data[i * size + 2] = rates;
            // The top two bits, 11, say mono, which keeps the sample count equal to frames times
            // samples per frame.
            data[i * size + 3] = 0xC4;
        }
        return data;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private PanelFixture Scene(params string[] picked)
    {
        var f = new PanelFixture();
        // Points the data folder into the temporary one before any browse, so copies go away with
        // it.
        f.Engine.App.DataPath = Path.Combine(_dir, "data");
        // No picks gives a null result, which is how a cancelled dialog answers.
        f.Engine.GetService<FileBrowser>().Scripted = () => picked.Length == 0 ? null : picked;
        return f;
    }

    /// <summary>
    /// Runs one browse to its end, shown by the shade closing, whether the pick loaded, was refused
    /// or was cancelled. It relies on a scripted answer, since the real dialog would hold the shade
    /// open until the loop gives up after 5000 turns, at least 10 seconds.
    /// </summary>
    private static void Browse(PanelFixture f)
    {
        f.Host.Click(f.Panel.browseBtn!);
        Assert.True(f.Panel.browserBg!.ActiveSelf);
        // The decode runs beside the frames, so give it real time as well as frames.
        for (int i = 0; i < 5000 && f.Panel.browserBg.ActiveSelf; i++)
        {
            f.Host.RunFrames(1);
            Thread.Sleep(2);
        }
        Assert.False(f.Panel.browserBg.ActiveSelf, "the browser background stayed");
    }


    [Fact]
    public void The_first_picked_file_is_copied_into_the_data_folder_and_shown_under_the_game_s_name()
    {
        var song = Write("my%20song.mp3", SilentMp3(40));
        var other = Write("other.mp3", SilentMp3(10));
        using var f = Scene(song, other);
        Browse(f);
        var fb = f.Panel.browseBtn!.GetComponent<FBNow>()!;
        // Compared with forward slashes so that one expected text serves Windows too.
        var rel = Path.GetRelativePath(f.Engine.App.DataPath, fb.destinationPath).Replace('\\', '/');
        Assert.Equal("storage/emulated/0/Music/Music.mp3", rel);
        Assert.Equal(File.ReadAllBytes(song), File.ReadAllBytes(fb.destinationPath));
        Assert.Equal("Lintas Nusantara.mp3", f.Music.musicTxt!.Value);
        // An MPEG-1 layer III frame holds 1152 samples, so 40 mono frames give 46080, with none
        // trimmed.
        Assert.Equal(40 * 1152, f.Music.musics!.Samples.Length);
        Assert.True(f.Panel.playMp3Btn!.Interactable && f.Panel.stopMp3Btn!.Interactable);
    }

    [Fact]
    public void Play_restarts_the_music_and_colours_the_button_at_175_opacity()
    {
        // 200 frames are about 5.2 seconds, so the song is still running after the one second
        // below.
        using var f = Scene(Write("a.mp3", SilentMp3(200)));
        Browse(f);
        f.Host.Click(f.Panel.playMp3Btn!);
        f.Host.RunSeconds(1f);
        Assert.True(f.Music.player!.IsPlaying && f.Music.player.PlaybackTime > 0.9f);
        PanelFixture.AssertColor(new Color(1, 0, 0, 175 / 255f), f.ColorOf(f.Panel.playMp3Btn));
        f.Host.Click(f.Panel.playMp3Btn!);
        // Under 0.05 after having passed 0.9 shows a restart, not a pause or a resume.
        Assert.True(f.Music.player.IsPlaying && f.Music.player.PlaybackTime < 0.05f);
        f.Host.Click(f.Panel.stopMp3Btn!);
        Assert.False(f.Music.player.IsPlaying);
        PanelFixture.AssertColor(new Color(1, 1, 1, 175 / 255f), f.ColorOf(f.Panel.playMp3Btn));
    }

    [Theory]
    [InlineData("notes.mp3", "ID")]
    [InlineData("sound.mp3", "RIFF....WAVE")]
    [InlineData("missing.mp3", null)]
    public void A_file_that_is_not_mp3_audio_leaves_the_music_as_it_was(string name, string? content)
    {
        var good = Write("good.mp3", SilentMp3(20));
        // Null content means the file is not written at all, so the pick names a path that does
        // not exist.
        var bad = content == null ? Path.Combine(_dir, name) : Write(name, System.Text.Encoding.ASCII.GetBytes(content));
        using var f = Scene(good);
        Browse(f);
        var before = f.Music.musics;
        f.Engine.GetService<FileBrowser>().Scripted = () => [bad];
        Browse(f);
        Assert.Same(before, f.Music.musics);
        Assert.Equal("Lintas Nusantara.mp3", f.Music.musicTxt!.Value);
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_cancelled_browse_loads_nothing_and_closes_the_background()
    {
        using var f = Scene();
        Browse(f);
        Assert.Null(f.Music.musics);
        Assert.False(f.Panel.playMp3Btn!.Interactable);
        Assert.False(Directory.Exists(Path.Combine(f.Engine.App.DataPath, "storage")));
    }

    private static void RunUntil(PanelFixture f, Func<bool> done, string what)
    {
        for (int i = 0; i < 5000 && !done(); i++)
        {
            f.Host.RunFrames(1);
            Thread.Sleep(2);
        }
        // Tests once more after the loop, so a condition met on the last turn still passes.
        Assert.True(done(), what);
    }

    [Fact]
    public void A_second_browse_while_the_dialog_is_open_keeps_the_shade_under_the_one_dialog()
    {
        using var f = Scene();
        var browser = f.Engine.GetService<FileBrowser>();
        browser.Scripted = null; // the real dialog, which stays until the player closes it
        f.Host.Click(f.Panel.browseBtn!);
        f.Host.RunFrames(2);
        var dialog = browser.Window;
        Assert.NotNull(dialog);
        // Calls the panel directly for a second request while the first dialog is up; it must open
        // no new window and add no second FBNow to the button.
        f.Panel.OpenFileBrowserAudio();
        f.Host.RunFrames(3);
        Assert.True(f.Panel.browserBg!.ActiveSelf, "the shade went while the dialog stayed");
        Assert.Same(dialog, browser.Window);
        Assert.Single(f.Panel.browseBtn!.GameObject.GetComponents<FBNow>());
        dialog!.Cancel();
        f.Host.RunFrames(2);
        Assert.False(f.Panel.browserBg.ActiveSelf);
    }

    [Fact]
    public void A_song_that_loads_while_a_second_dialog_is_open_leaves_the_shade_under_that_dialog()
    {
        // 10000 frames are about 261 seconds of sound, enough decoding to leave time to open the
        // second dialog; the null check on musics below proves that it did.
        using var f = Scene(Write("long.mp3", SilentMp3(10000)));
        var browser = f.Engine.GetService<FileBrowser>();
        f.Host.Click(f.Panel.browseBtn!);
        RunUntil(f, () => f.Music.musicTxt!.Value == FBPlay.LoadingText, "the song never started loading");
        // Changed only after the first pick is taken, so the next browse opens the real dialog.
        browser.Scripted = null;
        f.Panel.OpenFileBrowserAudio();
        f.Host.RunFrames(2);
        var dialog = browser.Window;
        Assert.NotNull(dialog);
        Assert.Null(f.Music.musics); // still decoding, so the load ends under the open dialog
        RunUntil(f, () => f.Music.musics != null, "the song never loaded");
        Assert.True(f.Panel.browserBg!.ActiveSelf, "the shade went from under the open dialog");
        dialog!.Cancel();
        f.Host.RunFrames(2);
        Assert.False(f.Panel.browserBg.ActiveSelf);
    }

    [Fact]
    public void The_browser_lists_mp3_first_and_links_the_users_folder()
    {
        using var f = Scene();
        Browse(f);
        var b = f.Engine.GetService<FileBrowser>();
        Assert.Equal("MP3", b.Filters[b.DefaultFilterIndex].Name);
        Assert.True(b.IsExcluded("x.wav") && b.IsExcluded("x.apk") && !b.IsExcluded("x.mp3"));
        var users = FBNow.UsersFolder();
        // The folder must be the parent of the current user's profile on whatever system runs the
        // test.
        Assert.Contains(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Directory.GetDirectories(users));
        Assert.Contains(b.QuickLinks, q => q.Name == "Users" && q.Path == Path.GetFullPath(users));
    }

    private static string[] Copies(PanelFixture f)
    {
        var data = f.Engine.App.DataPath;
        // Lists every file under storage, sorted and with forward slashes, so a leftover part file
        // or a numbered folder's copy shows up in the comparison. It throws if storage does not
        // exist.
        return [.. Directory.EnumerateFileSystemEntries(Path.Combine(data, "storage"), "*", SearchOption.AllDirectories)
            .Where(File.Exists).Select(p => Path.GetRelativePath(data, p).Replace('\\', '/')).Order(StringComparer.Ordinal)];
    }

    [Fact]
    public void Refused_picks_leave_no_copy_and_only_a_pick_that_loads_replaces_the_one_copy()
    {
        const string copy = "storage/emulated/0/Music/Music.mp3";
        var first = Write("first.mp3", SilentMp3(30));
        // An ID3 header announcing a 4-byte tag, then those 4 bytes and no audio frame.
        var damaged = Write("damaged.mp3", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 4, 1, 2, 3, 4]);
        var tooLong = Write("long.mp3", LongSilentMp3(AudioDecoder.MaxSeconds + 5));
        var second = Write("second.mp3", SilentMp3(50));
        using var f = Scene(first);
        // What an earlier build left: a numbered folder for every pick.
        var old = Path.Combine(f.Engine.App.DataPath, "storage/emulated/0/Music/571.0.057");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, "Music.mp3"), SilentMp3(3));
        // And a crash halfway through a copy.
        File.WriteAllBytes(Path.Combine(old, "../Music.mp3.7.new.part"), SilentMp3(3));

        Browse(f);
        var music = f.Music.musics;
        // The first load also clears both leftovers, leaving a single file.
        Assert.Equal([copy], Copies(f));
        foreach (var (bad, said) in new[] { (damaged, "cannot be read"), (tooLong, "too long") })
        {
            f.Engine.GetService<FileBrowser>().Scripted = () => [bad];
            Browse(f);
            Assert.Same(music, f.Music.musics);
            Assert.Equal([copy], Copies(f));
            Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(Path.Combine(f.Engine.App.DataPath, copy)));
            var warning = f.Engine.Log.Entries.Last(e => e.Level == LogLevel.Warning).Message;
            Assert.Contains(said, warning, StringComparison.Ordinal);
            // The warning names the file the player picked, not the copy.
            Assert.EndsWith(bad, warning, StringComparison.Ordinal);
        }

        f.Engine.GetService<FileBrowser>().Scripted = () => [second];
        Browse(f);
        Assert.NotSame(music, f.Music.musics);
        Assert.Equal([copy], Copies(f));
        Assert.Equal(File.ReadAllBytes(second), File.ReadAllBytes(Path.Combine(f.Engine.App.DataPath, copy)));
    }

    [Fact]
    public void A_song_over_twenty_minutes_is_refused_as_too_long_not_as_damaged()
    {
        var path = Write("long.mp3", LongSilentMp3(AudioDecoder.MaxSeconds + 60));
        var (clip, why) = FBPlay.DecodeMp3File(path);
        Assert.Null(clip);
        Assert.Equal($"the music is too long (longer than {AudioDecoder.MaxSeconds / 60} minutes): {path}", why);
        // Rounding up adds less than one 72 ms frame, so a song one second under the limit stays
        // under it.
        Assert.NotNull(FBPlay.DecodeMp3File(Write("just.mp3", LongSilentMp3(AudioDecoder.MaxSeconds - 1))).clip);
    }
}
