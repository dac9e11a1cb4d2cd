using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.World;

/// <summary>
/// The junctions of a scene, found from its roads: wherever a road ends on another road that runs on, the road
/// that runs on has priority and the ending road gives way. Lanes are fitted to them: a lane that starts at one
/// begins past its box, a lane that ends at one runs to its centre and turns onto the priority road there.
/// </summary>
public static class TrafficJunctions
{
    /// <summary>Metres of a junction's box beyond the priority road's half width.</summary>
    public const float BoxMargin = 2f;
    /// <summary>Metres within which a road's end counts as meeting another road's edge.</summary>
    public const float Reach = 4f;
    /// <summary>Share of the priority road's cars that turn off into the arms where no piece says.</summary>
    public const float DefaultTurn = 0.2f;

    public sealed record Meeting(Vector3 Centre, int Priority, List<int> GiveWay, float Radius)
    {
        /// <summary>Share of turning cars that go left; from the file's "junction" piece, else half.</summary>
        public float Left { get; set; } = 0.5f;

        /// <summary>Share of the priority road's cars that turn off into the arms; from the "junction" piece.</summary>
        public float Turn { get; set; } = DefaultTurn;

        /// <summary>The junction's traffic lights, from its "junction" piece; null where give-way rules hold.</summary>
        public LightsPlan? Lights { get; set; }

        /// <summary>A road ending here that the "junction" piece gives priority instead of the road running on (its
        /// centre line), or null.</summary>
        public RoadLine? PriorityEnd { get; set; }
    }

    /// <summary>Seconds of green for the priority road and for the arms, and of amber after each.</summary>
    public sealed record LightsPlan(float Green, float SideGreen, float Amber);

