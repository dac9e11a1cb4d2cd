using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lintas.Engine;

/// <summary>A shape that touches others. A trigger reports entering and leaving instead of pushing.
/// Colliders on an object with a <see cref="Rigidbody"/>, or below one, move with that body.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _viewOnly;
    private Vector3 _center;

    internal int PhysicsId { get; set; }
    internal RigidBodyShape? Shape { get; set; }
    internal PhysicsBody? Owner { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Changed(); }
    }

    /// <summary>A shape only views stop at (leaves a camera must not pass into): it pushes nothing, reports no contact
    /// and no trigger, and only <see cref="PhysicsWorld.ViewCast"/> meets it.</summary>
    public bool ViewOnly
    {
        get => _viewOnly;
        set { _viewOnly = value; Changed(); }
    }

    /// <summary>Offset of the shape from its object's origin, in the object's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    private Collision? _asContact;

    /// <summary>This collider as the other party of a contact. It holds nothing but the collider, so one per collider
    /// serves every contact event; it is made when the collider joins the world, not at its first touch.</summary>
    internal Collision AsContact => _asContact ??= new Collision(this);

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.Rigidbody;

    protected void Changed()
    {
        _shapeVersion++;
        if (Owner != null) Owner.ShapesDirty = true;
    }

    private int _shapeVersion;
    private int _lastVersion = -1;
    private Vector3 _lastScale, _lastOffset;
    private Quaternion _lastRotation;

    /// <summary>The shape last built for this collider, kept for when it is built again unchanged.</summary>
    internal RigidBodyShape? LastShape { get; private set; }

    /// <summary>Whether the last shape still fits. Close is enough: the pose in the owner's frame is worked out again
    /// from world poses, so a car switched on at another place comes out a rounding error away.</summary>
    internal bool LastShapeFits(Vector3 scale, Vector3 offset, Quaternion rotation) =>
        _lastVersion == _shapeVersion &&
        Vector3.DistanceSquared(scale, _lastScale) <= 1e-10f * Math.Max(1f, scale.LengthSquared()) &&
        Vector3.DistanceSquared(offset, _lastOffset) <= 1e-8f &&
        Turned(rotation, _lastRotation) <= 1e-10f;

    // Squared distance of the two as 4-vectors, against the nearer of q and -q (both are the same turn): about the
    // square of half the angle between them, down to the rounding of single floats.
    private static float Turned(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0) b = Quaternion.Negate(b);
        return Vector4.DistanceSquared(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W));
    }

    internal void RememberShape(RigidBodyShape shape, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        LastShape = shape;
        _lastVersion = _shapeVersion;
        _lastScale = scale;
        _lastOffset = offset;
        _lastRotation = rotation;
    }

    /// <summary>The convex shape in the object's own frame, sizes already multiplied by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateLocalShape(Vector3 scale);

    protected override void OnEnable() => GameObject.Scene.Physics.AddCollider(this);

    protected override void OnDisable() =>
        GameObject.Scene.Physics.RemoveCollider(this, ended: !GameObject.ActiveInHierarchy);

    protected override void OnDestroy()
    {
        GameObject.Scene.Physics.RemoveCollider(this, ended: true);
        GameObject.Scene.Physics.ForgetParked(GameObject);
    }
}
