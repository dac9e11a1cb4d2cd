/*
 * Turns the engine's live input into a stream of coded changes, and such a stream back into live
 * input. Recording uses two instances: the one Capture is called on holds the previous frame, next
 * receives the new one, and Diff writes what differs while bringing the first level with the
 * second. Replaying uses one instance: Read applies a frame's changes to it and Apply pushes the
 * result into the engine. Each frame builds on the last, so a tape must be read in order from a
 * blank instance, and Diff and Read must agree on every code and field order.
 */
using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// One frame's input as the simulation sees it (keys held, pressed and let go, the named actions, pointer events,
/// the device in use, the window's size, the network and the step), quantised so that what is written is exactly
/// what the recorded frame ran with. The tape stores each frame as the changes from the one before.
/// </summary>
internal sealed class InputFrame
{
    // Analogue actions in 1/256 steps (finer than a pad's stick can be held), pointer positions in quarter pixels.
    private const float ActionScale = 256f, PointerScale = 4f;
    /// <summary>
    /// Bits of one key's byte, which combine: a key pressed this frame and still held is 3.
    /// </summary>
    private const byte Held = 1, Down = 2, Up = 4;
    /// <summary>
    /// Which dictionary an action came from; 0 means the action is absent this frame.
    /// </summary>
    private const byte FrameAction = 1, HeldAction = 2;
    /// <summary>
    /// These numbers are the tape format: each opens one change, and changing one makes existing
    /// tapes read wrongly.
    /// </summary>
    private const int End = 0, OpKey = 1, OpAnyKey = 2, OpAction = 3, OpPointers = 4, OpPointer = 5,
        OpPointerHeld = 6, OpDevice = 7, OpDeviceChanges = 8, OpScreen = 9, OpReach = 10, OpStep = 11;

    private readonly byte[] _keys = new byte[InputState.KeySlots];
    /// <summary>
    /// An action's id is its index in _names, _values and _kinds, so the three lists must grow
    /// together and keep their order.
    /// </summary>
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<int> _values = new();
    private readonly List<byte> _kinds = new();
    private readonly List<(int kind, int id, int x, int y)> _events = new();
    private bool _anyKey, _pointerHeld;
    private int _px, _py, _device, _deviceChanges, _width, _height, _reach;
    private uint _step;

    /// <summary>
    /// Rounds to whole steps: an action at 0.3 becomes 77, played back as 0.30078125. The clamp
    /// keeps the cast in range and lets the difference of two results fit an int, which the tape
    /// relies on.
    /// </summary>
    private static int Q(float v, float scale) => (int)Math.Clamp(MathF.Round(v * scale), -1e9f, 1e9f);

    /// <summary>
    /// Gives an unseen name the next free id with an absent, zero entry; ids are not reused.
    /// </summary>
    private int IdOf(string name)
    {
        if (_ids.TryGetValue(name, out int id)) return id;
        id = _names.Count;
        _ids[name] = id;
        _names.Add(name);
        _values.Add(0);
        _kinds.Add(0);
        return id;
    }

    private readonly List<(string name, float value)> _writeBack = new();

