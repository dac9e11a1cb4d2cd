using System.Numerics;
using Lintas.Content.Buses;
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Driving;

/// <summary>The garage's buses as drivable templates: the body the garage shows, on the driving model, with the
/// bus detector beside its collider.</summary>
public static class DrivingBuses
{
    public const int Count = 5;

    public static Prefab Template(int index) => new(BusCatalog.NameOf(index), () => Build(index));

    private static GameObject Build(int index)
    {
        var root = BusCatalog.BuildDriving(index).Root;
        root.Tag = "Player";
        if (root.GetComponent<Rigidbody>() == null)
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = BusBuilder.Mass;
            rb.AngularDrag = 0.5f;
        }
        if (root.GetComponent<Collider>() == null)
        {
            var col = root.AddComponent<BoxCollider>();
            col.Size = new Vector3(BusBuilder.Width, BusBuilder.Height - 0.7f, BusBuilder.Length);
            col.Center = new Vector3(0, 0.7f + (BusBuilder.Height - 0.7f) / 2f, 0);
        }
        if (root.GetComponent<BusVehicle>() == null) root.AddComponent<BusVehicle>();
        if (root.GetComponent<BusDet>() == null) root.AddComponent<BusDet>();
        return root;
    }
}
