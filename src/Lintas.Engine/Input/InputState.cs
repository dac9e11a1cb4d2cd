using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// What the player is doing this frame: keys held and pressed, pointers, and named analogue actions
/// ("gas", "brake", "steer", "tilt" …) that the backend or the scenario runner sets.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[_heldLength];
    private readonly bool[] _down = new bool[_heldLength];
    private readonly bool[] _up = new bool[_heldLength];
    private readonly bool[] _scripted = new bool[_heldLength];
    private static readonly int _heldLength = Enum.GetValues<Key>().Length + 1;
    private readonly Dictionary<string, float> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _heldActions = new(StringComparer.Ordinal);
    private readonly List<PointerEvent> _pointerEvents = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    internal List<PointerEvent> PointerEvents => _pointerEvents;

    private KeyMap _map = KeyMap.Defaults();

    /// <summary>Which keys drive the named actions; the window loads the player's key file into it. A new map, or a
    /// change to this one, raises <see cref="MapChanged"/>.</summary>
    public KeyMap Map
    {
        get => _map;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _map)) return;
            _map.Changed -= OnMapChanged;
            _map = value;
            _map.Changed += OnMapChanged;
            OnMapChanged();
        }
    }

    /// <summary>The key map was replaced or one of its bindings moved; what names keys should name them again.</summary>
    public event Action? MapChanged;

    public InputState() => _map.Changed += OnMapChanged;

    private void OnMapChanged() => MapChanged?.Invoke();

    /// <summary>The device of the last press: a key, a pad button or stick, or a pointer going down. The engine starts
    /// on the pointer (the touch layout every scene is built in); the window starts on the keyboard. It outlives scene
    /// loads, so a trip starts in the layout the menu was used with.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Counts up whenever <see cref="LastDevice"/> changes, so a layout can tell cheaply that it must redo itself.</summary>
    public int DeviceChanges { get; private set; }

    /// <summary>The backend reports a pad stick or trigger moved past its dead zone.</summary>
    public void NoteDevice(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        DeviceChanges++;
    }

    /// <summary>Some key went down this frame (shortcut buttons are only looked for then).</summary>
    public bool AnyKeyDown { get; private set; }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i])
        {
            if (_capturing)
            {
                // Handed to whoever asked, and to nobody else: no shortcut, no menu step sees it go down.
                _captured = key;
                _capturing = false;
            }
            else
            {
                _down[i] = true;
                AnyKeyDown = true;
            }
            if (key != Key.None) NoteDevice(key >= Key.PadA ? InputDevice.Pad : InputDevice.Keyboard);
        }
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    private bool _capturing;
    private Key _captured;

    /// <summary>The next key or pad button that goes down is kept for <see cref="TryTakeCapturedKey"/> instead of
    /// being pressed (binding a key in the settings).</summary>
    public void BeginKeyCapture()
    {
        _capturing = true;
        _captured = Key.None;
    }

    public void EndKeyCapture()
    {
        _capturing = false;
        _captured = Key.None;
    }

    public bool Capturing => _capturing;

    public bool TryTakeCapturedKey(out Key key)
    {
        key = _captured;
        _captured = Key.None;
        return key != Key.None;
    }

    /// <summary>What the device reports for a key; a key the scenario runner holds stays down whatever the device says.</summary>
    public void SetDeviceKey(Key key, bool held) => SetKey(key, held || _scripted[(int)key]);

    /// <summary>Holds a key down until <see cref="LetGoKey"/>, as a player's finger would (the scenario runner's keys).</summary>
    public void HoldKey(Key key)
    {
        _scripted[(int)key] = true;
        SetKey(key, true);
    }

    public void LetGoKey(Key key)
    {
        _scripted[(int)key] = false;
        SetKey(key, false);
    }

    /// <summary>Turns held keys into the key map's actions for this frame. A device's analogue value (a trigger,
    /// the stick) already set this frame stays when it is stronger than the keys'.</summary>
    internal void ApplyKeyMap()
    {
        var map = Map;
        var actions = map.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a is KeyMap.SteerLeft or KeyMap.SteerRight) continue;
            float k = map.Evaluate(a, this);
            if (k > 0f && k > FrameAction(a)) _actions[a] = k;
        }
        float steer = map.Evaluate(KeyMap.Steer, this);
        if (steer == 0f) return;
        // A desktop has no tilt sensor: the steering keys stand in for tilting the device.
        if (MathF.Abs(steer) > MathF.Abs(FrameAction(KeyMap.Steer))) _actions[KeyMap.Steer] = steer;
        if (MathF.Abs(steer) > MathF.Abs(FrameAction(Tilt))) _actions[Tilt] = steer;
    }

    private const string Tilt = "tilt";

    private float FrameAction(string name) => _actions.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The value of a named analogue action this frame (0 when nobody drives it).</summary>
    public float GetAction(string name)
    {
        if (_heldActions.TryGetValue(name, out var h)) return h;
        return _actions.TryGetValue(name, out var v) ? v : 0f;
    }

    /// <summary>Sets an action for this frame only; the backend sets it every frame from devices.</summary>
    public void SetAction(string name, float value) => _actions[name] = value;

    /// <summary>Holds an action until it is released, overriding devices (the scenario runner's hold).</summary>
    public void HoldAction(string name, float value) => _heldActions[name] = value;
    public void ReleaseAction(string name) => _heldActions.Remove(name);

    public void PointerMove(Vector2 position, int pointerId = 0)
    {
        PointerPosition = position;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Move, position, pointerId));
    }

    public void PointerDown(Vector2 position, int pointerId = 0)
    {
        PointerPosition = position;
        PointerHeld = true;
        // Only a press: a mouse nudged on the desk must not throw the keyboard player's layout about.
        NoteDevice(InputDevice.Pointer);
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, position, pointerId));
    }

    public void PointerUp(Vector2 position, int pointerId = 0)
    {
        PointerPosition = position;
        PointerHeld = false;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, position, pointerId));
    }

    // The replay tape reads and writes the whole of a frame's input through these.
    internal bool[] HeldKeys => _held;
    internal bool[] DownKeys => _down;
    internal bool[] UpKeys => _up;
    internal Dictionary<string, float> FrameActions => _actions;
    internal Dictionary<string, float> HeldActions => _heldActions;
    internal static int KeySlots => _heldLength;

    internal void SetFrameState(Vector2 pointer, bool pointerHeld, bool anyKeyDown, InputDevice device, int deviceChanges)
    {
        PointerPosition = pointer;
        PointerHeld = pointerHeld;
        AnyKeyDown = anyKeyDown;
        LastDevice = device;
        DeviceChanges = deviceChanges;
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        AnyKeyDown = false;
        _actions.Clear();
    }
}

public enum PointerEventKind
{
    Move,
    Down,
    Up,
}

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId);

/// <summary>Static view of the current engine's input.</summary>
public static class Input
{
    public static bool GetKey(Key key) => GameEngine.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => GameEngine.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => GameEngine.Current.Input.GetKeyUp(key);
    public static float GetAction(string name) => GameEngine.Current.Input.GetAction(name);
    public static Vector2 PointerPosition => GameEngine.Current.Input.PointerPosition;
}
