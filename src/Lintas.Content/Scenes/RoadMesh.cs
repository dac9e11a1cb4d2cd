using System.Numerics;
using Lintas.Content.Ground;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>Meshes of a road along its centre line: worn asphalt, dashed centre marks, solid edge lines, kerb
/// stones and pavements, all following the same samples so bends stay smooth, each drawn only over the stretches
/// it is given (where roads meet, parts stop at the other road).</summary>
public static class RoadMesh
{
    /// <summary>Lateral places across the asphalt, as shares of its width, where its wear changes.</summary>
    private static readonly float[] Across = [0f, 0.1f, 0.24f, 0.32f, 0.44f, 0.5f, 0.56f, 0.68f, 0.76f, 0.9f, 1f];

    public static Mesh Ribbon(string name, RoadLine line, float left, float right, float height, float step = 0f) =>
        Strip(name, line, [(0f, line.Length)], left, right, height, step);

    /// <summary>A flat strip from <paramref name="left"/> to <paramref name="right"/> metres off the centre line over
    /// each stretch; with a <paramref name="step"/> it is raised and shows a face towards the road, as a kerb does.
    /// With <paramref name="stripe"/> it is painted in blocks of that many metres, alternating its two colours.</summary>
    public static Mesh Strip(string name, RoadLine line, IEnumerable<(float from, float to)> spans, float left, float right, float height,
        float step = 0f, float stripe = 0f, Color? first = null, Color? second = null)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var idx = new List<int>();
        var a = first ?? Color.White;
        var b = second ?? a;
        float edge = MathF.Abs(left) < MathF.Abs(right) ? left : right;
        foreach (var (from, to) in spans)
        {
            var ss = Samples(line, from, to, stripe);
            for (int k = 0; k + 1 < ss.Count; k++)
            {
                // Each piece its own vertices, so a stripe's colour ends sharply.
                var c = stripe > 0 && ((int)MathF.Floor((ss[k] + ss[k + 1]) * 0.5f / stripe) & 1) == 1 ? b : a;
                Quad(verts, uvs, cols, idx, line, ss[k], ss[k + 1], left, right, height, height, c, false);
                if (step > 0) Quad(verts, uvs, cols, idx, line, ss[k], ss[k + 1], edge, edge, height, height - step, c * 0.85f, edge < 0);
            }
        }
        return new Mesh(name, [.. verts], [.. idx], [.. uvs], null, [.. cols]);
    }

    /// <summary>The road's surface from <paramref name="from"/> to <paramref name="to"/>: asphalt whose colour
    /// wears across and along it (darker, polished wheel tracks, a paler crown and edges, patches of repair), seeded
    /// so each road keeps its own.</summary>
    public static Mesh Asphalt(string name, RoadLine line, float from, float to, float half, float height, int seed)
    {
        var noise = new GroundNoise(seed);
        var ss = Samples(line, from, to, 0f);
        int n = Across.Length;
        var verts = new Vector3[ss.Count * n];
        var uvs = new Vector2[verts.Length];
        var cols = new Color[verts.Length];
        var norms = new Vector3[verts.Length];
        Array.Fill(norms, Vector3.UnitY);
        for (int k = 0; k < ss.Count; k++)
        {
            float s = ss[k];
            for (int c = 0; c < n; c++)
            {
                float u = Across[c];
                float side = -half + 2 * half * u;
                var p = line.At(s, side);
                p.Y += height;
                int v = k * n + c;
                verts[v] = p;
                uvs[v] = new Vector2(u, s / 4f);
                // The wheels of each lane run at about a quarter and three quarters across it.
                float lane = u < 0.5f ? u * 2 : (u - 0.5f) * 2;
                float track = MathF.Max(0, 1 - MathF.Abs(lane - 0.3f) / 0.14f) + MathF.Max(0, 1 - MathF.Abs(lane - 0.72f) / 0.14f);
                float k0 = 1.04f - 0.1f * MathF.Min(1, track);
                if (u is < 0.12f or > 0.88f) k0 += 0.07f;
                k0 *= 0.9f + 0.2f * noise.At(s, side * 3f, 9f);
                // Repaired patches, darker and fresher, over part of one lane.
                if (noise.At(s + 500f, u < 0.5f ? 0f : 40f, 14f) > 0.78f) k0 *= 0.8f;
                k0 *= 0.96f + 0.08f * noise.Hash(k, c);
                cols[v] = new Color(k0, k0, k0 * 1.01f, 1f);
            }
        }
        var idx = new List<int>();
        for (int k = 0; k + 1 < ss.Count; k++)
            for (int c = 0; c + 1 < n; c++)
            {
                int p = k * n + c, q = p + n;
                idx.AddRange([p, p + 1, q, q, p + 1, q + 1]);
            }
        return new Mesh(name, verts, [.. idx], uvs, norms, cols);
    }

    /// <summary>Dashes along the line at <paramref name="side"/>: quads of <paramref name="dash"/> metres every
    /// <paramref name="period"/>, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Mesh Dashes(string name, RoadLine line, float side, float width, float dash, float period, float height, float from = 0f, float to = float.MaxValue)
    {
        to = MathF.Min(to, line.Length);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (float s = from; s + dash <= to; s += period)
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

    /// <summary>Distances from <paramref name="from"/> to <paramref name="to"/>: the line's own samples between
    /// them, and every stripe's edge.</summary>
    private static List<float> Samples(RoadLine line, float from, float to, float stripe)
    {
        var ss = new List<float>();
        from = Math.Clamp(from, 0, line.Length);
        to = Math.Clamp(to, 0, line.Length);
        if (to - from < 0.01f) return ss;
        ss.Add(from);
        var pts = line.Points;
        float nextStripe = stripe > 0 ? (MathF.Floor(from / stripe) + 1) * stripe : float.MaxValue;
        for (int i = 0; i < pts.Count; i++)
        {
            float d = line.DistanceAt(i);
            while (nextStripe < d && nextStripe < to)
            {
                if (nextStripe > ss[^1] + 0.01f) ss.Add(nextStripe);
                nextStripe += stripe;
            }
            if (d >= to) break;
            if (d > ss[^1] + 0.01f) ss.Add(d);
        }
        while (nextStripe < to)
        {
            if (nextStripe > ss[^1] + 0.01f) ss.Add(nextStripe);
            nextStripe += stripe;
        }
        if (to > ss[^1] + 0.01f) ss.Add(to);
        return ss;
    }

    private static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<int> idx, RoadLine line,
        float s0, float s1, float left, float right, float top, float bottom, Color c, bool flip)
    {
        int a = verts.Count;
        if (top == bottom)
        {
            verts.Add(line.At(s0, left) + new Vector3(0, top, 0));
            verts.Add(line.At(s0, right) + new Vector3(0, top, 0));
            verts.Add(line.At(s1, left) + new Vector3(0, top, 0));
            verts.Add(line.At(s1, right) + new Vector3(0, top, 0));
        }
        else
        {
            var p0 = line.At(s0, left);
            var p1 = line.At(s1, left);
            verts.Add(p0 + new Vector3(0, top, 0));
            verts.Add(p0 + new Vector3(0, bottom, 0));
            verts.Add(p1 + new Vector3(0, top, 0));
            verts.Add(p1 + new Vector3(0, bottom, 0));
        }
        uvs.Add(new Vector2(0, s0 / 4f)); uvs.Add(new Vector2(1, s0 / 4f)); uvs.Add(new Vector2(0, s1 / 4f)); uvs.Add(new Vector2(1, s1 / 4f));
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
        if (flip) idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        else idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
    }
}
