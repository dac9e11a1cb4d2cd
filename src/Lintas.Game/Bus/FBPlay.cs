using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Bus;

/// <summary>The player's own music in a driving scene: holds the loaded clip, plays and stops it, shows its name.</summary>
public sealed class FBPlay : Component
{
    public const string MusicNameObject = "MusicName";
    public static string LoadingText => Tr.Get("music.loading");
    public static readonly Color PlayingColor = new(1f, 0f, 0f, 175f / 255f);
    public static readonly Color StoppedColor = new(1f, 1f, 1f, 175f / 255f);

    public AudioSource? player;
    public Text? musicTxt;
    public AudioClip? musics;

    private string _shownBeforeLoading = "";

    protected override void Start()
    {
        player = GetComponent<AudioSource>();
        musicTxt = GameObject.Find(MusicNameObject)?.GetComponent<Text>();
    }

    public void GetMusicFromFileBrowser()
    {
        var panel = BusOtherBtns.instance;
        if (panel?.playMp3Btn != null)
        {
            panel.playMp3Btn.OnClick.AddListener(PlayMusic);
            panel.playMp3Btn.Interactable = true;
        }
        if (panel?.stopMp3Btn != null)
        {
            panel.stopMp3Btn.OnClick.AddListener(StopMusic);
            panel.stopMp3Btn.Interactable = true;
        }
        PrepareMusic();
    }

    public void PrepareMusic()
    {
        if (player == null) return;
        player.Stop();
        player.Clip = null;
        player.Clip = musics;
        if (musicTxt != null) musicTxt.Value = (musics?.Name ?? "").Replace("%20", " ", StringComparison.Ordinal);
    }

    /// <summary>Always from the start, also when it is already playing.</summary>
    public void PlayMusic()
    {
        StopMusic();
        player?.Play();
        PaintPlay(PlayingColor);
    }

    public void StopMusic()
    {
        player?.Stop();
        PaintPlay(StoppedColor);
    }

    private static void PaintPlay(Color c)
    {
        var img = BusOtherBtns.instance?.playMp3Btn?.Image;
        if (img != null) img.Color = c;
    }

    /// <summary>The label tells the player a long decode is under way.</summary>
    internal void ShowLoading()
    {
        if (musicTxt == null) return;
        _shownBeforeLoading = musicTxt.Value;
        musicTxt.Value = LoadingText;
    }

    /// <summary>A load that failed leaves the music as it was, closes the browser background and says why.</summary>
    internal static void GiveUp(FBPlay? player, string why)
    {
        Log.Warning("The music was not loaded: " + why);
        if (player?.musicTxt != null && player.musicTxt.Value == LoadingText) player.musicTxt.Value = player._shownBeforeLoading;
        BusOtherBtns.instance?.HideBrowserBg();
    }

    /// <summary>Reads a copied music file; only MP3 audio is taken. Safe to run off the main thread. What went wrong
    /// names <paramref name="shown"/>, the file the player picked, when given.</summary>
    public static (AudioClip? clip, string why) DecodeMp3File(string path, string? shown = null)
    {
        shown ??= path;
        byte[] data;
        try
        {
            if (!File.Exists(path)) return (null, "the file is missing: " + shown);
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, "the file could not be read (" + ex.Message + "): " + shown);
        }
        if (!IsMp3(data)) return (null, "the file is not MP3 audio: " + shown);
        return AudioDecoder.TryDecode(data, Path.GetFileNameWithoutExtension(path), out var clip, out var problem) switch
        {
            SoundRefusal.None => (clip, ""),
            SoundRefusal.TooLong => (null, $"the music is too long ({problem}): {shown}"),
            _ => (null, $"the MP3 audio cannot be read ({problem}): {shown}"),
        };
    }

    /// <summary>An ID3 tag or an MPEG audio frame header at the start.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> d) =>
        d.Length >= 3 && (d[0] == 'I' && d[1] == 'D' && d[2] == '3' || d[0] == 0xFF && (d[1] & 0xE0) == 0xE0 && (d[1] & 0x06) != 0);
}
