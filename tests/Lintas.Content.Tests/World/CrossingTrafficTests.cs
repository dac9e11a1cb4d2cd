using System.Numerics;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.World;

/// <summary>Traffic cars at a real level crossing, and City 2's railway with its traffic left to itself.</summary>
public class CrossingTrafficTests
{
    // The crawl speed behind an obstacle, as the game's design gives it.
    private const float Crawl = 0.05f;

    private sealed class Crossing
    {
        public TrainPost post = null!;
        public PathRoute lane = null!;
    }

    // A road along +X over a crossing at the origin, one eastbound lane (nodes every 10 m from x = -200, node 20 on
    // the rails), the rails along -Z, no train: the tests work the crossing by hand.
    private static (HeadlessHost host, Crossing c) Build()
    {
        var c = new Crossing();
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Scenes.Register("X", _ =>
        {
            c.post = Railway.Crossing("LevelCrossing", Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX);
            c.lane = TrafficRoad.Lane("Lane", [new Vector3(-200, 0, 0), new Vector3(200, 0, 0)], null).GetComponent<PathRoute>()!;
        });
        host.Boot("X");
        host.RunFrames(2);
        return (host, c);
    }

    /// <summary>A saloon on the lane, out from <paramref name="startNode"/> at <paramref name="speed"/>.</summary>
    private static LandVehicle Car(Crossing c, int startNode, float speed = 10f)
    {
        var go = TrafficCars.Template(0).Instantiate(c.lane.NodePosition(startNode), Quaternion.Identity);
        var lv = go.GetComponent<LandVehicle>()!;
        lv.initNode = c.lane.Transform.GetChild(0);
        lv.moveSpeed = speed;
        var f = go.GetComponent<PathFollower>()!;
        f.StartNodeIndex = startNode;
        f.Speed = speed;
        f.Path = c.lane;
        return lv;
    }

    private static float Front(LandVehicle car) => car.Transform.Position.X + TrafficCars.Kinds[0].Size.Z / 2;

    [Theory]
    // what the crossing is doing as the car comes up to it: the bell rung (arms still up), the arms down, or open
    [InlineData("bell", true)]
    [InlineData("arms", true)]
    [InlineData("open", false)]
    public void A_car_waits_short_of_the_rails_from_the_bell_until_the_arms_rise(string state, bool waits)
    {
        var (host, c) = Build();
        using var _ = host;
        if (state == "bell") c.post.isClose = true;
        if (state == "arms") c.post.ClosePoles();
        var car = Car(c, 16);
        var f = car.splMv!;
        float slowest = float.MaxValue;
        host.RunUntil(() =>
        {
            if (Math.Abs(car.Transform.Position.X) < 30) slowest = Math.Min(slowest, f.CurrentSpeed);
            return car.Transform.Position.X > 30;
        }, 10);
        if (!waits)
        {
            // An open crossing is passed at the car's own speed.
            Assert.True(car.Transform.Position.X > 30);
            Assert.Equal(10f, slowest);
            return;
        }
        Assert.Equal(Crawl, f.CurrentSpeed);
        // Its front stands short of the rails (the train is 3 m wide) and of the arm's lane line.
        Assert.InRange(Front(car), -Railway.StopAreaFar - TrafficCars.DetectorReach, -Railway.StopAreaNear);
        host.RunSeconds(5);
        Assert.InRange(Front(car), -Railway.StopAreaFar - TrafficCars.DetectorReach, -Railway.StopAreaNear);

        // Closed all the way, then opened as the second detector opens it: the arms rise a second later.
        c.post.isClose = true;
        c.post.ClosePoles();
        host.RunSeconds(2);
        c.post.isClose = false;
        host.RunSeconds(0.9f);
        Assert.Equal(Crawl, f.CurrentSpeed);
        c.post.OpenPoles();
        Assert.True(host.RunUntil(() => f.CurrentSpeed == 10f, 4));
        Assert.True(host.RunUntil(() => car.Transform.Position.X > 30, 8));
    }

    [Fact]
    public void A_car_past_the_stop_area_when_the_bell_rings_drives_on_over_the_rails()
    {
        var (host, c) = Build();
        using var _ = host;
        var car = Car(c, 19);
        host.RunUntil(() => Front(car) > -Railway.StopAreaNear + 0.5f, 3);
        c.post.isClose = true;
        c.post.ClosePoles();
        Assert.True(host.RunUntil(() => car.Transform.Position.X > 20, 3));
        Assert.Equal(10f, car.splMv!.CurrentSpeed);
    }

    [Fact]
    public void A_car_due_back_on_the_rails_of_a_closed_crossing_comes_back_when_it_opens()
    {
        var (host, c) = Build();
        using var _ = host;
        var car = Car(c, 20);
        host.RunFrames(2);
        c.post.isClose = true;
        car.VehicleOff();
        host.RunSeconds(12);
        Assert.False(car.GameObject.ActiveSelf);
        c.post.isClose = false;
        Assert.True(host.RunUntil(() => car.GameObject.ActiveSelf, 1.1f));
        Assert.True(car.splMv!.IsMoving);
        Assert.InRange(car.Transform.Position.X, -1, 2);
    }

    /// <summary>City 2 at traffic 2 with the bus lifted out of the way: every car switched off away from its path's
    /// end was hit by the train, and a car away longer than a respawn takes is lost.</summary>
    [Fact]
    public void In_City_2_at_traffic_2_no_car_meets_the_train_and_none_is_lost()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        var p = host.Engine.Prefs;
        p.SetInt("SelectedTrfc", 2);
        p.SetInt("SelectedFrom", 7);
        p.SetInt("SelectedTo", 8);
        host.Boot("City 2");
        host.RunFrames(2);
        var bus = BusVehicle.ActivePlayer!;
        bus.GetComponent<Rigidbody>()!.IsKinematic = true;
        bus.Transform.Position += new Vector3(0, 60, 0);
        var cars = host.Scene!.FindObjectsOfType<LandVehicle>(includeInactive: true);
        Assert.True(cars.Length > 60);
        var was = new bool[cars.Length];
        var at = new Vector3[cars.Length];
        var off = new float[cars.Length];
        var hits = new List<string>();
        var lost = new HashSet<string>();
        float dt = host.Engine.Time.FixedDeltaTime;
        // Six minutes: eight trains over each crossing.
        for (int frame = 0; frame < (int)(360 / dt); frame++)
        {
            host.RunFrames(1);
            for (int i = 0; i < cars.Length; i++)
            {
                bool on = cars[i].GameObject.ActiveSelf;
                if (was[i] && !on)
                {
                    // A car that turned at a junction ends its run on the lane it turned onto.
                    var nodes = cars[i].lane?.Transform ?? cars[i].initNode!.Parent!;
                    if (Vector3.Distance(at[i], nodes.GetChild(nodes.ChildCount - 1).Position) > 15f) hits.Add($"{cars[i].Name} at {at[i]}");
                }
                off[i] = on ? 0 : off[i] + dt;
                if (off[i] > 20f) lost.Add(cars[i].Name + " " + i);
                was[i] = on;
                at[i] = cars[i].Transform.Position;
            }
        }
        Assert.Empty(hits);
        Assert.Empty(lost);
    }
}
