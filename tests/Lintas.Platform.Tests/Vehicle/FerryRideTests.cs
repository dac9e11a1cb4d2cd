using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public sealed class FerryRideTests
{
    [Fact]
    public void A_braked_bus_made_a_child_of_a_moving_deck_rides_along_and_drives_off_free()
    {
        PathFollower ship = null!;
        using var host = PlatformHost.Start(_ =>
        {
            var sea = new GameObject("Path");
            var route = sea.AddComponent<PathRoute>();
            new GameObject("A", sea.Transform).Transform.Position = new Vector3(0, 0, 0);
            new GameObject("B", sea.Transform).Transform.Position = new Vector3(60, 0, 0);
            var ferry = new GameObject("Ferry");
            var rb = ferry.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var deck = ferry.AddComponent<BoxCollider>();
            deck.Size = new Vector3(30, 1, 10);
            deck.Center = new Vector3(0, -0.5f, 0);
            ship = ferry.AddComponent<PathFollower>();
            ship.Path = route;
            ship.Speed = 4;
            ship.FaceAlongPath = false;
            BusBuilder.Build("Bus", new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            DrivingControlsBuilder.Build();
        });
        host.RunSeconds(2);
        var bus = BusVehicle.ActivePlayer!;
        DrivingControls.Current!.HoldHandbrake(true);
        bus.Transform.SetParent(ship.Transform, keepWorld: true);
        var onDeck = bus.Transform.LocalPosition;
        ship.StartMoving();
        host.RunSeconds(10);
        Assert.InRange(bus.Transform.Position.X, 36f, 44f);
        Assert.True(Vector3.Distance(onDeck, bus.Transform.LocalPosition) < 1.5f, $"slid {Vector3.Distance(onDeck, bus.Transform.LocalPosition)} m on the deck");
        host.RunSeconds(6);
        Assert.False(ship.IsMoving);
        bus.Transform.SetParent(null, keepWorld: true);
        var landed = bus.Transform.Position;
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(landed, bus.Transform.Position) < 0.3f);
    }
}
