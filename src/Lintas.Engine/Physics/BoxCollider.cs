/*
 * Builds a box shape from size and scale; setting the size marks the owner's shapes for
 * rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lintas.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        // Mirrored (negative) scales count as positive, and a zero side becomes 0.001 thick.
        var s = Vector3.Abs(_size * scale);
        return new BoxShape(Math.Max(s.X, 1e-3f), Math.Max(s.Y, 1e-3f), Math.Max(s.Z, 1e-3f));
    }
}
