using System.Numerics;
using Lintas.Engine.UI;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Turns the window's devices into the engine's input once a frame: keys and gamepad buttons, the mouse and extra
/// touch points as pointer events, the named actions of the key map, and shortcut keys of visible buttons.
/// </summary>
internal sealed class DeviceInput
{
    private const int Pad = 0;
    private const float TriggerDeadZone = 0.05f;
    private const float StickDeadZone = 0.12f;

    private static readonly (Key key, Rl.KeyboardKey rl)[] KeyTable = BuildKeyTable();
    private static readonly (Key key, Rl.GamepadButton rl)[] PadTable =
    [
        (Key.PadA, Rl.GamepadButton.RightFaceDown), (Key.PadB, Rl.GamepadButton.RightFaceRight),
        (Key.PadX, Rl.GamepadButton.RightFaceLeft), (Key.PadY, Rl.GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, Rl.GamepadButton.LeftTrigger1), (Key.PadRightShoulder, Rl.GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, Rl.GamepadButton.LeftTrigger2), (Key.PadRightTrigger, Rl.GamepadButton.RightTrigger2),
        (Key.PadStart, Rl.GamepadButton.MiddleRight), (Key.PadSelect, Rl.GamepadButton.MiddleLeft),
        (Key.PadUp, Rl.GamepadButton.LeftFaceUp), (Key.PadDown, Rl.GamepadButton.LeftFaceDown),
        (Key.PadLeft, Rl.GamepadButton.LeftFaceLeft), (Key.PadRight, Rl.GamepadButton.LeftFaceRight),
        (Key.PadLeftStick, Rl.GamepadButton.LeftThumb), (Key.PadRightStick, Rl.GamepadButton.RightThumb),
    ];

    private readonly GameEngine _engine;
    private readonly bool[] _touchHeld = new bool[10];
    private readonly Vector2[] _touchPos = new Vector2[10];
    private readonly HashSet<Button> _shortcutHeld = new(ReferenceEqualityComparer.Instance);
    private readonly List<Button> _released = new();
    private bool _mouseHeld;
    private Vector2 _lastMouse;

    public DeviceInput(GameEngine engine, KeyMap map)
    {
        _engine = engine;
        Map = map;
    }

    public KeyMap Map { get; set; }

    private static (Key, Rl.KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, Rl.KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None || k >= Key.PadA) continue;
            string name = k >= Key.Digit0 && k <= Key.Digit9
                ? ((int)(k - Key.Digit0)) switch { 0 => "Zero", 1 => "One", 2 => "Two", 3 => "Three", 4 => "Four", 5 => "Five", 6 => "Six", 7 => "Seven", 8 => "Eight", _ => "Nine" }
                : k.ToString();
            if (Enum.TryParse<Rl.KeyboardKey>(name, out var rl)) list.Add((k, rl));
        }
        return list.ToArray();
    }

    internal static int MappedKeyCount => KeyTable.Length;

    public void Poll(IReadOnlyList<Button> shortcutButtons)
    {
        var input = _engine.Input;
        foreach (var (key, rl) in KeyTable) input.SetKey(key, Rl.Raylib.IsKeyDown(rl));
        bool pad = Rl.Raylib.IsGamepadAvailable(Pad);
        foreach (var (key, rl) in PadTable) input.SetKey(key, pad && Rl.Raylib.IsGamepadButtonDown(Pad, rl));

        PollPointers(input);
        SetActions(input, pad);
        FireShortcuts(input, shortcutButtons);
    }

    private void PollPointers(InputState input)
    {
        var mouse = Rl.Raylib.GetMousePosition();
        bool down = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        if (down && !_mouseHeld) input.PointerDown(mouse);
        else if (down && mouse != _lastMouse) input.PointerMove(mouse);
        else if (!down && _mouseHeld) input.PointerUp(mouse);
        else if (mouse != _lastMouse) input.PointerMove(mouse);
        _mouseHeld = down;
        _lastMouse = mouse;

        // Touch point 0 is the mouse on desktop platforms; further points are extra fingers.
        int count = Math.Min(Rl.Raylib.GetTouchPointCount(), _touchHeld.Length);
        for (int i = 1; i < _touchHeld.Length; i++)
        {
            bool held = i < count;
            var p = held ? Rl.Raylib.GetTouchPosition(i) : _touchPos[i];
            int id = 100 + i;
            if (held && !_touchHeld[i]) input.PointerDown(p, id);
            else if (held && p != _touchPos[i]) input.PointerMove(p, id);
            else if (!held && _touchHeld[i]) input.PointerUp(p, id);
            _touchHeld[i] = held;
            _touchPos[i] = p;
        }
    }

    private void SetActions(InputState input, bool pad)
    {
        foreach (var action in Map.Actions)
        {
            if (action is KeyMap.SteerLeft or KeyMap.SteerRight) continue;
            input.SetAction(action, Map.Evaluate(action, input));
        }
        float steer = Map.Evaluate(KeyMap.Steer, input);
        if (pad)
        {
            float gas = Trigger(Rl.GamepadAxis.RightTrigger), brake = Trigger(Rl.GamepadAxis.LeftTrigger);
            if (gas > input.GetAction("gas")) input.SetAction("gas", gas);
            if (brake > input.GetAction("brake")) input.SetAction("brake", brake);
            float stick = Rl.Raylib.GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone && MathF.Abs(stick) > MathF.Abs(steer)) steer = stick;
        }
        input.SetAction(KeyMap.Steer, Math.Clamp(steer, -1f, 1f));
        // The garage camera: the wheel zooms, the right stick turns and zooms.
        input.SetAction("zoom", Rl.Raylib.GetMouseWheelMove());
        input.SetAction("lookX", pad ? Stick(Rl.GamepadAxis.RightX) : 0f);
        input.SetAction("lookY", pad ? Stick(Rl.GamepadAxis.RightY) : 0f);
        // A desktop has no tilt sensor: the steering keys and stick stand in for tilting the device.
        input.SetAction("tilt", Math.Clamp(steer, -1f, 1f));
    }

    private static float Stick(Rl.GamepadAxis axis)
    {
        float v = Rl.Raylib.GetGamepadAxisMovement(Pad, axis);
        return MathF.Abs(v) > StickDeadZone ? v : 0f;
    }

    // Triggers rest at -1 and reach +1 when fully pulled.
    private static float Trigger(Rl.GamepadAxis axis)
    {
        float v = (Rl.Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) * 0.5f;
        return v < TriggerDeadZone ? 0f : MathUtil.Clamp01(v);
    }

    /// <summary>A shortcut key works its button like a finger: press on key down, release and click on key up.</summary>
    private void FireShortcuts(InputState input, IReadOnlyList<Button> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsDestroyed || !b.IsUsable) continue;
            if (input.GetKeyDown(b.Shortcut) && _shortcutHeld.Add(b))
                b.OnPointerDown(new PointerData(input.PointerPosition, input.PointerPosition, -1));
        }
        foreach (var b in _shortcutHeld)
            if (b.IsDestroyed || !input.GetKey(b.Shortcut)) _released.Add(b);
        foreach (var b in _released)
        {
            _shortcutHeld.Remove(b);
            if (b.IsDestroyed) continue;
            var data = new PointerData(input.PointerPosition, input.PointerPosition, -1);
            b.OnPointerUp(data);
            b.OnPointerClick(data);
        }
        _released.Clear();
    }
}
