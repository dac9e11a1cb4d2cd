using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// A body the physics moves: dynamic (gravity, forces, contacts push it) or kinematic (it follows its
/// transform, which content or a path follower moves, and pushes dynamic bodies on the way).
/// Its colliders are those on its object and below it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Velocity and impulses asked for before the body exists in the world, applied when it does.</summary>
    internal (Vector3 linear, Vector3 angular) TakePendingVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    public float Mass
    {
        get => _mass;
        set { _mass = Math.Max(1e-4f, value); if (Body != null) Body.MassDirty = true; }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set { if (_kinematic == value) return; _kinematic = value; if (Body != null) Body.MotionDirty = true; }
    }

    public bool UseGravity
    {
        get => _gravity;
        set { _gravity = value; if (Body != null) Body.MotionDirty = true; }
    }

    /// <summary>Fraction of linear velocity lost per second (0 none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); if (Body != null) Body.MotionDirty = true; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (Body != null) Body.MotionDirty = true; }
    }

    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    public Vector3 Velocity
    {
        get => Body != null && Body.Exists ? Body.GetVelocity() : _velocity;
        set
        {
            if (Body != null && Body.Exists) Body.SetVelocity(value);
            else _velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null && Body.Exists ? Body.GetAngularVelocity() : _angularVelocity;
        set
        {
            if (Body != null && Body.Exists) Body.SetAngularVelocity(value);
            else _angularVelocity = value;
        }
    }

    /// <summary>The body's pose in the physics world (its transform may show a smoothed pose).</summary>
    public Vector3 Position => Body?.GetPosition() ?? Transform.Position;
    public Quaternion Rotation => Body?.GetRotation() ?? Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.IsAwake;

    public void WakeUp() => Body?.WakeUp();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, Position, mode);

    /// <summary>Pushes at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        float dt = GameObject.Scene.Engine.Time.FixedDeltaTime;
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Impulse => force,
            ForceMode.Acceleration => force * dt * _mass,
            _ => force * _mass,
        };
        if (Body != null && Body.Exists) Body.ApplyImpulse(impulse, position);
        else _velocity += impulse / _mass;
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body; it sweeps there during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected override void OnEnable() => GameObject.Scene.Physics.AddRigidbody(this);

    protected override void OnDisable() => GameObject.Scene.Physics.RemoveRigidbody(this);

    protected override void OnDestroy() => GameObject.Scene.Physics.ForgetParked(GameObject);
}
