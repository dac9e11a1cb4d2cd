/*
 * Tests objects that move along a route of nodes: start node, speed changes, stopping, start and
 * end events, starting on first activation, and pushing another vehicle by contact. Each test
 * builds its scene through PlatformHost.Start, advances simulated time with RunSeconds, RunFrames
 * or RunUntil, and compares positions with what speed and time should give. Rider is the shared
 * probe, logging movement events with the scene time and contacts with the other object's tag.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Paths;

public sealed class Rider : Component
{
    public List<string> Calls { get; } = new();
    public List<string> Contacts { get; } = new();

    /// <summary>
    /// The invariant culture keeps the decimal point, so comparing with "start 1.00" does not
    /// depend on the machine's regional settings.
    /// </summary>
    public void OnStartMoving() => Calls.Add("start " + Time.TimeSinceSceneLoad.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    public void OnEndMoving() => Calls.Add("end " + Time.TimeSinceSceneLoad.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnCollisionEnter(Collision collision) => Contacts.Add("begin " + collision.GameObject.Tag);
    protected override void OnCollisionExit(Collision collision) => Contacts.Add("end " + collision.GameObject.Tag);
}

public sealed class PathFollowerTests
{
    // Eleven nodes 10 m apart along -Z: 100 m of path.
    private static PathRoute Line(string name, Vector3 origin, int nodes = 11, float spacing = 10f)
    {
        var go = new GameObject(name);
        for (int i = 0; i < nodes; i++)
            new GameObject("N" + i, go.Transform).Transform.Position = origin + new Vector3(0, 0, -i * spacing);
        // Added after the node children exist, so the route has its nodes in place from the start.
        return go.AddComponent<PathRoute>();
    }

    [Fact]
    public void Start_node_speed_changes_and_the_events_connected_by_name_follow_the_movement()
    {
        PathFollower f = null!;
        Rider rider = null!;
        using var host = PlatformHost.Start(_ =>
        {
            var path = Line("Path", Vector3.Zero);
            var go = new GameObject("Walker");
            f = go.AddComponent<PathFollower>();
            rider = go.AddComponent<Rider>();
            f.Path = path;
            f.StartNodeIndex = 5;
            f.Speed = 10;
            f.OnStartMoving.AddCall(rider, nameof(Rider.OnStartMoving));
            f.OnEndOfPath.AddCall(rider, nameof(Rider.OnEndMoving));
        });
        // An idle second shows that having a path and a speed does not start the movement, and it
        // puts the first start event at 1.00.
        host.RunSeconds(1);
        Assert.False(f.IsMoving);
        f.StartMoving();
        // No frame has run since StartMoving, so the call itself must place the walker on node 5,
        // at 5 × -10 m.
        Assert.Equal(new Vector3(0, 0, -50), f.Transform.Position);
        Assert.True(Vector3.Dot(f.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        host.RunSeconds(1);
        Assert.Equal(-60f, f.Transform.Position.Z, 0.01f);
        f.ChangeSpeed(5);
        Assert.Equal(5f, f.CurrentSpeed);
        host.RunSeconds(2);
        Assert.Equal(-70f, f.Transform.Position.Z, 0.01f);
        // Stopping keeps the position and raises no end event: the log still holds only the first
        // start.
        f.StopMoving();
        host.RunSeconds(1);
        Assert.Equal(-70f, f.Transform.Position.Z, 0.01f);
        Assert.Equal(0f, f.CurrentSpeed);
        Assert.Equal(["start 1.00"], rider.Calls);
        // Started again it goes back to its start node and runs to the end: 50 m at 5 m/s.
        f.StartMoving();
        // The clock stands at 1 + 1 + 2 + 1 = 5 s, so a 10 s run ends near 15.0. The extra 0.1 s
        // covers frame rounding, and the speed of 5 has outlasted the stop.
        host.RunSeconds(10.1f);
        Assert.Equal(-100f, f.Transform.Position.Z, 0.01f);
        Assert.False(f.IsMoving);
        Assert.Equal(3, rider.Calls.Count);
        Assert.StartsWith("end 15.0", rider.Calls[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_car_made_inactive_starts_by_itself_the_first_time_it_is_switched_on_and_only_then()
    {
        PathFollower f = null!;
        using var host = PlatformHost.Start(_ =>
        {
            var go = new GameObject("Car");
            f = go.AddComponent<PathFollower>();
            f.StartOnFirstActivation = true;
        });
        // As the traffic pool makes cars: made active, given path and speed, then switched off.
        var path = Line("Road", new Vector3(5, 0, 0));
        f.Path = path;
        f.StartNodeIndex = 2;
        f.Speed = 10;
        f.GameObject.SetActive(false);
        host.RunSeconds(1);
        Assert.False(f.IsMoving);
        f.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.True(f.IsMoving);
        // The 0.3 m tolerance leaves room for the step already taken in that frame; at 10 m/s it
        // equals 0.03 s of travel.
        Assert.Equal(-20f, f.Transform.Position.Z, 0.3f);
        f.StopMoving();
        f.GameObject.SetActive(false);
        f.GameObject.SetActive(true);
        host.RunFrames(2);
        Assert.False(f.IsMoving);
    }

    [Fact]
    public void A_kinematic_car_pushed_by_its_follower_touches_the_bus_in_its_way_and_shoves_it()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        var bus = BusVehicle.ActivePlayer!;
        var rider = bus.GameObject.AddComponent<Rider>();
        var car = host.Scene!.Find("TrafficCar")!;
        var path = host.Scene.Find("CarPath")!.GetComponent<PathRoute>()!;
        // Park the bus across the car's lane, half way along its path.
        var mid = path.NodePosition(5);
        bus.Transform.SetPositionAndRotation(new Vector3(mid.X, 0.3f, mid.Z), Quaternion.Identity);
        // The bus settles onto the ground first, so that its drop is not measured as a shove.
        host.RunSeconds(2);
        var parked = bus.Transform.Position;
        Assert.True(host.RunUntil(() => rider.Contacts.Count > 0, 10));
        Assert.Equal("begin Car", rider.Contacts[0]);
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(parked, bus.Transform.Position) > 0.2f, "the car pushes the bus");
        // Either outcome is accepted: the car is still driving, or it has already got past the
        // middle of the path.
        Assert.True(car.GetComponent<PathFollower>()!.IsMoving || car.Transform.Position.X > mid.X);
    }
}
