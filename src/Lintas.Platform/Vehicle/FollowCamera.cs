using System.Numerics;
using Lintas.Engine;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// The bus camera: third person (<see cref="TpsDistance"/> behind the bus along its heading, moved by
/// <see cref="TpsOffset"/> in the heading's frame: x right, y up, z back), straight down from
/// <see cref="TopDistance"/> above, or from the driver's seat. The camera button steps through the views.
/// </summary>
public sealed class FollowCamera : Component
{
    private float _yaw;
    private bool _placed;
    private float _reach = float.MaxValue;
    private Transform? _bodyOf, _rideOf;
    private Rigidbody? _body, _ride;

    /// <summary>What the camera follows; the active player vehicle when not set.</summary>
    public Transform? Target { get; set; }
    public CameraMode Mode { get; set; } = CameraMode.ThirdPerson;
    public Vector3 TpsOffset { get; set; } = new(0, 4.5f, 0);
    public float TpsDistance { get; set; } = 15f;
    public float TopDistance { get; set; } = 45f;
    /// <summary>The driver's eye in the bus's own frame.</summary>
    public Vector3 CockpitOffset { get; set; } = new(-0.6f, 2.5f, -5.2f);
    /// <summary>Height above the target's origin that the third-person view looks at.</summary>
    public float LookHeight { get; set; } = 1.8f;
    /// <summary>How fast the view swings round behind the bus, per second.</summary>
    public float FollowRate { get; set; } = 3f;
    /// <summary>How far in front of a wall, hull or tree crown the third-person view stops, metres.</summary>
    public float WallMargin { get; set; } = 0.6f;
    /// <summary>How fast the view backs out again once nothing stands between it and the bus, metres per second.</summary>
    public float BackOutRate { get; set; } = 12f;
    /// <summary>How far the cockpit view turns from straight ahead, degrees: sideways (to the side windows and
    /// mirrors) and up or down.</summary>
    public float LookYawLimit { get; set; } = 110f;
    public float LookPitchLimit { get; set; } = 40f;
    /// <summary>Degrees the cockpit view turns per pixel a mouse drags.</summary>
    public float LookDegreesPerPixel { get; set; } = 0.2f;
    /// <summary>How fast the cockpit view swings back ahead once let go, per second.</summary>
    public float LookReturnRate { get; set; } = 6f;

    /// <summary>The cockpit view's turn from straight ahead, degrees: yaw (positive to the left) and pitch (positive up).</summary>
    public Vector2 Look => _look;

    private Vector2 _look;
    private bool _dragging, _wasHeld;
    private Vector2 _lastPointer;

    public void NextMode()
    {
        Mode = Mode switch
        {
            CameraMode.ThirdPerson => CameraMode.Top,
            CameraMode.Top => CameraMode.Cockpit,
            _ => CameraMode.ThirdPerson,
        };
    }

    /// <summary>Puts the camera in place now, without the swing (after a teleport or a preset change).</summary>
    public void Snap()
    {
        _placed = false;
        _reach = float.MaxValue;
        Place(0f);
    }

    protected override void LateUpdate()
    {
        var input = GameObject.Scene.Engine.Input;
        if (CameraKeyDown(input)) NextMode();
        float dt = GameObject.Scene.Engine.Time.DeltaTime;
        FreeLook(input, dt);
        Place(dt);
    }

