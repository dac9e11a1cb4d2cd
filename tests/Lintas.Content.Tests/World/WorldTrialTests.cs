/*
 * Plays out the trial map with the bus, the train, the crossing, the ferry and the sea together.
 * Start builds the map, fills a Handles object with the pieces the tests need and lets half a
 * second pass. Put then sets the bus where a case begins, and the test runs the host until
 * something happens or a time limit ends. The results are read from the handles and from the
 * static GameMgr.instance and BusDet.instance, which are there only once Start has returned.
 */
using System.Numerics;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.Tests.World;

/// <summary>The world pieces together with the real bus and its detector, on the trial map.</summary>
public class WorldTrialTests
{
    private static (HeadlessHost host, WorldTrialScene.Handles h) Start(int traffic = 0, int rain = 2, int time = 1)
    {
        var h = new WorldTrialScene.Handles();
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedTrfc", traffic);
        host.Engine.Prefs.SetInt("SelectedRain", rain);
        host.Engine.Prefs.SetInt("SelectedTime", time);
        host.Engine.Prefs.SetInt("DayNightTimeLong", 600);
        host.Engine.Scenes.Register("W", s => WorldTrialScene.Build(s, h));
        host.Boot("W");
        host.RunSeconds(0.5f);
        return (host, h);
    }

    private static GameObject Bus => GameMgr.instance!.bus!;

