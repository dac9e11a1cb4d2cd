using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.Tests.World;

/// <summary>A junction with traffic lights: the cycle, cars that stop at red and amber and go at green, and the
/// note when the bus goes in on red.</summary>
public class TrafficLightsTests
{
    private sealed class T
    {
        public TrafficJunction junction = null!;
        public TrafficLights lights = null!;
        public LandVehicleTraffic east = null!, north = null!;
    }

    // The road along +X and the arm from the south ending on it at the origin, the junction lit with the default
    // cycle: 18 s green for the road, 3 amber, 2 all-red, 10 green for the arm, 3 amber, 2 all-red.
    private static (HeadlessHost host, T t) Build()
    {
        var t = new T();
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedTrfc", 9);
        host.Engine.Scenes.Register("L", scene =>
        {
            new GameObject("LandVehicleList").AddComponent<LandVehicleList>().vhclObjs = [TrafficCars.Template(0)];
            var main = new RoadLine([new Vector3(-200, 0, 0), new Vector3(200, 0, 0)]);
            var arm = new RoadLine([new Vector3(0, 0, -100), new Vector3(0, 0, 0)]);
            var meetings = TrafficJunctions.Find([main, arm], [8f, 8f]);
            meetings[0].Lights = new TrafficJunctions.LightsPlan(18f, 10f, 3f);
            (t.east, _) = TrafficRoad.Build("Main", Line(main), null, meetings);
            (t.north, _) = TrafficRoad.Build("Arm", Line(arm), null, meetings);
            TrafficJunctions.Build(scene, meetings, new GameObject("World").Transform);
            t.junction = scene.FindObjectOfType<TrafficJunction>(true)!;
            t.lights = t.junction.lights!;
        });
        host.Boot("L");
        host.RunFrames(1);
        return (host, t);
    }

    private static List<Vector3> Line(RoadLine road)
    {
        var line = new List<Vector3>();
        for (float s = 0; s < road.Length; s += 10f) line.Add(road.At(s));
        line.Add(road.At(road.Length));
        return line;
    }

    private static LandVehicle Car(LandVehicleTraffic lane, int node, float speed = 10f)
    {
        var path = lane.GetComponent<PathRoute>()!;
        lane.pathManager = path;
        var go = TrafficCars.Template(0).Instantiate(path.NodePosition(node), Quaternion.Identity);
        var lv = go.GetComponent<LandVehicle>()!;
        lv.initNode = path.Transform.GetChild(0);
        lv.moveSpeed = speed;
        lv.lane = lane;
        var f = go.GetComponent<PathFollower>()!;
        f.StartNodeIndex = node;
        f.Speed = speed;
        f.Path = path;
        return lv;
    }

    /// <summary>Steps until the cycle is at <paramref name="second"/> (the lights' offset is 0 for the first junction).</summary>
    private static void RunTo(HeadlessHost host, float second) =>
        host.RunUntil(() => host.Engine.Time.TimeSinceStart >= second, second + 1f);

    [Theory]
    // second of the cycle; the road's light; the arm's light
    [InlineData(1f, TrafficLights.Aspect.Green, TrafficLights.Aspect.Red)]
    [InlineData(19f, TrafficLights.Aspect.Amber, TrafficLights.Aspect.Red)]
    [InlineData(22f, TrafficLights.Aspect.Red, TrafficLights.Aspect.Red)]      // all red: the box empties
    [InlineData(24f, TrafficLights.Aspect.Red, TrafficLights.Aspect.Green)]
    [InlineData(34f, TrafficLights.Aspect.Red, TrafficLights.Aspect.Amber)]
    [InlineData(37f, TrafficLights.Aspect.Red, TrafficLights.Aspect.Red)]
    [InlineData(39f, TrafficLights.Aspect.Green, TrafficLights.Aspect.Red)]    // the next cycle
    public void The_cycle_gives_green_in_turn_with_amber_and_all_red_between(float second, TrafficLights.Aspect road, TrafficLights.Aspect arm)
    {
        var (host, t) = Build();
        using var _ = host;
        Assert.Equal(38f, t.lights.Cycle);
        RunTo(host, second);
        Assert.Equal(road, t.lights.priorityAspect);
        Assert.Equal(arm, t.lights.armAspect);
        // The lit lamp of each head glows; the other two are dark. Heads: the road's two lanes in, then the arm's.
        Assert.Equal(6, t.lights.priorityLamps.Length);
        Assert.Equal(3, t.lights.armLamps.Length);
        int lit = road switch { TrafficLights.Aspect.Red => 0, TrafficLights.Aspect.Amber => 1, _ => 2 };
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == lit, t.lights.priorityLamps[i]!.Material.Emission != Color.Black);
    }

    [Fact]
    public void A_car_on_the_road_stops_at_the_line_on_amber_and_red_and_goes_at_green()
    {
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        RunTo(host, 18.5f);
        // 40 m short of the box at 10 m/s: it meets amber, then red.
        var car = Car(t.east, 15);
        float closest = float.MaxValue;
        bool stood = false;
        host.RunUntil(() =>
        {
            if (!t.lights.GreenFor(priority: true)) closest = Math.Min(closest, j.Distance(car.Transform.Position) - car.HalfLength);
            stood |= car.atRed && car.splMv!.CurrentSpeed == 0f;
            return t.lights.GreenFor(priority: true);
        }, 30f);
        Assert.True(stood, "the car did not stand at the red light");
        Assert.True(closest > j.radius, $"its front came {closest:0.0} m from the centre on red; the box ends at {j.radius} m");
        host.RunSeconds(3f);
        Assert.False(car.atRed);
        Assert.True(car.Transform.Position.X > 10f, "it did not go at green");
        Assert.Equal(1, LandVehicleList.instance!.wentAtGreen);
    }

    [Fact]
    public void A_car_on_the_arm_waits_for_its_green_even_with_the_road_empty()
    {
        var (host, t) = Build();
        using var _ = host;
        var waiting = Car(t.north, t.north.Transform.ChildCount - 4);
        host.RunSeconds(4f);
        Assert.True(waiting.atRed);
        Assert.Same(t.north, waiting.lane);
        host.RunUntil(() => waiting.lane != t.north, 30f);
        Assert.True(host.Engine.Time.TimeSinceStart >= 23f, "it turned in before the arm had green");
        Assert.NotSame(t.north, waiting.lane);
    }

    [Fact]
    public void A_scene_file_junction_with_lights_gets_the_cycle_stop_lines_and_lamp_heads()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-lights-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            host.Boot("City 3");
            host.RunFrames(2);
            var scene = host.Engine.Scenes.ActiveScene!;
            var lit = Assert.Single(scene.FindObjectsOfType<TrafficLights>(includeInactive: true));
            Assert.Equal(3, lit.junction!.Transform.ChildCount);
            Assert.Equal(38f, lit.Cycle);
            // The priority road runs east and west through it.
            Assert.True(MathF.Abs(lit.priorityAxis.X) > 0.95f);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
