/*
 * Tests a bus carried by a moving ferry: it must keep its place on the deck, still trigger the
 * zones it passes, and stay put once released. Both tests let the bus settle, set the handbrake,
 * make the bus a child of the ferry and only then start the PathFollower. The place on deck is
 * noted as a local position right after parenting, so later differences are slip relative to the
 * ferry. ZoneLog notes the other collider's tag and sits on both the bus and the exit zone, so
 * each side of a contact can be checked.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public sealed class ZoneLog : Component
{
    public List<string> Lines { get; } = new();
    protected override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.GameObject.Tag);
    protected override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.GameObject.Tag);
}

public sealed class FerryRideTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_braked_bus_made_a_child_of_a_moving_ferry_rides_along_feels_the_zones_it_passes_and_drives_off_free(bool kinematicFerry)
    {
        PathFollower ship = null!;
        ZoneLog exit = null!;
        using var host = PlatformHost.Start(_ =>
        {
            var sea = new GameObject("Path");
            var route = sea.AddComponent<PathRoute>();
            new GameObject("A", sea.Transform).Transform.Position = new Vector3(0, 0, 0);
            new GameObject("B", sea.Transform).Transform.Position = new Vector3(60, 0, 0);
            var ferry = new GameObject("Ferry");
            // Without this body the ferry is a bare collider moved by its transform; the bus must
            // ride along in both cases.
            if (kinematicFerry) ferry.AddComponent<Rigidbody>().IsKinematic = true;
            var deck = ferry.AddComponent<BoxCollider>();
            deck.Size = new Vector3(30, 1, 10);
            // Half the deck's height down, so its top is level with the ferry's origin.
            deck.Center = new Vector3(0, -0.5f, 0);
            // A child of the ferry, so this zone travels with the bus, which should enter it once
            // and not leave it during the ride.
            var kapal = new GameObject("Deck", ferry.Transform) { Tag = "Kapal" };
            kapal.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var kc = kapal.AddComponent<BoxCollider>();
            kc.Size = new Vector3(20, 3, 8);
            kc.IsTrigger = true;
            // Fixed in the world and spanning x from 24 to 26, so the bus passes right through it.
            var kapalOut = new GameObject("KapalOut") { Tag = "KapalOut" };
            kapalOut.Transform.Position = new Vector3(25, 1.5f, 0);
            var oc = kapalOut.AddComponent<BoxCollider>();
            oc.Size = new Vector3(2, 3, 10);
            oc.IsTrigger = true;
            exit = kapalOut.AddComponent<ZoneLog>();
            ship = ferry.AddComponent<PathFollower>();
            ship.Path = route;
            ship.Speed = 4;
            // The deck is 30 m long in X, the direction of travel. Turning to face the path would
            // swing that side across the route.
            ship.FaceAlongPath = false;
            // A quarter turn lays the bus along the deck's long side.
            var bus = BusBuilder.Build("Bus", new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            bus.GameObject.AddComponent<ZoneLog>();
            DrivingControlsBuilder.Build();
        });
        host.RunSeconds(2);
        var bus = BusVehicle.ActivePlayer!;
        var zones = bus.GetComponent<ZoneLog>()!;
        Assert.Equal(["enter Kapal"], zones.Lines);
        DrivingControls.Current!.HoldHandbrake(true);
        bus.Transform.SetParent(ship.Transform, keepWorld: true);
        var onDeck = bus.Transform.LocalPosition;
        ship.StartMoving();
        host.RunSeconds(10);
        // 10 s at 4 m/s is 40 m, with 4 m of tolerance either way.
        Assert.InRange(bus.Transform.Position.X, 36f, 44f);
        Assert.True(Vector3.Distance(onDeck, bus.Transform.LocalPosition) < 0.5f, $"slid {Vector3.Distance(onDeck, bus.Transform.LocalPosition)} m on the deck");
        Assert.Equal(["enter Kapal", "enter KapalOut", "exit KapalOut"], zones.Lines);
        // Other colliders, such as the ferry's own, may cross the zone too, so only the player's
        // lines are compared.
        Assert.Equal(["enter Player", "exit Player"], exit.Lines.Where(l => l.EndsWith("Player", StringComparison.Ordinal)));
        host.RunSeconds(6);
        // 16 s at 4 m/s would be 64 m, more than the 60 m route, so the ferry has arrived.
        Assert.False(ship.IsMoving);
        bus.Transform.SetParent(null, keepWorld: true);
        var landed = bus.Transform.Position;
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(landed, bus.Transform.Position) < 0.3f);
        // Letting go of the ferry must add no zone events to the three already logged.
        Assert.Equal(3, zones.Lines.Count);
    }

    [Fact]
    public void A_bus_riding_a_ferry_that_turns_stays_where_it_was_parked_on_the_deck()
    {
        PathFollower ship = null!;
        using var host = PlatformHost.Start(_ =>
        {
            var sea = new GameObject("Path");
            var route = sea.AddComponent<PathRoute>();
            for (int i = 0; i <= 12; i++)
            {
                // Thirteen nodes on a quarter circle of radius 60, from the origin to (60, 0,
                // -60), about 94 m of arc.
                float a = i / 12f * MathF.PI / 2;
                new GameObject("N" + i, sea.Transform).Transform.Position = new Vector3(60 * MathF.Sin(a), 0, -60 + 60 * MathF.Cos(a));
            }
            var ferry = new GameObject("Ferry");
            ferry.AddComponent<Rigidbody>().IsKinematic = true;
            var deck = ferry.AddComponent<BoxCollider>();
            deck.Size = new Vector3(10, 1, 30);
            deck.Center = new Vector3(0, -0.5f, 0);
            ship = ferry.AddComponent<PathFollower>();
            ship.Path = route;
            ship.Speed = 3;
            BusBuilder.Build("Bus", new Vector3(0, 0.3f, 0), Quaternion.Identity);
            DrivingControlsBuilder.Build();
        });
        host.RunSeconds(2);
        var bus = BusVehicle.ActivePlayer!;
        DrivingControls.Current!.HoldHandbrake(true);
        bus.Transform.SetParent(ship.Transform, keepWorld: true);
        var onDeck = bus.Transform.LocalPosition;
        ship.StartMoving();
        // 75 m at 3 m/s, roughly 72 of the 90 degrees, so the ferry is still turning when checked.
        host.RunSeconds(25);
        Assert.True(ship.IsMoving);
        Assert.True(Vector3.Distance(onDeck, bus.Transform.LocalPosition) < 0.5f, $"slid {Vector3.Distance(onDeck, bus.Transform.LocalPosition)} m on the deck");
        // The local position alone would miss a bus that spins on the spot, so the headings are
        // compared too.
        Assert.True(Vector3.Dot(bus.Transform.Forward, ship.Transform.Forward) > 0.995f, "the bus turns with the ferry");
    }
}
