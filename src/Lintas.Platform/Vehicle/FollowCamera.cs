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
        Place(0f);
    }

    protected override void LateUpdate()
    {
        var input = GameObject.Scene.Engine.Input;
        if (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.PadSelect)) NextMode();
        Place(GameObject.Scene.Engine.Time.DeltaTime);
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
                Transform.Position = pivot + Vector3.Transform(TpsOffset + new Vector3(0, 0, TpsDistance), yawRot);
                Transform.LookAt(pivot + new Vector3(0, LookHeight, 0));
                break;
            case CameraMode.Top:
                Transform.Position = pivot + new Vector3(0, TopDistance, 0);
                // Looking down with the bus's heading towards the top of the screen.
                Transform.Rotation = yawRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
                break;
            default:
                Transform.Position = target.TransformPoint(CockpitOffset);
                Transform.Rotation = target.Rotation;
                break;
        }
    }
}
