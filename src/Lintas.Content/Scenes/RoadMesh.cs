using System.Numerics;
using Lintas.Content.Ground;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>Meshes of a road along its centre line: worn asphalt, dashed centre marks, solid edge lines, kerb
/// stones and pavements, all following the same samples so bends stay smooth, each drawn only over the stretches
/// it is given (where roads meet, parts stop at the other road).</summary>
public static class RoadMesh
{
    /// <summary>Lateral places across the asphalt, as shares of its width, where its wear changes: the pale edges,
    /// the worn wheel tracks and the lanes between. The crown and the places beside the tracks are left out, as
    /// their wear lies within a level or two of what their neighbours blend to, under the wear's own noise.</summary>
    private static readonly float[] Across = [0f, 0.1f, 0.32f, 0.44f, 0.56f, 0.68f, 0.9f, 1f];

    public static Mesh Ribbon(string name, RoadLine line, float left, float right, float height, float step = 0f) =>
        Strip(name, line, [(0f, line.Length)], left, right, height, step);

    /// <summary>How far a dropped sample of the line may lie off the chord that replaces it: a few millimetres,
    /// which the kerb's face reaching under the asphalt hides.</summary>
    internal const float Straightness = 0.005f;
    /// <summary>The longest chord kept on a straight, so a long strip still cuts into pieces that cull well.</summary>
    internal const float LongestChord = 24f;
    /// <summary>The longest gap between rows of the asphalt's vertices on a straight stretch.</summary>
    internal const float AsphaltRow = 4f;

    /// <summary>Shade of a kerb's face towards the road, against its top.</summary>
    internal const float FaceShade = 0.85f;

