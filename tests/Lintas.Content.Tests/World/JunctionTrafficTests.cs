using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.Tests.World;

/// <summary>Traffic where a road ends on another: who waits at the line, who goes, and a busy region left to itself.</summary>
public class JunctionTrafficTests
{
    private sealed class T
    {
        public TrafficJunction junction = null!;
        public LandVehicleTraffic east = null!, west = null!, north = null!, south = null!;
    }

    // A priority road along +X from x = -200 to 200 and an arm from 100 m south ending on it at the origin: the
    // lanes and junction as the scene builder makes them. No spawners run: the tests place the cars. No car on the
    // priority road turns off unless <paramref name="turn"/> says; <paramref name="armFirst"/> gives the arm priority.
    private static (HeadlessHost host, T t) Build(float turn = 0f, bool armFirst = false)
    {
        var t = new T();
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        // A setting that makes no cars: the tests place their own.
        host.Engine.Prefs.SetInt("SelectedTrfc", 9);
        host.Engine.Scenes.Register("J", scene =>
        {
            new GameObject("LandVehicleList").AddComponent<LandVehicleList>().vhclObjs = [TrafficCars.Template(0)];
            var main = new RoadLine([new Vector3(-200, 0, 0), new Vector3(200, 0, 0)]);
            var arm = new RoadLine([new Vector3(0, 0, -100), new Vector3(0, 0, 0)]);
            var meetings = TrafficJunctions.Find([main, arm], [8f, 8f]);
            meetings[0].Turn = turn;
            if (armFirst) meetings[0].PriorityEnd = arm;
            (t.east, t.west) = TrafficRoad.Build("Main", Line(main), null, meetings);
            (t.north, t.south) = TrafficRoad.Build("Arm", Line(arm), null, meetings);
            TrafficJunctions.Build(scene, meetings, new GameObject("World").Transform);
            t.junction = scene.FindObjectOfType<TrafficJunction>(true)!;
        });
        host.Boot("J");
        host.RunFrames(2);
        return (host, t);
    }

    private static List<Vector3> Line(RoadLine road)
    {
        var line = new List<Vector3>();
        for (float s = 0; s < road.Length; s += 10f) line.Add(road.At(s));
        line.Add(road.At(road.Length));
        return line;
    }

