/*
 * Runs a train down a straight track and checks the level crossing, the timetable, collisions with
 * cars and the parking at the end. Build lays out the track, the crossing with its two detectors
 * and a car; the follower's end-of-path event calls Train.VehicleOff, which ends the run. Called
 * without an argument, Build adds no game manager, and a test activates the train and then calls
 * StartMoving itself; with true, the manager's timetable does both. The last test needs no train:
 * it lets traffic cars meet a lowered arm.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Game.Tests.World;

public class RailwayTests
{
    private sealed class Rail
    {
        public Train train = null!;
        public TrainPost post = null!;
        public TrainPostDetect before = null!;
        public TrainPostDetect after = null!;
        public GameObject car = null!;
    }


    // A 200 m straight railway along -Z; the crossing at z = -100 with detectors 40 m before and after it.
    private static (HeadlessHost host, Rail r) Build(bool? useTrain = null)
    {
        var r = new Rail();
        var host = WorldHost.Start(_ =>
        {
            // Twenty-one nodes 10 m apart: at speed 20 a run lasts about ten seconds.
            var path = WorldHost.Path("Railway", 21, 10f);
            var init = new GameObject("TrainInit");
            init.Transform.Position = new Vector3(0, 0, 5);
            var go = new GameObject("Train") { Tag = "Train" };
            WorldHost.Kinematic(go, new Vector3(3, 4, 12));
            var f = go.AddComponent<PathFollower>();
            f.Path = path;
            f.Speed = 20;
            r.train = go.AddComponent<Train>();
            // The start point lies at z = 5 while the path begins at 0, so a parked train can be
            // told from one standing at the first node.
            r.train.initPos = init.Transform;
            r.train.trainEngine = WorldHost.Sound(go, "Engine", 2, true);
            r.train.trainHorn = WorldHost.Sound(go, "Horn", 1.5f, false);
            f.OnEndOfPath.AddCall(r.train, nameof(Train.VehicleOff));
            go.SetActive(false);

            var crossing = new GameObject("Crossing");
            r.post = crossing.AddComponent<TrainPost>();
            r.post.trainPost = WorldHost.Sound(crossing, "Bell", 1, true);
            r.post.poles = new[] { 0, 1 }.Select(i =>
            {
                var arm = new GameObject("Pole" + i, crossing.Transform) { Tag = "TrainPole" };
                // The arms begin with the close flag set, so finding them open after the first
                // frame shows that the crossing opened them itself.
                return (Animator?)arm.AddComponent<Animator>().Parameter(TrainPost.CloseParam, true);
            }).ToArray();
            r.before = Detector("DetBefore", -60, r.post);
            r.after = Detector("DetAfter", -140, r.post);

            r.car = new GameObject("Car") { Tag = "Car" };
            WorldHost.Kinematic(r.car, new Vector3(2, 1.5f, 4));
            r.car.Transform.Position = new Vector3(0, 0, -180);
            // Null and false differ: null leaves the manager out, false adds one that must keep
            // the train off.
            if (useTrain is bool use)
            {
                var gm = WorldHost.Manager();
                gm.useTrain = use;
                gm.trainObj = r.train;
            }
        });
        return (host, r);
    }

    /// <summary>
    /// Builds a trigger box across the track, 1 m deep, whose detector reports to the given
    /// crossing; the two detectors of a scene share one post.
    /// </summary>
    private static TrainPostDetect Detector(string name, float z, TrainPost post)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 1);
        box.IsTrigger = true;
        var d = go.AddComponent<TrainPostDetect>();
        d.trainPost = post;
        return d;
    }

    /// <summary>
    /// Both arms must agree, so Closed and Open are not opposites: with one arm down and the other
    /// up, both are false.
    /// </summary>
    private static bool Closed(TrainPost p) => p.poles[0]!.GetBool("isClose") && p.poles[1]!.GetBool("isClose");
    private static bool Open(TrainPost p) => !p.poles[0]!.GetBool("isClose") && !p.poles[1]!.GetBool("isClose");

    private static float Now(HeadlessHost h) => h.Engine.Time.TimeSinceSceneLoad;

    [Fact]
    public void The_crossing_closes_before_the_train_and_opens_after_it_with_its_routines_timings()
    {
        var (host, r) = Build();
        using var _ = host;
        host.RunFrames(1);
        Assert.True(Open(r.post));
        Assert.False(r.post.isClose);
        r.train.GameObject.SetActive(true);
        r.train.splMv!.StartMoving();

        Assert.True(host.RunUntil(() => r.post.isClose, 5));
        // Taken on the frame the crossing turns to closed, as the zero point for what follows: the
        // bell at once, the arms after 0.5 s, the train's engine and horn after 1.5 s.
        float enter = Now(host);
        Assert.True(r.post.trainPost!.IsPlaying);
        Assert.Same(r.train, r.before.trainObj);
        Assert.True(host.RunUntil(() => Closed(r.post), 2));
        // The tolerance of 0.02 s is a little more than one frame of 1/60 s, because RunUntil can
        // notice a change just at frame ends.
        Assert.Equal(enter + 0.5f, Now(host), 0.02);
        Assert.True(host.RunUntil(() => r.train.trainEngine!.IsPlaying, 2));
        Assert.Equal(enter + 1.5f, Now(host), 0.02);
        Assert.True(r.train.trainHorn!.IsPlaying);

        Assert.True(host.RunUntil(() => !r.post.isClose, 6));
        // On the way out the engine stops after 0.5 s, while the arms are still down and the bell
        // still rings; arms and bell end together after 1 s.
        float leave = Now(host);
        Assert.True(host.RunUntil(() => !r.train.trainEngine!.IsPlaying, 2));
        Assert.Equal(leave + 0.5f, Now(host), 0.02);
        Assert.True(Closed(r.post));
        Assert.True(r.post.trainPost.IsPlaying);
        Assert.True(host.RunUntil(() => Open(r.post), 2));
        Assert.Equal(leave + 1f, Now(host), 0.02);
        Assert.False(r.post.trainPost.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_train_first_runs_five_seconds_in_and_again_ten_seconds_after_each_run(bool useTrain)
    {
        var (host, r) = Build(useTrain);
        using var _ = host;
        host.RunSeconds(4.9f);
        Assert.False(r.train.GameObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.Equal(useTrain, r.train.GameObject.ActiveSelf);
        if (!useTrain)
        {
            host.RunSeconds(40);
            Assert.False(r.train.GameObject.ActiveSelf);
            Assert.False(r.post.isClose);
            return;
        }
        // Two rounds show that the timetable repeats. The ten-second pause counts from the moment
        // the train is switched off, not from its last departure.
        for (int run = 0; run < 2; run++)
        {
            Assert.True(host.RunUntil(() => !r.train.GameObject.ActiveSelf, 15));
            float parked = Now(host);
            Assert.True(host.RunUntil(() => r.train.GameObject.ActiveSelf, 11));
            Assert.Equal(parked + 10f, Now(host), 0.02);
            Assert.True(r.train.splMv!.IsMoving);
        }
    }

    [Fact]
    public void A_car_on_the_track_is_taken_off_when_the_train_hits_it()
    {
        var (host, r) = Build();
        using var _ = host;
        host.RunFrames(1);
        r.train.GameObject.SetActive(true);
        r.train.splMv!.StartMoving();
        // With the train's centre at -165, the nose of its 12 m box is near -171, still about 7 m
        // short of the car's near end at -178, so the car must be there.
        host.RunUntil(() => r.train.Transform.Position.Z < -165, 12);
        Assert.True(r.car.ActiveSelf);
        Assert.True(host.RunUntil(() => !r.car.ActiveSelf, 2));
        // The car goes at first contact, when the train's centre is still about 8 m before the
        // car's.
        Assert.True(r.train.Transform.Position.Z > -180);
    }

    [Fact]
    public void A_traffic_car_the_train_hits_leaves_and_comes_back_at_its_start_ten_seconds_later()
    {
        var (host, r) = Build();
        using var _ = host;
        // A pool's car standing on the rails, its road a few metres of path that starts there.
        var road = WorldHost.Path("Road", 3, 1f, new Vector3(0, 0, -180));
        var car = TrafficTests.CarTemplate().Instantiate(road.NodePosition(0), Quaternion.Identity);
        var lv = car.GetComponent<LandVehicle>()!;
        lv.initNode = road.Transform.GetChild(0);
        // Nearly standing still: at this speed the car creeps about 0.1 m before the train
        // arrives, so it stays on the rails yet has a path to resume on its return.
        lv.moveSpeed = 0.01f;
        var f = car.GetComponent<PathFollower>()!;
        f.Path = road;
        f.Speed = 0.01f;
        host.RunFrames(2);
        r.train.GameObject.SetActive(true);
        r.train.splMv!.StartMoving();
        Assert.True(host.RunUntil(() => !car.ActiveSelf, 12));
        float hit = Now(host);
        Assert.False(f.IsMoving);
        Assert.True(host.RunUntil(() => car.ActiveSelf, 11));
        Assert.Equal(hit + 10f, Now(host), 0.05);
        Assert.True(f.IsMoving);
        // The car comes back at the first node of its road, not at the place where it was hit, and
        // its follower is already running again.
        Assert.Equal(road.NodePosition(0), car.Transform.Position);
    }

    [Fact]
    public void At_the_end_of_its_run_the_train_parks_out_of_sight_at_its_start_point()
    {
        var (host, r) = Build();
        using var _ = host;
        host.RunFrames(1);
        r.train.GameObject.SetActive(true);
        r.train.splMv!.StartMoving();
        Assert.True(host.RunUntil(() => !r.train.GameObject.ActiveSelf, 15));
        Assert.Equal(new Vector3(0, 0, 5), r.train.Transform.Position);
        Assert.False(r.train.splMv.IsMoving);
        // the next run moves along the same path again
        r.train.GameObject.SetActive(true);
        r.train.splMv.StartMoving();
        host.RunSeconds(1);
        Assert.True(r.train.Transform.Position.Z < -10);
    }

    [Fact]
    public void Two_cars_wait_at_the_lowered_arm_and_move_on_a_second_after_it_lifts()
    {
        var roads = new List<LandVehicleTraffic>();
        GameObject arm = null!;
        using var host = WorldHost.Start(_ =>
        {
            var list = new GameObject("Vehicles").AddComponent<LandVehicleList>();
            list.vhclObjs = [TrafficTests.CarTemplate()];
            for (int lane = 0; lane < 2; lane++)
                roads.Add(WorldHost.Path("Lane" + lane, 8, 15f, new Vector3(lane * 4, 0, 0)).GameObject.AddComponent<LandVehicleTraffic>());
            arm = new GameObject("Pole") { Tag = "TrainPole" };
            // The lanes lie at x = 0 and 4; an arm 10 m wide, centred at 2, reaches from -3 to 7
            // and so blocks both.
            WorldHost.Kinematic(arm, new Vector3(10, 1, 0.3f));
            arm.Transform.Position = new Vector3(2, 0, -60);
        }, p => p.SetInt("SelectedTrfc", 1));
        host.RunSeconds(10);
        // Assert.Single checks that a road has pooled exactly one car and also returns it.
        var cars = roads.Select(r => Assert.Single(r.pooledLandVhcl)).ToArray();
        foreach (var car in cars)
        {
            Assert.Equal(TrafficTests.Crawl, car.GetComponent<PathFollower>()!.CurrentSpeed);
            // The cars drive towards -Z, so this range is the last ten metres before the arm.
            Assert.InRange(car.Transform.Position.Z, -60, -50);
        }
        arm.Transform.Position += new Vector3(0, 20, 0); // the arm lifts out of both triggers
        // Two frames let the cars notice that the arm has gone. They first go to speed 1 and reach
        // their own moveSpeed a second later, not at once.
        host.RunFrames(2);
        Assert.All(cars, c => Assert.Equal(1f, c.GetComponent<PathFollower>()!.CurrentSpeed));
        host.RunSeconds(1);
        Assert.All(cars, c => Assert.Equal(c.GetComponent<LandVehicle>()!.moveSpeed, c.GetComponent<PathFollower>()!.CurrentSpeed));
    }
}