    /// <summary>
    /// Moving the transform leaves the body's speed as it was, so both velocities are cleared;
    /// otherwise the bus would carry its earlier motion into the new place.
    /// </summary>
    private static void Put(Vector3 at, Quaternion rot)
    {
        Bus.Transform.SetPositionAndRotation(at, rot);
        var rb = Bus.GetComponent<Rigidbody>()!;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Traffic_runs_both_ways_and_the_train_passes_a_closing_crossing()
    {
        var (host, h) = Start(traffic: 2, rain: 1);
        using var _ = host;
        Assert.False(h.Train.GameObject.ActiveSelf);
        // With the half second in Start this makes 5.1 s: the train is still inactive at 0.5 s and
        // must be out by now.
        host.RunSeconds(4.6f);
        Assert.True(h.Train.GameObject.ActiveSelf);
        foreach (var road in h.Traffic) Assert.NotEmpty(road.pooledLandVhcl);
        Assert.True(host.RunUntil(() => h.Crossing.isClose, 30));
        // The weight of the pole's first track shows how far it has closed, near 1 when shut and
        // near 0 when open again. It lags behind isClose, so it gets its own wait.
        Assert.True(host.RunUntil(() => h.Crossing.poles[0]!.Tracks[0].Weight > 0.99f, 3));
        Assert.True(h.Train.trainEngine!.IsPlaying);
        Assert.True(host.RunUntil(() => !h.Crossing.isClose, 20));
        Assert.True(host.RunUntil(() => h.Crossing.poles[1]!.Tracks[0].Weight < 0.01f, 4));
        // cars of both lanes of the near road are out on it, heading opposite ways
        var a = h.Traffic[0].pooledLandVhcl.First(c => c.ActiveSelf);
        var b = h.Traffic[1].pooledLandVhcl.First(c => c.ActiveSelf);
        Assert.True(Vector3.Dot(a.Transform.Forward, b.Transform.Forward) < -0.9f);
        Assert.True(host.Scene!.FindIncludingInactive("Rain")!.ActiveSelf);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Follows one crossing in order: the bus is detected on the deck, tied to the ship, carried
    /// over and let go. The camera and the recovery point are noted before it starts, to compare
    /// during the trip and after it.
    /// </summary>
    [Fact]
    public void The_bus_crosses_the_strait_on_the_ferry_and_the_recovery_point_moves_to_the_far_side()
    {
        var (host, h) = Start();
        using var _ = host;
        var f = h.Ferry;
        var cam = GameMgr.instance!.busCam!;
        var camBefore = (cam.TpsOffset, cam.TpsDistance, cam.TopDistance);
        var spawn = GameMgr.instance.startPosRot;
        Put(f.Ship.Transform.Position + new Vector3(0, 0.2f, 4), f.Ship.Transform.Rotation);
        // Gives the detector time to find the deck under the bus and set shipMove, which becomes
        // the bus's parent below.
        host.RunSeconds(1.5f);
        Assert.Same(f.Ship.Transform, BusDet.instance!.shipMove);

        // the ship button: the bus rides as the ferry's child, without interpolation
        Bus.Transform.SetParent(BusDet.instance.shipMove, true);
        Bus.GetComponent<Rigidbody>()!.Interpolation = RigidbodyInterpolation.None;
        f.Follower.StartMoving();
        host.RunSeconds(3);
        // At sea the camera takes a wider view, while the recovery point stays on the near side
        // until the ship has arrived.
        Assert.Equal((new Vector3(0, 12, 12), 60f, 350f), (cam.TpsOffset, cam.TpsDistance, cam.TopDistance));
        Assert.Same(spawn, GameMgr.instance.startPosRot);

        // The end of the follower's movement is the arrival: by then the camera is back, the
        // recovery point has moved, the bus has no parent and the front door is open.
        Assert.True(host.RunUntil(() => !f.Follower.IsMoving, 30));
        Assert.Equal(camBefore, (cam.TpsOffset, cam.TpsDistance, cam.TopDistance));
        Assert.Same(f.SpawnPointShip, GameMgr.instance.startPosRot);
        Assert.Null(Bus.Transform.Parent);
        Assert.True(f.Ship.frontDoor!.GetBool("Open"));
        Assert.InRange(Bus.Transform.Position.Z, WorldTrialScene.FarShoreZ - 10, WorldTrialScene.FarShoreZ + FerryCrossing.DockLength + FerryCrossing.FerryLength);
        Assert.True(Bus.Transform.Position.Y > -0.5f);
        Assert.False(GameMgr.instance.isSank);
    }

    [Fact]
    public void The_ferry_exit_without_a_ferry_leaves_the_recovery_point()
    {
        var (host, h) = Start();
        using var _ = host;
        var spawn = GameMgr.instance!.startPosRot;
        // Drops the bus at the ferry's exit without having boarded, so shipMove is null and the
        // exit must change nothing.
        Put(h.Ferry.KapalOut.Transform.Position + new Vector3(0, 3, 0), Quaternion.Identity);
        host.RunFrames(3);
        Assert.Null(BusDet.instance!.shipMove);
        Assert.Same(spawn, GameMgr.instance.startPosRot);
    }

    [Fact]
    public void A_bus_that_falls_into_the_sea_is_sunk_and_charged_one_second_later()
    {
        var (host, _) = Start();
        using var __ = host;
        host.Engine.Prefs.SetInt("CurrentMoney", 700);
        Put(new Vector3(60, -2.5f, (WorldTrialScene.NearShoreZ + WorldTrialScene.FarShoreZ) / 2), Quaternion.Identity);
        host.RunFrames(2);
        // Taken two frames after the bus is put under water, which the tolerance of 0.05 s has to
        // cover. The charge is 100, from 700 to 600.
        float entered = host.Engine.Time.TimeSinceSceneLoad;
        Assert.False(GameMgr.instance!.isSank);
        Assert.True(host.RunUntil(() => GameMgr.instance.isSank, 2));
        Assert.Equal(entered + 1f, host.Engine.Time.TimeSinceSceneLoad, 0.05);
        Assert.Equal(600, host.Engine.Prefs.GetInt("CurrentMoney"));
    }

    [Fact]
    public void A_bus_on_the_track_is_wrecked_when_the_train_reaches_it()
    {
        var (host, h) = Start();
        using var _ = host;
        Put(new Vector3(-300, 0.3f, WorldTrialScene.RailZ), MathUtil.Euler(0, 90, 0));
        // Being hit by the train sets the same isSank flag as sinking in the sea.
        Assert.True(host.RunUntil(() => GameMgr.instance!.isSank, 20));
        // hit by the locomotive's end of the train, not by a carriage passing by
        Assert.InRange(h.Train.Transform.Position.X, -320f, -295f);
        Assert.True(h.Train.GameObject.ActiveSelf);
    }
}
