using System.Globalization;
using Lintas.Engine;

namespace Lintas.App.Replays;

/// <summary>The data folder's replays/: one file a trip, named by date and trip, the last <see cref="Keep"/> kept
/// (and the fastest finished one of each trip, which the best times come from).</summary>
internal sealed class ReplayFolder
{
    public const string Name = "replays";
    public const int Keep = 20;

    public ReplayFolder(string dataDir) => Dir = Path.Combine(dataDir, Name);

    public string Dir { get; }

    /// <summary>A new file name for a trip starting now, e.g. 20261225-153000-Medan-Padang.lnreplay.</summary>
    public string NewPath(string date, string from, string to)
    {
        string stem = $"{date}-{Slug(from)}-{Slug(to)}";
        string path = Path.Combine(Dir, stem + Replay.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(Dir, string.Create(CultureInfo.InvariantCulture, $"{stem}-{i}{Replay.Extension}"));
        return path;
    }

    private static string Slug(string name)
    {
        Span<char> s = stackalloc char[Math.Min(name.Length, 40)];
        for (int i = 0; i < s.Length; i++) s[i] = char.IsAsciiLetterOrDigit(name[i]) ? name[i] : '_';
        return s.Length == 0 ? "trip" : new string(s);
    }

    // The wall clock only names files: nothing of a trip reads it.
    public static string Now() => TimeProvider.System.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Replay files, oldest first (the names start with the date).</summary>
    public List<string> Files()
    {
        if (!Directory.Exists(Dir)) return [];
        var files = Directory.GetFiles(Dir, "*" + Replay.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return [.. files];
    }

    /// <summary>Reads each file that reads; a damaged one is passed over.</summary>
    public IEnumerable<(string path, Replay replay)> Read()
    {
        foreach (var f in Files())
        {
            Replay r;
            try { r = Replay.Load(f); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException) { continue; }
            yield return (f, r);
        }
    }

    /// <summary>The newest replay when it is a trip left open (the window closed during it) that this build can
    /// play again; null otherwise.</summary>
    public (string path, Replay replay)? Resumable(string version, string content)
    {
        var files = Files();
        if (files.Count == 0) return null;
        try
        {
            var r = Replay.Load(files[^1]);
            if (r.Ended || r.Frames == 0 || r.Version != version || r.Content != content) return null;
            return (files[^1], r);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The fastest finished driving time of the trip in seconds, or null when none is kept.</summary>
    public float? Best(int from, int to, string content)
    {
        float? best = null;
        foreach (var (_, r) in Read())
            if (r.From == from && r.To == to && r.FinishFrame >= 0 && r.Content == content && (best == null || r.FinishSeconds < best))
                best = r.FinishSeconds;
        return best;
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/>, sparing the fastest of each trip.</summary>
    public void Prune(EngineLog log)
    {
        var files = Files();
        if (files.Count <= Keep) return;
        var all = Read().ToList();
        var spared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in all.Where(a => a.replay.FinishFrame >= 0).GroupBy(a => (a.replay.From, a.replay.To)))
            spared.Add(g.MinBy(a => a.replay.FinishSeconds).path);
        var kept = new HashSet<string>(files.Skip(files.Count - Keep), StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (kept.Contains(f) || spared.Contains(f)) continue;
            try { File.Delete(f); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Info($"Could not delete the old replay {f}: {ex.Message}"); }
        }
    }
}
