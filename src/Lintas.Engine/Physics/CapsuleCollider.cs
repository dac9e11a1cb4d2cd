/*
 * Turns radius, height and axis into a capsule shape at the object's scale. Each setter calls
 * Changed, which outdates the remembered shape and marks the owning body, so its next Sync builds
 * a new one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Engine;

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set { _direction = value; Changed(); }
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = _direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The cross-section stays round, so under uneven scale the larger of the two crosswise
        // factors sets the radius.
        float across = _direction switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Math.Max(1e-3f, _radius * across);
        // The library wants the straight part without caps: height 2 and radius 0.5 at scale 1
        // leave 1. Height 0.8 would leave -0.2, so it becomes 0: a sphere 1 across, taller than
        // asked.
        float length = Math.Max(0f, _height * along - 2f * r);
        var capsule = new CapsuleShape(r, length);
        if (_direction == CapsuleAxis.Y) return capsule;
        // The library's capsule lies along Y; turn it onto the asked axis.
        var q = _direction == CapsuleAxis.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return new TransformedShape(capsule, JVector.Zero, JMatrix.CreateFromQuaternion(PhysicsConvert.ToJ(q)));
    }
}