    /// <summary>Reads the engine's input for this frame into <paramref name="next"/>, rounds the live input to what
    /// the tape can hold, and writes the changes from this frame (the one before) into <paramref name="changes"/>.</summary>
    public void Capture(GameEngine engine, float step, InputFrame next, ByteTape changes)
    {
        // Writes only the changes, without the end mark, so a zero byte must follow them before
        // Read can stop.
        var input = engine.Input;
        for (int k = 0; k < next._keys.Length; k++)
            next._keys[k] = (byte)((input.HeldKeys[k] ? Held : 0) | (input.DownKeys[k] ? Down : 0) | (input.UpKeys[k] ? Up : 0));
        next._anyKey = input.AnyKeyDown;
        // Marks all known actions absent first, so one that is missing this frame is recorded as
        // gone.
        for (int i = 0; i < next._kinds.Count; i++) next._kinds[i] = 0;
        Quantise(input.FrameActions, next, FrameAction);
        // Runs after the frame actions, so a name found in both is recorded as held.
        Quantise(input.HeldActions, next, HeldAction);
        next._events.Clear();
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int x = Q(e.Position.X, PointerScale), y = Q(e.Position.Y, PointerScale);
            next._events.Add(((int)e.Kind, e.PointerId, x, y));
            // The live event gets the rounded position too, so the recorded run sees what a replay
            // will: 12.3 becomes 49 steps, or 12.25.
            events[i] = e with { Position = new Vector2(x / PointerScale, y / PointerScale) };
        }
        next._px = Q(input.PointerPosition.X, PointerScale);
        next._py = Q(input.PointerPosition.Y, PointerScale);
        next._pointerHeld = input.PointerHeld;
        next._device = (int)input.LastDevice;
        next._deviceChanges = input.DeviceChanges;
        input.SetFrameState(new Vector2(next._px / PointerScale, next._py / PointerScale), next._pointerHeld, next._anyKey, input.LastDevice, input.DeviceChanges);
        next._width = engine.Screen.Width;
        next._height = engine.Screen.Height;
        next._reach = (int)engine.App.Reachability;
        // The step is kept as raw float bits, not rounded, so replay gets exactly the same value.
        next._step = BitConverter.SingleToUInt32Bits(step);
        Diff(next, changes);
    }

    private void Quantise(Dictionary<string, float> actions, InputFrame next, byte kind)
    {
        _writeBack.Clear();
        foreach (var (name, v) in actions)
        {
            // A frame's action at nought is the same as none; a held one at nought still overrides the keys.
            if (kind == FrameAction && v == 0f) continue;
            int q = Q(v, ActionScale);
            int id = next.IdOf(name);
            // Registers the name here as well, so that both frames give it the same id and Diff
            // can compare by index.
            IdOf(name);
            next._values[id] = q;
            next._kinds[id] = kind;
            _writeBack.Add((name, q / ActionScale));
        }
        // Done after the loop so the dictionary is not written to while it is being enumerated.
        for (int i = 0; i < _writeBack.Count; i++) actions[_writeBack[i].name] = _writeBack[i].value;
    }

    private void Diff(InputFrame next, ByteTape o)
    {
        // Each branch below also copies the new value into this frame; without that the next frame
        // would be compared with stale state.
        for (int k = 0; k < _keys.Length; k++)
            if (_keys[k] != next._keys[k]) { o.Byte(OpKey); o.UInt((uint)k); o.Byte(next._keys[k]); _keys[k] = next._keys[k]; }
        if (_anyKey != next._anyKey) { o.Byte(OpAnyKey); o.Byte(next._anyKey ? 1 : 0); _anyKey = next._anyKey; }
        for (int i = 0; i < next._names.Count; i++)
        {
            byte kind = next._kinds[i];
            int value = kind == 0 ? 0 : next._values[i];
            // An absent action counts as unchanged whatever its old value.
            if (_kinds[i] == kind && (kind == 0 || _values[i] == value)) continue;
            o.Byte(OpAction);
            o.UInt((uint)i);
            // A new name is present in next but absent here, so it always gets this far, and ids
            // rise through the loop, so the first unwritten one equals _written.
            if (i == _written) { WriteName(o, next._names[i]); _written++; }
            o.Byte(kind);
            // As a step from the value before: a pedal or stick moving smoothly costs a byte a frame.
            if (kind != 0) o.Int(value - _values[i]);
            _kinds[i] = kind;
            _values[i] = value;
        }
        // Events are written as a whole list, not item by item. When they stop, a list of length 0
        // goes out, as the reader would otherwise keep the old ones.
        if (!SameEvents(next))
        {
            o.Byte(OpPointers);
            o.UInt((uint)next._events.Count);
            _events.Clear();
            foreach (var e in next._events)
            {
                o.Byte(e.kind); o.Int(e.id); o.Int(e.x); o.Int(e.y);
                _events.Add(e);
            }
        }
        // Written as a move from the last position: from 400 to 403 quarter pixels costs one byte
        // for x.
        if (_px != next._px || _py != next._py) { o.Byte(OpPointer); o.Int(next._px - _px); o.Int(next._py - _py); _px = next._px; _py = next._py; }
        if (_pointerHeld != next._pointerHeld) { o.Byte(OpPointerHeld); o.Byte(next._pointerHeld ? 1 : 0); _pointerHeld = next._pointerHeld; }
        if (_device != next._device) { o.Byte(OpDevice); o.Byte(next._device); _device = next._device; }
        if (_deviceChanges != next._deviceChanges) { o.Byte(OpDeviceChanges); o.Int(next._deviceChanges - _deviceChanges); _deviceChanges = next._deviceChanges; }
        if (_width != next._width || _height != next._height) { o.Byte(OpScreen); o.UInt((uint)next._width); o.UInt((uint)next._height); _width = next._width; _height = next._height; }
        if (_reach != next._reach) { o.Byte(OpReach); o.Byte(next._reach); _reach = next._reach; }
        if (_step != next._step) { o.Byte(OpStep); o.UInt(next._step); _step = next._step; }
    }

    // Names reach the tape the first time they are used; the reader learns them in the same order.
    private int _written;

    private static void WriteName(ByteTape o, string name)
    {
        // The length in UTF-16 units, then each unit as a number, so plain ASCII takes one byte a
        // letter.
        o.UInt((uint)name.Length);
        foreach (char c in name) o.UInt(c);
    }

    private bool SameEvents(InputFrame next)
    {
        if (_events.Count != next._events.Count) return false;
        for (int i = 0; i < _events.Count; i++) if (_events[i] != next._events[i]) return false;
        return true;
    }

    /// <summary>Reads one frame's changes (up to its end mark) into this frame.</summary>
    public void Read(ByteTape t)
    {
        // Whatever the tape does not mention keeps its value from the frame before. Bad data
        // throws midway, leaving the changes read so far in place.
        for (int op = t.ReadByte(); op != End; op = t.ReadByte())
        {
            switch (op)
            {
                case OpKey:
                    int k = (int)t.ReadUInt();
                    if (k >= _keys.Length) throw new InvalidDataException($"the input stream names key slot {k}, past the last one");
                    _keys[k] = (byte)t.ReadByte();
                    break;
                case OpAnyKey: _anyKey = t.ReadByte() != 0; break;
                case OpAction:
                    int id = (int)t.ReadUInt();
                    // An id one past the known names announces a new one, and its text follows at
                    // once; this mirrors the test against _written in Diff.
                    if (id == _names.Count) IdOf(ReadName(t));
                    else if (id > _names.Count) throw new InvalidDataException("the input stream uses an action it never named");
                    byte kind = (byte)t.ReadByte();
                    _kinds[id] = kind;
                    // Adds the step to the old value: 128 and a step of 3 give 131. An absent
                    // action has no step on the tape and returns to 0, as it does in Diff.
                    _values[id] = kind != 0 ? _values[id] + t.ReadInt() : 0;
                    break;
                case OpPointers:
                    int n = (int)t.ReadUInt();
                    if (n > 4096) throw new InvalidDataException("a frame of the input stream holds too many pointer events");
                    _events.Clear();
                    // The tuple's parts are evaluated left to right, matching the written order of
                    // kind, id, x and y.
                    for (int i = 0; i < n; i++) _events.Add((t.ReadByte(), t.ReadInt(), t.ReadInt(), t.ReadInt()));
                    break;
                case OpPointer: _px += t.ReadInt(); _py += t.ReadInt(); break;
                case OpPointerHeld: _pointerHeld = t.ReadByte() != 0; break;
                case OpDevice: _device = t.ReadByte(); break;
                case OpDeviceChanges: _deviceChanges += t.ReadInt(); break;
                case OpScreen: _width = (int)t.ReadUInt(); _height = (int)t.ReadUInt(); break;
                case OpReach: _reach = t.ReadByte(); break;
                case OpStep: _step = t.ReadUInt(); break;
                default: throw new InvalidDataException($"the input stream holds an unknown code {op}");
            }
        }
    }

    private static string ReadName(ByteTape t)
    {
        int n = (int)t.ReadUInt();
        // Checked before the stack allocation, because the length comes from the stream.
        if (n > 256) throw new InvalidDataException("an action name in the input stream is too long");
        Span<char> c = stackalloc char[n];
        for (int i = 0; i < n; i++) c[i] = (char)t.ReadUInt();
        return new string(c);
    }

    /// <summary>Puts this frame's input into the engine in place of whatever the devices gave; returns its step.</summary>
    public float Apply(GameEngine engine)
    {
        var input = engine.Input;
        for (int k = 0; k < _keys.Length; k++)
        {
            input.HeldKeys[k] = (_keys[k] & Held) != 0;
            input.DownKeys[k] = (_keys[k] & Down) != 0;
            input.UpKeys[k] = (_keys[k] & Up) != 0;
        }
        // Emptied first so that actions from the real devices do not mix with the recorded ones.
        input.FrameActions.Clear();
        input.HeldActions.Clear();
        for (int i = 0; i < _names.Count; i++)
        {
            // Absent actions are left out altogether, not set to zero, since a held action at zero
            // still has an effect.
            if (_kinds[i] == FrameAction) input.FrameActions[_names[i]] = _values[i] / ActionScale;
            else if (_kinds[i] == HeldAction) input.HeldActions[_names[i]] = _values[i] / ActionScale;
        }
        var events = input.PointerEvents;
        events.Clear();
        foreach (var (kind, id, x, y) in _events)
            events.Add(new PointerEvent((PointerEventKind)kind, new Vector2(x / PointerScale, y / PointerScale), id));
        input.SetFrameState(new Vector2(_px / PointerScale, _py / PointerScale), _pointerHeld, _anyKey, (InputDevice)_device, _deviceChanges);
        // A size of 0 means the tape has given none yet, so the screen keeps its own.
        if (_width > 0) engine.Screen.Width = _width;
        if (_height > 0) engine.Screen.Height = _height;
        // With a Network present the recorded value is assigned on each frame; without one, only
        // when it differs.
        if (engine.App.Network != null || engine.App.Reachability != (NetworkReachability)_reach) engine.App.Reachability = (NetworkReachability)_reach;
        return BitConverter.UInt32BitsToSingle(_step);
    }
}
