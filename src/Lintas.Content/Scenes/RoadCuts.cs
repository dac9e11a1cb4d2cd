using System.Numerics;
using Lintas.Content.World;

namespace Lintas.Content.Scenes;

/// <summary>
/// Where each road's parts stop so that roads meet cleanly: a road that ends on another stops its marks at the
/// other's edge and its kerbs at the other's pavement, and the road that runs on leaves a gap in its edge line and
/// kerb on that side for the mouth. The two pavements then meet at the corner without a gap or an overlap.
/// </summary>
public sealed class RoadCuts
{
    /// <summary>Where the asphalt begins and ends: a little into the road it meets, under that road's own.</summary>
    public float[] AsphaltFrom { get; }
    public float[] AsphaltTo { get; }
    /// <summary>Where the lines begin and end: at the edge of the road it meets.</summary>
    public float[] MarksFrom { get; }
    public float[] MarksTo { get; }
    /// <summary>Where the kerbs begin and end: at the outer edge of the pavement it meets.</summary>
    public float[] KerbFrom { get; }
    public float[] KerbTo { get; }
    /// <summary>Mouths of roads that end on this one, per side (-1 left, 1 right): stretches without edge line or kerb.</summary>
    public List<(float from, float to, int side)>[] Mouths { get; }

    private RoadCuts(int n)
    {
        AsphaltFrom = new float[n]; AsphaltTo = new float[n];
        MarksFrom = new float[n]; MarksTo = new float[n];
        KerbFrom = new float[n]; KerbTo = new float[n];
        Mouths = new List<(float, float, int)>[n];
        for (int i = 0; i < n; i++) Mouths[i] = new();
    }

    /// <param name="widths">Each road's width.</param>
    /// <param name="pavements">Each road's pavement beyond its edge (0 without kerbs).</param>
    public static RoadCuts Find(IReadOnlyList<RoadLine> roads, IReadOnlyList<float> widths, IReadOnlyList<float> pavements)
    {
        var cuts = new RoadCuts(roads.Count);
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            cuts.AsphaltTo[i] = cuts.MarksTo[i] = cuts.KerbTo[i] = road.Length;
            foreach (bool atStart in (ReadOnlySpan<bool>)[true, false])
            {
                float s = atStart ? 0 : road.Length;
                var end = road.At(s);
                for (int j = 0; j < roads.Count; j++)
                {
                    if (j == i) continue;
                    var other = roads[j];
                    float at = other.Nearest(end);
                    // The same test as the traffic's junctions: joined end to end is one road.
                    if (at < 1f || at > other.Length - 1f) continue;
                    var centre = other.At(at);
                    if (Flat(centre - end).Length() > widths[j] / 2 + TrafficJunctions.Reach) continue;
                    // The direction leaving the junction along this road.
                    var away = road.Direction(atStart ? 0 : road.Length) * (atStart ? 1 : -1);
                    var along = other.Direction(at);
                    float sin = MathF.Max(0.35f, MathF.Abs(along.X * away.Z - along.Z * away.X));
                    int side = Vector3.Dot(away, RoadLine.Right(along)) > 0 ? 1 : -1;
                    // The end lies near the other's centre line, not on it: measured to the other's edge on this side.
                    float edge = widths[j] / 2 - side * Vector3.Dot(Flat(end - centre), RoadLine.Right(along));
                    float marks = edge / sin + 0.3f, asphalt = MathF.Max(0, edge / sin - 0.6f);
                    float kerb = (edge + pavements[j]) / sin;
                    if (atStart)
                    {
                        cuts.AsphaltFrom[i] = MathF.Min(asphalt, road.Length);
                        cuts.MarksFrom[i] = MathF.Min(marks, road.Length);
                        cuts.KerbFrom[i] = MathF.Min(kerb, road.Length);
                    }
                    else
                    {
                        cuts.AsphaltTo[i] = MathF.Max(0, road.Length - asphalt);
                        cuts.MarksTo[i] = MathF.Max(0, road.Length - marks);
                        cuts.KerbTo[i] = MathF.Max(0, road.Length - kerb);
                    }
                    float mouth = (widths[i] / 2) / sin;
                    cuts.Mouths[j].Add((at - mouth, at + mouth, side));
                    break;
                }
            }
        }
        return cuts;
    }

    /// <summary>The stretches from <paramref name="from"/> to <paramref name="to"/> left once the mouths on
    /// <paramref name="side"/> are taken out.</summary>
    public List<(float from, float to)> Spans(int road, float from, float to, int side)
    {
        var spans = new List<(float, float)> { (from, to) };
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
