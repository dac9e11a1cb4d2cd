using System.Numerics;
using Lintas.Content.World;

namespace Lintas.Content.Scenes;

/// <summary>
/// Where each road's parts stop so that roads meet cleanly: a road that ends on another stops its lines at the
/// other's edge and its kerbs at the other's pavement, and the road that runs on leaves a gap in its edge line and
/// kerb on that side for the mouth. Measured along the lines themselves, so a road that meets at a slant or merges
/// in along the other stops where it really leaves the other, and the two pavements meet at the corner.
/// </summary>
public sealed class RoadCuts
{
    private const float Step = 0.5f;
    private const float Look = 80f;

    private readonly float[,] _from, _to;

    private RoadCuts(int n)
    {
        AsphaltFrom = new float[n]; AsphaltTo = new float[n];
        _from = new float[n, 6]; _to = new float[n, 6];
        Mouths = new List<(float, float, int)>[n];
        for (int i = 0; i < n; i++) Mouths[i] = new();
    }

    /// <summary>Where the asphalt begins and ends: a little into the road it meets, under that road's own.</summary>
    public float[] AsphaltFrom { get; }
    public float[] AsphaltTo { get; }

    /// <summary>Mouths of roads that end on this one, per side (-1 left, 1 right): stretches without edge line or kerb.</summary>
    public List<(float from, float to, int side)>[] Mouths { get; }

    /// <summary>Where a road's lines begin and end on <paramref name="side"/> (-1 left edge, 0 centre, 1 right edge).</summary>
    public (float from, float to) Marks(int road, int side) => (_from[road, side + 1], _to[road, side + 1]);

    /// <summary>Where a road's kerb begins and ends on <paramref name="side"/> (-1 left, 1 right).</summary>
    public (float from, float to) Kerb(int road, int side) => (_from[road, side + 4], _to[road, side + 4]);

