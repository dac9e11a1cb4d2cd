using System.Globalization;
using System.Text;

namespace Lintas.Engine;

/// <summary>
/// Which keys and gamepad buttons drive each named action. The player can change it in a small text file in the
/// data folder, one action a line: <c>gas = W, Up, PadRightTrigger</c>. "steerLeft" and "steerRight" make up the
/// analogue "steer" action (-1 left, +1 right).
/// </summary>
public sealed class KeyMap
{
    public const string FileName = "keys.txt";
    public const string Steer = "steer";
    public const string SteerLeft = "steerLeft";
    public const string SteerRight = "steerRight";

    private static readonly (string action, Key[] keys)[] DefaultBindings =
    [
        ("gas", [Key.W, Key.Up, Key.PadRightTrigger]),
        ("brake", [Key.S, Key.Down, Key.PadLeftTrigger]),
        (SteerLeft, [Key.A, Key.Left]),
        (SteerRight, [Key.D, Key.Right]),
        ("handbrake", [Key.Space, Key.PadB]),
        ("horn", [Key.H, Key.PadX]),
        ("multiHorn", [Key.T, Key.PadY]),
        ("signalLeft", [Key.Q, Key.PadLeftShoulder]),
        ("signalRight", [Key.E, Key.PadRightShoulder]),
        ("hazards", [Key.Z]),
        ("lamps", [Key.L]),
        ("highBeam", [Key.K]),
        ("doors", [Key.O]),
        ("wipers", [Key.I]),
        ("camera", [Key.C, Key.PadSelect]),
        ("passenger", [Key.P, Key.PadA]),
        ("fuel", [Key.F]),
        ("ferry", [Key.G]),
        ("cleanView", [Key.V]),
        // Opens the whole control panel from the slim strip the keyboard and pad layout folds it into.
        ("panel", [Key.Tab, Key.PadRightStick]),
        ("back", [Key.Escape, Key.Backspace, Key.PadStart]),
        (PhotoMode.Action, [Key.F9]),
    ];

    private readonly Dictionary<string, Key[]> _bindings = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    private KeyMap() { }

    /// <summary>Every action the map knows, in file order.</summary>
    public static IReadOnlyList<string> ActionNames { get; } = DefaultBindings.Select(b => b.action).ToArray();

    public IReadOnlyList<string> Actions => _order;

    public static KeyMap Defaults()
    {
        var map = new KeyMap();
        foreach (var (a, k) in DefaultBindings) map.Set(a, k);
        return map;
    }

    public IReadOnlyList<Key> KeysFor(string action) => _bindings.TryGetValue(action, out var k) ? k : [];

    /// <summary>A binding moved (the input that holds this map passes it on).</summary>
    internal event Action? Changed;

    private void Set(string action, Key[] keys)
    {
        if (!_bindings.ContainsKey(action)) _order.Add(action);
        _bindings[action] = keys;
        Changed?.Invoke();
    }

    public static bool IsPadButton(Key key) => key >= Key.PadA;

    public KeyMap Clone()
    {
        var copy = new KeyMap();
        foreach (var a in _order) copy.Set(a, (Key[])_bindings[a].Clone());
        return copy;
    }

    /// <summary>The action's <paramref name="index"/>-th keyboard key or pad button (<see cref="Key.None"/> when it
    /// has fewer).</summary>
    public Key Slot(string action, bool pad, int index)
    {
        foreach (var k in KeysFor(action))
            if (IsPadButton(k) == pad && index-- == 0) return k;
        return Key.None;
    }

