/*
 * Tests AutoDriver, which drives the bus along a route through the input actions, and
 * BusVehicle.Teleport. Each test starts the TestTrack scene; the driving tests pass host.Step to
 * Drive, so the driver advances the simulation itself. Drive returns null on success and otherwise
 * a text saying what went wrong.
 */
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public sealed class AutoDriverTests
{
    [Fact]
    public void The_autodriver_drives_the_loop_through_the_controls_and_stops_in_the_stop_zone()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(5);
        var driver = new AutoDriver(host);
        var error = driver.Drive(null, 120, host.Step);
        Assert.Null(error);
        var bus = BusVehicle.ActivePlayer!;
        var zone = host.Scene!.Find("StopZone")!.GetComponent<Collider>()!;
        Assert.True(host.Scene.Physics.AreTouching(bus.GetComponent<Collider>()!, zone));
        // Rules out a stop made early on the route.
        Assert.True(driver.Progress > driver.RouteLength * 0.8f, $"{driver.Progress} of {driver.RouteLength}");
        Assert.True(bus.SpeedKmh < 1f);
        // The driver must let go of the gas when it finishes, or the action would stay held for
        // whatever runs next.
        Assert.Equal(0f, host.Engine.Input.GetAction("gas"));
    }

    [Fact]
    public void A_bus_held_by_its_handbrake_times_out_with_a_hint()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(2);
        DrivingControls.Current!.HoldHandbrake(true);
        var error = new AutoDriver(host).Drive(null, 5, host.Step);
        Assert.NotNull(error);
        Assert.Contains("handbrake", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_teleport_stands_the_bus_still_and_upright_at_the_place_on_its_heading()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        var bus = BusVehicle.ActivePlayer!;
        // Gets the bus moving, so the standstill check below shows that the teleport also removes
        // its speed.
        host.Engine.Input.HoldAction("gas", 1);
        host.RunSeconds(5);
        host.Engine.Input.ReleaseAction("gas");
        var spot = new System.Numerics.Vector3(-100, 0.2f, 60);
        // A spawn point pitched a little: only its heading counts.
        var heading = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(1, -0.3f, 1));
        bus.Teleport(spot, heading);
        host.RunSeconds(2);
        Assert.True(System.Numerics.Vector3.Distance(bus.Transform.Position, spot) < 0.3f, $"at {bus.Transform.Position}");
        Assert.True(bus.SpeedKmh < 0.5f);
        Assert.True(bus.Transform.Up.Y > 0.999f);
        // The heading (1, -0.3, 1) with its pitch removed; a dot product above 0.999 allows about
        // 2.5 degrees of error.
        var flat = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(1, 0, 1));
        Assert.True(System.Numerics.Vector3.Dot(bus.Transform.Forward, flat) > 0.999f);
    }

    [Fact]
    public void A_stop_the_bus_sets_off_from_does_not_stop_it_and_the_next_one_does()
    {
        using var host = PlatformHost.Start(scene =>
        {
            TestTrack.Build(scene);
            // Passengers just boarded here, under the bus.
            var start = new GameObject("PickUp") { Tag = "PassengerLoad" };
            // Raised by half the box's height of 3, so the zone stands on the first loop point.
            start.Transform.Position = TestTrack.LoopPoints()[0] + new System.Numerics.Vector3(0, 1.5f, 0);
            var c = start.AddComponent<BoxCollider>();
            c.Size = new System.Numerics.Vector3(10, 3, 20);
            c.IsTrigger = true;
        });
        host.RunSeconds(1);
        var driver = new AutoDriver(host);
        Assert.Null(driver.Drive(null, 120, host.Step));
        // A null result could also come from stopping at the pick-up zone, so the distance covered
        // decides.
        Assert.True(driver.Progress > driver.RouteLength * 0.8f, $"stopped at {driver.Progress} of {driver.RouteLength}");
    }
}
