/*
 * Sails a ferry along a 100 m sea path and checks what Ship changes at departure and puts back at
 * arrival. Build assembles the scene and wires the PathFollower's start and end events to Ship;
 * those two calls link the movement to the doors, engine, horn, detector and camera. Sail does the
 * boarding: it hangs the bus under the ship and starts the follower. The second test removes the
 * game manager and skips the boarding, to show that the crossing itself depends on neither.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Tests.World;

public class FerryTests
{
    /// <summary>
    /// Handles to the objects that Build creates inside the scene callback; they are filled there
    /// and read by the tests afterwards.
    /// </summary>
    private sealed class Strait
    {
        public Ship ship = null!;
        public PathFollower follower = null!;
        public GameObject bus = null!;
        public FollowCamera cam = null!;
        public GameObject detector = null!;
        public Transform far = null!;
    }

    private static (HeadlessHost host, Strait s) Build()
    {
        var s = new Strait();
        var host = WorldHost.Start(_ =>
        {
            var strait = new GameObject("Strait");
            // Six nodes 20 m apart give 100 m along -Z, a ten-second crossing at speed 10.
            var sea = WorldHost.Path("SeaPath", 6, 20f, new Vector3(0, 0, 0));
            sea.Transform.SetParent(strait.Transform);
            s.far = new GameObject("SpawnPointShip", strait.Transform).Transform;
            s.far.Position = new Vector3(0, 0, -130);

            var ferry = new GameObject("Ferry", strait.Transform);
            WorldHost.Kinematic(ferry, new Vector3(12, 2, 30));
            s.follower = ferry.AddComponent<PathFollower>();
            s.follower.Path = sea;
            s.follower.Speed = 10;
            s.ship = ferry.AddComponent<Ship>();
            var deck = new GameObject("Deck", ferry.Transform) { Tag = "Kapal" };
            var deckBox = deck.AddComponent<BoxCollider>();
            deckBox.IsTrigger = true;
            deckBox.Size = new Vector3(10, 3, 26);
            s.ship.frontDoor = new GameObject("FrontDoor", ferry.Transform).AddComponent<Animator>().Parameter(Ship.DoorParam);
            s.ship.backDoor = new GameObject("BackDoor", ferry.Transform).AddComponent<Animator>().Parameter(Ship.DoorParam);
            s.ship.shipEngine = WorldHost.Sound(ferry, "Engine", 3, true);
            s.ship.shipHorn = WorldHost.Sound(ferry, "Horn", 1, false);
            s.detector = new GameObject("Ramp", ferry.Transform);
            s.ship.detector = s.detector;
            // The calls are registered by method name; without them the ferry would move, but Ship
            // would hear of neither departure nor arrival.
            s.follower.OnStartMoving.AddCall(s.ship, nameof(Ship.OnStartMoving));
            s.follower.OnEndOfPath.AddCall(s.ship, nameof(Ship.OnEndMoving));

            s.bus = new GameObject("Bus") { Tag = "Player" };
            s.bus.Transform.Position = new Vector3(0, 1, 0);
            var rb = WorldHost.Kinematic(s.bus, new Vector3(2.5f, 3, 11));
            // Starts as Interpolate, so that the test can tell a restored setting from the None
            // that Sail puts in.
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            s.cam = new GameObject("BusCam").AddComponent<FollowCamera>();
            s.cam.Target = s.bus.Transform;
            s.cam.TpsOffset = new Vector3(0.1f, 4.3f, -0.7f);
            s.cam.TpsDistance = 14.2f;
            s.cam.TopDistance = 47.5f;
            WorldHost.Manager(s.bus, s.cam);
        });
        return (host, s);
    }


    // What the ship button does once the bus stands on the deck.
    private static void Sail(Strait s)
    {
        // As a child the bus moves with the ship, which is why its own Z can be expected at -20
        // and later at -100. It has to be aboard before the follower starts.
        s.bus.Transform.SetParent(s.ship.Transform, true);
        s.bus.GetComponent<Rigidbody>()!.Interpolation = RigidbodyInterpolation.None;
        s.follower.StartMoving();
    }

    [Fact]
    public void The_ferry_carries_the_bus_across_with_the_wide_camera_and_restores_it_exactly()
    {
        var (host, s) = Build();
        using var _ = host;
        host.RunFrames(1);
        Assert.True(s.ship.backDoor!.GetBool("Open"));
        Assert.False(s.ship.frontDoor!.GetBool("Open"));
        var camBefore = (s.cam.TpsOffset, s.cam.TpsDistance, s.cam.TopDistance);

        Sail(s);
        host.RunSeconds(2);
        Assert.Equal((new Vector3(0, 12, 12), 60f, 350f), (s.cam.TpsOffset, s.cam.TpsDistance, s.cam.TopDistance));
        Assert.True(s.ship.shipEngine!.IsPlaying);
        Assert.False(s.ship.backDoor.GetBool("Open"));
        Assert.False(s.detector.ActiveSelf);
        // Two seconds at speed 10 make 20 m; the half metre of tolerance covers a frame or two at
        // the start.
        Assert.Equal(-20f, s.bus.Transform.Position.Z, 0.5);

        // About 80 m or 8 seconds remain, so the limit of 15 is reached just when the ferry fails
        // to dock.
        Assert.True(host.RunUntil(() => !s.follower.IsMoving, 15));
        Assert.Equal(camBefore, (s.cam.TpsOffset, s.cam.TpsDistance, s.cam.TopDistance));
        Assert.False(s.ship.shipEngine.IsPlaying);
        Assert.True(s.ship.frontDoor.GetBool("Open"));
        Assert.Null(s.bus.Transform.Parent);
        Assert.Equal(-100f, s.bus.Transform.Position.Z, 0.5);
        Assert.Equal(RigidbodyInterpolation.Interpolate, s.bus.GetComponent<Rigidbody>()!.Interpolation);
        Assert.Equal(1, s.ship.shipHorn!.OneShotCount);

        // the horn sounds every five seconds from the arrival on, and the ferry stays at the far dock
        host.RunSeconds(2);
        // OneShotCount tells how many blasts are sounding now, not how many there have been: it is
        // back at 0 two seconds after arrival, and at 5.1 seconds the next blast makes it 1 again.
        Assert.Equal(0, s.ship.shipHorn.OneShotCount);
        host.RunSeconds(3.1f);
        Assert.Equal(1, s.ship.shipHorn.OneShotCount);
        Assert.Equal(-100f, s.ship.Transform.Position.Z, 0.01);
        Assert.False(s.detector.ActiveSelf);
    }

    [Fact]
    public void Without_a_game_manager_the_ferry_still_sails_and_docks()
    {
        var (host, s) = Build();
        using var _ = host;
        // Cleared before the first frame, so Ship has no manager from the outset; the camera then
        // keeps its TopDistance of 47.5 instead of getting the wide view.
        GameMgr.instance = null;
        host.RunFrames(1);
        s.follower.StartMoving();
        Assert.True(host.RunUntil(() => !s.follower.IsMoving, 15));
        Assert.True(s.ship.frontDoor!.GetBool("Open"));
        Assert.Equal(47.5f, s.cam.TopDistance);
    }
}
