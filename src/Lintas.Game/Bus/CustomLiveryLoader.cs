using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>
/// Reads the player's livery picture. A missing file or one that is not a picture leaves the paint alone. The
/// picture is scaled down to what a bus body can show, and every bus that asks for the same unchanged file gets
/// the same copy, so the garage's buses do not each hold (and each log about) their own.
/// </summary>
public static class CustomLiveryLoader
{
    public const string NotFoundMessage = "Custom livery file not found: ";
    public const string NotAPictureMessage = "Custom livery file is not a picture that can be read, keeping the paint: ";
    public const string TooLargeMessage = "Custom livery picture is too large to use, keeping the paint: ";

    /// <summary>Larger files are not read at all: no livery picture needs this much.</summary>
    public const long MaxFileBytes = 64L << 20;
    /// <summary>Pictures with more pixels than this are refused before decoding (decoded, 200 MB).</summary>
    public const int MaxSourcePixels = Texture2D.MaxPixels;
    public const int MaxSourceSide = 16384;
    /// <summary>Longest side of the copy painted on the bus; the body's texture shows no more detail than this.</summary>
    public const int MaxShownSide = 1024;

    // One copy per running game, gone with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, SharedLivery> Shared = new();

    public static Texture2D? Load(string path)
    {
        var shared = Shared.GetOrCreateValue(GameEngine.Current);
        var stamp = Stamp(path);
        if (shared.Path == path && shared.Stamp == stamp) return shared.Texture;
        var tex = Read(path, stamp);
        shared.Path = path;
        shared.Stamp = stamp;
        shared.Texture = tex;
        return tex;
    }

    private static Texture2D? Read(string path, (long, DateTime) stamp)
    {
        if (stamp.Item1 < 0)
        {
            Log.Warning(NotFoundMessage + path);
            return null;
        }
        var status = DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (status == DataFileStatus.Missing)
        {
            Log.Warning(NotFoundMessage + path);
            return null;
        }
        if (status == DataFileStatus.Unreadable)
        {
            Log.Warning($"Custom livery file could not be read ({problem}), keeping the paint: {path}");
            return null;
        }
        var info = PictureHeader.Read(bytes, out var why);
        if (info is not { } size)
        {
            Log.Warning($"{NotAPictureMessage}{path} ({why})");
            return null;
        }
        var (w, h) = (size.Width, size.Height);
        if (w > MaxSourceSide || h > MaxSourceSide || (long)w * h > MaxSourcePixels)
        {
            Log.Warning($"{TooLargeMessage}{path} ({w} × {h} pixels)");
            return null;
        }
        var tex = Texture2D.Decode(bytes, Path.GetFileName(path), out why);
        if (tex == null)
        {
            Log.Warning($"{NotAPictureMessage}{path} ({why})");
            return null;
        }
        return tex.ScaledToFit(MaxShownSide);
    }

    // A missing file stamps as length -1, so it is looked at again once it appears. A folder is there, only not
    // a file: it stamps as itself, and the reader says what it is.
    private static (long, DateTime) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists) return (info.Length, info.LastWriteTimeUtc);
            var dir = new DirectoryInfo(path);
            return dir.Exists ? (0, dir.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (-1, default);
        }
    }

    private sealed class SharedLivery
    {
        public string? Path { get; set; }
        public (long, DateTime) Stamp { get; set; }
        public Texture2D? Texture { get; set; }
    }
}
