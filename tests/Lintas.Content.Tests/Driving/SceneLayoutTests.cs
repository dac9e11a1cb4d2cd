/*
 * Compares each driving scene's JSON file with the scene built from it, to keep solid things off
 * the roads and stops recognisable. Roads, Junctions and StopEntries read the file, while Booted
 * or the test itself starts the scene whose colliders and transforms are measured. Distances are
 * taken flat on the ground, with heights set to zero. The scene tests collect their faults in a
 * list and assert once at the end, so one failure shows many places together.
 */
using System.Numerics;
using System.Text.Json;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Driving;

/// <summary>What a region's scenery may not do to the roads: buses cut corners and swing wide, so nothing solid
/// that the file places or scatters stands on a road or near a junction.</summary>
public class SceneLayoutTests
{
    // Measured to the footprint's corners, which stand a little nearer than the 35 m kept along the road.
    private const float JunctionClearance = 30f;

    /// <summary>
    /// Takes its cases from the folder, so a new scene file is tested without being named here. The
    /// ordinal sort keeps their order the same on every machine.
    /// </summary>
    public static TheoryData<string> DrivingSceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(DrivingScenes.Folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = System.IO.Path.GetFileNameWithoutExtension(path);
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DrivingSceneNames))]
    public void Solid_scenery_keeps_off_the_roads_and_clear_of_junctions(string name)
    {
        var (roads, widths) = Roads(name);
        // Worked out once from the file, before any collider is looked at, because it depends on
        // the roads alone.
        var junctions = Junctions(roads, widths);
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot(name);
        var world = host.Engine.Scenes.ActiveScene!.Find("World")!.Transform;
        var faults = new List<string>();
        // Only these two parents hold what the file places or scatters. Passing true includes
        // objects that are switched off, which may be switched on during play.
        foreach (var part in new[] { "Pieces", "Scatter" })
            foreach (var col in world.Find(part)!.GameObject.GetComponentsInChildren<BoxCollider>(true))
            {
                // Rails, crossing posts and the cars of the traffic belong on or beside the road by design; leaves stop only the
                // camera.
                if (col.IsTrigger || col.ViewOnly || OnTheRoadByDesign(col.Transform)) continue;
                // Testing nine points of the base instead of the object's origin catches a long
                // wall whose middle is clear but whose end reaches the road.
                foreach (var p in Footprint(col))
                {
                    for (int i = 0; i < roads.Count; i++)
                    {
                        // Nearest gives a position along the road and At turns it into a point, so
                        // this is the distance to the centre line. On a road 8 m wide a corner 3.5
                        // m away is a fault and one at 4 m is not.
                        float off = Vector3.Distance(roads[i].At(roads[i].Nearest(p)), p);
                        if (off < widths[i] / 2) faults.Add($"{NameOf(col.Transform)} stands on road {i} at ({p.X:0}, {p.Z:0})");
                    }
                    foreach (var j in junctions)
                        if (Vector3.Distance(j, p) < JunctionClearance)
                            faults.Add($"{NameOf(col.Transform)} stands {Vector3.Distance(j, p):0} m from the junction at ({j.X:0}, {j.Z:0})");
                }
            }
        // Several points of one object often round to the same message, so repeats are dropped
        // before the list is cut to 20.
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    // The follow camera sees about 90 degrees across from behind the bus; the landmark keeps inside that with room
    // for the bus itself in the middle of the picture.
    private const float LandmarkHalfAngle = 35f;

    [Theory]
    [MemberData(nameof(DrivingSceneNames))]
    public void Each_stop_shows_its_landmark_ahead_of_the_bus_that_starts_there(string name)
    {
        var stops = StopEntries(name);
        using var host = Booted(name);
        var scene = host.Engine.Scenes.ActiveScene!;
        var mgr = scene.Find("GameMgr")!.Transform;
        var stopsParent = mgr.Find("Stops")!;
        var spawns = mgr.Find("spawnPntPrt")!;
        var pieces = scene.Find("World")!.Transform.Find("Pieces")!;
        var faults = new List<string>();
        // A stop in the scene is paired with the file's entry by index, so the build has to keep
        // the file's order.
        for (int i = 0; i < stopsParent.ChildCount; i++)
        {
            var stop = stopsParent.GetChild(i);
            if (!stops[i].TryGetProperty("landmark", out var lm)) { faults.Add($"{stop.GameObject.Name} names no landmark"); continue; }
            // The landmark's name is looked up under Pieces, so it has to be the name of a placed
            // piece; a misspelt one is reported as a fault.
            var landmark = pieces.Find(lm.GetString()!);
            if (landmark == null) { faults.Add($"{stop.GameObject.Name}: no piece {lm}"); continue; }
            // The spawn point a bus starts from at this stop: close behind it, its front (-Z) towards it.
            Transform? from = null;
            for (int k = 0; k < spawns.ChildCount; k++)
            {
                var sp = spawns.GetChild(k);
                var to = Flat(stop.Position - sp.Position);
                // A dot product above 0.9 allows about 26 degrees between the spawn's front and
                // the stop: 20 degrees off gives 0.94 and passes, 30 gives 0.87 and does not. If
                // several points qualify, the last one is kept.
                if (to.Length() < 40 && Vector3.Dot(Front(sp), Vector3.Normalize(to)) > 0.9f) from = sp;
            }
            if (from == null) { faults.Add($"{stop.GameObject.Name}: no spawn point faces it"); continue; }
            var ahead = Front(from);
            var view = Flat(landmark.Position - from.Position);
            // The signed angle from the way ahead to the landmark. With ahead (0, 0, -1) and view
            // (100, 0, -100) the cross product's Y is -100 and the dot product 100, which gives
            // -45 degrees: to the right, and too far. The length of view scales both parts alike,
            // so it need not be normalised.
            float angle = MathF.Atan2(Vector3.Cross(ahead, view).Y, Vector3.Dot(ahead, view)) * MathUtil.Rad2Deg;
            // Both limits must hold, the angle and a distance from 60 to 450 m; the end values
            // themselves pass.
            if (MathF.Abs(angle) > LandmarkHalfAngle || view.Length() is < 60 or > 450)
                faults.Add($"{stop.GameObject.Name} at ({stop.Position.X:0}, {stop.Position.Z:0}) facing ({ahead.X:0.00}, {ahead.Z:0.00}): " +
                           $"{lm} stands {view.Length():0} m away, {angle:0} degrees off the way ahead");
        }
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Works in two passes: the first checks each stop's furniture against the roads and notes the
    /// area it covers, the second checks the scenery against all those areas.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrivingSceneNames))]
    public void Stop_furniture_keeps_off_the_roads_and_scenery_keeps_out_of_it(string name)
    {
        var (roads, widths) = Roads(name);
        using var host = Booted(name);
        var scene = host.Engine.Scenes.ActiveScene!;
        var stops = scene.Find("GameMgr")!.Transform.Find("Stops")!;
        var world = scene.Find("World")!.Transform;
        var faults = new List<string>();
        var areas = new List<(string stop, StopArea area)>();
        for (int i = 0; i < stops.ChildCount; i++)
        {
            var stop = stops.GetChild(i);
            var layout = stop.Find("Shelter")!;
            // Without this a shelter that has no box colliders would pass, as the loop below would
            // have nothing to check.
            Assert.NotEmpty(layout.GameObject.GetComponentsInChildren<BoxCollider>(true));
            // Furniture keeps half a metre more than scenery does: on a road 8 m wide its points
            // must stay 4.5 m from the centre line.
            foreach (var col in layout.GameObject.GetComponentsInChildren<BoxCollider>(true))
                foreach (var p in Footprint(col))
                    for (int r = 0; r < roads.Count; r++)
                        if (Vector3.Distance(roads[r].At(roads[r].Nearest(p)), p) < widths[r] / 2 + 0.5f)
                            faults.Add($"{stop.GameObject.Name}/{col.GameObject.Name} stands on road {r} at ({p.X:0}, {p.Z:0})");
            areas.Add((stop.GameObject.Name, StopArea.Of(stop, layout)));
        }
        foreach (var part in new[] { "Pieces", "Scatter" })
            foreach (var mr in world.Find(part)!.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (OnTheRoadByDesign(mr.Transform)) continue;
                // Here an object counts by its own position, not by the extent of its mesh.
                foreach (var (stop, area) in areas)
                    if (area.Contains(mr.Transform.Position, 0))
                        faults.Add($"{NameOf(mr.Transform)} stands in the stop {stop}");
            }
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    [Fact]
    public void No_two_stops_of_the_game_share_a_look()
    {
        // Kept across all scene files, because two stops may not look alike even when they are in
        // different regions.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(DrivingScenes.Folder, "*.json").Order(StringComparer.Ordinal))
        {
            string scene = System.IO.Path.GetFileNameWithoutExtension(path);
            foreach (var stop in StopEntries(scene))
            {
                // Scene and stop name together, so that the message can point to both stops of a
                // clash.
                string where = scene + "/" + stop.GetProperty("name").GetString();
                // Its kind, roof and colours: what a player tells stops apart by from the spawn.
                string look = stop.TryGetProperty("layout", out var l)
                    ? string.Join("|", new[] { "template", "roofShape", "colour", "roof", "awnings" }.Select(k => l.TryGetProperty(k, out var v) ? v.GetRawText() : "-"))
                    : "none";
                // The look is built from the raw JSON text, with a dash for a property left out: a
                // layout with only a template and a roof gives template|-|-|roof|-. Stops without
                // a layout all become \"none\", so a second such stop fails here.
                Assert.True(seen.TryAdd(look, where), $"{where} looks like {seen.GetValueOrDefault(look)}: {look}");
            }
        }
    }

    private static HeadlessHost Booted(string name)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot(name);
        return host;
    }

    /// <summary>
    /// Drops the height, so that lengths and angles are measured on the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // The buses' fronts face their spawn point's -Z.
    private static Vector3 Front(Transform t) => Vector3.Normalize(Flat(Vector3.Transform(-Vector3.UnitZ, t.Rotation)));

    private static List<JsonElement> StopEntries(string scene)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(DrivingScenes.Folder, scene + ".json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The elements belong to the document, which is disposed on return. Cloning them keeps
        // them readable for the caller.
        return [.. doc.RootElement.GetProperty("stops").EnumerateArray().Select(e => e.Clone())];
    }

    private static bool OnTheRoadByDesign(Transform t)
    {
        // Climbs through the parents, because a collider is usually a nameless part deep inside
        // the piece whose name decides. FuelStation has to match exactly, the other names only by
        // their beginning.
        for (var n = t; n != null; n = n.Parent)
        {
            string name = n.GameObject.Name;
            // A ferry crossing's docks are where its road ends.
            if (name.StartsWith("Railway", StringComparison.Ordinal) || name.StartsWith("LevelCrossing", StringComparison.Ordinal)
                || name.StartsWith("Traffic", StringComparison.Ordinal) || name == "FuelStation" || n.Find("SeaPath") != null)
                return true;
        }
        return false;
    }

    private static string NameOf(Transform t)
    {
        var names = new List<string>();
        // Builds the path from the top down and stops below World, so a message begins with Pieces
        // or Scatter.
        for (var n = t; n != null && n.GameObject.Name != "World"; n = n.Parent) names.Insert(0, n.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>The collider's base on the ground: its corners, edge middles and centre.</summary>
    private static IEnumerable<Vector3> Footprint(BoxCollider col)
    {
        // The corners are taken in the collider's own space and then transformed, so a turned or
        // scaled object gets its true outline. A size of (4, 3, 2) around a centre at zero gives x
        // of -2, 0 and 2 with z of -1, 0 and 1, nine points in all.
        var m = col.Transform.LocalToWorldMatrix;
        var h = col.Size / 2;
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                var p = Vector3.Transform(col.Center + new Vector3(x * h.X, -h.Y, z * h.Z), m);
                yield return new Vector3(p.X, 0, p.Z);
            }
    }

    /// <summary>
    /// The two lists run in step: index i is the same road in both, and it is the number that the
    /// fault messages give.
    /// </summary>
    private static (List<RoadLine> roads, List<float> widths) Roads(string scene)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(DrivingScenes.Folder, scene + ".json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var roads = new List<RoadLine>();
        var widths = new List<float>();
        foreach (var r in doc.RootElement.GetProperty("roads").EnumerateArray())
        {
            // A point in the file is a pair of x and z; the height is set to zero to match
            // Footprint's points.
            var pts = r.GetProperty("points").EnumerateArray().Select(p => new Vector3(p[0].GetSingle(), 0, p[1].GetSingle())).ToList();
            roads.Add(new RoadLine(pts));
            // A road that gives no width counts as 8 m wide.
            widths.Add(r.TryGetProperty("width", out var w) ? w.GetSingle() : 8f);
        }
        return (roads, widths);
    }

    /// <summary>Where a road's end meets another road.</summary>
    private static List<Vector3> Junctions(List<RoadLine> roads, List<float> widths)
    {
        var found = new List<Vector3>();
        // An end counts as meeting another road when it is nearer to that road's centre line than
        // its full width: with 8 m, an end 6 m away still counts. Two roads that meet end to end
        // each add a point, so a place can appear twice.
        for (int i = 0; i < roads.Count; i++)
            foreach (var end in new[] { roads[i].At(0), roads[i].At(roads[i].Length) })
                for (int k = 0; k < roads.Count; k++)
                    if (k != i && Vector3.Distance(roads[k].At(roads[k].Nearest(end)), end) < widths[k]) found.Add(end);
        return found;
    }
}
