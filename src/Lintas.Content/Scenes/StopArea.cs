using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>The ground a stop's furniture stands on: a rectangle in the stop's own frame, found from the parts the
/// layout built, so a new layout needs no footprint of its own.</summary>
public sealed class StopArea
{
    private readonly Matrix4x4 _toLocal;

    private StopArea(Matrix4x4 toLocal, Vector2 min, Vector2 max)
    {
        _toLocal = toLocal;
        Min = min;
        Max = max;
    }

    /// <summary>Corners of the rectangle in the stop's frame: X across the road, Y along it.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static StopArea Of(Transform stop, Transform layout)
    {
        Matrix4x4.Invert(stop.LocalToWorldMatrix, out var toLocal);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var mr in layout.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Every shared mesh fits a unit cube about its origin across the ground (cones and pyramids rise from it).
            var m = mr.Transform.LocalToWorldMatrix * toLocal;
            for (int x = -1; x <= 1; x += 2)
                for (int z = -1; z <= 1; z += 2)
                {
                    var p = Vector3.Transform(new Vector3(x * 0.5f, 0, z * 0.5f), m);
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
        }
        if (min.X > max.X) min = max = Vector2.Zero;
        return new StopArea(toLocal, min, max);
    }

    /// <summary>Whether a point on the ground lies within <paramref name="margin"/> metres of the rectangle.</summary>
    public bool Contains(Vector3 world, float margin)
    {
        var p = Vector3.Transform(world, _toLocal);
        return p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin;
    }
}
