/*
 * Runs small physics scenes without a window and checks the contact and trigger events, ray casts,
 * resting heights and repeatability that the engine gives. Box and Body build the objects, Boot
 * starts the scene, and EventLog writes down each event in order so that a test can compare whole
 * histories. Many tests move objects through their transforms one frame at a time, as game code
 * does. TrainHit adds a component that switches its own collider off from inside a contact event.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Engine.Tests.Physics;

public sealed class EventLog : Component
{
    /// <summary>
    /// Solid contacts are written as "begin" and "end", triggers as "enter" and "exit", each
    /// followed by the other object's name. Both parties get their own events, so one touch shows
    /// up in two logs.
    /// </summary>
    public List<string> Lines { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) => Lines.Add("begin " + collision.GameObject.Name);
    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("end " + collision.GameObject.Name);
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.GameObject.Name);
}

/// <summary>A bus's contact sense as the game has it: a train hit switches its collider off for 0.1 s and throws it up.</summary>
public sealed class TrainHit : Component
{
    public int Hits { get; private set; }
    public int Ends { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The bus also touches the floor, so anything not tagged "Train" must be passed over or it
        // would count as a hit.
        if (!collision.GameObject.CompareTag("Train")) return;
        Hits++;
        StartCoroutine(Routine());
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Train")) Ends++;
    }

    private System.Collections.IEnumerator Routine()
    {
        var col = GetComponent<Collider>()!;
        // Runs while the contact is still being reported. The collider is off only until the wait
        // ends, and the pair must survive that gap, or switching it on again would count as a
        // second hit.
        col.Enabled = false;
        GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        yield return new WaitForSeconds(0.1f);
        col.Enabled = true;
    }
}

public sealed class PhysicsEventTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case has its own
    /// host and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowComponentExceptions = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scene building happens inside Boot, so variables assigned in the build action are ready to
    /// use once it returns.
    /// </summary>
    private Scene Boot(Action build)
    {
        _host.Engine.Scenes.Register("T", _ => build());
        _host.Boot("T");
        return _host.Scene!;
    }

    /// <summary>
    /// Without a call to Body the object has no Rigidbody and serves as fixed scenery. Each box
    /// gets an EventLog, which Log relies on.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        go.AddComponent<EventLog>();
        return go;
    }

    /// <summary>
    /// Adds the Rigidbody that makes an object fall or, when kinematic, lets the test drive it
    /// through its transform.
    /// </summary>
    private static Rigidbody Body(GameObject go, float mass = 1f, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    private static List<string> Log(GameObject go) => go.GetComponent<EventLog>()!.Lines;

    [Fact]
    public void Falling_box_lands_once_and_sleeps_inside_a_trigger_without_leaving_it()
    {
        GameObject floor = null!, box = null!, zone = null!;
        Boot(() =>
        {
            floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true, tag: "POM");
            box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
            Body(box, 10);
        });
        // The crate's underside starts at 2.5 and the zone's top is at 2, so it enters the zone
        // first and lands on the floor afterwards. Eight seconds also leave it time to fall
        // asleep, which must not count as leaving.
        _host.RunSeconds(8);
        Assert.Equal(["enter Zone", "begin Floor"], Log(box));
        Assert.Equal(["begin Crate"], Log(floor));
        Assert.Equal(["enter Crate"], Log(zone));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);
        // Pushed out sideways, it leaves the zone and the floor keeps it.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        _host.RunFrames(3);
        Assert.Equal(["enter Zone", "begin Floor", "exit Zone"], Log(box));
    }

    [Fact]
    public void Kinematic_bodies_moved_by_their_transforms_touch_each_other_and_static_triggers()
    {
        GameObject train = null!, car = null!, detect = null!;
        Boot(() =>
        {
            train = Box("Train", new Vector3(-10, 1, 0), new Vector3(3, 2, 3), tag: "Train");
            Body(train, kinematic: true);
            car = Box("Car", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "Car");
            Body(car, kinematic: true);
            detect = Box("Detect", new Vector3(-5, 1, 0), new Vector3(1, 2, 4), trigger: true);
        });
        // 120 steps of 0.25 carry the train 30 units, from -10 to 20, right through the detector
        // at -5 and the car at 0, so each touch has both a start and an end.
        for (int i = 0; i < 120; i++)
        {
            train.Transform.Position += new Vector3(0.25f, 0, 0);
            _host.RunFrames(1);
        }
        Assert.Equal(["enter Train", "exit Train"], Log(detect));
        // The train's log also holds its events with the detector, so only the lines about the car
        // are compared.
        Assert.Equal(["begin Car", "end Car"], Log(train).Where(l => l.Contains("Car", StringComparison.Ordinal)));
        Assert.Equal(["begin Train", "end Train"], Log(car));
    }

    [Fact]
    public void A_collider_switched_off_inside_a_contact_holds_the_pair_and_its_object_going_inactive_ends_it()
    {
        GameObject floor = null!, bus = null!;
        Boot(() =>
        {
            floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            bus = Box("Bus", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), tag: "Player");
            Body(bus, 12000);
        });
        _host.RunFrames(10);
        Assert.Equal(["begin Floor"], Log(bus));
        var col = bus.GetComponent<BoxCollider>()!;
        var rb = bus.GetComponent<Rigidbody>()!;

        // Off for 0.1 s while thrown up, on again while still on the floor: no new begin, no end.
        col.Enabled = false;
        rb.AddForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        // An impulse changes velocity by impulse over mass, here 500 / 12000, about 0.042, and it
        // must show at once, before any frame runs.
        Assert.Equal(500f / 12000f, rb.Velocity.Y, 1e-4f);
        _host.RunSeconds(0.1f);
        col.Enabled = true;
        _host.RunSeconds(1);
        Assert.Equal(["begin Floor"], Log(bus));

        // Off, moved away, on again: the contact that ended meanwhile reports its end.
        col.Enabled = false;
        bus.Transform.Position = new Vector3(0, 20, 0);
        _host.RunFrames(2);
        col.Enabled = true;
        _host.RunFrames(2);
        // The pair was held while the collider was off, so the end is reported once, and no new
        // begin comes because the bus is now far above the floor.
        Assert.Equal(["begin Floor", "end Floor"], Log(bus));

        // Deactivating an object that touches ends the contact for the other party.
        bus.Transform.Position = new Vector3(0, 0.5f, 0);
        _host.RunFrames(3);
        // The floor's history so far: the first touch, the move up to height 20, and the return
        // just now.
        Assert.Equal(["begin Bus", "end Bus", "begin Bus"], Log(floor));
        bus.SetActive(false);
        _host.RunFrames(2);
        // Read from the floor's log, because it is the party that stays active and must learn that
        // the contact is over.
        Assert.Equal(["begin Bus", "end Bus", "begin Bus", "end Bus"], Log(floor));
    }

    [Fact]
    public void Raycast_finds_the_nearest_solid_passing_triggers_and_turned_boxes_keep_their_shape()
    {
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            Box("Zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true);
            var wall = Box("Wall", new Vector3(10, 1, 0), new Vector3(10, 2, 0.5f));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        });
        _host.RunFrames(1);
        // Passes through the zone, which is a trigger, and stops at the floor's top: from height 5
        // down to 0 is a distance of 5.
        Assert.True(Lintas.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20));
        Assert.Equal("Floor", hit.Collider.GameObject.Name);
        Assert.Equal(5f, hit.Distance, 1e-3f);
        // The same ray with triggers included stops at the zone instead, whose top at 2.5 is
        // nearer than the floor.
        Assert.True(Lintas.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 20, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.GameObject.Name);
        // The wall, turned a quarter about Y, is 0.5 thick along X and 10 long along Z.
        Assert.True(Lintas.Engine.Physics.Raycast(new Vector3(0, 1, 4), Vector3.UnitX, out hit, 20));
        // The wall's centre is at x = 10 and half its thickness is 0.25, so its near face is at
        // 9.75. Unturned, it would reach only 0.25 along Z and this ray at z = 4 would miss it.
        Assert.Equal(9.75f, hit.Distance, 1e-2f);
        // The turned wall spans z from -5 to 5, so a ray at z = 6 passes its end.
        Assert.False(Lintas.Engine.Physics.Raycast(new Vector3(0, 1, 6), Vector3.UnitX, out _, 20));
    }

    [Fact]
    public void Leaves_stop_only_a_view_cast_which_looks_out_of_a_shape_it_starts_in()
    {
        GameObject leaves = null!, kinematic = null!;
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            leaves = Box("Leaves", new Vector3(0, 3, 0), new Vector3(4, 2, 4));
            leaves.GetComponent<BoxCollider>()!.ViewOnly = true;
            // Placed at the very centre of the leaves, so an overlap exists from the first frame
            // and any contact or trigger event between the two would be logged.
            kinematic = Box("Car", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
            Body(kinematic, kinematic: true);
            Body(Box("Crate", new Vector3(1.2f, 6, 0), new Vector3(0.5f, 0.5f, 0.5f)), 5);
        });
        var world = _host.Scene!.Physics;
        _host.RunSeconds(2);
        // The crate fell through the leaves onto the floor; neither it nor the car inside them heard of them.
        Assert.Equal(["begin Floor"], Log(GameObject.Find("Crate")!));
        Assert.Empty(Log(leaves));
        Assert.Empty(Log(kinematic));

        Assert.True(world.Raycast(new Vector3(3, 8, 0), -Vector3.UnitY, out var hit, 20, false, null));
        Assert.Equal("Floor", hit.Collider.GameObject.Name);
        // At x = -1.5 the ray is inside the leaves, which span -2 to 2, but clear of the car,
        // which ends at -0.5. From height 8 to the leaves' top at 4 is a distance of 4.
        Assert.True(world.ViewCast(new Vector3(-1.5f, 8, 0), -Vector3.UnitY, out hit, 20, null));
        Assert.Equal(("Leaves", 4f), (hit.Collider.GameObject.Name, MathF.Round(hit.Distance, 3)));
        // From inside the leaves the view looks out of them and meets the floor.
        Assert.True(world.ViewCast(new Vector3(-1.5f, 3, 0), -Vector3.UnitY, out hit, 20, null));
        // The cast starts at the leaves' centre height, 3 above the floor. The distance is rounded
        // so that the pair can be compared exactly.
        Assert.Equal(("Floor", 3f), (hit.Collider.GameObject.Name, MathF.Round(hit.Distance, 3)));
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_equal()
    {
        // Each run has a host of its own, so nothing carries over from the first to the second.
        static Vector3 Run()
        {
            using var host = new HeadlessHost();
            host.Engine.Scenes.Register("T", _ =>
            {
                Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
                for (int i = 0; i < 5; i++)
                {
                    // Each box is shifted and tilted a little more than the one below, so they
                    // collide and tumble. A small difference early on would then spread to the
                    // end.
                    var b = Box("B" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One);
                    b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.3f);
                    Body(b, 5);
                }
            });
            host.Boot("T");
            host.RunSeconds(3);
            // The top box is the one read, since its fall depends on the boxes beneath it. The
            // position is a value, so it outlives the host disposed on return.
            return host.Scene!.Find("B4")!.Transform.Position;
        }
        // Compared without a tolerance: the two runs must agree to the last bit, not just nearly.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_kinematic_body_left_standing_long_enough_to_sleep_still_sweeps_and_pushes_when_moved_again()
    {
        GameObject car = null!, crate = null!;
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            car = Box("Car", new Vector3(-5, 1, 0), new Vector3(2, 2, 2), tag: "Car");
            Body(car, kinematic: true);
            crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            Body(crate, 50);
        });
        // A long stand without movement, to give the bodies time to fall asleep before the car is
        // moved.
        _host.RunSeconds(10);
        for (int i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0.05f, 0, 0);
            _host.RunFrames(1);
        }
        Assert.Contains("begin Crate", Log(car));
        // 120 steps of 0.05 move the car 6 units, from -5 to 1, so its front face ends at x = 2. A
        // crate pushed ahead has its centre near 2.5, while one the car merely passed through
        // would still be near 0.
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule-y", 1f)]
    [InlineData("capsule-x", 0.5f)]
    [InlineData("scaled-box", 1f)]
    public void Each_shape_comes_to_rest_on_the_floor_at_its_own_height(string shape, float restY)
    {
        // The expected height is half the shape's vertical size: 0.5 for the default box and the
        // sphere, 1 for the upright capsule, 0.5 for one lying along X, and 1 for a box scaled to
        // twice its height.
        GameObject body = null!;
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            body = new GameObject("Body");
            body.Transform.Position = new Vector3(0, 3, 0);
            switch (shape)
            {
                case "box": body.AddComponent<BoxCollider>(); break;
                case "sphere": body.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case "capsule-y": body.AddComponent<CapsuleCollider>(); break;
                case "capsule-x": body.AddComponent<CapsuleCollider>().Direction = CapsuleAxis.X; break;
                // Handles "scaled-box": the collider keeps its default size, and only the
                // transform's scale makes it 2 high.
                default:
                    body.Transform.LocalScale = new Vector3(1, 2, 1);
                    body.AddComponent<BoxCollider>();
                    break;
            }
            var rb = Body(body, 20);
            // Damps the spin, so that round shapes settle instead of rolling on.
            rb.AngularDrag = 2f;
        });
        _host.RunSeconds(4);
        Assert.Equal(restY, body.Transform.Position.Y, 0.04f);
        Assert.True(Lintas.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20));
        Assert.Same(body, hit.Collider.GameObject);
        // Checks the top of the shape as well as its centre. For the upright capsule the ray from
        // 10 should travel 8, which puts the top at 2, twice the resting height.
        Assert.Equal(restY * 2, 10 - hit.Distance, 0.06f);
    }

    [Fact]
    public void A_train_ploughing_on_through_the_bus_hits_it_once_across_the_collider_being_off_and_on()
    {
        GameObject train = null!, bus = null!;
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            train = Box("Train", new Vector3(-12, 1.6f, 0), new Vector3(16, 3, 3), tag: "Train");
            Body(train, kinematic: true);
            bus = Box("Bus", new Vector3(0, 1.5f, 0), new Vector3(2.5f, 3, 12), tag: "Player");
            Body(bus, 12000);
            bus.AddComponent<TrainHit>();
        });
        // Gives the bus a second to settle on the floor before the train starts to move.
        _host.RunSeconds(1);
        // The train's front starts at -4 and the bus's near side at -1.25, so they meet after
        // about 19 steps of 0.15. The remaining steps keep the train pushing long after the
        // collider is back on.
        for (int i = 0; i < 240; i++)
        {
            train.Transform.Position += new Vector3(0.15f, 0, 0);
            _host.RunFrames(1);
        }
        var hit = bus.GetComponent<TrainHit>()!;
        Assert.Equal(1, hit.Hits);
        // Shows that the routine ran to its end, so the single hit was not merely due to the
        // collider staying off.
        Assert.True(bus.GetComponent<BoxCollider>()!.Enabled);
        // Pushed ahead of the train, the bus is clear of it once the train stops.
        _host.RunSeconds(3);
        Assert.Equal(1, hit.Hits);
        Assert.True(bus.Transform.Position.X > 5f, $"bus at {bus.Transform.Position}");
    }

    [Fact]
    public void A_zone_carried_over_a_sleeping_body_finds_it_and_leaves_it()
    {
        GameObject crate = null!, zone = null!;
        Boot(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            Body(crate, 10);
            zone = Box("Zone", new Vector3(-8, 1.2f, 0), new Vector3(2, 2, 2), trigger: true);
        });
        _host.RunSeconds(8);
        // The point of the test depends on this: the crate must be asleep before the zone reaches
        // it.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        // 160 steps of 0.1 carry the zone from -8 to 8. It first overlaps the crate when its
        // centre is near -1.5 and has left it behind past 1.5.
        for (int i = 0; i < 160; i++)
        {
            zone.Transform.Position += new Vector3(0.1f, 0, 0);
            _host.RunFrames(1);
        }
        // The floor does not appear here: the zone's underside is at 0.2, just above the floor's
        // top at 0.
        Assert.Equal(["enter Crate", "exit Crate"], Log(zone));
    }
}
