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
        var junctions = Junctions(roads, widths);
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot(name);
        var world = host.Engine.Scenes.ActiveScene!.Find("World")!.Transform;
        var faults = new List<string>();
        foreach (var part in new[] { "Pieces", "Scatter" })
            foreach (var col in world.Find(part)!.GameObject.GetComponentsInChildren<BoxCollider>(true))
            {
                // Rails, crossing posts and the cars of the traffic belong on or beside the road by design; leaves stop only the
                // camera.
                if (col.IsTrigger || col.ViewOnly || OnTheRoadByDesign(col.Transform)) continue;
                foreach (var p in Footprint(col))
                {
                    for (int i = 0; i < roads.Count; i++)
                    {
                        float off = Vector3.Distance(roads[i].At(roads[i].Nearest(p)), p);
                        if (off < widths[i] / 2) faults.Add($"{NameOf(col.Transform)} stands on road {i} at ({p.X:0}, {p.Z:0})");
                    }
                    foreach (var j in junctions)
                        if (Vector3.Distance(j, p) < JunctionClearance)
                            faults.Add($"{NameOf(col.Transform)} stands {Vector3.Distance(j, p):0} m from the junction at ({j.X:0}, {j.Z:0})");
                }
            }
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    private static bool OnTheRoadByDesign(Transform t)
    {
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
        for (var n = t; n != null && n.GameObject.Name != "World"; n = n.Parent) names.Insert(0, n.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>The collider's base on the ground: its corners, edge middles and centre.</summary>
    private static IEnumerable<Vector3> Footprint(BoxCollider col)
    {
        var m = col.Transform.LocalToWorldMatrix;
        var h = col.Size / 2;
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                var p = Vector3.Transform(col.Center + new Vector3(x * h.X, -h.Y, z * h.Z), m);
                yield return new Vector3(p.X, 0, p.Z);
            }
    }

    private static (List<RoadLine> roads, List<float> widths) Roads(string scene)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(DrivingScenes.Folder, scene + ".json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var roads = new List<RoadLine>();
        var widths = new List<float>();
        foreach (var r in doc.RootElement.GetProperty("roads").EnumerateArray())
        {
            var pts = r.GetProperty("points").EnumerateArray().Select(p => new Vector3(p[0].GetSingle(), 0, p[1].GetSingle())).ToList();
            roads.Add(new RoadLine(pts));
            widths.Add(r.TryGetProperty("width", out var w) ? w.GetSingle() : 8f);
        }
        return (roads, widths);
    }

    /// <summary>Where a road's end meets another road.</summary>
    private static List<Vector3> Junctions(List<RoadLine> roads, List<float> widths)
    {
        var found = new List<Vector3>();
        for (int i = 0; i < roads.Count; i++)
            foreach (var end in new[] { roads[i].At(0), roads[i].At(roads[i].Length) })
                for (int k = 0; k < roads.Count; k++)
                    if (k != i && Vector3.Distance(roads[k].At(roads[k].Nearest(end)), end) < widths[k]) found.Add(end);
        return found;
    }
}