    /// <summary>A car of <paramref name="kind"/> on <paramref name="lane"/>, out from its node <paramref name="node"/>.</summary>
    private static LandVehicle Car(LandVehicleTraffic lane, int node, float speed = 10f, int kind = 0)
    {
        var path = lane.GetComponent<PathRoute>()!;
        lane.pathManager = path;
        var go = TrafficCars.Template(kind).Instantiate(path.NodePosition(node), Quaternion.Identity);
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

    private static int Node(LandVehicleTraffic lane, float x)
    {
        var t = lane.Transform;
        int best = 0;
        for (int i = 1; i < t.ChildCount; i++)
            if (Math.Abs(t.GetChild(i).Position.X - x) < Math.Abs(t.GetChild(best).Position.X - x)) best = i;
        return best;
    }

    [Fact]
    public void The_junction_is_found_where_a_road_ends_on_another_and_the_lanes_fit_its_box()
    {
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        Assert.Equal(6f, j.radius);
        Assert.Equal(t.junction, t.north.endJunction);
        Assert.Equal([t.east, t.west], j.priorityLanes);
        Assert.Equal([t.east, t.west], j.exits);
        Assert.Same(j, Assert.Single(t.east.throughJunctions));
        Assert.Null(t.south.endJunction);
        // The arm's lane in runs to the centre; the lane out begins past the box, not inside the priority road.
        var north = t.north.Transform;
        Assert.Equal(0f, j.Distance(north.GetChild(north.ChildCount - 1).Position), 3);
        Assert.True(j.Distance(t.south.Transform.GetChild(0).Position) > j.radius + 3f);
        // The exits are the first nodes past the box on each side.
        for (int i = 0; i < j.exits.Length; i++)
            Assert.InRange(j.Distance(j.exits[i]!.Transform.GetChild(j.exitNodes[i]).Position), j.radius, j.radius + 11f);
    }

    [Theory]
    // road b's points; how many junctions; which road has priority
    [InlineData(new float[] { 0, -100, 0, 0 }, 1, 0)]      // ends on the middle of road a
    [InlineData(new float[] { 0, -100, 0, 3.5f }, 1, 0)]   // ends on road a's far edge
    [InlineData(new float[] { 0, -100, 0, -20 }, 0, -1)]   // stops 20 m short: a dead end
    [InlineData(new float[] { 200, 0, 300, 0 }, 0, -1)]    // carries road a on, end to end
    [InlineData(new float[] { 0, -100, 0, 100 }, 0, -1)]   // crosses it (no end on it): a bridge, not a junction
    public void Junctions_come_from_the_roads_alone(float[] b, int count, int priority)
    {
        var a = new RoadLine([new Vector3(-200, 0, 0), new Vector3(200, 0, 0)]);
        var road = new RoadLine([new Vector3(b[0], 0, b[1]), new Vector3(b[2], 0, b[3])]);
        var found = TrafficJunctions.Find([a, road], [8f, 8f]);
        Assert.Equal(count, found.Count);
        if (count > 0) Assert.Equal(priority, found[0].Priority);
    }

    [Fact]
    public void A_car_on_the_arm_waits_at_the_line_for_a_car_on_the_priority_road_then_turns()
    {
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        var coming = Car(t.east, Node(t.east, -60f), 10f);
        var waiting = Car(t.north, t.north.Transform.ChildCount - 4, 10f);
        bool stoodAtLine = false;
        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            if (waiting.atLine) stoodAtLine = true;
            // While the priority car is in the box the other keeps out of it.
            if (j.Distance(coming.Transform.Position) < j.radius + coming.HalfLength)
                closest = Math.Min(closest, j.Distance(waiting.Transform.Position));
            return coming.Transform.Position.X > 20f;
        }, 15);
        Assert.True(stoodAtLine);
        Assert.True(closest > j.radius, $"the arm's car came within {closest:0.0} m of the centre with the priority car in the box");
        host.RunSeconds(6f);
        Assert.Contains(waiting.lane, new[] { t.east, t.west });
        Assert.True(j.Distance(waiting.Transform.Position) > j.radius + 5f);
        Assert.True(waiting.splMv!.CurrentSpeed > 5f);
    }

    [Fact]
    public void A_priority_car_does_not_go_into_a_box_it_cannot_leave()
    {
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        var stuck = Car(t.east, Node(t.east, 10f), 0f);
        var car = Car(t.east, Node(t.east, -60f), 10f);
        host.RunSeconds(10f);
        Assert.True(car.atLine);
        Assert.True(j.Distance(car.Transform.Position) > j.radius + car.HalfLength);
        stuck.moveSpeed = 10f;
        stuck.splMv!.Speed = 10f;
        host.RunSeconds(6f);
        Assert.True(car.Transform.Position.X > 20f);
    }

    [Fact]
    public void A_car_facing_a_dense_stream_is_let_in_after_waiting()
    {
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        // Both lanes full up to the junction, a car every 20 m at 12 m/s: no gap of 3.6 s for 16 s and more.
        for (int n = 0; n <= Node(t.east, -10f); n += 2) Car(t.east, n, 12f);
        for (int n = 0; n <= Node(t.west, 10f); n += 2) Car(t.west, n, 12f);
        var waiting = Car(t.north, t.north.Transform.ChildCount - 4, 10f);
        bool turned = host.RunUntil(() => waiting.lane != t.north, TrafficJunction.Courtesy + 8f);
        Assert.True(turned, "the arm's car was still waiting");
    }

    [Fact]
    public void A_car_turning_off_the_priority_road_across_the_oncoming_lane_waits_for_it_and_one_on_the_near_side_does_not()
    {
        // Every car turns off here. Traffic keeps left: the eastbound lane lies on the arm's side, so its car turns
        // in on the near side, and the westbound car crossing its way waits for it at the line.
        var (host, t) = Build(turn: 1f);
        using var _ = host;
        var j = t.junction;
        Assert.Equal([t.south], j.armLanes);
        var across = Car(t.west, Node(t.west, 40f), 10f);
        var near = Car(t.east, Node(t.east, -40f), 10f);
        bool acrossStood = false, nearStood = false;
        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            acrossStood |= across.atLine;
            nearStood |= near.atLine;
            if (j.Distance(near.Transform.Position) < j.radius + near.HalfLength)
                closest = Math.Min(closest, j.Distance(across.Transform.Position));
            return near.lane == t.south && across.lane == t.south;
        }, 20f);
        Assert.True(acrossStood, "the car turning across never waited at the line");
        Assert.True(closest > j.radius, $"the car turning across came within {closest:0.0} m of the centre with the oncoming car in the box");
        Assert.False(nearStood, "the car turning on the near side waited at the line");
        Assert.Same(t.south, across.lane);
        Assert.Same(t.south, near.lane);
        host.RunSeconds(2f);
        Assert.True(across.Transform.Position.Z < -j.radius - 5f && near.Transform.Position.Z < -j.radius - 5f);
        var list = LandVehicleList.instance!;
        Assert.Equal((2, 1), (list.turnedOff, list.gaveWayTurning));
    }

    [Fact]
    public void With_the_arm_given_priority_the_road_running_on_gives_way_to_it()
    {
        var (host, t) = Build(armFirst: true);
        using var _ = host;
        var j = t.junction;
        Assert.Equal([t.north], j.priorityLanes);
        Assert.Equal([t.east, t.west], j.giveWayThrough);
        Assert.Empty(j.giveWayLanes);
        var first = Car(t.north, t.north.Transform.ChildCount - 5, 10f);
        var giving = Car(t.east, Node(t.east, -30f), 10f);
        bool firstStood = false, givingStood = false;
        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            firstStood |= first.atLine;
            givingStood |= giving.atLine;
            if (j.Distance(first.Transform.Position) < j.radius + first.HalfLength && first.lane == t.north)
                closest = Math.Min(closest, j.Distance(giving.Transform.Position));
            return giving.Transform.Position.X > 20f;
        }, 20f);
        Assert.False(firstStood, "the car with priority stopped at the line");
        Assert.True(givingStood, "the car on the road running on did not give way");
        Assert.True(closest > j.radius, $"the giving-way car came within {closest:0.0} m of the centre");
        Assert.Contains(first.lane, new[] { t.east, t.west });
        Assert.Same(t.east, giving.lane);
        Assert.Equal(1, LandVehicleList.instance!.gaveWay);
    }

    [Fact]
    public void A_car_in_the_box_nose_to_nose_with_one_held_at_the_line_goes_first()
    {
        // A car turning off into the arm, its front trigger over the arm's car waiting at the line, which has it in
        // its own: the one west or south went first, and that was the waiting one, held for the box to clear.
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        int last = t.north.Transform.ChildCount - 1;
        var waiting = Car(t.north, last - 1, 10f);
        var inBox = Car(t.south, 0, 10f);
        host.RunFrames(1);
        waiting.splMv!.StopMoving();
        inBox.splMv!.StopMoving();
        waiting.Transform.SetPositionAndRotation(new Vector3(1.75f, 0, -9.4f), MathUtil.Euler(0, 180, 0));
        inBox.Transform.SetPositionAndRotation(new Vector3(1.75f, 0, -2f), Quaternion.Identity);
        waiting.splMv.Continue(t.north.GetComponent<PathRoute>()!, last);
        inBox.splMv.Continue(t.south.GetComponent<PathRoute>()!, 0);
        host.RunFrames(3);
        Assert.True(waiting.atLine);
        Assert.True(host.RunUntil(() => j.Distance(inBox.Transform.Position) > j.radius + inBox.HalfLength + 2f, 5f),
            $"the car in the box is still {j.Distance(inBox.Transform.Position):0.0} m from the centre");
        Assert.True(host.RunUntil(() => waiting.lane != t.north, 5f), "the waiting car never went in");
    }

    [Fact]
    public void A_car_in_the_box_that_waits_for_the_one_at_the_line_does_not_keep_it_out()
    {
        // A car in the box angled at the arm's car waiting at the line: it has that car in its trigger, the waiting car
        // has nothing in its own. The box was never clear for the one, and the other waited for it to move.
        var (host, t) = Build();
        using var _ = host;
        var j = t.junction;
        var across = new GameObject("Across");
        var from = new Vector3(-2.5f, 0, -2f);
        var way = Vector3.Normalize(new Vector3(4.25f, 0, -7.4f));
        new GameObject("N0", across.Transform).Transform.Position = from;
        new GameObject("N1", across.Transform).Transform.Position = from + way * 40f;
        across.AddComponent<PathRoute>();
        var lane = across.AddComponent<LandVehicleTraffic>();
        host.RunFrames(1);
        int last = t.north.Transform.ChildCount - 1;
        var waiting = Car(t.north, last - 1, 10f);
        var inBox = Car(lane, 0, 10f);
        host.RunFrames(1);
        waiting.splMv!.StopMoving();
        waiting.Transform.SetPositionAndRotation(new Vector3(1.75f, 0, -9.4f), MathUtil.Euler(0, 180, 0));
        waiting.splMv.Continue(t.north.GetComponent<PathRoute>()!, last);
        host.RunFrames(3);
        Assert.Same(waiting, inBox.detector!.CarAhead);
        Assert.Equal(0, waiting.detector!.ObstaclesAhead);
        Assert.True(host.RunUntil(() => waiting.lane != t.north, 8f), "the waiting car never went in");
        Assert.True(host.RunUntil(() => j.Distance(inBox.Transform.Position) > j.radius + inBox.HalfLength + 2f, 8f),
            $"the car in the box is still {j.Distance(inBox.Transform.Position):0.0} m from the centre");
    }

    [Fact]
    public void A_car_left_crawling_with_nothing_in_front_and_no_resume_to_come_drives_on()
    {
        // What the bus swinging across a lane where roads meet left behind: the car slowed for it, and the bus's
        // leaving never reached its front trigger.
        var (host, t) = Build();
        using var _ = host;
        var car = Car(t.east, 2, 10f);
        host.RunSeconds(1f);
        car.splMv!.Speed = LandVehicleDet.CrawlSpeed;
        host.RunSeconds(2f);
        Assert.Equal(10f, car.splMv.Speed);
        Assert.Equal(0, car.detector!.ObstaclesAhead);
    }

    [Fact]
    public void A_car_that_turned_onto_the_road_turns_off_into_the_next_spur_and_a_road_car_goes_on()
    {
        // The road along +X, a link from the south ending on it at x = -100 (its far end on another road) and a
        // spur from the south ending on it at x = 0 (its far end nowhere): cars from the link turn right, east.
        TrafficJunction link = null!, spurJunction = null!;
        LandVehicleTraffic east = null!, fromLink = null!, spurOut = null!;
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedTrfc", 9);
        host.Engine.Scenes.Register("S", scene =>
        {
            new GameObject("LandVehicleList").AddComponent<LandVehicleList>().vhclObjs = [TrafficCars.Template(0)];
            var main = new RoadLine([new Vector3(-200, 0, 0), new Vector3(200, 0, 0)]);
            var south = new RoadLine([new Vector3(-200, 0, -100), new Vector3(200, 0, -100)]);
            var linkRoad = new RoadLine([new Vector3(-100, 0, -100), new Vector3(-100, 0, 0)]);
            var spur = new RoadLine([new Vector3(0, 0, -60), new Vector3(0, 0, 0)]);
            var meetings = TrafficJunctions.Find([main, south, linkRoad, spur], [8f, 8f, 8f, 8f]);
            foreach (var m in meetings) (m.Left, m.Turn) = (0f, 0f);
            (east, _) = TrafficRoad.Build("Main", Line(main), null, meetings);
            TrafficRoad.Build("South", Line(south), null, meetings);
            (fromLink, _) = TrafficRoad.Build("Link", Line(linkRoad), null, meetings);
            (_, spurOut) = TrafficRoad.Build("Spur", Line(spur), null, meetings);
            TrafficJunctions.Build(scene, meetings, new GameObject("World").Transform);
        });
        host.Boot("S");
        host.RunFrames(2);
        foreach (var j in host.Engine.Scenes.ActiveScene!.FindObjectsOfType<TrafficJunction>(true))
        {
            if (j.Distance(new Vector3(-100, 0, 0)) < 1f) link = j;
            if (j.Distance(Vector3.Zero) < 1f) spurJunction = j;
        }
        Assert.Equal([spurOut], spurJunction.spurLanes);
        // The link's lane out starts at one road and ends at another: no car is sent down it as a spur.
        Assert.Empty(link.spurLanes);
        var visitor = Car(fromLink, fromLink.Transform.ChildCount - 3, 10f);
        var local = Car(east, Node(east, -60f), 8f);
        host.RunUntil(() => visitor.lane == spurOut, 40f);
        Assert.Same(spurOut, visitor.lane);
        host.RunSeconds(3f);
        Assert.True(visitor.Transform.Position.Z < -8f, $"the visitor is at z = {visitor.Transform.Position.Z:0.0}, not down the spur");
        // A car of the road itself drives on through.
        Assert.Same(east, local.lane);
        Assert.True(local.Transform.Position.X > 10f);
    }

    [Fact]
    public void In_City_3_at_traffic_2_the_links_carry_turning_traffic_and_no_car_stands_for_good()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-junctions-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            host.Engine.Prefs.SetInt("SelectedTrfc", 2);
            host.Boot("City 3");
            host.RunFrames(2);
            var scene = host.Engine.Scenes.ActiveScene!;
            var bus = Lintas.Platform.Vehicle.BusVehicle.ActivePlayer!;
            bus.GetComponent<Rigidbody>()!.IsKinematic = true;
            bus.Transform.Position += new Vector3(0, 60, 0);
            var cars = scene.FindObjectsOfType<LandVehicle>(includeInactive: true);
            var junctions = scene.FindObjectsOfType<TrafficJunction>(includeInactive: true);
            Assert.Equal(5, junctions.Length);
            var last = new Vector3[cars.Length];
            var still = new float[cars.Length];
            int turned = 0, worst = 0;
            var lanes = new LandVehicleTraffic?[cars.Length];
            for (int i = 0; i < cars.Length; i++) lanes[i] = cars[i].lane;
            for (int s = 0; s < 240; s++)
            {
                host.RunSeconds(1f);
                for (int i = 0; i < cars.Length; i++)
                {
                    var p = cars[i].Transform.Position;
                    still[i] = cars[i].GameObject.ActiveInHierarchy && Vector3.Distance(p, last[i]) < 0.2f ? still[i] + 1 : 0;
                    worst = Math.Max(worst, (int)still[i]);
                    last[i] = p;
                    if (cars[i].lane != lanes[i] && cars[i].lane != cars[i].initNode?.Parent?.GameObject.GetComponent<LandVehicleTraffic>()) turned++;
                    lanes[i] = cars[i].lane;
                }
            }
            Assert.True(worst < 30, $"a car stood still for {worst} s");
            Assert.True(turned >= 10, $"{turned} turns in 4 minutes");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