    /// <param name="widths">Each road's width.</param>
    /// <param name="pavements">Each road's pavement beyond its edge (0 without kerbs).</param>
    public static RoadCuts Find(IReadOnlyList<RoadLine> roads, IReadOnlyList<float> widths, IReadOnlyList<float> pavements)
    {
        var cuts = new RoadCuts(roads.Count);
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            cuts.AsphaltTo[i] = road.Length;
            for (int k = 0; k < 6; k++) cuts._to[i, k] = road.Length;
            foreach (bool atStart in (ReadOnlySpan<bool>)[true, false])
            {
                var end = road.At(atStart ? 0 : road.Length);
                for (int j = 0; j < roads.Count; j++)
                {
                    if (j == i) continue;
                    var other = roads[j];
                    float at = other.Nearest(end);
                    // The same test as the traffic's junctions: joined end to end is one road.
                    if (at < 1f || at > other.Length - 1f) continue;
                    if (Flat(other.At(at) - end).Length() > widths[j] / 2 + TrafficJunctions.Reach) continue;
                    cuts.Meet(roads, i, atStart, j, widths, pavements);
                    break;
                }
            }
        }
        return cuts;
    }

    private void Meet(IReadOnlyList<RoadLine> roads, int i, bool atStart, int j, IReadOnlyList<float> widths, IReadOnlyList<float> pavements)
    {
        var road = roads[i];
        var other = roads[j];
        float half = widths[i] / 2, otherHalf = widths[j] / 2, otherKerb = otherHalf + pavements[j];
        float limit = MathF.Min(Look, road.Length);
        // The place d metres in from this end, s metres to the right in this road's own direction.
        Vector3 At(float d, float side) => road.At(atStart ? d : road.Length - d, side);
        // Only the other road's samples within reach of this end can be the nearest: the walk stays close.
        var end = At(0, 0);
        var near = Near(other, end, limit + half + otherKerb + 10f);
        float NearestOn(Vector3 p) => Nearest(other, near, p);
        float Off(Vector3 p) => Flat(other.At(NearestOn(p)) - p).Length();
        // The first distance from the end past which a line at this side lies beyond the other road's band.
        float Leaves(float side, float band)
        {
            for (float d = 0; d <= limit; d += Step)
                if (Off(At(d, side)) > band) return d;
            return limit;
        }
        void Set(int k, float d)
        {
            if (atStart) _from[i, k] = MathF.Max(_from[i, k], d);
            else _to[i, k] = MathF.Min(_to[i, k], road.Length - d);
        }
        // Lines: the edge lines and the centre dashes stop at the other's edge, and the kerbs at its pavement.
        Set(0, Leaves(-half + 0.3f, otherHalf + 0.3f));
        Set(1, Leaves(0, otherHalf + 0.3f));
        Set(2, Leaves(half - 0.3f, otherHalf + 0.3f));
        Set(3, Leaves(-half - 0.3f, otherKerb + 0.05f));
        Set(5, Leaves(half + 0.3f, otherKerb + 0.05f));
        // The asphalt: once both its edges lie within the other's asphalt, the other's covers it.
        float under = MathF.Max(0, MathF.Min(Leaves(-half, otherHalf - 0.6f), Leaves(half, otherHalf - 0.6f)));
        if (atStart) AsphaltFrom[i] = MathF.Max(AsphaltFrom[i], under);
        else AsphaltTo[i] = MathF.Min(AsphaltTo[i], road.Length - under);
        // The mouth on the other road: wherever this road's surface and kerb come within the other's pavement.
        float lo = float.MaxValue, hi = float.MinValue, sideSum = 0;
        for (float d = 0; d <= limit; d += Step)
        {
            bool any = false;
            for (float side = -half - 0.3f; side <= half + 0.31f; side += (half + 0.3f) / 4)
            {
                var p = At(d, side);
                float s = NearestOn(p);
                var c = other.At(s);
                if (Flat(c - p).Length() > otherKerb + 0.3f) continue;
                any = true;
                lo = MathF.Min(lo, s);
                hi = MathF.Max(hi, s);
                sideSum += Vector3.Dot(Flat(p - c), RoadLine.Right(other.Direction(s)));
            }
            if (!any && d > half) break;
        }
        if (lo <= hi) Mouths[j].Add((lo - 0.2f, hi + 0.2f, sideSum > 0 ? 1 : -1));
    }

    /// <summary>The stretches from <paramref name="from"/> to <paramref name="to"/> left once the mouths on
    /// <paramref name="side"/> are taken out.</summary>
    public List<(float from, float to)> Spans(int road, float from, float to, int side)
    {
        var spans = new List<(float, float)>();
        if (to > from) spans.Add((from, to));
        foreach (var (a, b, s) in Mouths[road])
        {
            if (s != side) continue;
            for (int k = spans.Count - 1; k >= 0; k--)
            {
                var (f, t) = spans[k];
                if (b <= f || a >= t) continue;
                spans.RemoveAt(k);
                if (b < t) spans.Insert(k, (b, t));
                if (a > f) spans.Insert(k, (f, a));
            }
        }
        return spans;
    }

    /// <summary>The segments of <paramref name="line"/> (by their first sample) with an end within
    /// <paramref name="reach"/> of <paramref name="p"/>.</summary>
    private static List<int> Near(RoadLine line, Vector3 p, float reach)
    {
        var list = new List<int>();
        var pts = line.Points;
        for (int i = 0; i + 1 < pts.Count; i++)
            if (Flat(pts[i] - p).Length() < reach || Flat(pts[i + 1] - p).Length() < reach) list.Add(i);
        return list;
    }

    private static float Nearest(RoadLine line, List<int> segments, Vector3 p)
    {
        var pts = line.Points;
        float best = float.MaxValue, bestS = 0;
        foreach (int i in segments)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
            float d = Vector3.DistanceSquared(a + ab * t, p);
            if (d < best) { best = d; bestS = line.DistanceAt(i) + t * (line.DistanceAt(i + 1) - line.DistanceAt(i)); }
        }
        return bestS;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
