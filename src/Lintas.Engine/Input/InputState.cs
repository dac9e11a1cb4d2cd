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
    private static readonly int _heldLength = Enum.GetValues<Key>().Length + 1;
    private readonly Dictionary<string, float> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _heldActions = new(StringComparer.Ordinal);
    private readonly List<PointerEvent> _pointerEvents = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    internal List<PointerEvent> PointerEvents => _pointerEvents;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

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
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, position, pointerId));
    }

    public void PointerUp(Vector2 position, int pointerId = 0)
    {
        PointerPosition = position;
        PointerHeld = false;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, position, pointerId));
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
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
