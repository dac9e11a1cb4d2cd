using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Tests.Ground;

/// <summary>A land tile's mesh as a player sees it: its surface read from above by place, and its upright skirt
/// triangles read from the side along a border line.</summary>
internal sealed class LandSurface
{
    private const float Cell = 10f;
    private readonly Mesh _mesh;
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly List<int> _upright = new();

    public LandSurface(Mesh mesh)
    {
        _mesh = mesh;
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (v[mesh.Indices[t]], v[mesh.Indices[t + 1]], v[mesh.Indices[t + 2]]);
            float up = Vector3.Cross(b - a, c - a).Y;
            if (MathF.Abs(up) < 1e-6f)
            {
                _upright.Add(t);
                continue;
            }
            Upward = Upward && up > 0;
            for (int k = Key(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))); k <= Key(MathF.Max(a.Z, MathF.Max(b.Z, c.Z))); k++)
                for (int i = Key(MathF.Min(a.X, MathF.Min(b.X, c.X))); i <= Key(MathF.Max(a.X, MathF.Max(b.X, c.X))); i++)
                {
                    if (!_cells.TryGetValue((i, k), out var list)) _cells[(i, k)] = list = new List<int>();
                    list.Add(t);
                }
        }
    }

    /// <summary>Whether every lying triangle faces up.</summary>
    public bool Upward { get; } = true;

    /// <summary>The surface's height at a place, or null where no triangle covers it (a hole seen from above).</summary>
    public float? HeightAt(float x, float z)
    {
        if (!_cells.TryGetValue((Key(x), Key(z)), out var list)) return null;
        var v = _mesh.Vertices;
        foreach (int t in list)
        {
            var (a, b, c) = (v[_mesh.Indices[t]], v[_mesh.Indices[t + 1]], v[_mesh.Indices[t + 2]]);
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float w0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w2 = 1 - w0 - w1;
            if (MathF.Min(w0, MathF.Min(w1, w2)) >= -1e-5f) return w0 * a.Y + w1 * b.Y + w2 * c.Y;
        }
        return null;
    }

    /// <summary>The heights the upright triangles cover on the vertical line through a place on a border.</summary>
    public IEnumerable<(float low, float high)> SideAt(float x, float z)
    {
        var v = _mesh.Vertices;
        var p = new Vector2(x, z);
        foreach (int t in _upright)
        {
            var tri = new[] { v[_mesh.Indices[t]], v[_mesh.Indices[t + 1]], v[_mesh.Indices[t + 2]] };
            float low = float.MaxValue, high = float.MinValue;
            for (int e = 0; e < 3; e++)
            {
                var (a, b) = (tri[e], tri[(e + 1) % 3]);
                var fa = new Vector2(a.X, a.Z);
                var fb = new Vector2(b.X, b.Z);
                float len = Vector2.Distance(fa, fb);
                if (len < 1e-5f)
                {
                    // An upright edge: it covers its whole height where it stands.
                    if (Vector2.Distance(fa, p) < 1e-3f) { low = MathF.Min(low, MathF.Min(a.Y, b.Y)); high = MathF.Max(high, MathF.Max(a.Y, b.Y)); }
                    continue;
                }
                float s = Vector2.Dot(p - fa, fb - fa) / (len * len);
                if (s < -1e-4f || s > 1 + 1e-4f || Vector2.Distance(fa + (fb - fa) * s, p) > 1e-3f) continue;
                float y = a.Y + (b.Y - a.Y) * Math.Clamp(s, 0, 1);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            if (low <= high) yield return (low, high);
        }
    }

    private static int Key(float f) => (int)MathF.Floor(f / Cell);
}
