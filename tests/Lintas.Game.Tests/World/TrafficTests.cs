/*
 * Drives the pooled traffic of one road in a headless host, from filling the pool to the end of a
 * car's path and back. Road builds the scene, and a test must run a frame before it reads the
 * pool, which is empty until then. Cars start hidden and come out on a timer. From then on a test
 * lets them drive, or places boxes in front of them or calls the detector, and compares follower
 * speeds with the crawl speed and the car's own moveSpeed. Time moves only through the host's run
 * calls, so waits are counted in simulated seconds.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Game.Tests.World;

public class TrafficTests
{
    /// <summary>The speed a car crawls at behind an obstacle, as the game's design gives it.</summary>
    internal const float Crawl = 0.05f;

    /// <summary>
    /// Builds a car that faces -Z, since its front trigger sits on that side. The body is 4 long
    /// and reaches z = -2; the trigger, centred at -5 and 6 long, spans -2 to -8. An obstacle
    /// therefore counts from the bumper to 8 m ahead of the car's centre, and the distances in the
    /// tests below rest on that.
    /// </summary>
    internal static Prefab CarTemplate(string name = "Car") => new(name, () =>
    {
        var car = new GameObject(name) { Tag = "Car" };
        WorldHost.Kinematic(car, new Vector3(2, 1.5f, 4));
        var f = car.AddComponent<PathFollower>();
        f.StartOnFirstActivation = true;
        var lv = car.AddComponent<LandVehicle>();
        var horn = car.AddComponent<AudioSource>();
        horn.Clip = new AudioClip("horn", new float[4410], 44100);
        lv.carHorn = horn;
        var tyre = new GameObject("Tyre", car.Transform);
        lv.tires = [tyre.Transform];
        var front = new GameObject("Front", car.Transform);
        front.Transform.LocalPosition = new Vector3(0, 0, -5);
        var box = front.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 6);
        box.IsTrigger = true;
        front.AddComponent<LandVehicleDet>().landVhcl = lv;
        // The end of the path is what hides a car, so without this call it would stay on the road.
        // The method is bound by name, and nameof keeps that name in step with a rename.
        f.OnEndOfPath.AddCall(lv, nameof(LandVehicle.VehicleOff));
        return car;
    });

    /// <summary>
    /// The setting goes into the preferences before the scene boots, so the traffic finds it when
    /// it starts. With templates at 0 the template array is empty, not null.
    /// </summary>
    private static (HeadlessHost host, LandVehicleTraffic traffic) Road(int nodes, int setting, int templates = 2, float spacing = 10f)
    {
        // Assigned inside the build delegate, which has run by the time Start returns.
        LandVehicleTraffic t = null!;
        var host = WorldHost.Start(_ =>
        {
            var list = new GameObject("Vehicles").AddComponent<LandVehicleList>();
            list.vhclObjs = Enumerable.Range(0, templates).Select(i => (Prefab?)CarTemplate("Car" + i)).ToArray();
            var path = WorldHost.Path("Road", nodes, spacing);
            t = path.GameObject.AddComponent<LandVehicleTraffic>();
        }, p => p.SetInt("SelectedTrfc", setting));
        return (host, t);
    }

    /// <summary>One car driving along a 40-node road.</summary>
    private static (HeadlessHost host, GameObject car, PathFollower follower, LandVehicle vehicle) MovingCar()
    {
        // Setting 0 puts one car on every 12 nodes, so 40 nodes give three cars; only the first is
        // used.
        var (host, t) = Road(40, 0, templates: 1);
        host.RunFrames(1);
        var car = t.pooledLandVhcl[0];
        var f = car.GetComponent<PathFollower>()!;
        host.RunUntil(() => f.IsMoving, 2f);
        return (host, car, f, car.GetComponent<LandVehicle>()!);
    }

    /// <summary>A kinematic box of the given size and tag, <paramref name="ahead"/> metres in front of the car.</summary>
    private static GameObject InFront(GameObject car, string name, string tag, Vector3 size, float ahead, bool trigger = false)
    {
        // The distance runs from centre to centre, so half the box length comes off it: a bus 10
        // long placed 6 m ahead covers 1 to 11 m and overlaps the trigger's 2 to 8 m.
        var go = new GameObject(name) { Tag = tag };
        WorldHost.Kinematic(go, size, trigger: trigger);
        go.Transform.Position = car.Transform.Position + car.Transform.Forward * ahead;
        return go;
    }

    /// <summary>
    /// The expected pools follow whole division: nodes / 12, / 8 or / 4 for settings 0, 1 and 2,
    /// and a start step of nodes / cars. For 47 nodes at setting 1 that is 47 / 8 = 5 cars, 47 / 5
    /// = 9 nodes apart.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new int[0])]
    [InlineData(10, 2, new[] { 0, 5 })]
    [InlineData(48, 1, new[] { 0, 8, 16, 24, 32, 40 })]
    // N / 7 or N / 9 would give 8 or 6 cars here, and 6 or 5 on 47 nodes
    [InlineData(56, 1, new[] { 0, 8, 16, 24, 32, 40, 48 })]
    [InlineData(47, 1, new[] { 0, 9, 18, 27, 36 })]
    [InlineData(48, 0, new[] { 0, 12, 24, 36 })]
    [InlineData(50, 2, new[] { 0, 4, 8, 12, 16, 20, 24, 28, 32, 36, 40, 44 })]
    [InlineData(48, 3, new int[0])]
    [InlineData(48, -1, new int[0])]
    public void The_pool_is_sized_by_the_setting_and_spread_along_the_path(int nodes, int setting, int[] startNodes)
    {
        var (host, t) = Road(nodes, setting);
        using var _ = host;
        host.RunFrames(1);
        Assert.Equal(startNodes.Length, t.poolAmountTot);
        Assert.Equal(startNodes, t.pooledLandVhcl.Select(c => c.GetComponent<PathFollower>()!.StartNodeIndex).ToArray());
        foreach (var car in t.pooledLandVhcl)
        {
            var lv = car.GetComponent<LandVehicle>()!;
            Assert.InRange(lv.moveSpeed, 7, 13);
            Assert.Equal(lv.moveSpeed, car.GetComponent<PathFollower>()!.Speed);
            Assert.Same(t.Transform.GetChild(0), lv.initNode);
            // The pool is full after one frame, but its cars stay hidden until their turn comes.
            Assert.False(car.ActiveSelf);
        }
        // A road too short for a car, such as 3 nodes at setting 2, also ends up empty but must
        // not log the complaint; only a setting outside 0 to 2 does.
        bool badSetting = setting is < 0 or > 2;
        Assert.Equal(badSetting, host.Engine.Log.Contains("Traffic setting"));
    }

    [Fact]
    public void One_template_makes_every_car_alike_with_speeds_from_seven_to_thirteen()
    {
        // 400 nodes at setting 2 give 100 cars, enough draws to meet each of the seven speeds, and
        // the host's fixed seed keeps the draws the same on each run.
        var (host, t) = Road(400, 2, templates: 1);
        using var _ = host;
        host.RunFrames(1);
        Assert.All(t.pooledLandVhcl, c => Assert.Equal("Car0", c.Name));
        var speeds = t.pooledLandVhcl.Select(c => (int)c.GetComponent<LandVehicle>()!.moveSpeed).Distinct().Order().ToArray();
        // The second argument of Range is a count, so this is 7 to 13 with both ends included.
        Assert.Equal(Enumerable.Range(7, 7).ToArray(), speeds);
    }

    [Fact]
    public void Cars_come_out_one_by_one_a_second_after_start_then_every_quarter_second()
    {
        var (host, t) = Road(16, 2);
        using var _ = host;
        host.RunFrames(1);
        var cars = t.pooledLandVhcl;
        Assert.Equal(4, cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            // The four cars are due at 1, 1.25, 1.5 and 1.75 s. The tolerance is just over one
            // frame of 1/60 s, because a car can only appear on a frame.
            float due = 1f + 0.25f * i;
            host.RunUntil(() => cars[i].ActiveSelf, 3f);
            Assert.Equal(due, host.Engine.Time.TimeSinceSceneLoad, 1.01 / 60);
            // The next car must still be hidden at this moment, which shows they do not come out
            // together; the last car has no successor to check.
            Assert.True(i + 1 == cars.Count || !cars[i + 1].ActiveSelf);
        }
        host.RunFrames(2);
        Assert.True(cars[0].GetComponent<PathFollower>()!.IsMoving);
    }

    [Fact]
    public void A_car_runs_to_the_end_hides_for_ten_seconds_and_drives_again()
    {
        // One car on seven gaps of 5 m, 35 m at most. Even at the lowest speed, 7 m/s, that takes
        // 5 s, well inside the 10 s wait below.
        var (host, t) = Road(8, 1, templates: 1, spacing: 5f);
        using var _ = host;
        host.RunFrames(1);
        var car = t.pooledLandVhcl[0];
        var f = car.GetComponent<PathFollower>()!;
        Assert.True(host.RunUntil(() => car.ActiveSelf, 2f));
        Assert.True(host.RunUntil(() => !car.ActiveSelf, 10f));
        float off = host.Engine.Time.TimeSinceSceneLoad;
        Assert.Null(f.Path);
        // Stops just short of the ten seconds, so that the next wait brackets the return from both
        // sides.
        host.RunSeconds(9.9f);
        Assert.False(car.ActiveSelf);
        Assert.True(host.RunUntil(() => car.ActiveSelf, 0.3f));
        Assert.Equal(off + 10f, host.Engine.Time.TimeSinceSceneLoad, 1.01 / 60);
        Assert.Same(t.pathManager, f.Path);
        Assert.True(f.IsMoving);
    }

    [Fact]
    public void A_car_that_reached_its_path_end_crawling_comes_back_at_its_own_speed()
    {
        var (host, t) = Road(8, 1, templates: 1, spacing: 5f);
        using var _ = host;
        host.RunFrames(1);
        var car = t.pooledLandVhcl[0];
        var f = car.GetComponent<PathFollower>()!;
        var lv = car.GetComponent<LandVehicle>()!;
        Assert.True(host.RunUntil(() => car.ActiveSelf && f.IsMoving, 2f));
        // Detector and end of path are called directly: at 0.05 m/s the car would need up to 700 s
        // to cover 35 m. The crawl speed must not survive the hidden time.
        car.GetComponentInChildren<LandVehicleDet>()!.PauseMoveCar();
        lv.VehicleOff();
        Assert.True(host.RunUntil(() => car.ActiveSelf, 10.5f));
        Assert.Equal(lv.moveSpeed, f.Speed);
    }

    [Fact]
    public void A_car_behind_the_bus_crawls_and_is_back_at_its_speed_a_second_after_the_bus_leaves()
    {
        var (host, car, f, lv) = MovingCar();
        using var _ = host;
        var bus = InFront(car, "Bus", "Player", new Vector3(2.5f, 3, 10), 6f);
        host.RunFrames(2);
        Assert.Equal(Crawl, f.CurrentSpeed);
        host.RunSeconds(3);
        Assert.Equal(Crawl, f.CurrentSpeed);
        // Sideways, far outside the 2 m wide trigger. The car first goes to 1 m/s and takes its
        // own speed only when the one-second resume comes.
        bus.Transform.Position += new Vector3(50, 0, 0);
        host.RunFrames(2);
        Assert.Equal(1f, f.CurrentSpeed);
        host.RunSeconds(1f);
        Assert.Equal(lv.moveSpeed, f.CurrentSpeed);
    }

    [Fact]
    public void A_car_whose_obstacle_comes_back_within_the_second_keeps_crawling_when_the_resume_comes()
    {
        // The bus rocking at the edge of the trigger as it stops: out, and in again before the resume.
        var (host, car, f, lv) = MovingCar();
        using var _ = host;
        var bus = InFront(car, "Bus", "Player", new Vector3(2.5f, 3, 10), 6f);
        host.RunFrames(2);
        bus.Transform.Position += new Vector3(50, 0, 0);
        host.RunFrames(2);
        Assert.Equal(1f, f.CurrentSpeed);
        // Measured from the car's present position, as it has moved on meanwhile. The resume
        // started by the first exit is still pending here.
        bus.Transform.Position = car.Transform.Position + car.Transform.Forward * 6f;
        host.RunFrames(2);
        Assert.Equal(Crawl, f.CurrentSpeed);
        // Long enough for the pending resume to fall due while the bus is in the trigger; it must
        // not lift the speed.
        host.RunSeconds(1.5f);
        Assert.Equal(Crawl, f.CurrentSpeed);
        bus.Transform.Position += new Vector3(50, 0, 0);
        host.RunSeconds(1.2f);
        Assert.Equal(lv.moveSpeed, f.CurrentSpeed);
    }

    [Fact]
    public void A_standing_queue_moves_off_at_the_pace_of_the_car_in_front_not_at_walking_pace()
    {
        // Easing off at 1 m/s behind every car that moves off, each car of a queue opened its gap slowly and the one
        // behind it waited seconds more: a ring's queue crawled on and never cleared the boxes it stood in.
        var (host, t) = Road(40, 2, templates: 1);
        using var _ = host;
        host.RunFrames(1);
        var cars = t.pooledLandVhcl;
        Assert.True(host.RunUntil(() => cars.All(c => c.ActiveSelf && c.GetComponent<PathFollower>()!.IsMoving), 5f));
        var f = cars.Select(c => c.GetComponent<PathFollower>()!).ToArray();
        for (int i = 0; i < cars.Count; i++)
        {
            // One common speed makes the timing below predictable. moveSpeed is what a resume
            // restores, so it is set for each car; the follower's Speed is left alone on a car
            // that is crawling, which would otherwise run into the one ahead.
            cars[i].GetComponent<LandVehicle>()!.moveSpeed = 10f;
            if (f[i].Speed > 0.5f) f[i].Speed = 10f;
        }
        // The fourth car from the back stops; the three behind it queue up.
        f[3].StopMoving();
        // The rear car has to close roughly 90 m, about 9 s at 10 m/s, before it queues; the rest
        // is margin.
        host.RunSeconds(20f);
        Assert.All(f[..3], x => Assert.Equal(Crawl, x.CurrentSpeed));
        f[3].Continue(t.pathManager!, f[3].NextNode);
        // Each car waits only for the gap to the one ahead to open past its detector: a few frames at 10 m/s.
        Assert.True(host.RunUntil(() => f[0].CurrentSpeed >= 10f, 0.5f), $"the last of the queue still at {f[0].CurrentSpeed} m/s");
        Assert.All(f[..3], x => Assert.Equal(10f, x.CurrentSpeed));
    }

    [Fact]
    public void Of_two_cars_that_each_have_the_other_in_front_one_goes_and_the_other_waits()
    {
        var (host, t) = Road(10, 2, templates: 1);
        using var _ = host;
        host.RunFrames(1);
        var cars = t.pooledLandVhcl;
        Assert.True(host.RunUntil(() => cars.All(c => c.ActiveSelf && c.GetComponent<PathFollower>()!.IsMoving), 5f));
        var f = cars.Select(c => c.GetComponent<PathFollower>()!).ToArray();
        // Stopped followers no longer move the cars, so the positions set next hold. The checks
        // then read Speed, which the detectors still change on a stopped follower.
        foreach (var x in f) x.StopMoving();
        // Nose to nose: each stands in the other's front trigger.
        cars[0].Transform.SetPositionAndRotation(new Vector3(0, 0, 0), Quaternion.Identity);
        // The second car is turned to face +Z. Its body covers z -6.5 to -2.5, inside the first
        // car's trigger (-8 to -2), and its own trigger covers -2.5 to 3.5, over the first car's
        // body.
        cars[1].Transform.SetPositionAndRotation(new Vector3(0, 0, -4.5f), MathUtil.Euler(0, 180, 0));
        host.RunFrames(3);
        int waiting = Array.FindIndex(f, x => x.Speed == Crawl);
        Assert.Single(f, x => x.Speed == Crawl);
        // Past the one-second resume, to show that the two keep their roles and do not both wait
        // or both go.
        host.RunSeconds(1.2f);
        Assert.Equal(Crawl, f[waiting].Speed);
        Assert.Equal(cars[1 - waiting].GetComponent<LandVehicle>()!.moveSpeed, f[1 - waiting].Speed);
    }

    [Fact]
    public void Another_cars_front_trigger_is_not_in_the_way()
    {
        // Two cars side by side at a junction, each with its trigger over the other: neither may wait for good.
        var (host, car, f, lv) = MovingCar();
        using var _ = host;
        // Same tag as a real car and the same 2 to 8 m as the detector's box, so being a trigger
        // is all that sets it apart from an obstacle.
        InFront(car, "OtherCar", "Car", new Vector3(2, 1.5f, 6), 5f, trigger: true);
        host.RunFrames(2);
        Assert.Equal(lv.moveSpeed, f.CurrentSpeed);
    }

    [Fact]
    public void A_car_is_back_at_its_speed_a_second_after_the_car_in_front_is_switched_off_at_its_path_end()
    {
        var (host, car, f, lv) = MovingCar();
        using var _ = host;
        var ahead = InFront(car, "Ahead", "Car", new Vector3(2, 1.5f, 4), 5f);
        host.RunFrames(2);
        Assert.Equal(Crawl, f.CurrentSpeed);
        // Switched off where it stands, inside the trigger, as happens at a path end. The detector
        // has to let go of it although it never moved out.
        ahead.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(1f, f.CurrentSpeed);
        host.RunSeconds(1.1f);
        Assert.Equal(lv.moveSpeed, f.CurrentSpeed);
    }

    [Fact]
    public void The_horn_sounds_on_two_draws_in_three()
    {
        var (host, t) = Road(12, 0, templates: 1);
        using var _ = host;
        host.RunFrames(1);
        var car = t.pooledLandVhcl[0];
        // Switched on by hand, so the test need not wait for the timed start.
        car.SetActive(true);
        var det = car.GetComponentInChildren<LandVehicleDet>()!;
        var horn = car.GetComponent<LandVehicle>()!.carHorn!;
        int before = 0, sounded = 0;
        for (int i = 0; i < 300; i++)
        {
            // Each call draws anew whether to sound the horn, with no frame run in between. A call
            // counts as sounded when the one-shot count has grown since the last one.
            det.PauseMoveCar();
            if (horn.OneShotCount > before) sounded++;
            before = horn.OneShotCount;
        }
        // Two in three of 300 is 200, with a standard deviation of about 8, so the range allows
        // more than three deviations either way.
        Assert.InRange(sounded, 170, 230);
    }

    [Fact]
    public void Tyres_turn_with_the_follower_speed()
    {
        var (host, t) = Road(40, 0, templates: 1);
        using var _ = host;
        host.RunFrames(1);
        var car = t.pooledLandVhcl[0];
        host.RunUntil(() => car.GetComponent<PathFollower>()!.IsMoving, 2f);
        var tyre = car.GetComponent<LandVehicle>()!.tires[0]!;
        var r0 = tyre.LocalRotation;
        host.RunFrames(1);
        // The tyre turns as many degrees per second as the car does metres, and a frame is 1/60 s:
        // at 12 m/s that is 0.2 degrees.
        float deg = car.GetComponent<PathFollower>()!.CurrentSpeed / 60f;
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding above 1 would
        // give NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(r0, tyre.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(deg, turned, 0.01);
    }

    [Fact]
    public void Without_templates_a_road_stays_empty_and_says_so()
    {
        var (host, t) = Road(48, 1, templates: 0);
        using var _ = host;
        // Runs past the one-second start, so the release of cars is also tried on an empty pool;
        // the host rethrows component exceptions, which would fail the test.
        host.RunSeconds(2);
        Assert.Empty(t.pooledLandVhcl);
        Assert.True(host.Engine.Log.Contains("no car templates"));
    }
}