    /// <summary>Where roads end on other roads, from the centre lines and widths alone.</summary>
    public static List<Meeting> Find(IReadOnlyList<RoadLine> roads, IReadOnlyList<float> widths)
    {
        var found = new List<Meeting>();
        for (int i = 0; i < roads.Count; i++)
        {
            foreach (float s in (ReadOnlySpan<float>)[0f, roads[i].Length])
            {
                var end = roads[i].At(s);
                for (int j = 0; j < roads.Count; j++)
                {
                    if (j == i) continue;
                    var other = roads[j];
                    float at = other.Nearest(end);
                    // Two roads that join end to end are one road, not a junction.
                    if (at < 1f || at > other.Length - 1f) continue;
                    var centre = other.At(at);
                    if (Flat(centre - end).Length() > widths[j] / 2 + Reach) continue;
                    var same = found.Find(m => m.Priority == j && Flat(m.Centre - centre).Length() < 12f);
                    if (same != null) { if (!same.GiveWay.Contains(i)) same.GiveWay.Add(i); }
                    else found.Add(new Meeting(centre, j, [i], widths[j] / 2 + BoxMargin));
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>A lane's line fitted to the junctions: its first points out of any box, and an end in a box
    /// brought to that junction's centre.</summary>
    public static List<Vector3> Fit(List<Vector3> line, IReadOnlyList<Meeting> meetings)
    {
        if (meetings.Count == 0) return line;
        var fitted = new List<Vector3>(line);
        while (fitted.Count > 2 && Near(fitted[0], meetings, 4f) != null) fitted.RemoveAt(0);
        if (Near(fitted[^1], meetings, 4f) is { } end)
        {
            while (fitted.Count > 2 && Flat(fitted[^1] - end.Centre).Length() < end.Radius + 4f) fitted.RemoveAt(fitted.Count - 1);
            fitted.Add(new Vector3(end.Centre.X, fitted[^1].Y, end.Centre.Z));
        }
        return fitted;
    }

    private static Meeting? Near(Vector3 p, IReadOnlyList<Meeting> meetings, float margin)
    {
        foreach (var m in meetings)
            if (Flat(p - m.Centre).Length() < m.Radius + margin) return m;
        return null;
    }

    /// <summary>The junction objects, each told its lanes: those ending at its centre give way, those running
    /// through its box have priority and are where turning cars go.</summary>
    public static void Build(Lintas.Engine.Scene scene, IReadOnlyList<Meeting> meetings, Transform parent)
    {
        if (meetings.Count == 0) return;
        var lanes = scene.FindObjectsOfType<LandVehicleTraffic>(includeInactive: true);
        var through = new Dictionary<LandVehicleTraffic, List<(int node, TrafficJunction j)>>();
        var root = new GameObject("Junctions", parent).Transform;
        for (int k = 0; k < meetings.Count; k++)
        {
            var m = meetings[k];
            var go = new GameObject("Junction " + k, root);
            go.Transform.Position = m.Centre;
            var j = go.AddComponent<TrafficJunction>();
            j.radius = m.Radius;
            var ends = new List<LandVehicleTraffic>();
            var runs = new List<LandVehicleTraffic>();
            var spurs = new List<LandVehicleTraffic>();
            var nodes = new List<int>();
            foreach (var lane in lanes)
            {
                var t = lane.Transform;
                int n = t.ChildCount;
                if (n < 2) continue;
                if (Flat(t.GetChild(n - 1).Position - m.Centre).Length() < 1f)
                {
                    ends.Add(lane);
                    continue;
                }
                int past = Past(t, m);
                if (past < 0)
                {
                    if (Flat(t.GetChild(0).Position - m.Centre).Length() < m.Radius + 15f) spurs.Add(lane);
                    continue;
                }
                runs.Add(lane);
                nodes.Add(past);
                if (!through.TryGetValue(lane, out var list)) through[lane] = list = new();
                list.Add((past, j));
            }
            // With no traffic on the priority road there is nowhere to turn: those cars leave the road there.
            if (runs.Count > 0) foreach (var e in ends) e.endJunction = j;
            // A priority road that ends here: its lanes in have priority and the road running on gives way.
            var first = m.PriorityEnd is { } line && runs.Count > 0 ? ends.FindAll(e => Along(e, line)) : [];
            j.giveWayLanes = runs.Count > 0 ? [.. ends.FindAll(e => !first.Contains(e))] : [];
            j.priorityEnds = [.. first];
            j.giveWayThrough = first.Count > 0 ? [.. runs] : [];
            j.priorityLanes = first.Count > 0 ? [.. first] : [.. runs];
            j.exits = [.. runs];
            j.exitNodes = [.. nodes];
            j.exitShares = Shares(m, ends, runs, nodes);
            j.armLanes = runs.Count > 0 ? [.. spurs] : [];
            j.turnShare = m.Turn;
            spurs.RemoveAll(l => l.endJunction != null || Ends(l, meetings));
            j.spurLanes = runs.Count > 0 ? [.. spurs] : [];
            if (m.Lights != null)
            {
                if (first.Count > 0) TrafficSignals.Build(j, m, k, [.. runs, .. j.giveWayLanes.OfType<LandVehicleTraffic>()], first, null);
                else TrafficSignals.Build(j, m, k, ends, runs, nodes);
            }
        }
        foreach (var (lane, list) in through)
        {
            list.Sort((a, b) => a.node.CompareTo(b.node));
            lane.throughJunctions = [.. list.ConvertAll(x => (TrafficJunction?)x.j)];
        }
    }

    /// <summary>Whether a lane that ends in a box comes in along <paramref name="road"/>: its last node short of the
    /// box lies within a lane's offset and a metre of the road's centre line.</summary>
    private static bool Along(LandVehicleTraffic lane, RoadLine road)
    {
        var t = lane.Transform;
        if (t.ChildCount < 2) return false;
        var p = t.GetChild(t.ChildCount - 2).Position;
        return Flat(road.At(road.Nearest(p)) - p).Length() < TrafficRoad.LaneOffset + 1f;
    }

    /// <summary>Whether the lane ends in some junction's box (it is a link, not a spur).</summary>
    private static bool Ends(LandVehicleTraffic lane, IReadOnlyList<Meeting> meetings)
    {
        var t = lane.Transform;
        var end = t.GetChild(t.ChildCount - 1).Position;
        foreach (var m in meetings)
            if (Flat(end - m.Centre).Length() < m.Radius + 4f) return true;
        return false;
    }

    /// <summary>The node a lane heads for just past the junction's box, when the lane runs through the box; else -1.</summary>
    private static int Past(Transform lane, Meeting m)
    {
        int n = lane.ChildCount;
        for (int i = 1; i < n - 1; i++)
        {
            var a = lane.GetChild(i - 1).Position;
            var b = lane.GetChild(i).Position;
            if (SegmentDistance(m.Centre, a, b) >= m.Radius) continue;
            // From the segment that crosses the box, the first node beyond it.
            for (int k = i; k < n; k++)
                if (Flat(lane.GetChild(k).Position - m.Centre).Length() > m.Radius + 1f && Vector3.Dot(Flat(lane.GetChild(k).Position - m.Centre), Flat(b - a)) > 0f)
                    return k;
            return -1;
        }
        return -1;
    }

    /// <summary>Each exit's share of the turning cars: left or right as seen from the give-way arm.</summary>
    private static float[] Shares(Meeting m, List<LandVehicleTraffic> ends, List<LandVehicleTraffic> runs, List<int> nodes)
    {
        var shares = new float[runs.Count];
        Array.Fill(shares, 1f);
        if (ends.Count == 0) return shares;
        var t = ends[0].Transform;
        var approach = Flat(t.GetChild(t.ChildCount - 1).Position - t.GetChild(t.ChildCount - 2).Position);
        for (int i = 0; i < runs.Count; i++)
        {
            var exit = Flat(runs[i].Transform.GetChild(nodes[i]).Position - m.Centre);
            // Seen from above with +X east and +Z north, a positive cross product turns left.
            bool left = approach.Z * exit.X - approach.X * exit.Z < 0f;
            shares[i] = left ? m.Left : 1f - m.Left;
        }
        return shares;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0, 1) : 0;
        return (ap - ab * t).Length();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
