/*
 * Builds scenes from JSON text and checks what their pieces turn into. WithPieces puts a list of
 * pieces into a fixture file, WithLink adds a road and a junction to that, and Boot builds the
 * text as the scene "Placed" and starts it. Text that must be refused goes through
 * SceneFileHost.LoadAfterPlaceholder instead: the scene "Before" stays current and the reason is
 * read from LastFailure. Several checks read the static LandVehicleList.instance and
 * GameMgr.instance, so they have to come after the boot.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Game.World;

namespace Lintas.Content.Tests.World;

/// <summary>A scene file places the world pieces by template name.</summary>
public class WorldTemplatesTests
{
    /// <summary>
    /// Replaces the fixture's whole "pieces" list and leaves its other keys, such as the roads the
    /// pieces point to by number. The fixture may hold comments, which the parser would reject
    /// without Skip; piecesJson is parsed with the defaults and may not.
    /// </summary>
    private static string WithPieces(string piecesJson)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", "Good", "City 1.json");
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        root["pieces"] = JsonNode.Parse(piecesJson);
        return root.ToJsonString();
    }

    /// <summary>
    /// Road 0 gets traffic both ways by default, while road 1 gets one lane only, through "ways":
    /// "there". The two car pieces decide which kinds the lanes may draw from.
    /// </summary>
    private const string Pieces = """
    [
      { "template": "traffic", "name": "Road0Traffic", "at": [0, 0], "road": 0 },
      { "template": "traffic", "name": "Road1East", "at": [0, 0], "road": 1, "from": 50, "to": 300, "ways": "there" },
      { "template": "carSaloon", "at": [0, 0] },
      { "template": "carTruck", "at": [0, 0] },
      { "template": "railway", "at": [50, -300], "to": [50, 400], "crossings": [ { "at": { "road": 1, "s": 250 } } ] },
      { "template": "ferry", "name": "Strait", "at": [-300, -100], "to": [-300, -320] },
      { "template": "rain", "at": [0, 0], "height": 90 }
    ]
    """;

    private static HeadlessHost Boot(string json, int traffic = 2)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedTrfc", traffic);
        host.Engine.Prefs.SetInt("DayNightTimeLong", 600);
        // The preferences are written before this, so they are in place when the build runs.
        // "placed.json" is only a label here, as the text comes from memory.
        host.Engine.Scenes.Register("Placed", s => DrivingSceneBuild.Build(s, json, "placed.json"));
        host.Boot("Placed");
        return host;
    }

    [Fact]
    public void Traffic_car_kinds_railway_crossing_ferry_and_rain_are_placed_by_name()
    {
        using var host = Boot(WithPieces(Pieces));
        // Long enough for the train to have set out, which the checks on trainObj below depend on.
        host.RunSeconds(5.5f);
        // A refused scene would leave another one current, so the name is checked first and the
        // failure's reason becomes the message.
        Assert.True(host.Scene?.Name == "Placed", host.Engine.Scenes.LastFailure?.reason);
        var scene = host.Scene!;
        var list = LandVehicleList.instance!;
        // The list holds just the kinds placed as pieces, in the order of the file.
        Assert.Equal(["Saloon", "Truck"], list.vhclObjs.Select(p => p!.Name));
        var lanes = scene.FindObjectsOfType<LandVehicleTraffic>(true).Where(l => l.Name.StartsWith("Road0", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Road0Traffic A", "Road0Traffic B"], lanes.Select(l => l.Name).Order());
        var east = Assert.Single(scene.FindObjectsOfType<LandVehicleTraffic>(true), l => l.Name.StartsWith("Road1", StringComparison.Ordinal));
        Assert.Equal("Road1East A", east.Name);
        // A lane's child nodes run in its direction of travel, so first X below last X means that
        // "there" follows the road towards greater X.
        Assert.True(east.Transform.GetChild(0).Position.X < east.Transform.GetChild(east.Transform.ChildCount - 1).Position.X);
        Assert.All(lanes, l => Assert.True(l.pooledLandVhcl.Count >= 8));
        // Looks at the pooled cars themselves, since the right list of kinds would not prove that
        // the lanes were filled from it.
        Assert.All(lanes.SelectMany(l => l.pooledLandVhcl), c => Assert.Contains(c.Name, new[] { "Saloon", "Truck" }));

        var mgr = GameMgr.instance!;
        Assert.True(mgr.useTrain);
        Assert.True(mgr.trainObj!.GameObject.ActiveSelf);
        Assert.True(mgr.trainObj.splMv!.IsMoving);
        var crossing = Assert.Single(scene.FindObjectsOfType<TrainPost>(true));
        Assert.Equal(2, crossing.poles.Length);
        Assert.Equal(2, scene.FindObjectsOfType<TrainPostDetect>(true).Length);

        var ship = Assert.Single(scene.FindObjectsOfType<Ship>(true));
        Assert.Equal("Kapal", ship.Transform.Find("Deck")!.GameObject.Tag);
        Assert.NotNull(ship.Transform.Parent!.Find("SpawnPointShip"));
        Assert.NotNull(scene.FindWithTag("KapalOut"));
        Assert.Single(scene.FindObjectsOfType<Minimap>(true));
        Assert.NotNull(scene.FindIncludingInactive("Rain"));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>The fixture with a third road from road 1 down to road 0, ending on both, traffic on roads 0 and 2,
    /// and a junction piece where it meets road 0 with <paramref name="settings"/>.</summary>
    private static string WithLink(string settings)
    {
        // The settings are spliced in as raw text straight after "at", so they must be empty or
        // begin with a comma. The link joins the fixture's roads 0 and 1 as road 2, and the
        // junction is pieces[2], counted from zero.
        var root = JsonNode.Parse(WithPieces($$"""
        [
          { "template": "traffic", "name": "Main", "at": [0, 0], "road": 0 },
          { "template": "traffic", "name": "Link", "at": [0, 0], "road": 2 },
          { "template": "junction", "at": [100, 0] {{settings}} }
        ]
        """))!;
        root["roads"]!.AsArray().Add(JsonNode.Parse("""{ "points": [[100, 60], [100, 0]], "width": 8 }"""));
        return root.ToJsonString();
    }

    /// <summary>
    /// Three boots of the same map, differing only in the junction's settings: priority to the
    /// link, no settings, and priority to a road that is not there. Each host is disposed before
    /// the next starts.
    /// </summary>
    [Fact]
    public void A_junction_piece_gives_priority_to_a_road_that_meets_there_and_refuses_one_that_does_not()
    {
        using (var host = Boot(WithLink(""", "priority": 2, "turn": 0.5""")))
        {
            host.RunFrames(2);
            Assert.True(host.Scene?.Name == "Placed", host.Engine.Scenes.LastFailure?.reason);
            // The link also ends on road 1, 60 m away, where another junction may stand; the
            // distance picks the one at road 0.
            var j = Assert.Single(host.Scene!.FindObjectsOfType<TrafficJunction>(true), j => j.Distance(new Vector3(100, 0, 0)) < 10f);
            // The link's points run towards road 0, so its lane A is the one that enters this
            // junction. With priority 2 it goes first, and both lanes of the main road, which run
            // on through, give way.
            Assert.Equal(["Link A"], j.priorityLanes.Select(l => l!.Name));
            Assert.Equal(["Main A", "Main B"], j.giveWayThrough.Select(l => l!.Name).Order());
            Assert.Equal(0.5f, j.turnShare);
        }
        // Without the key the road running on keeps priority, and a fifth of its cars turn off.
        using (var host = Boot(WithLink("")))
        {
            host.RunFrames(2);
            var j = Assert.Single(host.Scene!.FindObjectsOfType<TrafficJunction>(true), j => j.Distance(new Vector3(100, 0, 0)) < 10f);
            Assert.Equal(["Main A", "Main B"], j.priorityLanes.Select(l => l!.Name).Order());
            Assert.Empty(j.giveWayThrough);
            Assert.Equal(["Link A"], j.giveWayLanes.Select(l => l!.Name));
            Assert.Equal(0.2f, j.turnShare);
        }
        using (var host = Scenes.SceneFileHost.LoadAfterPlaceholder(WithLink(""", "priority": 1"""), "Bad", "bad.json"))
        {
            Assert.Equal("Before", host.Scene!.Name);
            // The message names the file, the piece by its index and the roads that do meet there,
            // so the author of a scene can find the mistake.
            var reason = host.Engine.Scenes.LastFailure!.Value.reason;
            Assert.StartsWith("bad.json: pieces[2]", reason, StringComparison.Ordinal);
            Assert.Contains("road 1 does not meet the others here (roads 0 and 2 do)", reason, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row holds a single faulty piece, so the reason must begin with pieces[0], and the
    /// second value is a part of the text expected after it. The railway row has both its ends at
    /// [5, 5] and so has no length.
    /// </summary>
    [Theory]
    [InlineData("""[ { "template": "ferry", "at": [0, 0], "to": [0, -50] } ]""", "a ferry needs")]
    [InlineData("""[ { "template": "traffic", "at": [0, 0], "road": 7 } ]""", "road 7 is not a road")]
    [InlineData("""[ { "template": "railway", "at": [5, 5], "to": [5, 5] } ]""", "same point")]
    [InlineData("""[ { "template": "traffic", "at": [0, 0], "road": 0, "ways": "sideways" } ]""", "\"both\", \"there\"")]
    public void A_piece_that_cannot_stand_names_itself(string pieces, string problem)
    {
        using var host = Scenes.SceneFileHost.LoadAfterPlaceholder(WithPieces(pieces), "Bad", "bad.json");
        Assert.Equal("Before", host.Scene!.Name);
        var reason = host.Engine.Scenes.LastFailure!.Value.reason;
        Assert.StartsWith("bad.json: pieces[0]", reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rain piece also brings the minimap, and its "height" and "rotate" keys set up the map's
    /// camera. The test turns the bus to several headings and compares the camera with it after
    /// each.
    /// </summary>
    [Fact]
    public void A_minimap_that_turns_with_the_bus_keeps_its_camera_looking_down_with_the_bus_s_way_at_the_top()
    {
        using var host = Boot(WithPieces("""[ { "template": "rain", "at": [0, 0], "height": 90, "rotate": true } ]"""));
        host.RunFrames(2);
        var map = Assert.Single(host.Scene!.FindObjectsOfType<Minimap>(true));
        Assert.True(map.rotateMinimap);
        var cam = map.GameObject.GetComponentInChildren<Camera>()!.Transform;
        var bus = GameMgr.instance!.bus!;
        foreach (float heading in new[] { 0f, 40f, -120f, 180f })
        {
            bus.Transform.Rotation = MathUtil.Euler(0, heading, 0);
            // The camera follows the bus in a frame, so it has to be read after one has run.
            host.RunFrames(1);
            var ahead = bus.Transform.Forward;
            ahead = Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z));
            // At heading 0 the bus faces -Z, and a turn of h about Y makes that (-sin h, 0, -cos
            // h): 40 degrees gives about (-0.64, 0, -0.77). Without this check a bus that never
            // turned would pass the camera checks below.
            float h = heading * MathUtil.Deg2Rad;
            Assert.True(Vector3.Dot(ahead, new Vector3(-MathF.Sin(h), 0, -MathF.Cos(h))) > 0.99f, $"the bus did not turn to {heading}");
            Assert.True(Vector3.Dot(cam.Forward, -Vector3.UnitY) > 0.999f, $"heading {heading}: the camera looks along {cam.Forward}");
            // With the camera looking straight down, its Up vector lies flat and is the top of the
            // map. A dot product above 0.99 allows about 8 degrees between it and the bus's way.
            Assert.True(Vector3.Dot(cam.Up, ahead) > 0.99f, $"heading {heading}: the top of the map points {cam.Up}, the bus {ahead}");
            Assert.Equal(bus.Transform.Position.X, cam.Position.X, 0.01);
            Assert.Equal(bus.Transform.Position.Z, cam.Position.Z, 0.01);
            Assert.Equal(90f, cam.Position.Y, 0.01);
        }
        // North is not up on a map that turns, so its frame has no north mark.
        Assert.Null(host.Scene!.Find("MinimapFrame")!.Transform.Find("N"));
    }
}
