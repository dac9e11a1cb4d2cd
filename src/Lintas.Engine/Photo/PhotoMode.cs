using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// The player's photo mode: the world stands still (no physics, time, delayed calls, routines or random draws go on)
/// while a free camera flies from where the view was. Nothing of the scene is moved, so leaving it gives back the
/// camera, the HUD and the clock as they were, and the game goes on from the very frame it stopped at.
/// </summary>
public sealed class PhotoMode
{
    /// <summary>The key map's action that switches it; both sticks pressed together do it on a pad.</summary>
    public const string Action = "photo";

    /// <summary>Shown on entering; the key that leaves is read from the key map.</summary>
    internal const string EnterNote = "note.photoMode";

    /// <summary>Metres a second; Shift flies faster.</summary>
    public const float MoveSpeed = 8f;
    public const float FastFactor = 4f;
    /// <summary>Degrees a second with the right stick fully over.</summary>
    public const float StickDegreesPerSecond = 90f;
    public const float DragDegreesPerPixel = 0.2f;
    /// <summary>How far the camera may fly from where it started: beyond it the loaded world thins out.</summary>
    public const float MaxDistance = 150f;
    private const float MaxPitch = 89f;

    /// <summary>Actions the backend sets from the devices for the free camera: the left stick and the mouse's drag
    /// in pixels this frame. The right stick is the existing "lookX"/"lookY".</summary>
    public const string MoveX = "moveX", MoveY = "moveY", DragX = "dragX", DragY = "dragY";

    public bool Active { get; private set; }
    public Vector3 Position { get; private set; }
    public Vector3 Start { get; private set; }
    /// <summary>Degrees about the world's up, 0 looking along -Z, positive turning left.</summary>
    public float Yaw { get; private set; }
    /// <summary>Degrees, positive looking up.</summary>
    public float Pitch { get; private set; }
    /// <summary>The camera the view was drawn from when the mode began; its lens (field of view, clip planes) stays.</summary>
    public Camera? Source { get; private set; }

    private Quaternion Orientation => Quaternion.CreateFromYawPitchRoll(Yaw * MathUtil.Deg2Rad, Pitch * MathUtil.Deg2Rad, 0f);
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Orientation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Orientation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Orientation);

    /// <summary>Runs the mode's part of a frame; true when the world stands still this frame. The frame that
    /// leaves the mode stands still too, so the key that left it (Esc is also "back") does not reach the game.</summary>
    internal bool Frame(GameEngine engine, float dt)
    {
        var input = engine.Input;
        bool toggle = Toggled(input);
        if (!Active)
        {
            if (!toggle || !TryEnter(engine)) return false;
        }
        else if (toggle || ActionDown(input, "back")) Leave();
        else Fly(input, dt);
        engine.Note.Tick(dt);
        // The HUD is hidden: presses and drags meant for the view must not work its buttons once it is back.
        input.PointerEvents.Clear();
        input.EndFrame();
        return true;
    }

    private bool TryEnter(GameEngine engine)
    {
        var scene = engine.Scenes.ActiveScene;
        var cam = scene != null ? Camera.Main : null;
        if (cam == null) return false;
        var t = cam.Transform;
        var f = t.Forward;
        Position = Start = t.Position;
        Yaw = MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg, -MaxPitch, MaxPitch);
        Source = cam;
        Active = true;
        // Controls held when the world stopped are let go without a click; on return the game reads the devices afresh.
        engine.Ui.LetGoAll(scene!);
        engine.LetGoShortcuts();
        var keys = engine.Input.Map.KeysFor(Action);
        string back = keys.Count > 0 ? KeyNames.Short(keys[0]) : "Esc";
        engine.Note.Show(Language.Tr.Format(EnterNote, back));
        return true;
    }

    private void Leave()
    {
        Active = false;
        Source = null;
    }

    private static bool Toggled(InputState input)
    {
        if (ActionDown(input, Action)) return true;
        bool l = input.GetKey(Key.PadLeftStick), r = input.GetKey(Key.PadRightStick);
        return l && r && (input.GetKeyDown(Key.PadLeftStick) || input.GetKeyDown(Key.PadRightStick));
    }

    private static bool ActionDown(InputState input, string action)
    {
        var keys = input.Map.KeysFor(action);
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    private static float Axis(InputState input, Key plus, Key plus2, Key minus, Key minus2) =>
        (input.GetKey(plus) || input.GetKey(plus2) ? 1f : 0f) - (input.GetKey(minus) || input.GetKey(minus2) ? 1f : 0f);

    private void Fly(InputState input, float dt)
    {
        Yaw -= input.GetAction(DragX) * DragDegreesPerPixel + input.GetAction("lookX") * StickDegreesPerSecond * dt;
        Pitch -= input.GetAction(DragY) * DragDegreesPerPixel + input.GetAction("lookY") * StickDegreesPerSecond * dt;
        Pitch = Math.Clamp(Pitch, -MaxPitch, MaxPitch);
        Yaw %= 360f;

        float ahead = Math.Clamp(Axis(input, Key.W, Key.Up, Key.S, Key.Down) - input.GetAction(MoveY), -1f, 1f);
        float side = Math.Clamp(Axis(input, Key.D, Key.Right, Key.A, Key.Left) + input.GetAction(MoveX), -1f, 1f);
        float rise = Axis(input, Key.E, Key.PadRightShoulder, Key.Q, Key.PadLeftShoulder);
        var move = Forward * ahead + Right * side + Vector3.UnitY * rise;
        if (move == Vector3.Zero) return;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        float speed = MoveSpeed * (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? FastFactor : 1f);
        var p = Position + move * speed * dt;
        var off = p - Start;
        if (off.LengthSquared() > MaxDistance * MaxDistance) p = Start + Vector3.Normalize(off) * MaxDistance;
        Position = p;
    }
}