    /// <summary>Puts <paramref name="key"/> in that slot: in place of what was there, after the others when the
    /// slot was empty; <see cref="Key.None"/> empties it.</summary>
    public void SetSlot(string action, bool pad, int index, Key key)
    {
        var keys = new List<Key>(KeysFor(action));
        int seen = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            if (IsPadButton(keys[i]) != pad || seen++ != index) continue;
            if (key == Key.None) keys.RemoveAt(i);
            else keys[i] = key;
            Set(action, keys.ToArray());
            return;
        }
        if (key == Key.None) return;
        keys.Add(key);
        Set(action, keys.ToArray());
    }

    /// <summary>Another action that <paramref name="key"/> already works, or null.</summary>
    public string? ActionUsing(Key key, string except)
    {
        foreach (var a in _order)
            if (a != except && Array.IndexOf(_bindings[a], key) >= 0) return a;
        return null;
    }

    /// <summary>Puts <paramref name="to"/> where <paramref name="from"/> was in the action; None takes it out.</summary>
    public void Replace(string action, Key from, Key to)
    {
        var keys = new List<Key>(KeysFor(action));
        int i = keys.IndexOf(from);
        if (i < 0) return;
        if (to == Key.None || keys.Contains(to)) keys.RemoveAt(i);
        else keys[i] = to;
        Set(action, keys.ToArray());
    }

    /// <summary>1 while any key of the action is held (for "steer", right minus left).</summary>
    public float Evaluate(string action, InputState input)
    {
        if (action == Steer) return Evaluate(SteerRight, input) - Evaluate(SteerLeft, input);
        if (!_bindings.TryGetValue(action, out var keys)) return 0f;
        foreach (var k in keys) if (input.GetKey(k)) return 1f;
        return 0f;
    }

    /// <summary>Reads a key file. Null with a reason when any line is damaged: a half-read map would leave the
    /// player with controls that silently do nothing.</summary>
    public static KeyMap? Parse(string text, out string? problem)
    {
        var map = Defaults();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"line {lineNo} is not 'action = keys'");
                return null;
            }
            string action = line[..eq].Trim();
            if (!map._bindings.ContainsKey(action))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"line {lineNo} names an unknown action '{action}'");
                return null;
            }
            var keys = new List<Key>();
            foreach (var part in line[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!KeyNames.TryParse(part, out var key))
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"line {lineNo} names an unknown key '{part}'");
                    return null;
                }
                keys.Add(key);
            }
            map.Set(action, keys.ToArray());
        }
        problem = null;
        return map;
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append("# Keys and gamepad buttons for each action; separate several with commas.\n");
        sb.Append("# Delete this file to get the defaults back.\n");
        foreach (var a in _order)
            sb.Append(a).Append(" = ").AppendJoin(", ", _bindings[a]).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the map to the data folder the way the store writes (temporary file, then rename). A file
    /// there that does not read as a key file is the player's own work: it is moved aside, not overwritten.
    /// Throws the IO error when the folder cannot take it.</summary>
    public void Save(string dataDir, EngineLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (DataFile.TryRead(path, MaxFileBytes, out var bytes, out _) == DataFileStatus.Read
            && Parse(DataFile.DecodeText(bytes), out var damage) == null
            && DataFile.TryMoveAside(path, ".damaged", out var aside, out _))
            log.Warning($"Key file {path} was damaged ({damage}); kept as {aside}");
        DataFile.WriteAtomically(path, Encoding.UTF8.GetBytes(Serialize()));
    }

    /// <summary>A key file is a few dozen short lines; anything far larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The player's map from the data folder. A missing file is written with the defaults so it can be
    /// edited; a damaged or unreadable one is left as it is for the player to mend, and the defaults apply with
    /// one warning.</summary>
    public static KeyMap Load(string? dataDir, EngineLog log)
    {
        if (dataDir == null) return Defaults();
        var path = Path.Combine(dataDir, FileName);
        var status = DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (status == DataFileStatus.Unreadable)
        {
            log.Warning($"Key file {path} could not be read ({problem}); using the default keys");
            return Defaults();
        }
        if (status == DataFileStatus.Read)
        {
            var map = Parse(DataFile.DecodeText(bytes), out var damage);
            if (map != null) return map;
            log.Warning($"Key file {path} is damaged ({damage}); using the default keys");
            return Defaults();
        }
        var d = Defaults();
        try
        {
            DataFile.WriteAtomically(path, Encoding.UTF8.GetBytes(d.Serialize()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the editable copy is missing; the keys work all the same.
            log.Info($"Could not write the default key file {path}: {ex.Message}");
        }
        return d;
    }
}
