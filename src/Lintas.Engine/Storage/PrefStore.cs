using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lintas.Engine;

public enum PrefKind
{
    Int,
    Float,
    String,
}

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public object Boxed => Kind switch { PrefKind.Int => Int, PrefKind.Float => Float, _ => String ?? "" };
}

/// <summary>
/// The persistent map from string keys to an int, a float or a string. Reads are in-memory map reads; writes
/// mark the store dirty and it is saved shortly after, on a scene load and on exit, always by writing a
/// temporary file, flushing it to disk and renaming it over the old one, so the file is never torn.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";
    private const int FlushIntervalFrames = 30;
    /// <summary>The store holds a few dozen short keys; a file far past that is not one the game wrote.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, PrefValue> _map = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _dirty;
    private int _lastFlushFrame;
    private bool _savingBlocked;
    private string? _saveProblem;

    public PrefStore(string? path, EngineLog log)
    {
        Path = path;
        _log = log;
        if (path != null) Load(path);
    }

    /// <summary>Raised once for each new reason the store cannot be saved, and once when saving works again
    /// (with null), so the player hears of it without a line every half second.</summary>
    public event Action<string?>? SaveProblemChanged;

    public string? Path { get; }
    public int Count => _map.Count;
    public IEnumerable<KeyValuePair<string, PrefValue>> Entries => _map;
    public int SaveCount { get; private set; }
    /// <summary>True while something written since the last save is only in memory.</summary>
    public bool HasUnsavedChanges => _dirty && Path != null;

    public int GetInt(string key, int defaultValue = 0) =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? defaultValue : defaultValue;

    public bool HasKey(string key) => _map.ContainsKey(key);

    public bool TryGet(string key, out PrefValue value) => _map.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_map.TryGetValue(key, out var old) && old == value) return;
        _map[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_map.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_map.Count == 0) return;
        _map.Clear();
        _dirty = true;
    }

    /// <summary>Puts the store back as it was at a moment kept earlier (a replay's start); saved like any change.</summary>
    public void ReplaceAll(IEnumerable<KeyValuePair<string, PrefValue>> entries)
    {
        _map.Clear();
        foreach (var (k, v) in entries) _map[k] = v;
        _dirty = true;
    }

    internal void EndFrame(int frame)
    {
        if (_dirty && frame - _lastFlushFrame >= FlushIntervalFrames)
        {
            _lastFlushFrame = frame;
            Flush();
        }
    }

    /// <summary>Writes the store to its file now if anything changed.</summary>
    public void Flush()
    {
        if (!_dirty || Path == null || _savingBlocked) return;
        var data = Serialize();
        if (data.Length > MaxFileBytes)
        {
            // A file this size would be refused at the next start; the last one that fits stays on disk.
            const string tooLarge = "too large";
            if (_saveProblem != tooLarge)
            {
                _log.Warning($"Preferences not saved to {Path}: they have grown past {MaxFileBytes / 1024} KB; the last saved file is kept");
                SaveProblemChanged?.Invoke($"they have grown past {MaxFileBytes / 1024} KB");
            }
            _saveProblem = tooLarge;
            return;
        }
        try
        {
            DataFile.WriteAtomically(Path, data);
            _dirty = false;
            SaveCount++;
            if (_saveProblem != null)
            {
                _log.Info($"Preferences saved to {Path} again");
                _saveProblem = null;
                SaveProblemChanged?.Invoke(null);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again later; the old file is still whole. Say so once, not
            // every half second while the folder stays read-only.
            var problem = ex is UnauthorizedAccessException ? "the data folder cannot be written" : ex.Message;
            if (problem != _saveProblem)
            {
                _log.Warning($"Could not save preferences to {Path} ({problem}); the game goes on and will try again");
                _saveProblem = problem;
                SaveProblemChanged?.Invoke(problem);
            }
        }
    }

    /// <summary>False when the file that was there could not be read nor moved aside: it is left untouched and
    /// this session's changes stay in memory.</summary>
    public bool CanSave => !_savingBlocked;

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            foreach (var (key, v) in _map)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load(string path)
    {
        var status = DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (status == DataFileStatus.Missing) return;
        if (status == DataFileStatus.Read)
        {
            try
            {
                Parse(DataFile.WithoutBom(bytes), _map);
                return;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or DecoderFallbackException)
            {
                _map.Clear();
                problem = "it is damaged: " + ex.Message.ReplaceLineEndings(" ");
            }
        }
        // Whatever is there stays the player's: it is renamed, never written over.
        string suffix = status == DataFileStatus.Read ? ".damaged" : ".unreadable";
        if (DataFile.TryMoveAside(path, suffix, out var aside, out var moveProblem))
        {
            _log.Warning($"The preference file {path} could not be used ({problem}); it was moved to {aside} and the game starts with fresh settings");
            return;
        }
        _savingBlocked = true;
        _log.Warning($"The preference file {path} could not be used ({problem}) nor moved aside ({moveProblem}); " +
                     "the game starts with fresh settings and leaves that file as it is, so this session's progress is not saved");
    }

    private static void Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var values = doc.RootElement.GetProperty("values");
        if (values.ValueKind != JsonValueKind.Object) throw new FormatException("'values' is not an object");
        foreach (var prop in values.EnumerateObject())
        {
            var e = prop.Value;
            if (e.TryGetProperty("int", out var i)) into[prop.Name] = new PrefValue(PrefKind.Int, i.GetInt32(), 0, null);
            else if (e.TryGetProperty("float", out var f))
            {
                float value = f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle();
                into[prop.Name] = new PrefValue(PrefKind.Float, 0, value, null);
            }
            else if (e.TryGetProperty("string", out var s)) into[prop.Name] = new PrefValue(PrefKind.String, 0, 0, s.GetString() ?? "");
            else throw new FormatException($"Key '{prop.Name}' has no value");
        }
    }
}

/// <summary>Static view of the current engine's preference store.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => GameEngine.Current.Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => GameEngine.Current.Prefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => GameEngine.Current.Prefs.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => GameEngine.Current.Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => GameEngine.Current.Prefs.SetFloat(key, value);
    public static void SetString(string key, string value) => GameEngine.Current.Prefs.SetString(key, value);
    public static bool HasKey(string key) => GameEngine.Current.Prefs.HasKey(key);
    public static void DeleteKey(string key) => GameEngine.Current.Prefs.DeleteKey(key);
    public static void DeleteAll() => GameEngine.Current.Prefs.DeleteAll();
    public static void Save() => GameEngine.Current.Prefs.Flush();
}
