using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Engine;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.World;

/// <summary>The traffic car templates: six kinds of different shape and colour, each driven by its path follower,
/// spinning its wheels, with a horn and a front detector. The car's front is its local -Z.</summary>
public static class TrafficCars
{
    public sealed record Kind(string Name, Vector3 Size, Color Paint, float WheelRadius, int Horn);

    public static readonly Kind[] Kinds =
    [
        new("Saloon", new Vector3(1.8f, 1.45f, 4.4f), new Color(0.75f, 0.1f, 0.12f, 1f), 0.33f, 0),
        new("PickUp", new Vector3(1.85f, 1.7f, 5.1f), new Color(0.92f, 0.92f, 0.9f, 1f), 0.38f, 1),
        new("Minivan", new Vector3(1.8f, 1.85f, 4.7f), new Color(0.55f, 0.6f, 0.66f, 1f), 0.34f, 2),
        new("Truck", new Vector3(2.4f, 3.2f, 8f), new Color(0.95f, 0.7f, 0.1f, 1f), 0.5f, 3),
        new("Motorbike", new Vector3(0.7f, 1.5f, 1.9f), new Color(0.1f, 0.1f, 0.12f, 1f), 0.3f, 4),
        new("Minibus", new Vector3(1.7f, 2.1f, 4.3f), new Color(0.1f, 0.55f, 0.6f, 1f), 0.32f, 5),
    ];

    /// <summary>Metres of road the front detector watches ahead of the car.</summary>
    public const float DetectorReach = 6f;

    public static Prefab Template(int kind) => new(Kinds[kind].Name, () => Build(kind));

    public static Prefab?[] Templates()
    {
        var all = new Prefab?[Kinds.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Template(i);
        return all;
    }

    public static GameObject Build(int kind)
    {
        var k = Kinds[kind];
        var car = new GameObject(k.Name) { Tag = "Car" };
        Shapes.Kinematic(car);
        var body = car.AddComponent<BoxCollider>();
        body.Size = k.Size;
        body.Center = new Vector3(0, k.Size.Y / 2, 0);

        var wheels = Body(car.Transform, k);

        var follower = car.AddComponent<PathFollower>();
        follower.StartOnFirstActivation = true;
        var lv = car.AddComponent<LandVehicle>();
        lv.tires = wheels;
        lv.carHorn = Shapes.Sound(car.Transform, "Horn", WorldSounds.CarHorn(k.Horn), false, 80f);
        follower.OnEndOfPath.AddCall(lv, nameof(LandVehicle.VehicleOff));

        var front = new GameObject("FrontDetector", car.Transform);
        front.Transform.LocalPosition = new Vector3(0, 1f, -(k.Size.Z / 2 + DetectorReach / 2));
        Shapes.Trigger(front, new Vector3(k.Size.X, 2f, DetectorReach));
        front.AddComponent<LandVehicleDet>().landVhcl = lv;
        return car;
    }

    private static Transform?[] Body(Transform car, Kind k)
    {
        var glass = new Color(0.15f, 0.2f, 0.28f, 1f);
        var dark = new Color(0.12f, 0.12f, 0.13f, 1f);
        float w = k.Size.X, h = k.Size.Y, l = k.Size.Z, r = k.WheelRadius;
        switch (k.Name)
        {
            case "Saloon":
                Shapes.Box("Body", car, new Vector3(0, r + 0.35f, 0), new Vector3(w, 0.7f, l), k.Paint);
                Shapes.Box("Cabin", car, new Vector3(0, r + 0.95f, 0.2f), new Vector3(w * 0.88f, 0.55f, l * 0.5f), glass);
                break;
            case "PickUp":
                Shapes.Box("Body", car, new Vector3(0, r + 0.4f, 0), new Vector3(w, 0.8f, l), k.Paint);
                Shapes.Box("Cabin", car, new Vector3(0, r + 1.15f, -0.9f), new Vector3(w * 0.95f, 0.75f, 1.7f), glass);
                Shapes.Box("Bed", car, new Vector3(0, r + 0.85f, 1.3f), new Vector3(w * 0.9f, 0.1f, 2.2f), dark);
                break;
            case "Minivan":
                Shapes.Box("Body", car, new Vector3(0, r + 0.7f, 0.1f), new Vector3(w, 1.4f, l - 0.2f), k.Paint);
                Shapes.Box("Nose", car, new Vector3(0, r + 0.35f, -l / 2 + 0.2f), new Vector3(w * 0.98f, 0.7f, 0.5f), k.Paint);
                Shapes.Box("Windows", car, new Vector3(0, r + 1.1f, 0.1f), new Vector3(w * 1.01f, 0.45f, l * 0.8f), glass);
                break;
            case "Truck":
                Shapes.Box("Cab", car, new Vector3(0, r + 1.1f, -l / 2 + 1f), new Vector3(w, 2.1f, 2f), new Color(0.2f, 0.45f, 0.25f, 1f));
                Shapes.Box("Windscreen", car, new Vector3(0, r + 1.6f, -l / 2 - 0.01f), new Vector3(w * 0.85f, 0.8f, 0.05f), glass);
                Shapes.Box("Cargo", car, new Vector3(0, r + 1.35f, 1.1f), new Vector3(w, h - r - 0.3f, l - 2.3f), k.Paint);
                break;
            case "Motorbike":
                Shapes.Box("Frame", car, new Vector3(0, r + 0.2f, 0), new Vector3(0.3f, 0.45f, l * 0.75f), k.Paint);
                Shapes.Box("Rider", car, new Vector3(0, r + 0.85f, 0.15f), new Vector3(0.45f, 0.8f, 0.4f), new Color(0.2f, 0.3f, 0.6f, 1f));
                Shapes.Solid("Helmet", car, Mesh.Sphere, new Vector3(0, r + 1.35f, 0.1f), new Vector3(0.32f), new Color(0.9f, 0.15f, 0.1f, 1f));
                break;
            default:
                Shapes.Box("Body", car, new Vector3(0, r + 0.85f, 0), new Vector3(w, 1.7f, l), k.Paint);
                Shapes.Box("Windows", car, new Vector3(0, r + 1.25f, 0), new Vector3(w * 1.01f, 0.5f, l * 0.85f), glass);
                Shapes.Box("Stripe", car, new Vector3(0, r + 0.55f, 0), new Vector3(w * 1.02f, 0.12f, l * 1.001f), new Color(0.95f, 0.85f, 0.2f, 1f));
                break;
        }
        if (k.Name == "Motorbike")
            return [Shapes.Wheel(car, new Vector3(0, r, -l / 2 + r), r, 0.12f), Shapes.Wheel(car, new Vector3(0, r, l / 2 - r), r, 0.14f)];
        float x = w / 2 - 0.12f, z = l / 2 - r - 0.35f;
        return
        [
            Shapes.Wheel(car, new Vector3(-x, r, -z), r, 0.25f),
            Shapes.Wheel(car, new Vector3(x, r, -z), r, 0.25f),
            Shapes.Wheel(car, new Vector3(-x, r, z), r, 0.25f),
            Shapes.Wheel(car, new Vector3(x, r, z), r, 0.25f),
        ];
    }
}
