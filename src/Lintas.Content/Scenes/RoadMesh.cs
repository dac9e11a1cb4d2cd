using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>Meshes of a road along its centre line: one continuous asphalt surface, dashed centre marks, solid edge
/// lines and raised kerbs, all following the same samples so bends stay smooth and nothing gaps.</summary>
public static class RoadMesh
{
    public static Mesh Ribbon(string name, RoadLine line, float left, float right, float height, float step = 0f)
    {
        var pts = line.Points;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i < pts.Count; i++)
        {
            var dir = Tangent(pts, i);
            var r = RoadLine.Right(dir);
            var p = pts[i] + new Vector3(0, height, 0);
            verts.Add(p + r * left);
            verts.Add(p + r * right);
            float v = line.DistanceAt(i) / 4f;
            uvs.Add(new Vector2(0, v));
            uvs.Add(new Vector2(1, v));
            if (i > 0)
            {
                int a = verts.Count - 4;
                idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
            }
        }
        // A kerb gets its face towards the road too, so it reads as a raised edge.
        if (step > 0)
        {
            for (int i = 0; i < pts.Count; i++)
            {
                var dir = Tangent(pts, i);
                var r = RoadLine.Right(dir);
                float edge = MathF.Abs(left) < MathF.Abs(right) ? left : right;
                var p = pts[i] + r * edge;
                verts.Add(p + new Vector3(0, height, 0));
                verts.Add(p + new Vector3(0, height - step, 0));
                uvs.Add(Vector2.Zero);
                uvs.Add(Vector2.One);
                if (i > 0)
                {
                    int a = verts.Count - 4;
                    if (edge < 0) idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
                    else idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
                }
            }
        }
        return new Mesh(name, [.. verts], [.. idx], [.. uvs]);
    }

    /// <summary>Dashes along the line at <paramref name="side"/>: quads of <paramref name="dash"/> metres every <paramref name="period"/>.</summary>
    public static Mesh Dashes(string name, RoadLine line, float side, float width, float dash, float period, float height)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (float s = 0; s + dash <= line.Length; s += period)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(dash / 1f));
            int first = verts.Count;
            for (int k = 0; k <= n; k++)
            {
                float d = s + dash * k / n;
                var c = line.At(d, side) + new Vector3(0, height, 0);
                var r = RoadLine.Right(line.Direction(d));
                verts.Add(c - r * (width / 2));
                verts.Add(c + r * (width / 2));
                if (k > 0)
                {
                    int a = first + (k - 1) * 2;
                    idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
                }
            }
        }
        return new Mesh(name, [.. verts], [.. idx]);
    }

    private static Vector3 Tangent(IReadOnlyList<Vector3> pts, int i)
    {
        var a = pts[Math.Max(0, i - 1)];
        var b = pts[Math.Min(pts.Count - 1, i + 1)];
        var d = b - a;
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
