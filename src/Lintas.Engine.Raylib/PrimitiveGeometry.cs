using System.Numerics;

namespace Lintas.Engine.Raylib;

/// <summary>CPU triangles of the unit primitives, centred on the origin with size 1 like the engine's model says
/// (a plane lies in XZ facing +Y, a quad faces +Z, cylinders and capsules stand along Y).</summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Quad(int a, int b, int c, int d)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
        Indices.Add(a); Indices.Add(c); Indices.Add(d);
    }
}

internal static class PrimitiveGeometry
{
    /// <summary>Detail levels: full, coarse for objects small on screen, and tiny for dots in the distance.</summary>
    public const int Full = 0, Coarse = 1, Tiny = 2, Levels = 3;

    /// <summary>On-screen radius in pixels below which round shapes drop to the coarse and then the tiny mesh.</summary>
    public const float CoarsePixels = 44f, DotPixels = 12f;

    /// <summary>The detail a shape of this on-screen radius needs.</summary>
    public static int ForPixels(float pixels) => pixels >= CoarsePixels ? Full : pixels >= DotPixels ? Coarse : Tiny;

    public static bool IsRound(MeshShape s) => s is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;

    public static Geometry Build(MeshShape shape, bool coarse) => Build(shape, coarse ? Coarse : Full);

    /// <summary>The primitive's triangles at a detail level; the cheap ones are for far objects.</summary>
    public static Geometry Build(MeshShape shape, int detail = Full) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => detail switch { Full => Sphere(16, 10), Coarse => Sphere(9, 6), _ => Sphere(6, 4) },
        MeshShape.Cylinder => detail switch { Full => Cylinder(18), Coarse => Cylinder(8), _ => Cylinder(6) },
        MeshShape.Capsule => detail switch { Full => Capsule(14, 4), Coarse => Capsule(8, 2), _ => Capsule(6, 1) },
        MeshShape.Plane => Plane(),
        MeshShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive"),
    };

    private static Geometry Box()
    {
        var g = new Geometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so the winding is counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = g.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = g.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = g.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            g.Quad(a, b, cc, d);
        }
        return g;
    }

    private static Geometry Sphere(int slices, int stacks)
    {
        var g = new Geometry();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                g.Add(n * 0.5f, n, new Vector2(j / (float)slices, i / (float)stacks));
            }
        }
        Stitch(g, 0, slices, stacks);
        return g;
    }

    /// <summary>Joins a grid of (rows + 1) × (cols + 1) vertices into outward-facing quads.</summary>
    private static void Stitch(Geometry g, int start, int cols, int rows)
    {
        int w = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = start + i * w + j, b = a + w;
                g.Quad(a, b, b + 1, a + 1);
            }
    }

    private static Geometry Cylinder(int slices)
    {
        var g = new Geometry();
        int start = g.Positions.Count;
        for (int i = 0; i <= 1; i++)
        {
            float y = 0.5f - i;
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(th), 0, -MathF.Sin(th));
                g.Add(new Vector3(n.X * 0.5f, y, n.Z * 0.5f), n, new Vector2(j / (float)slices, i));
            }
        }
        Stitch(g, start, slices, 1);
        Cap(g, slices, 0.5f, Vector3.UnitY);
        Cap(g, slices, -0.5f, -Vector3.UnitY);
        return g;
    }

    private static void Cap(Geometry g, int slices, float y, Vector3 n)
    {
        int centre = g.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = g.Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            float x = MathF.Cos(th), z = -MathF.Sin(th);
            g.Add(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int j = 0; j < slices; j++)
        {
            g.Indices.Add(centre);
            if (n.Y > 0) { g.Indices.Add(first + j); g.Indices.Add(first + j + 1); }
            else { g.Indices.Add(first + j + 1); g.Indices.Add(first + j); }
        }
    }

    /// <summary>A capsule one unit tall and half a unit wide: hemispheres of radius 0.25 on a half-unit body.</summary>
    private static Geometry Capsule(int slices, int halfStacks)
    {
        var g = new Geometry();
        const float r = 0.25f;
        int rows = halfStacks * 2 + 1;
        for (int i = 0; i <= rows; i++)
        {
            // Upper hemisphere rows, then the same rows shifted down for the lower one.
            bool upper = i <= halfStacks;
            int k = upper ? i : i - 1;
            float phi = MathF.PI * k / (halfStacks * 2);
            float centreY = upper ? 0.25f : -0.25f;
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                var p = n * r + new Vector3(0, centreY, 0);
                g.Add(p, n, new Vector2(j / (float)slices, 0.5f - p.Y));
            }
        }
        Stitch(g, 0, slices, rows);
        return g;
    }

    private static Geometry Plane()
    {
        var g = new Geometry();
        var n = Vector3.UnitY;
        int a = g.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        int b = g.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int c = g.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int d = g.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        g.Quad(a, b, c, d);
        return g;
    }

    private static Geometry Quad()
    {
        var g = new Geometry();
        var n = Vector3.UnitZ;
        int a = g.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = g.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = g.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = g.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        g.Quad(a, b, c, d);
        return g;
    }
}