    /// <summary>A flat strip from <paramref name="left"/> to <paramref name="right"/> metres off the centre line over
    /// each stretch; with a <paramref name="step"/> it is raised and shows a face towards the road, as a kerb does.
    /// Its u runs along the road, one unit for every two <paramref name="block"/> metres, so a texture of
    /// <see cref="Blocks"/> on its material paints it in alternating blocks that long; v runs across it.
    /// Neighbouring pieces share their vertices, which follow the line's own samples and skip those on a straight.</summary>
    public static Mesh Strip(string name, RoadLine line, IEnumerable<(float from, float to)> spans, float left, float right, float height,
        float step = 0f, float block = 4f)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var idx = new List<int>();
        var face = new Color(FaceShade, FaceShade, FaceShade, 1f);
        float edge = MathF.Abs(left) < MathF.Abs(right) ? left : right;
        bool flip = edge < 0;
        int stride = step > 0 ? 4 : 2;
        var keep = Kept(line);
        var ss = new List<float>();
        foreach (var (from, to) in spans)
        {
            Samples(line, keep, from, to, ss);
            if (ss.Count < 2) continue;
            // Each stretch starts its u on a whole period, so the blocks keep their places along the road and
            // the numbers stay small.
            float origin = MathF.Floor(ss[0] / (2 * block)) * 2 * block;
            int first = verts.Count;
            for (int k = 0; k < ss.Count; k++)
            {
                float s = ss[k], u = (s - origin) / (2 * block);
                verts.Add(line.At(s, left) + new Vector3(0, height, 0));
                verts.Add(line.At(s, right) + new Vector3(0, height, 0));
                uvs.Add(new Vector2(u, 0)); uvs.Add(new Vector2(u, 1));
                cols.Add(Color.White); cols.Add(Color.White);
                if (step > 0)
                {
                    var p = line.At(s, edge);
                    verts.Add(p + new Vector3(0, height, 0));
                    verts.Add(p + new Vector3(0, height - step, 0));
                    uvs.Add(new Vector2(u, 0)); uvs.Add(new Vector2(u, 1));
                    cols.Add(face); cols.Add(face);
                }
                if (k == 0) continue;
                int a = first + (k - 1) * stride, b = a + stride;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
                if (step > 0)
                {
                    if (flip) idx.AddRange([a + 2, a + 3, b + 2, b + 2, a + 3, b + 3]);
                    else idx.AddRange([a + 2, b + 2, a + 3, a + 3, b + 2, b + 3]);
                }
            }
        }
        return new Mesh(name, [.. verts], [.. idx], [.. uvs], null, [.. cols]);
    }

    /// <summary>A texture of two pixels, <paramref name="first"/> then <paramref name="second"/>, drawn without
    /// smoothing: on a strip's u it paints blocks with sharp ends.</summary>
    public static Texture2D Blocks(string name, Color first, Color second)
    {
        var t = new Texture2D(2, 1, name) { Smooth = false };
        t.SetPixel(0, 0, first);
        t.SetPixel(1, 0, second);
        t.Apply();
        return t;
    }

    /// <summary>The road's surface from <paramref name="from"/> to <paramref name="to"/>: asphalt whose colour
    /// wears across and along it (darker, polished wheel tracks, a paler crown and edges, patches of repair), seeded
    /// so each road keeps its own.</summary>
    public static Mesh Asphalt(string name, RoadLine line, float from, float to, float half, float height, int seed)
    {
        var noise = new GroundNoise(seed);
        // Wear and patches are several metres long: a row every few metres shows them, and bends keep every row.
        var near = AsphaltRows(name, line, Kept(line, AsphaltRow), from, to, half, height, noise, Across);
        // From afar the wear is under a pixel: the road's two edges, a row where it bends, in the mean shade.
        var far = AsphaltRows(name + " far", line, Kept(line), from, to, half, height, noise, null);
        return near.WithFar(far, World.MeshKit.FarFrom);
    }

    private static Mesh AsphaltRows(string name, RoadLine line, bool[] keep, float from, float to, float half, float height, GroundNoise noise, float[]? across)
    {
        var ss = new List<float>();
        Samples(line, keep, from, to, ss);
        float[] columns = across ?? [0f, 1f];
        int n = columns.Length;
        var verts = new Vector3[ss.Count * n];
        var uvs = new Vector2[verts.Length];
        var cols = new Color[verts.Length];
        var norms = new Vector3[verts.Length];
        Array.Fill(norms, Vector3.UnitY);
        for (int k = 0; k < ss.Count; k++)
        {
            float s = ss[k];
            float mean = 0f;
            if (across == null)
            {
                foreach (float u in Across) mean += Shade(noise, s, u, half, k, 0);
                mean /= Across.Length;
            }
            for (int c = 0; c < n; c++)
            {
                float u = columns[c];
                float side = -half + 2 * half * u;
                var p = line.At(s, side);
                p.Y += height;
                int v = k * n + c;
                verts[v] = p;
                uvs[v] = new Vector2(u, s / 4f);
                float k0 = across == null ? mean : Shade(noise, s, u, half, k, c);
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

    /// <summary>The asphalt's shade at <paramref name="u"/> across (0 to 1) and <paramref name="s"/> along.</summary>
    private static float Shade(GroundNoise noise, float s, float u, float half, int row, int column)
    {
        float side = -half + 2 * half * u;
        // The wheels of each lane run at about a quarter and three quarters across it.
        float lane = u < 0.5f ? u * 2 : (u - 0.5f) * 2;
        float track = MathF.Max(0, 1 - MathF.Abs(lane - 0.3f) / 0.14f) + MathF.Max(0, 1 - MathF.Abs(lane - 0.72f) / 0.14f);
        float k0 = 1.04f - 0.1f * MathF.Min(1, track);
        if (u is < 0.12f or > 0.88f) k0 += 0.07f;
        k0 *= 0.9f + 0.2f * noise.At(s, side * 3f, 9f);
        // Repaired patches, darker and fresher, over part of one lane.
        if (noise.At(s + 500f, u < 0.5f ? 0f : 40f, 14f) > 0.78f) k0 *= 0.8f;
        return k0 * (0.96f + 0.08f * noise.Hash(row, column));
    }

    /// <summary>Dashes along the line at <paramref name="side"/>: quads of <paramref name="dash"/> metres every
    /// <paramref name="period"/>, from <paramref name="from"/> to <paramref name="to"/>, bending only where the line does.</summary>
    public static Mesh Dashes(string name, RoadLine line, float side, float width, float dash, float period, float height, float from = 0f, float to = float.MaxValue)
    {
        to = MathF.Min(to, line.Length);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // A dash is short enough to cull with its neighbours: it breaks only where the line bends.
        var keep = Kept(line, float.MaxValue);
        var ss = new List<float>();
        for (float s = from; s + dash <= to; s += period)
        {
            Samples(line, keep, s, s + dash, ss);
            int first = verts.Count;
            for (int k = 0; k < ss.Count; k++)
            {
                float d = ss[k];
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

    /// <summary>Which of the line's own samples a strip keeps: those where it bends or climbs off the chord
    /// between its neighbours kept, and one at least every <see cref="LongestChord"/> metres. Found for the
    /// whole line, so strips side by side (a kerb and its pavement) share their corners.</summary>
    internal static bool[] Kept(RoadLine line, float longest = LongestChord)
    {
        var pts = line.Points;
        var keep = new bool[pts.Count];
        keep[0] = keep[^1] = true;
        int a = 0;
        for (int b = 2; b < pts.Count; b++)
        {
            bool fits = line.DistanceAt(b) - line.DistanceAt(a) <= longest;
            for (int k = a + 1; k < b && fits; k++) fits = OffChord(pts[a], pts[b], pts[k]) <= Straightness;
            if (fits) continue;
            keep[b - 1] = true;
            a = b - 1;
        }
        return keep;
    }

    private static float OffChord(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return Vector3.Distance(a + ab * t, p);
    }

    /// <summary>Distances from <paramref name="from"/> to <paramref name="to"/>: both ends and the kept samples of
    /// the line between them (all of them without <paramref name="keep"/>).</summary>
    private static void Samples(RoadLine line, bool[]? keep, float from, float to, List<float> ss)
    {
        ss.Clear();
        from = Math.Clamp(from, 0, line.Length);
        to = Math.Clamp(to, 0, line.Length);
        if (to - from < 0.01f) return;
        ss.Add(from);
        for (int i = 0; i < line.Points.Count; i++)
        {
            float d = line.DistanceAt(i);
            if (d >= to) break;
            if ((keep == null || keep[i]) && d > ss[^1] + 0.01f) ss.Add(d);
        }
        if (to > ss[^1] + 0.01f) ss.Add(to);
        else ss[^1] = to;
    }
}
