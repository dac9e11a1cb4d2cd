using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lintas.Engine;

/// <summary>The world's record of one object that carries a rigid body or colliders: the library body, its
/// shapes, and what was last read from or written to the transform.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(GameObject owner) => Owner = owner;

    public GameObject Owner { get; }
    public Transform Transform => Owner.Transform;
    public Rigidbody? Rigidbody { get; set; }
    public List<Collider> Colliders { get; } = new(2);
    public RigidBody? Body { get; set; }

    public bool ShapesDirty { get; set; } = true;
    public bool MassDirty { get; set; } = true;
    public bool MotionDirty { get; set; } = true;

    /// <summary>Transform version after our last write; a different one means content moved the object.</summary>
    public int WrittenVersion { get; set; } = -1;
    public bool MovedThisStep { get; set; }
    /// <summary>Parent and local pose at our last write: when only the parent moved since, nobody moved the body.</summary>
    public Transform? WrittenParent { get; set; }
    public Vector3 WrittenLocalPosition { get; set; }
    public Quaternion WrittenLocalRotation { get; set; }
    public Vector3 WrittenWorldPosition { get; set; }
    public Quaternion WrittenWorldRotation { get; set; } = Quaternion.Identity;
    /// <summary>Put somewhere by content this step: the library forgets its contacts for a step.</summary>
    public bool Teleported { get; set; }
    public Vector3 PrevPosition { get; set; }
    public Quaternion PrevRotation { get; set; } = Quaternion.Identity;
    public Vector3 CurrPosition { get; set; }
    public Quaternion CurrRotation { get; set; } = Quaternion.Identity;

    /// <summary>The library body is kept from an earlier life of this object and must take the object's pose.</summary>
    public bool Reused { get; private set; }

    public bool Exists => Body != null;
    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;
    public bool HasRigidbody => Rigidbody != null;
    public bool IsAwake => Body != null && Body.IsActive;

    public Vector3 GetPosition() => Body != null ? PhysicsConvert.ToV(Body.Position) : Transform.Position;
    public Quaternion GetRotation() => Body != null ? PhysicsConvert.ToQ(Body.Orientation) : Transform.Rotation;
    public Vector3 GetVelocity() => Body != null ? PhysicsConvert.ToV(Body.Velocity) : Vector3.Zero;
    public Vector3 GetAngularVelocity() => Body != null ? PhysicsConvert.ToV(Body.AngularVelocity) : Vector3.Zero;

    public void SetVelocity(Vector3 v)
    {
        if (Body == null || !IsDynamic) return;
        Body.Velocity = PhysicsConvert.ToJ(v);
        Body.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (Body == null || !IsDynamic) return;
        Body.AngularVelocity = PhysicsConvert.ToJ(v);
        Body.SetActivationState(true);
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 at)
    {
        if (Body == null || !IsDynamic) return;
        var j = PhysicsConvert.ToJ(impulse);
        var p = PhysicsConvert.ToJ(at);
        Body.ApplyImpulse(j, p, true);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Makes the library body match the components: shapes, motion type, mass, gravity, damping.</summary>
    public void Sync(World world, Dictionary<RigidBodyShape, Collider> shapeOwners, float fixedDt)
    {
        bool fresh = false;
        if (Body == null || Reused)
        {
            if (Body == null)
            {
                Body = world.CreateRigidBody();
                Body.Tag = this;
            }
            Reused = false;
            Body.Position = PhysicsConvert.ToJ(Transform.Position);
            Body.Orientation = PhysicsConvert.ToJ(Transform.Rotation);
            PrevPosition = CurrPosition = Transform.Position;
            PrevRotation = CurrRotation = Transform.Rotation;
            WrittenVersion = Transform.Version;
            fresh = true;
            MotionDirty = MassDirty = ShapesDirty = true;
        }
        if (ShapesDirty)
        {
            RemoveShapes(shapeOwners);
            var inv = Quaternion.Inverse(Transform.Rotation);
            for (int i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                var shape = BuildShape(c, inv);
                c.Shape = shape;
                shapeOwners[shape] = c;
                Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            ShapesDirty = false;
            MassDirty = true;
        }
        if (MotionDirty)
        {
            var mt = Rigidbody == null ? MotionType.Static : Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (Body.MotionType != mt) Body.MotionType = mt;
            if (Rigidbody != null)
            {
                Body.AffectedByGravity = Rigidbody.UseGravity && mt == MotionType.Dynamic;
                Body.Damping = (Math.Clamp(Rigidbody.Drag * fixedDt, 0f, 1f), Math.Clamp(Rigidbody.AngularDrag * fixedDt, 0f, 1f));
            }
            MotionDirty = false;
            MassDirty = true;
        }
        if (MassDirty && IsDynamic)
        {
            Body.SetMassInertia(Rigidbody!.Mass);
            MassDirty = false;
        }
        if (fresh && IsDynamic)
        {
            var (linear, angular) = Rigidbody!.TakePendingVelocity();
            Body.Velocity = PhysicsConvert.ToJ(linear);
            Body.AngularVelocity = PhysicsConvert.ToJ(angular);
        }
    }

    private RigidBodyShape BuildShape(Collider c, Quaternion invOwnerRotation)
    {
        var ct = c.Transform;
        // Pose of the collider's centre in the owner's frame (compound children sit where they are now).
        var centreWorld = ct.TransformPoint(c.Center);
        var offset = Vector3.Transform(centreWorld - Transform.Position, invOwnerRotation);
        var rel = invOwnerRotation * ct.Rotation;
        var scale = ct.LossyScale;
        // The same collider at the same size and place takes its last shape again (a car switched off and on).
        if (c.LastShape is { } last && last.RigidBody == null && c.LastShapeFits(scale, offset, rel)) return last;
        var local = c.CreateLocalShape(scale);
        bool turned = MathF.Abs(MathF.Abs(rel.W) - 1f) > 1e-6f;
        RigidBodyShape shape = local;
        if (offset.LengthSquared() >= 1e-12f || turned)
        {
            var m = turned ? JMatrix.CreateFromQuaternion(PhysicsConvert.ToJ(rel)) : JMatrix.Identity;
            shape = new TransformedShape(local, PhysicsConvert.ToJ(offset), m);
        }
        c.RememberShape(shape, scale, offset, rel);
        return shape;
    }

    /// <summary>Keeps the library body of a switched-off object out of every contact: no shapes, no motion.</summary>
    public void Park(Dictionary<RigidBodyShape, Collider> shapeOwners)
    {
        if (Body == null) return;
        RemoveShapes(shapeOwners);
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.MotionType = MotionType.Static;
        }
    }

    /// <summary>Takes the shapes off one at a time, last first: the library's clear-all allocates on every call.</summary>
    private void RemoveShapes(Dictionary<RigidBodyShape, Collider> shapeOwners)
    {
        var body = Body!;
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var s = shapes[i];
            shapeOwners.Remove(s);
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    public void Unpark()
    {
        Reused = true;
        ShapesDirty = MotionDirty = MassDirty = true;
    }

    public void Destroy(World world, Dictionary<RigidBodyShape, Collider> shapeOwners)
    {
        if (Body == null) return;
        foreach (var s in Body.Shapes) shapeOwners.Remove(s);
        if (!world.IsDisposed) world.Remove(Body);
        Body = null;
    }
}
