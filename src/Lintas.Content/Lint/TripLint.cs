/*
 * Trips are checked on plain geometry, without driving: distances and box tests show whether
 * paths, borders and zones fit together. Run takes the trip model from a probe host, then hands
 * each trip to OldMapTrip, which goes through a chain of regions, or to NewCityTrip, which follows
 * two legs in a single scene. Both ask for a Layout by scene name; Read builds the scene once and
 * copies out its positions and boxes, and the result is kept for later trips. Helpers add problems
 * to the trip's list and use null for what is missing, so checks that need it are skipped.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Game.Trips;

namespace Lintas.Content.Lint;

/// <summary>
/// Follows every trip the planner offers through the scenes it loads, in order, and both legs of an island-group
/// trip: the path each step shows must start where the bus stands and end inside the border trigger or the
/// drop-off zone it is meant for, along the way the rows say; a border must lead to the scene the next step loads
/// and meet the entry the next row names, and the barrier it lifts must be the one on that road.
/// </summary>
public static class TripLint
{
    /// <summary>How far the path's first point may lie from the bus's start.</summary>
    public const float NearStart = 3f;
    /// <summary>How far a border's barrier may stand from its trigger and still be on the same road.</summary>
    public const float BarrierReach = 12f;
    /// <summary>How far inside a region an entry may stand from the border the bus comes in by.</summary>
    public const float EntryReach = 40f;

    public sealed record Report(int Trips, int Steps, IReadOnlyList<string> Problems)
    {
        public string Summary => $"{Trips} trips, {Steps} scene steps" + (Problems.Count == 0 ? "" : $": {Problems.Count} problems");
    }

    private sealed record Box(Vector3 Centre, Quaternion Rotation, Vector3 Half)
    {
        public bool Contains(Vector3 p)
        {
            // The inverse rotation brings the point into the box's own axes, where a comparison
            // with the half sizes is enough. The extra 0.05 forgives rounding at the edge: with
            // Half.X 5, an X of 5.04 is still inside.
            var l = Vector3.Transform(p - Centre, Quaternion.Inverse(Rotation));
            // Height does not matter: the line lies on the road and the boxes stand on it.
            return MathF.Abs(l.X) <= Half.X + 0.05f && MathF.Abs(l.Z) <= Half.Z + 0.05f;
        }
    }

    private sealed record BorderInfo(Box Trigger, bool IsNextRegion);

    /// <summary>What one scene holds, read once from the built scene.</summary>
    private sealed class Layout
    {
        public int RegionNo;
        /// <summary>
        /// The index is the child's index under spawnPntPrt, and Facing uses the same one, so both
        /// lists must grow together.
        /// </summary>
        public readonly List<Vector3> Spawns = [];
        // Where a bus placed there points its front (its -Z).
        public readonly List<Vector3> Facing = [];
        /// <summary>
        /// Null holds the place of a child without a NextRegionCensor, so that later borders keep
        /// their child index. Barriers does the same for a missing BoxCollider.
        /// </summary>
        public readonly List<BorderInfo?> Borders = [];
        public readonly List<Vector3?> Barriers = [];
        /// <summary>
        /// World-space points by child name; of two children with the same name, the later one
        /// stays.
        /// </summary>
        public readonly Dictionary<string, Vector3[]> Paths = new(StringComparer.Ordinal);
        public Box? Pick, Drop;
        public readonly List<Box?> PickNew = [], DropNew = [];
    }

    /// <summary>Checks every allowed trip; <paramref name="register"/> may add or replace scenes.</summary>
    public static Report Run(Action<SceneManager>? register = null)
    {
        // A scene that could not be read is stored as null, so it is not built again for the next
        // trip.
        var layouts = new Dictionary<string, Layout?>(StringComparer.Ordinal);
        var problems = new List<string>();
        TripModel model;
        using (var probe = new HeadlessHost())
        {
            GameStartup.Install(probe.Engine);
            register?.Invoke(probe.Engine.Scenes);
            model = TripModel.Current;
        }
        int trips = 0, steps = 0;
        foreach (var (f, t) in model.AllowedTrips())
        {
            trips++;
            string trip = $"trip {model.Cities[f].Name} ({f}) to {model.Cities[t].Name} ({t})";
            var found = new List<string>();
            if (model.RouteKindFor(f, t) == RouteKind.OldMap) steps += OldMapTrip(model, f, t, Get, found);
            else steps += NewCityTrip(model, f, t, Get, found);
            foreach (var p in found) problems.Add($"{trip}: {p}");
        }
        return new Report(trips, steps, problems);

        Layout? Get(string scene)
        {
            if (!layouts.TryGetValue(scene, out var l)) layouts[scene] = l = Read(scene, model, register);
            return l;
        }
    }

    private static int OldMapTrip(TripModel model, int f, int t, Func<string, Layout?> get, List<string> problems)
    {
        var legs = model.LegsOf(f, t);
        // Local is the city's region number: from Local 4 to Local 1, dir is -1 and each border
        // must lead west.
        int dir = model.Cities[t].Local > model.Cities[f].Local ? 1 : -1;
        bool east = dir > 0;
        for (int i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            var l = get(leg.Scene);
            if (l == null) { problems.Add($"{leg.Scene}: the scene cannot be built"); return i + 1; }
            string at = $"{leg.Scene} \"{leg.Path}\"";
            if (l.RegionNo != leg.Region) problems.Add($"{at}: the scene says it is region {l.RegionNo}");
            var line = PathFrom(l, leg.Path, leg.Spawn, at, problems);
            // The departure leg only has to touch the pick-up zone, as its path goes on to a
            // border.
            if (leg.Stop == LegStop.Pick) PassesThrough(line, l.Pick, "the pick-up zone pickPoint", at, problems);
            if (leg.Stop == LegStop.Drop)
            {
                EndsIn(line, l.Drop, "the drop-off zone dropPoint", at, problems);
                return i + 1;
            }
            var border = BorderAt(l, leg.Border, line, at, problems);
            if (border != null && border.IsNextRegion != east)
                problems.Add($"{at}: border {leg.Border} leads {(border.IsNextRegion ? "east" : "west")}, the trip goes {(east ? "east" : "west")}");
            int next = leg.Region + dir;
            // The uint cast also catches region 0 going west, where next is -1.
            if ((uint)next >= (uint)model.Regions) { problems.Add($"{at}: border {leg.Border} leads out of the chain"); return i + 1; }
            // The last leg had no drop-off, so the next region's row is missing. That missing step
            // is counted too, hence i + 2.
            if (i + 1 == legs.Count)
            {
                problems.Add($"City {TripModel.N(next + 1)}: no route row for region {next}");
                return i + 2;
            }
            // If the next scene cannot be built, the loop's next turn reports it, so null is
            // passed over here.
            var nl = get(legs[i + 1].Scene);
            if (nl != null && border != null) EntryMeets(nl, legs[i + 1].Spawn, east, $"{legs[i + 1].Scene} \"{legs[i + 1].Path}\"", at, problems);
        }
        // Only a trip without legs gets here, because the loop's last turn returns in every case.
        // It counts as one step.
        if (legs.Count == 0) problems.Add($"City {TripModel.N(model.Cities[f].Local + 1)}: no route row for region {model.Cities[f].Local}");
        return Math.Max(1, legs.Count);
    }

    /// <summary>
    /// Both legs run in one scene, so no region change or entry is checked. Returns 0 unless there
    /// are exactly two legs, 1 when the scene cannot be built, and 2 otherwise.
    /// </summary>
    private static int NewCityTrip(TripModel model, int f, int t, Func<string, Layout?> get, List<string> problems)
    {
        string scene = model.SceneFor(f, t);
        var legs = model.LegsOf(f, t);
        if (legs.Count != 2) { problems.Add($"{scene}: no route row serves it"); return 0; }
        var (go, back) = (legs[0], legs[1]);
        var l = get(scene);
        if (l == null) { problems.Add($"{scene}: the scene cannot be built"); return 1; }
        string first = $"{scene} first leg \"{go.Path}\"", second = $"{scene} second leg \"{back.Path}\"";
        var line = PathFrom(l, go.Path, go.Spawn, first, problems);
        PassesThrough(line, Slot(l.PickNew, go.StopIndex), $"the pick-up zone pickPointNew[{go.StopIndex}]", first, problems);
        BorderAt(l, go.Border, line, first, problems);
        if (go.Barrier6 && Slot(l.Barriers, 6) == null) problems.Add($"{first}: barrier 6 is missing");
        var backLine = PathFrom(l, back.Path, back.Spawn, second, problems);
        EndsIn(backLine, Slot(l.DropNew, back.StopIndex), $"the drop-off zone dropPointNew[{back.StopIndex}]", second, problems);
        return 2;
    }

    /// <summary>
    /// Null means either an index outside the list, negative ones included, or a place that holds
    /// null.
    /// </summary>
    private static T? Slot<T>(List<T?> list, int i) where T : class => (uint)i < (uint)list.Count ? list[i] : null;
    private static Vector3? Slot(List<Vector3?> list, int i) => (uint)i < (uint)list.Count ? list[i] : null;

    /// <summary>The path's points when it exists and starts at the spawn point, else null (the problem noted).</summary>
    private static Vector3[]? PathFrom(Layout l, string label, int spawn, string at, List<string> problems)
    {
        // A line of fewer than two points has no direction, so it counts as missing and becomes
        // null, which turns off later checks on its course.
        if (!l.Paths.TryGetValue(label, out var line) || line.Length < 2)
        {
            problems.Add($"{at}: busPathsPrt has no path named \"{label}\"");
            line = null;
        }
        // The line is returned even without its spawn point, so that its end can still be checked.
        if ((uint)spawn >= (uint)l.Spawns.Count)
        {
            problems.Add($"{at}: spawn point {spawn} is missing (the scene has {l.Spawns.Count})");
            return line;
        }
        // Direction is judged only when the path starts near enough. For two directions of length
        // 1 the dot product is the cosine of their angle: 30 degrees gives 0.87 and passes, 60
        // degrees gives 0.5 and is reported; the limit is about 45.
        if (line != null && Flat(line[0] - l.Spawns[spawn]) > NearStart)
            problems.Add($"{at}: the path starts {Flat(line[0] - l.Spawns[spawn]):0} m from spawn point {spawn}");
        else if (line != null && Along(line) is { } way && Vector3.Dot(way, Flatten(l.Facing[spawn])) < 0.7f)
            problems.Add($"{at}: a bus at spawn point {spawn} faces away from the way the path leaves");
        return line;
    }

    private static BorderInfo? BorderAt(Layout l, int k, Vector3[]? line, string at, List<string> problems)
    {
        // A leg checked here has to leave through a border, so NoBorder counts as a missing
        // trigger.
        var b = k == TripModel.NoBorder ? null : Slot(l.Borders, k);
        if (b == null) { problems.Add($"{at}: border trigger {k} is missing"); return null; }
        if (line != null && !b.Trigger.Contains(line[^1]))
            problems.Add($"{at}: the path ends {Flat(line[^1] - b.Trigger.Centre):0} m from border trigger {k}, outside it");
        // Barrier k belongs to border k, but the shared index is not enough: 15 m apart, they
        // count as standing on different roads.
        var bar = Slot(l.Barriers, k);
        if (bar == null) problems.Add($"{at}: barrier {k} is missing");
        else if (Flat(bar.Value - b.Trigger.Centre) > BarrierReach)
            problems.Add($"{at}: barrier {k} stands {Flat(bar.Value - b.Trigger.Centre):0} m from its border, on another road");
        return b;
    }

    private static void EndsIn(Vector3[]? line, Box? zone, string what, string at, List<string> problems)
    {
        if (zone == null) problems.Add($"{at}: {what} is missing");
        else if (line != null && !zone.Contains(line[^1])) problems.Add($"{at}: the path ends {Flat(line[^1] - zone.Centre):0} m from {what}, outside it");
    }

    private static void PassesThrough(Vector3[]? line, Box? zone, string what, string at, List<string> problems)
    {
        if (zone == null) { problems.Add($"{at}: {what} is missing"); return; }
        if (line == null) return;
        // The line's points are tested, not the stretches between them, so at least one must lie
        // in the zone.
        foreach (var p in line)
            if (zone.Contains(p)) return;
        problems.Add($"{at}: the path never passes through {what}");
    }

    /// <summary>The next region's entry must stand just inside the border the bus comes in by: the west edge when it
    /// travels east, the east edge when it travels west.</summary>
    private static void EntryMeets(Layout next, int spawn, bool east, string nextAt, string at, List<string> problems)
    {
        if ((uint)spawn >= (uint)next.Spawns.Count) return; // the next step reports it
        var p = next.Spawns[spawn];
        // A bus going east comes in by the west border, whose IsNextRegion is false, so the flag
        // must differ from east. One such border within EntryReach is enough.
        foreach (var b in next.Borders)
            if (b != null && b.IsNextRegion != east && Flat(p - b.Trigger.Centre) <= EntryReach) return;
        problems.Add($"{at}: its far side is {nextAt} at spawn point {spawn}, which stands at no {(east ? "west" : "east")} border");
    }

    /// <summary>The flat direction of the path's first few metres, or null for a path that does not move.</summary>
    private static Vector3? Along(Vector3[] line)
    {
        // Points under 4 m from the start are passed over: with points at 0, 2, 3 and 6 m, the
        // last gives the direction.
        foreach (var p in line)
            if (Flat(p - line[0]) >= 4f) return Flatten(p - line[0]);
        return null;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        // Vector3 is a struct, so the caller's value stays unchanged. A vector with almost no flat
        // part gives zero, as it has no usable direction.
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// Null stands for a scene that is not registered, fails to build or has no GameMgr. The Layout
    /// holds only values, so it stays usable after the host is disposed.
    /// </summary>
    private static Layout? Read(string scene, TripModel model, Action<SceneManager>? register)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-trips-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            register?.Invoke(host.Engine.Scenes);
            if (!host.Engine.Scenes.Has(scene)) return null;
            if (model.FirstTripStartingIn(scene) is { } trip)
            {
                host.Engine.Prefs.SetInt(Lintas.Game.Menu.PrefKeys.SelectedFrom, trip.from);
                host.Engine.Prefs.SetInt(Lintas.Game.Menu.PrefKeys.SelectedTo, trip.to);
            }
            host.Boot(scene);
            if (host.Engine.Scenes.LastFailure != null) return null;
            var mgr = host.Scene!.FindObjectsOfType<GameMgr>(includeInactive: true).FirstOrDefault();
            if (mgr == null) return null;
            var l = new Layout { RegionNo = mgr.regionNo };
            // A parent that is not set leaves its list empty, and an index looked up in it is then
            // reported as missing.
            if (mgr.spawnPntPrt is { } sp)
                foreach (var c in sp.Children)
                {
                    l.Spawns.Add(c.Position);
                    l.Facing.Add(c.Forward);
                }
            if (mgr.nextRegCsrPrt is { } bp)
                foreach (var c in bp.Children)
                {
                    var censor = c.GameObject.GetComponent<NextRegionCensor>();
                    l.Borders.Add(censor == null ? null : new BorderInfo(BoxOf(c.GameObject)!, censor.isNextRegion));
                }
            if (mgr.blockPrt is { } kp)
                foreach (var c in kp.Children)
                    l.Barriers.Add(c.GameObject.GetComponent<BoxCollider>() != null ? c.Position : null);
            // Points yields lazily, so the points are copied to an array here, while the host and
            // its LineRenderer are still alive.
            if (mgr.busPathsPrt is { } pp)
                foreach (var c in pp.Children)
                    if (c.GameObject.GetComponent<LineRenderer>() is { } lr)
                        l.Paths[c.Name] = [.. Points(lr, c)];
            l.Pick = BoxOf(mgr.pickPoint);
            l.Drop = BoxOf(mgr.dropPoint);
            foreach (var z in mgr.pickPointNew ?? []) l.PickNew.Add(BoxOf(z));
            foreach (var z in mgr.dropPointNew ?? []) l.DropNew.Add(BoxOf(z));
            return l;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static IEnumerable<Vector3> Points(LineRenderer lr, Transform t)
    {
        // Points in the object's own space are moved to world space, to be comparable with spawn
        // points and boxes.
        for (int i = 0; i < lr.PositionCount; i++)
            yield return lr.UseWorldSpace ? lr.GetPosition(i) : t.TransformPoint(lr.GetPosition(i));
    }

    private static Box? BoxOf(GameObject? go)
    {
        if (go?.GetComponent<BoxCollider>() is not { } col) return null;
        var t = go.Transform;
        // Size times scale, halved, gives the half size: Size.X 4 at scale 3 gives 6.
        return new Box(t.TransformPoint(col.Center), t.Rotation, col.Size * t.LossyScale / 2);
    }
}
