using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Fuzz;

/// <summary>
/// Feeds damaged pictures to the livery loader and damaged sounds to the music loader and the sound decoder, each
/// on a thread of its own with a time limit, and names every case that hangs, lets an exception out, logs more
/// than one line or a line that does not name its file.
/// </summary>
public sealed class FileFuzz : IDisposable
{
    /// <summary>Far more than any of these small files needs; a case that takes this long is stuck.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    private readonly HeadlessHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuzz-" + Guid.NewGuid().ToString("N"));
    private int _n;

    // Taken as they come: the log itself drops its middle once it runs long.
    private readonly List<string> _lines = new();

    public FileFuzz()
    {
        Directory.CreateDirectory(_dir);
        _host.Engine.Log.Logged += e => _lines.Add(e.Message);
    }

    public int Cases { get; private set; }
    public List<string> Faults { get; } = new();

    public static string FilesFolder => Path.Combine(AppContext.BaseDirectory, "fuzz-files");

    public static IEnumerable<string> Seeds() => Directory.EnumerateFiles(FilesFolder).Order(StringComparer.Ordinal);

    /// <summary>Every mutation of every file in <see cref="FilesFolder"/>, <paramref name="flips"/> random ones each.
    /// Stops at the first stuck case: its thread still runs.</summary>
    public void RunAll(int flips, int rngSeed)
    {
        foreach (var seed in Seeds())
            if (!RunOne(seed, flips, rngSeed)) return;
    }

    /// <summary>False when a case got stuck.</summary>
    public bool RunOne(string seed, int flips, int rngSeed)
    {
        var good = File.ReadAllBytes(seed);
        var name = Path.GetFileName(seed);
        // The good file itself must load, or the damaged ones prove nothing.
        if (Check(new Mutant(name, "unchanged", good), expectLoad: true) is { } f) Faults.Add(f);
        foreach (var m in FileMutations.Of(name, good, flips, rngSeed))
            if (Check(m, expectLoad: false) is { } fault)
            {
                Faults.Add(fault);
                if (fault.Contains("still running", StringComparison.Ordinal)) return false;
            }
        return true;
    }

    public TimeSpan Slowest { get; private set; }
    public string SlowestCase { get; private set; } = "";

    /// <summary>Null when the case ended as it should, else what went wrong.</summary>
    public string? Check(Mutant m, bool expectLoad)
    {
        Cases++;
        var ext = Path.GetExtension(m.Seed);
        var path = Path.Combine(_dir, $"case {_n++}{ext}");
        File.WriteAllBytes(path, m.Bytes);
        var engine = _host.Engine;
        _lines.Clear();
        bool loaded = false;
        string why = "";
        Exception? escaped = null;
        var worker = new Thread(() =>
        {
            engine.MakeCurrent();
            try
            {
                switch (ext)
                {
                    case ".mp3":
                        (var clip, why) = FBPlay.DecodeMp3File(path);
                        loaded = clip != null;
                        break;
                    case ".wav" or ".ogg":
                        loaded = AudioDecoder.Decode(m.Bytes, path, engine.Log) != null;
                        break;
                    default:
                        loaded = CustomLiveryLoader.Load(path) != null;
                        break;
                }
            }
            catch (Exception ex)
            {
                escaped = ex;
            }
        })
        { IsBackground = true };
        long started = Environment.TickCount64;
        worker.Start();
        string Case() => $"{m.Seed}, {m.How}";
        bool ended = worker.Join(CaseLimit);
        var took = TimeSpan.FromMilliseconds(Environment.TickCount64 - started);
        if (took > Slowest)
        {
            Slowest = took;
            SlowestCase = Case();
        }
        if (!ended) return $"{Case()}: still running after {CaseLimit.TotalSeconds} s";
        if (escaped != null) return $"{Case()}: {escaped.GetType().Name} escaped: {escaped.Message}";
        var lines = new List<string>(_lines);
        if (why.Length > 0) lines.Add(why);
        File.Delete(path);
        if (expectLoad && !loaded) return $"{Case()}: the good file did not load: {string.Join(" | ", lines)}";
        if (loaded) return lines.Count == 0 ? null : $"{Case()}: loaded yet said: {string.Join(" | ", lines)}";
        if (lines.Count != 1) return $"{Case()}: {lines.Count} lines instead of one: {string.Join(" | ", lines)}";
        if (!lines[0].Contains(path, StringComparison.Ordinal)) return $"{Case()}: a line that names no file: {lines[0]}";
        // Each of these decodes in milliseconds; one given up at the limit is a loop the reader failed to stop.
        if (lines[0].Contains("too long to read", StringComparison.Ordinal)) return $"{Case()}: ran into the time limit";
        return null;
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A stuck case may still hold its file.
        }
    }
}
