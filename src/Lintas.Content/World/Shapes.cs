using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>Small building blocks the world pieces are made of.</summary>
internal static class Shapes
{
    public static MeshRenderer Solid(string name, Transform? parent, Mesh mesh, Vector3 localPos, Vector3 scale, Color colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = colour;
        return r;
    }

    public static MeshRenderer Box(string name, Transform? parent, Vector3 localPos, Vector3 scale, Color colour) =>
        Solid(name, parent, Mesh.Box, localPos, scale, colour);

    /// <summary>A wheel: a cylinder lying along the axle (x), inside a holder so the spin stays about its own x axis.</summary>
    public static Transform Wheel(Transform parent, Vector3 localPos, float radius, float width)
    {
        var holder = new GameObject("Wheel", parent);
        holder.Transform.LocalPosition = localPos;
        var tyre = Solid("Tyre", holder.Transform, Mesh.Cylinder, Vector3.Zero, new Vector3(radius * 2, width, radius * 2), new Color(0.08f, 0.08f, 0.09f, 1f));
        tyre.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        // A lighter hub so the turning shows.
        Solid("Hub", tyre.Transform, Mesh.Box, new Vector3(0, 0.52f, 0), new Vector3(0.5f, 0.04f, 0.15f), new Color(0.7f, 0.7f, 0.72f, 1f));
        return holder.Transform;
    }

    public static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 centre = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = true;
        return box;
    }

    public static Rigidbody Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    public static AudioSource Sound(Transform parent, string name, AudioClip clip, bool loop, float maxDistance = 120f)
    {
        var a = new GameObject(name, parent).AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        a.SpatialBlend = 1f;
        a.MaxDistance = maxDistance;
        return a;
    }

    /// <summary>Nodes every <paramref name="spacing"/> metres along a polyline, as children of <paramref name="path"/>,
    /// each facing the way the path goes (so a node is also a place to put a vehicle).</summary>
    public static void Nodes(Transform path, IReadOnlyList<Vector3> line, float spacing)
    {
        int k = 0;
        Node(path, k++, line[0], line[1] - line[0]);
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / spacing));
            for (int j = 1; j <= n; j++) Node(path, k++, Vector3.Lerp(a, b, j / (float)n), b - a);
        }
    }

    private static void Node(Transform path, int k, Vector3 at, Vector3 dir)
    {
        var node = new GameObject("Node" + k, path).Transform;
        dir.Y = 0;
        node.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathUtil.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity);
    }
}
