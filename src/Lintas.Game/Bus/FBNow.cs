using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Platform.Dialogs;

namespace Lintas.Game.Bus;

/// <summary>
/// One use of the music browse button: the player picks a file, it is copied into a fresh folder under the
/// game's data folder and loaded as the panel's music.
/// </summary>
public sealed class FBNow : Component
{
    public const string MusicFolder = "storage/emulated/0/Music/";
    public const string MusicFileName = "Music.mp3";
    public const string DialogTitle = "Load Files and Folders";
    public const string DialogButton = "Select";

    public static readonly string[] ExcludedExtensions =
    [
        ".lnk", ".tmp", ".zip", ".rar", ".exe", ".apk", ".xapk", ".png", ".jpg", ".jpeg", ".webp", ".gif", ".txt", ".md",
        ".pdf", ".docx", ".xlsx", ".pptx", ".html", ".mp4", ".mkv", ".ogg", ".wav",
    ];

    public FBPlay? musicPlayer;
    public string destinationPath = "";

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

    /// <summary>The copy's folder for draw <paramref name="r"/>, inside the game's data folder, never at the file-system root.</summary>
    public static string MusicFolderFor(string dataPath, int r, string version)
    {
        string n = r.ToString(CultureInfo.InvariantCulture);
        return Path.Combine(dataPath, MusicFolder + n + version + n + "/");
    }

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
        var engine = GameObject.Scene.Engine;
        int r = engine.Rng.Range(0, 100);
        var folder = MusicFolderFor(engine.App.DataPath, r, engine.App.Version);
        destinationPath = folder + MusicFileName;
        // The copy makes the folder and replaces an earlier file; it logs why when it cannot.
        if (!browser.CopyFile(browser.Result[0], destinationPath))
        {
            FBPlay.GiveUp(null, "the file could not be copied");
            yield break;
        }
        yield return GetAudioClip();
    }

    private IEnumerator GetAudioClip()
    {
        var player = musicPlayer;
        player?.ShowLoading();
        string path = destinationPath;
        // Decoding a long song takes a while; it runs beside the frames and the label says so meanwhile.
        var work = Task.Run(() => FBPlay.DecodeMp3File(path));
        while (!work.IsCompleted) yield return null;
        var (clip, why) = work.Result;
        if (clip == null)
        {
            FBPlay.GiveUp(player, why);
            yield break;
        }
        if (player == null) yield break;
        player.musics = new AudioClip(GameObject.Scene.Engine.App.ProductName + ".mp3", clip.Samples, clip.SampleRate, clip.Channels);
        player.GetMusicFromFileBrowser();
        BusOtherBtns.instance?.HideBrowserBg();
    }
}
