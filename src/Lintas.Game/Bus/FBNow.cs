using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Platform.Dialogs;

namespace Lintas.Game.Bus;

/// <summary>
/// One use of the music browse button: the player picks a file, it is copied into the game's one music folder and
/// loaded as the panel's music. The copy replaces the earlier one only once it has loaded; a file that is refused
/// leaves no copy behind.
/// </summary>
public sealed class FBNow : Component
{
    public const string MusicFolder = "storage/emulated/0/Music/";
    public const string MusicFileName = "Music.mp3";
    public const string DialogTitle = "browser.loadTitle";
    public const string DialogButton = "browser.select";

    public static readonly string[] ExcludedExtensions =
    [
        ".lnk", ".tmp", ".zip", ".rar", ".exe", ".apk", ".xapk", ".png", ".jpg", ".jpeg", ".webp", ".gif", ".txt", ".md",
        ".pdf", ".docx", ".xlsx", ".pptx", ".html", ".mp4", ".mkv", ".ogg", ".wav",
    ];

    public FBPlay? musicPlayer;
    public string destinationPath = "";

    // The player's own file, for what is said about it, and its copy while it loads.
    private string _picked = "";
    private string _candidate = "";

    private FileBrowser Browser => GameObject.Scene.Engine.GetService<FileBrowser>();

    protected override void Start()
    {
        musicPlayer = FindObjectOfType<FBPlay>();
        var browser = Browser;
        browser.SetFilters(true, new FileFilter("MP3", ".mp3"));
        browser.SetDefaultFilter(".mp3");
        browser.SetExcludedExtensions(ExcludedExtensions);
        browser.AddQuickLink("Users", UsersFolder());
        StartCoroutine(ShowLoadDialogCoroutine());
    }

    /// <summary>The folder that holds the users' home folders on this system.</summary>
    public static string UsersFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var parent = home.Length > 0 ? Path.GetDirectoryName(home.TrimEnd(Path.DirectorySeparatorChar)) : null;
        if (!string.IsNullOrEmpty(parent)) return parent;
        return OperatingSystem.IsWindows() ? @"C:\Users" : "/home";
    }

    /// <summary>The one folder the player's music is copied into, inside the game's data folder.</summary>
    public static string MusicFolderFor(string dataPath) => Path.Combine(dataPath, MusicFolder);

    private static int _candidates;

    private IEnumerator ShowLoadDialogCoroutine()
    {
        var browser = Browser;
        yield return browser.WaitForLoadDialog(PickMode.FilesAndFolders, true, null, null, DialogTitle, DialogButton);
        if (!browser.Success || browser.Result.Length == 0)
        {
            // Nothing picked: the background goes with the dialog, as a player expects.
            BusOtherBtns.instance?.HideBrowserBg();
            yield break;
        }
        var folder = MusicFolderFor(GameObject.Scene.Engine.App.DataPath);
        MusicCopies.RemoveLeftovers(folder);
        _picked = browser.Result[0];
        destinationPath = folder + MusicFileName;
        // The pick is copied beside the current copy and takes its place only once it has loaded, so the music
        // playing now stays if the new file is refused. Each pick has its own name in case two overlap.
        _candidate = folder + MusicFileName + "." + Interlocked.Increment(ref _candidates).ToString(CultureInfo.InvariantCulture) + MusicCopies.CandidateSuffix;
        MusicCopies.Claim(_candidate);
        try
        {
            // The copy makes the folder; it logs why when it cannot.
            if (!browser.CopyFile(_picked, _candidate))
            {
                FBPlay.GiveUp(null, "the file could not be copied: " + _picked);
                yield break;
            }
            yield return GetAudioClip();
        }
        finally
        {
            MusicCopies.Release(_candidate);
        }
    }

    private IEnumerator GetAudioClip()
    {
        var player = musicPlayer;
        player?.ShowLoading();
        string candidate = _candidate, picked = _picked;
        // Decoding a long song takes a while; it runs beside the frames and the label says so meanwhile.
        var work = Task.Run(() => FBPlay.DecodeMp3File(candidate, picked));
        while (!work.IsCompleted) yield return null;
        var (clip, why) = work.Result;
        if (clip == null || player == null)
        {
            MusicCopies.Delete(candidate);
            if (clip == null) FBPlay.GiveUp(player, why);
            yield break;
        }
        MusicCopies.Replace(candidate, destinationPath);
        player.musics = new AudioClip(GameObject.Scene.Engine.App.ProductName + ".mp3", clip.Samples, clip.SampleRate, clip.Channels);
        player.GetMusicFromFileBrowser();
        BusOtherBtns.instance?.HideBrowserBg();
    }
}