    /// <summary>The key map's camera keys, so a key moved on the Keys page moves the camera from there.</summary>
    private static bool CameraKeyDown(InputState input)
    {
        var keys = input.Map.KeysFor(CameraAction);
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public const string CameraAction = "camera";

    /// <summary>In the cockpit a mouse drag that starts off the HUD, or the right stick, turns the view; let go, it
    /// swings back ahead, so the road is where the driver left it.</summary>
    private void FreeLook(InputState input, float dt)
    {
        bool held = input.PointerHeld;
        var p = input.PointerPosition;
        if (held && !_wasHeld)
            _dragging = Mode == CameraMode.Cockpit && GameObject.Scene.Engine.Ui.RaycastTop(GameObject.Scene, p) == null;
        else if (!held) _dragging = false;
        if (_dragging) _look += new Vector2(-(p.X - _lastPointer.X), -(p.Y - _lastPointer.Y)) * LookDegreesPerPixel;
        _wasHeld = held;
        _lastPointer = p;
        if (Mode != CameraMode.Cockpit)
        {
            _look = Vector2.Zero;
            return;
        }
        // The stick points the view: held over, it looks that way; centred, the view comes back.
        var stick = new Vector2(input.GetAction("lookX"), input.GetAction("lookY"));
        if (!_dragging)
        {
            var wanted = stick == Vector2.Zero ? Vector2.Zero : new Vector2(-stick.X * LookYawLimit, -stick.Y * LookPitchLimit);
            _look += (wanted - _look) * MathUtil.Clamp01(LookReturnRate * dt);
            if (wanted == Vector2.Zero && _look.LengthSquared() < 1e-4f) _look = Vector2.Zero;
        }
        _look = new Vector2(Math.Clamp(_look.X, -LookYawLimit, LookYawLimit), Math.Clamp(_look.Y, -LookPitchLimit, LookPitchLimit));
    }

    /// <summary>The view stops short of the first solid thing between the bus and where it wants to be, at once when
    /// something comes between and gently when it clears, so it never looks out of a hull or a crown.</summary>
    private Vector3 KeepClear(Transform target, Vector3 look, Vector3 wanted, float dt)
    {
        var ray = wanted - look;
        float full = ray.Length();
        if (full < 1e-4f) return wanted;
        float clear = full;
        if (GameObject.Scene.Physics.ViewCast(look, ray, out var hit, full + WallMargin, BodyOf(target), RideOf(target.Parent)))
            clear = MathF.Max(0f, hit.Distance - WallMargin);
        _reach = !_placed || dt <= 0 || clear < _reach ? clear : MathF.Min(clear, _reach + BackOutRate * dt);
        return look + ray * (MathF.Min(_reach, full) / full);
    }

    private Rigidbody? BodyOf(Transform target)
    {
        if (_bodyOf != target)
        {
            _bodyOf = target;
            _body = target.GameObject.GetComponent<Rigidbody>();
        }
        return _body;
    }

    // What the bus rides on (a ferry) frames the view from within; only the world outside it stops the view.
    private Rigidbody? RideOf(Transform? parent)
    {
        if (_rideOf != parent)
        {
            _rideOf = parent;
            _ride = parent?.GameObject.GetComponent<Rigidbody>();
        }
        return _ride;
    }

    private Transform? CurrentTarget => Target ?? BusVehicle.ActivePlayer?.Transform;

    private void Place(float dt)
    {
        var target = CurrentTarget;
        if (target == null) return;
        var fwd = target.Forward;
        float heading = MathF.Atan2(-fwd.X, -fwd.Z);
        if (!_placed || dt <= 0) { _yaw = heading; _placed = true; }
        else
        {
            float d = MathUtil.DeltaAngle(_yaw * MathUtil.Rad2Deg, heading * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
            _yaw += d * MathUtil.Clamp01(FollowRate * dt);
        }
        var yawRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);
        var pivot = target.Position;
        switch (Mode)
        {
            case CameraMode.ThirdPerson:
            {
                var look = pivot + new Vector3(0, LookHeight, 0);
                var wanted = pivot + Vector3.Transform(TpsOffset + new Vector3(0, 0, TpsDistance), yawRot);
                Transform.Position = KeepClear(target, look, wanted, dt);
                Transform.LookAt(look);
                break;
            }
            case CameraMode.Top:
                Transform.Position = pivot + new Vector3(0, TopDistance, 0);
                // Looking down with the bus's heading towards the top of the screen.
                Transform.Rotation = yawRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
                break;
            default:
                Transform.Position = target.TransformPoint(CockpitOffset);
                Transform.Rotation = _look == Vector2.Zero ? target.Rotation : target.Rotation * MathUtil.Euler(_look.Y, _look.X, 0f);
                break;
        }
    }
}
