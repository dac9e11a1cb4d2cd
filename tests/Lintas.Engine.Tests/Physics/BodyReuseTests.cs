/*
 * Checks that the physics world keeps the body and shapes of an object that is switched off and
 * takes them back when it is switched on. CarScene builds a ground and a kinematic car with a
 * trigger in front; the tests cycle the car off and on, in place or at new poses, and measure
 * allocation. They then use rays, counts and trigger events to check that the reused body still
 * works, and that destroying a parked one removes it.
 */
using System.Numerics;

namespace Lintas.Engine.Tests.Physics;

public class BodyReuseTests
{
    /// <summary>
    /// The caller owns the host returned here and must dispose it, which the tests do through a
    /// using declaration on the unpacked value.
    /// </summary>
    private static (Hosting.HeadlessHost host, GameObject car) CarScene()
    {
        GameObject car = null!;
        var host = TestScene.Start(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Transform.LocalScale = new Vector3(100, 1, 100);
            ground.AddComponent<BoxCollider>();
            car = new GameObject("Car") { Tag = "Car" };
            car.Transform.Position = new Vector3(0, 1, 0);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
            var front = new GameObject("Front", car.Transform);
            // Three units ahead of the car's centre in its own space, so the trigger's place in
            // the world follows both the car's position and its turn.
            front.Transform.LocalPosition = new Vector3(0, 0, 3);
            var trigger = front.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2, 1, 2);
        });
        return (host, car);
    }

    [Fact]
    public void A_car_switched_off_and_on_again_takes_back_its_body_and_shapes()
    {
        var (host, car) = CarScene();
        using var _ = host;
        host.RunFrames(3);
        // The frames after each switch let the physics world act on it before the next one. They
        // are part of what is measured, so they must not allocate either.
        void Cycle()
        {
            car.SetActive(false);
            host.RunFrames(2);
            car.SetActive(true);
            host.RunFrames(2);
        }
        // Two unmeasured cycles absorb first-time costs, so that the measurement sees only the
        // steady state.
        Cycle();
        Cycle();
        long per = Allocation.PerCall(Cycle);
        // A new library body and shapes each time cost about 1.4 KB; reused, nothing at all.
        Assert.True(per == 0, $"{per} bytes per switch-off and on");
        Assert.Equal(2, host.Scene!.Physics.BodyCount);
        // Still a solid body where it stands, and a ray finds it.
        Assert.True(host.Scene!.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Car", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void A_car_that_comes_back_elsewhere_and_turned_allocates_nothing_and_its_trigger_still_sees()
    {
        var (host, car) = CarScene();
        using var _ = host;
        var other = new GameObject("Other") { Tag = "Car" };
        other.Transform.Position = new Vector3(40, 1, 0);
        other.AddComponent<Rigidbody>().IsKinematic = true;
        other.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
        var seen = car.Transform.Find("Front")!.GameObject.AddComponent<TriggerLog>();
        host.RunFrames(3);
        // Like a traffic car: first out at some node along its road, then always back at the road's first node.
        var starts = new[]
        {
            (new Vector3(0, 1, 0), Quaternion.Identity),
            (new Vector3(-20.3f, 1, 7.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f)),
            (new Vector3(13.7f, 1, -9.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f)),
        };
        int n = 0;
        void Cycle()
        {
            car.SetActive(false);
            host.RunFrames(2);
            var (p, r) = starts[n++ % starts.Length];
            car.Transform.SetPositionAndRotation(p, r);
            car.SetActive(true);
            host.RunFrames(2);
        }
        // Six cycles visit each of the three places twice before measuring; the 21 measured calls
        // are again whole rounds of three.
        for (int i = 0; i < 6; i++) Cycle();
        long per = Allocation.PerCall(Cycle, calls: 21);
        Assert.True(per == 0, $"{per} bytes per switch-off and on");
        Assert.Equal(3, host.Scene!.Physics.BodyCount);
        // The trigger in front still rides with the car: put the other car before it and it is seen.
        car.Transform.SetPositionAndRotation(new Vector3(40, 1, -3), Quaternion.Identity);
        // Cleared after the move but before the next frame, so only an entry caused by this move
        // can satisfy the check.
        seen.Entered.Clear();
        host.RunFrames(3);
        Assert.Contains("Other", seen.Entered);
    }

    private sealed class TriggerLog : Component
    {
        public List<string> Entered { get; } = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject.Name);
    }

    [Fact]
    public void A_car_destroyed_while_switched_off_leaves_nothing_behind_and_others_keep_working()
    {
        var (host, car) = CarScene();
        using var _ = host;
        host.RunFrames(3);
        car.SetActive(false);
        host.RunFrames(2);
        // The switched-off car's body is held aside for reuse. Destroying the car must release it,
        // or the count would stay at one.
        Assert.Equal(1, host.Scene!.Physics.ParkedCount);
        Component.Destroy(car);
        host.RunFrames(2);
        Assert.Equal(0, host.Scene.Physics.ParkedCount);
        Assert.False(host.Scene!.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider.GameObject == car);
        // The same ray must now reach the ground, whose top is at height 0, 5 below the start and
        // within the length of 10.
        Assert.True(host.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
    }
}
