using System.Text.RegularExpressions;
using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>The files of the game's music folder: the one copy of the player's music and a pick on its way in.</summary>
public static partial class MusicCopies
{
    public const string CandidateSuffix = ".new";

    /// <summary>The new copy takes the old one's place; when that fails the old one goes, never the new music.</summary>
    public static void Replace(string candidate, string destination)
    {
        try
        {
            File.Move(candidate, destination, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The music copy could not replace the earlier one ({ex.Message}): {destination}");
            Delete(candidate);
        }
    }

    public static void Delete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A refused music copy could not be deleted ({ex.Message}): {file}");
        }
    }

    /// <summary>Copies a crash left half-loaded, and the numbered folders earlier versions of the game copied every
    /// pick into (a number, the version, the number again), holding nothing but their copy.</summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            // Picks on their way in, and the half copies a crash left of them.
            // (Not a file pattern: "Music.mp3.*" would match the copy itself.)
            foreach (var file in Directory.EnumerateFiles(folder))
                if (Path.GetFileName(file).StartsWith(FBNow.MusicFileName + ".", StringComparison.Ordinal) && !InUse(file)) Delete(file);
            foreach (var dir in Directory.EnumerateDirectories(folder))
            {
                if (!OldCopyFolder().IsMatch(Path.GetFileName(dir))) continue;
                var files = Directory.GetFileSystemEntries(dir);
                bool onlyCopies = Array.TrueForAll(files, f => Path.GetFileName(f).StartsWith(FBNow.MusicFileName, StringComparison.Ordinal));
                if (onlyCopies) Directory.Delete(dir, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Earlier music copies could not be cleared ({ex.Message}): {folder}");
        }
    }

    private static readonly HashSet<string> Loading = new();

    /// <summary>A pick's copy while it loads, which <see cref="RemoveLeftovers"/> leaves alone.</summary>
    public static void Claim(string candidate)
    {
        lock (Loading) Loading.Add(candidate);
    }

    public static void Release(string candidate)
    {
        lock (Loading) Loading.Remove(candidate);
    }

    private static bool InUse(string file)
    {
        lock (Loading)
            foreach (var c in Loading)
                if (file.StartsWith(c, StringComparison.Ordinal)) return true;
        return false;
    }

    [GeneratedRegex(@"^(\d{1,2})\d[\w.\-]*\1$")]
    private static partial Regex OldCopyFolder();
}
