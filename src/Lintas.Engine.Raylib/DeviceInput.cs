using System.Numerics;
using Lintas.Engine.UI;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Turns the window's devices into the engine's input once a frame: keys and gamepad buttons, the mouse and extra
/// touch points as pointer events, and the pad's analogue triggers and sticks. The engine itself turns keys into the
/// key map's actions and works shortcut buttons, so a scripted key goes the same way as a pressed one.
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
    private bool _mouseHeld;
    private Vector2 _lastMouse;

    public DeviceInput(GameEngine engine, KeyMap map)
    {
        _engine = engine;
        engine.Input.Map = map;
    }

    public KeyMap Map => _engine.Input.Map;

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

    /// <summary>Index of each device key code in <see cref="KeyTable"/>, for the queue of presses.</summary>
    private static readonly Dictionary<int, int> KeyIndex = BuildKeyIndex();
    private readonly bool[] _tapped = new bool[KeyTable.Length];

    private static Dictionary<int, int> BuildKeyIndex()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < KeyTable.Length; i++) d.TryAdd((int)KeyTable[i].rl, i);
        return d;
    }

    public void Poll()
    {
        var input = _engine.Input;
        // A tap quicker than a frame (a slow frame, a light touch) goes down and up between two looks at the
        // keyboard; the queue of presses still has it, so it counts as held for this one frame.
        Array.Clear(_tapped);
        for (int code = Rl.Raylib.GetKeyPressed(); code != 0; code = Rl.Raylib.GetKeyPressed())
            if (KeyIndex.TryGetValue(code, out int i)) _tapped[i] = true;
        for (int i = 0; i < KeyTable.Length; i++)
        {
            var (key, rl) = KeyTable[i];
            input.SetDeviceKey(key, Rl.Raylib.IsKeyDown(rl) || _tapped[i]);
        }
        bool pad = Rl.Raylib.IsGamepadAvailable(Pad);
        foreach (var (key, rl) in PadTable) input.SetDeviceKey(key, pad && Rl.Raylib.IsGamepadButtonDown(Pad, rl));

        PollPointers(input);
        SetAnalogue(input, pad);
    }

    private void PollPointers(InputState input)
    {
        var mouse = Rl.Raylib.GetMousePosition();
        bool down = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        if (down && !_mouseHeld) input.PointerDown(mouse);
        else if (down && mouse != _lastMouse) input.PointerMove(mouse);
        else if (!down && _mouseHeld) input.PointerUp(mouse);
        else if (mouse != _lastMouse) input.PointerMove(mouse);
        // The drag in pixels since the last frame: photo mode looks around with it.
        var drag = down && _mouseHeld ? mouse - _lastMouse : Vector2.Zero;
        input.SetAction(PhotoMode.DragX, drag.X);
        input.SetAction(PhotoMode.DragY, drag.Y);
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

    /// <summary>The pad's triggers and stick, and the garage camera's wheel and right stick; the keys' share of the
    /// same actions is added by the engine.</summary>
    private static void SetAnalogue(InputState input, bool pad)
    {
        if (pad)
        {
            float gas = Trigger(Rl.GamepadAxis.RightTrigger), brake = Trigger(Rl.GamepadAxis.LeftTrigger);
            input.SetAction("gas", gas);
            input.SetAction("brake", brake);
            float stick = Rl.Raylib.GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX);
            // A pad driven only by its triggers and sticks is still the device in use.
            if (gas > 0f || brake > 0f || MathF.Abs(stick) > StickDeadZone
                || Stick(Rl.GamepadAxis.RightX) != 0f || Stick(Rl.GamepadAxis.RightY) != 0f)
                input.NoteDevice(InputDevice.Pad);
            if (MathF.Abs(stick) > StickDeadZone)
            {
                float steer = Math.Clamp(stick, -1f, 1f);
                input.SetAction(KeyMap.Steer, steer);
                // A desktop has no tilt sensor: the stick stands in for tilting the device.
                input.SetAction("tilt", steer);
            }
        }
        input.SetAction("zoom", Rl.Raylib.GetMouseWheelMove());
        input.SetAction(PhotoMode.MoveX, pad ? Stick(Rl.GamepadAxis.LeftX) : 0f);
        input.SetAction(PhotoMode.MoveY, pad ? Stick(Rl.GamepadAxis.LeftY) : 0f);
        input.SetAction("lookX", pad ? Stick(Rl.GamepadAxis.RightX) : 0f);
        input.SetAction("lookY", pad ? Stick(Rl.GamepadAxis.RightY) : 0f);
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
}
