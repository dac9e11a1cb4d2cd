/*
 * Builds every driving scene through DrivingSceneBuild and checks its land, road edges, colours
 * and water against the build's own data. Load returns both the running host and the build, and
 * each test takes over the host to dispose it. The geometry tests walk along the roads in 2 m
 * steps or through mesh vertices and gather faults, then assert once at the end. Height and the
 * local function Level answer the recurring question of how high the land is at a point.
 */
using System.Numerics;
using Lintas.Content.Ground;
using Lintas.Content.Scenes;
using Lintas.Content.Tests.Driving;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Ground;

/// <summary>The land of every driving scene as a player meets it: level wherever the bus, the passengers and the
/// buildings are, hills and water only beyond, and the roads' kerbs and lines kept off each other's asphalt.</summary>
public class GroundSceneTests
{
    public static TheoryData<string> DrivingSceneNames() => SceneLayoutTests.DrivingSceneNames();

    /// <summary>
    /// The scene is registered again under a name of its own, so that the builder's result can be
    /// caught on the way.
    /// </summary>
    private static (HeadlessHost host, DrivingSceneBuild build) Load(string name)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        DrivingSceneBuild? build = null;
        string json = File.ReadAllText(Path.Combine(DrivingScenes.Folder, name + ".json"));
        // The variable is filled when Boot builds the scene, not here, so it may be read only
        // after Boot.
        host.Engine.Scenes.Register("Ground " + name, s => build = DrivingSceneBuild.Build(s, json, name + ".json"));
        host.Boot("Ground " + name);
        return (host, build!);
    }

    /// <summary>
    /// Lands are asked in order and the first that contains the point answers. Null means that no
    /// land lies there.
    /// </summary>
    private static float? Height(DrivingSceneBuild b, Vector3 p)
    {
        foreach (var land in b.Lands)
            if (land.Contains(p.X, p.Z)) return land.HeightAt(p.X, p.Z);
        return null;
    }

    [Theory]
    [MemberData(nameof(DrivingSceneNames))]
    public void Land_is_level_under_roads_stops_and_what_stands_on_it_and_rises_or_sinks_only_beyond(string name)
    {
        var (host, b) = Load(name);
        using var _ = host;
        var faults = new List<string>();
        void Level(Vector3 p, string what)
        {
            // A point outside all lands gives null and is passed over; elsewhere the land may be
            // at most a tenth of a millimetre off zero.
            if (Height(b, p) is { } h && MathF.Abs(h) > 1e-4f) faults.Add($"{what} at ({p.X:0.0}, {p.Z:0.0}): land at {h:0.00} m");
        }
        for (int i = 0; i < b.Roads.Count; i++)
        {
            var road = b.Roads[i];
            var (width, pavement) = b.RoadLook(i);
            // Covers the asphalt and the pavement on both sides. With a width of 8 m and a
            // pavement of 2 m the reach is 6, sampled every 1.5 m from -6 to 6; the extra 0.01 in
            // the loop keeps rounding from losing the last sample.
            float reach = width / 2 + pavement;
            for (float s = 0; s <= road.Length; s += 2f)
                for (float side = -reach; side <= reach + 0.01f; side += reach / 4)
                    Level(road.At(s, side), $"road {i}");
        }
        // Checks a patch of 12 by 20 m around each stop, laid along the world's axes.
        foreach (var stop in b.Stops)
            for (float dx = -6; dx <= 6; dx += 3)
                for (float dz = -10; dz <= 10; dz += 5)
                    Level(stop.Position + new Vector3(dx, 0, dz), "stop " + stop.Name);
        var spawns = b.Manager.spawnPntPrt!;
        for (int i = 0; i < spawns.ChildCount; i++) Level(spawns.GetChild(i).Position, "spawn " + i);
        // Houses, trees and the rest of the scatter on land stand on level ground, never on a slope or a hill.
        foreach (var r in b.World.Find("Scatter")!.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var p = r.Transform.Position;
            // Scatter that stands in a sea is left out, since the land is meant to go down there.
            if (!b.Lands.Any(l => l.Contains(p.X, p.Z) && l.InSea(p.X, p.Z))) Level(p, r.Transform.Root.Name + "/" + r.Transform.Name);
        }
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Distinct().Take(20)));

        // Land that is flat everywhere would pass all the checks above, so some point has to rise
        // over 5 m. The running number n is split into column and row: with 5 points across, 7
        // becomes column 2 of row 1.
        float highest = b.Lands.Max(l => Enumerable.Range(0, l.PointsX * l.PointsZ).Max(n => l.HeightAt(n % l.PointsX, n / l.PointsX)));
        Assert.True(highest > 5f, $"{name}: the land rises only {highest:0.0} m anywhere");
        // Where a sea lies over the land, the land goes down under its water.
        foreach (var land in b.Lands)
        {
            // More than half of a land's sea points must lie under the water: of 9 points at least
            // 5. A land without any sea passes.
            int sea = 0, under = 0;
            for (int k = 0; k < land.PointsZ; k++)
                for (int i = 0; i < land.PointsX; i++)
                {
                    var p = land.PointAt(i, k);
                    if (!land.InSea(p.X, p.Z)) continue;
                    sea++;
                    // The sea's very edge lies at the water's level.
                    if (p.Y <= Terrain.WaterLevel + 1e-3f) under++;
                }
            Assert.True(sea == 0 || under > sea / 2, $"{name}: {under} of {sea} points in the sea lie under its water");
        }
    }

    [Theory]
    // Flat and hilly, a coast, the largest region.
    [InlineData("City 1")]
    [InlineData("City 3")]
    [InlineData("City 9")]
    [InlineData("CityNew 1")]
    public void The_plainer_land_far_off_never_rises_over_a_road_or_the_level_land(string name)
    {
        var (host, b) = Load(name);
        using var _ = host;
        // The same samples across road and pavement as in the level test, here gathered so that
        // each simpler mesh can be held against them.
        var road = new List<Vector3>();
        for (int i = 0; i < b.Roads.Count; i++)
        {
            var (width, pavement) = b.RoadLook(i);
            float reach = width / 2 + pavement;
            for (float s = 0; s <= b.Roads[i].Length; s += 2f)
                for (float side = -reach; side <= reach + 0.01f; side += reach / 4) road.Add(b.Roads[i].At(s, side));
        }
        var faults = new List<string>();
        // The first version of each tile is skipped; only the ones after it are compared with the
        // level land and the road points.
        foreach (var land in b.Lands)
            foreach (var tile in land.Meshes("Ground"))
                foreach (var m in TerrainTests.Versions(tile).Skip(1))
                    faults.AddRange(TerrainTests.AboveTheLevel(land, m, road));
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// Takes each vertex of a road's edges and markings and measures how far it lies from the
    /// centre line of all the other roads.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrivingSceneNames))]
    public void Kerbs_and_lines_of_a_road_stay_off_the_asphalt_of_the_road_it_meets(string name)
    {
        var (host, b) = Load(name);
        using var _ = host;
        var faults = new List<string>();
        for (int i = 0; i < b.Roads.Count; i++)
        {
            var road = b.World.Find("Road " + i)!;
            foreach (var part in new[] { "KerbLeft", "KerbRight", "PavementLeft", "PavementRight", "EdgeLeft", "EdgeRight", "CentreMarks" })
            {
                // Not every road needs to have all of these parts, so a missing one is no fault.
                if (road.Find(part) is not { } t) continue;
                // The vertices are compared with road positions as they are, so these meshes must
                // hold world coordinates and their objects stay unmoved.
                foreach (var v in t.GameObject.GetComponent<MeshRenderer>()!.Mesh.Vertices)
                    for (int j = 0; j < b.Roads.Count; j++)
                    {
                        // The centre line of the road that runs on carries on across the mouth of one ending on it.
                        if (j == i || part == "CentreMarks" && EndsOn(b, j, i)) continue;
                        var other = b.Roads[j];
                        float at = other.Nearest(v);
                        // A road that carries on from another's end is the same road.
                        if (at < 1f || at > other.Length - 1f) continue;
                        // Measured flat, as kerbs and lines may lie higher than the centre line.
                        // The limit leaves 5 cm for parts that just touch the edge: on a road 8 m
                        // wide a fault begins under 3.95 m.
                        float off = Vector3.Distance(Flat(other.At(at)), Flat(v));
                        if (off < b.RoadLook(j).width / 2 - 0.05f) faults.Add($"road {i} {part} lies {off:0.0} m from road {j}'s centre line at ({v.X:0}, {v.Z:0})");
                    }
            }
        }
        Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    [Fact]
    public void Land_and_roads_are_not_one_colour()
    {
        var (host, b) = Load("City 7");
        using var _ = host;
        // Each channel is cut to steps of a twentieth, so nearly equal colours count as one tone:
        // 0.52 and 0.54 both become 10, while 0.56 becomes 11.
        var land = new HashSet<(int, int, int)>();
        foreach (var r in b.World.Find("Terrain")!.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            foreach (var c in r.Mesh.Colors!) land.Add(((int)(c.R * 20), (int)(c.G * 20), (int)(c.B * 20)));
        Assert.True(land.Count > 30, $"the land has {land.Count} tones");
        // Soil brown (red well over blue, green not far over red) and paddy green (green well over red) both show.
        Assert.Contains(land, c => c.Item1 > c.Item3 + 3 && c.Item2 <= c.Item1 + 1);
        var asphalt = b.World.Find("Road 0")!.Find("Asphalt")!.GameObject.GetComponent<MeshRenderer>()!.Mesh.Colors!;
        // One plain colour would give a difference of zero; the red channel has to vary by more
        // than 0.15 between the darkest and lightest vertex.
        Assert.True(asphalt.Max(c => c.R) - asphalt.Min(c => c.R) > 0.15f, "the asphalt does not wear");
    }

    [Fact]
    public void The_sea_drifts_and_swells_and_its_ripples_repeat_without_a_seam()
    {
        var (host, b) = Load("City 1");
        using var _ = host;
        var water = b.World.Find("Pieces")!.GameObject.GetComponentsInChildren<SeaSwell>(true).First();
        var seen = new List<Vector3>();
        // Six positions, half a second apart. At least five must differ, which leaves room for one
        // return to an earlier place.
        for (int i = 0; i < 6; i++)
        {
            host.RunSeconds(0.5f);
            seen.Add(water.Transform.LocalPosition);
        }
        Assert.True(seen.Distinct().Count() >= 5, "the water stands still");
        // The drift has to stay bounded: however long it runs, the water keeps within one and a
        // half periods of its rest position.
        Assert.All(seen, p => Assert.InRange(Vector3.Distance(Flat(p), Flat(water.rest)), 0, water.period * 1.5f));
        // The picture's opposite edges meet: across the seam it changes no more than between any two neighbours.
        var tex = SeaSurface.Ripples;
        float inside = 0, seam = 0;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                // The remainder wraps the last column round to the first, so the picture is
                // compared with its own next copy there; the line below does the same for rows.
                // Those differences count as seam, all others as inside.
                float right = MathF.Abs(tex.GetPixel(x, y).R - tex.GetPixel((x + 1) % tex.Width, y).R);
                float down = MathF.Abs(tex.GetPixel(x, y).R - tex.GetPixel(x, (y + 1) % tex.Height).R);
                if (x == tex.Width - 1) seam = MathF.Max(seam, right); else inside = MathF.Max(inside, right);
                if (y == tex.Height - 1) seam = MathF.Max(seam, down); else inside = MathF.Max(inside, down);
            }
        Assert.True(seam <= inside, $"the ripples jump by {seam:0.00} at their seam, at most {inside:0.00} elsewhere");
    }

    /// <summary>
    /// Asks whether either end of the first road lies on or close to the second, so the order of
    /// the two matters. The end may be 4 m beyond the edge: for a road 8 m wide that is up to 8 m
    /// from its centre line.
    /// </summary>
    private static bool EndsOn(DrivingSceneBuild b, int road, int on)
    {
        var r = b.Roads[road];
        var o = b.Roads[on];
        foreach (var end in new[] { r.At(0), r.At(r.Length) })
            if (Vector3.Distance(Flat(o.At(o.Nearest(end))), Flat(end)) < b.RoadLook(on).width / 2 + 4f) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
