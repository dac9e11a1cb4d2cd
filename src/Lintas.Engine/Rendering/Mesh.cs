using System.Numerics;

namespace Lintas.Engine;

public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Custom,
}

/// <summary>
/// A mesh: one of the unit primitives (centred on the origin, size 1, scaled by the transform; a plane lies in
/// XZ, a quad faces +Z) or generated triangles (road ribbons, terrain).
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(MeshShape.Box, "Box");
    public static readonly Mesh Sphere = new(MeshShape.Sphere, "Sphere");
    public static readonly Mesh Cylinder = new(MeshShape.Cylinder, "Cylinder");
    public static readonly Mesh Capsule = new(MeshShape.Capsule, "Capsule");
    public static readonly Mesh Plane = new(MeshShape.Plane, "Plane");
    public static readonly Mesh Quad = new(MeshShape.Quad, "Quad");

    private Mesh(MeshShape shape, string name)
    {
        Shape = shape;
        Name = name;
        Vertices = [];
        Normals = [];
        Uvs = [];
        Indices = [];
        BoundsMin = new Vector3(-0.5f);
        BoundsMax = new Vector3(0.5f);
    }

    /// <summary>Generated triangles; normals are computed when not given.</summary>
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector2[]? uvs = null, Vector3[]? normals = null, Color[]? colors = null)
    {
        Shape = MeshShape.Custom;
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Normals = normals ?? ComputeNormals(vertices, indices);
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>A mesh with nothing in it: as a <see cref="Far"/> stand-in, a detail left out at a distance.</summary>
    public static readonly Mesh Nothing = new("nothing", [], []);

    /// <summary>What is drawn in this mesh's place from <see cref="FarFrom"/> metres on: a plainer shape, or
    /// <see cref="Nothing"/>. A software driver shades every vertex, and a car 150 m off is a dozen pixels.</summary>
    public Mesh? Far { get; private set; }
    public float FarFrom { get; private set; } = float.MaxValue;

    /// <summary>What stands in for <paramref name="mesh"/> at <paramref name="distance"/> metres: its stand-ins form a
    /// chain, each plainer one taking over from its own distance on.</summary>
    public static Mesh StandInAt(Mesh mesh, float distance)
    {
        var m = mesh;
        while (m.Far is { } f && distance > m.FarFrom) m = f;
        return m;
    }

    /// <summary>Gives this mesh a stand-in from <paramref name="from"/> metres on; returns it for chaining.</summary>
    public Mesh WithFar(Mesh far, float from)
    {
        Far = far;
        FarFrom = from;
        return this;
    }

    public string Name { get; }
    public MeshShape Shape { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var face = Vector3.Cross(v[idx[i + 1]] - a, v[idx[i + 2]] - a);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
