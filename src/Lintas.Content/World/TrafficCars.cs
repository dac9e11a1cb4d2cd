/*
 * Builds the traffic cars, both as ready game objects and as templates that stamp out copies. A
 * template calls Build, which sets up the collider, path follower, vehicle, horn and front
 * detector, while Body hangs the visible pieces and returns the wheels for the vehicle to use. The
 * meshes come from a lazy cache filled by Make, which asks Parts for a full and a plain model of
 * each kind. Kinds ties it all together: a kind is known by its index, and its sizes drive both
 * the collider and the model. Lengths are in metres, y is 0 at the road, and the front is at
 * negative z.
 */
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
    /// <summary>One kind of car: its collider's size, the paints its copies take in turn, wheel size and horn.</summary>
    public sealed record Kind(string Name, Vector3 Size, Color[] Paints, float WheelRadius, int Horn);

    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>
    /// The position here is the index that Template, Build and the mesh cache use. The name is more
    /// than a label: Parts picks the shape by it and Body the wheel layout, so renaming a kind
    /// changes how it is built. Each kind needs at least one paint, because Body takes the copy
    /// number modulo their count.
    /// </summary>
    public static readonly Kind[] Kinds =
    [
        new("Saloon", new Vector3(1.8f, 1.45f, 4.4f), [C(0.75f, 0.1f, 0.12f), C(0.78f, 0.79f, 0.8f), C(0.95f, 0.95f, 0.93f), C(0.08f, 0.08f, 0.09f), C(0.12f, 0.2f, 0.42f)], 0.33f, 0),
        new("PickUp", new Vector3(1.85f, 1.7f, 5.1f), [C(0.92f, 0.92f, 0.9f), C(0.2f, 0.32f, 0.22f), C(0.6f, 0.62f, 0.64f), C(0.55f, 0.12f, 0.1f)], 0.38f, 1),
        new("Minivan", new Vector3(1.8f, 1.85f, 4.7f), [C(0.55f, 0.6f, 0.66f), C(0.92f, 0.92f, 0.92f), C(0.25f, 0.26f, 0.28f), C(0.72f, 0.64f, 0.5f)], 0.34f, 2),
        new("Truck", new Vector3(2.4f, 3.2f, 8f), [C(0.2f, 0.45f, 0.25f), C(0.95f, 0.7f, 0.1f), C(0.15f, 0.3f, 0.6f), C(0.85f, 0.35f, 0.1f)], 0.5f, 3),
        new("Motorbike", new Vector3(0.7f, 1.5f, 1.9f), [C(0.1f, 0.1f, 0.12f), C(0.75f, 0.1f, 0.1f), C(0.15f, 0.3f, 0.7f), C(0.9f, 0.9f, 0.9f)], 0.3f, 4),
        new("Minibus", new Vector3(1.7f, 2.1f, 4.3f), [C(0.1f, 0.55f, 0.6f), C(0.15f, 0.35f, 0.75f), C(0.8f, 0.15f, 0.15f), C(0.95f, 0.8f, 0.15f)], 0.32f, 5),
    ];

    /// <summary>Metres of road the front detector watches ahead of the car.</summary>
    public const float DetectorReach = 6f;

    /// <summary>A template whose copies take the kind's paints in turn, so a stream of one kind is not one colour.</summary>
    public static Prefab Template(int kind)
    {
        // The closure below keeps this counter alive between builds, so it belongs to one
        // template: a second Template call for the same kind starts again at the first paint.
        int copies = 0;
        return new(Kinds[kind].Name, () => Build(kind, copies++));
    }

    /// <summary>
    /// Makes a fresh set with one template per kind, in the order of Kinds, so the kind's index
    /// also finds its template.
    /// </summary>
    public static Prefab?[] Templates()
    {
        var all = new Prefab?[Kinds.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Template(i);
        return all;
    }

    /// <summary>
    /// Assembles one car with its origin on the road under its middle. The copy number only chooses
    /// the paint, and must not be negative, since the remainder in Body would then be a negative
    /// index.
    /// </summary>
    public static GameObject Build(int kind, int copy = 0)
    {
        var k = Kinds[kind];
        var car = new GameObject(k.Name) { Tag = "Car" };
        Shapes.Kinematic(car);
        var body = car.AddComponent<BoxCollider>();
        body.Size = k.Size;
        // Raised by half its height so the box stands on the origin instead of sinking halfway
        // into the road.
        body.Center = new Vector3(0, k.Size.Y / 2, 0);

        var wheels = Body(car.Transform, kind, copy);

        // Unlike the train's follower in Railway, this one gets no path or speed here; they depend
        // on where the copy is used.
        var follower = car.AddComponent<PathFollower>();
        follower.StartOnFirstActivation = true;
        var lv = car.AddComponent<LandVehicle>();
        lv.tires = wheels;
        lv.carHorn = Shapes.Sound(car.Transform, "Horn", WorldSounds.CarHorn(k.Horn), false, 80f);
        // The vehicle is told by method name when its path ends, so the target must remain a
        // method of LandVehicle that can be called this way.
        follower.OnEndOfPath.AddCall(lv, nameof(LandVehicle.VehicleOff));

        var front = new GameObject("FrontDetector", car.Transform);
        // The trigger is centred half its reach beyond the nose, so it starts exactly at the
        // bumper line. For the saloon, 4.4 long, the centre is at z = -(2.2 + 3) = -5.2 and it
        // covers -8.2 to -2.2. A longer reach makes the car meet things such as the crossing's
        // stop areas sooner.
        front.Transform.LocalPosition = new Vector3(0, 1f, -(k.Size.Z / 2 + DetectorReach / 2));
        Shapes.Trigger(front, new Vector3(k.Size.X, 2f, DetectorReach));
        front.AddComponent<LandVehicleDet>().landVhcl = lv;
        return car;
    }

    /// <summary>The shared meshes of one kind: the painted panels (white, the copy's paint comes from its
    /// material), the glass, lamps, bumpers and fittings in their own colours, and a wheel.</summary>
    private sealed record Look(Mesh Paint, Mesh Fittings, Mesh Wheel);

    /// <summary>
    /// Has to stay lazy: static fields are set in the order they are written, and the colours Parts
    /// uses come further down. Building the meshes right here would read them before they are set.
    /// </summary>
    private static readonly Lazy<Look[]> Looks = new(() => Array.ConvertAll(Enumerable.Range(0, Kinds.Length).ToArray(), Make));

    /// <summary>
    /// Adds the visible pieces and returns the wheel holders, front ones first, which Build hands
    /// to the vehicle. The meshes are shared by all copies of a kind; only the paint material's
    /// colour tells one copy from another.
    /// </summary>
    private static Transform?[] Body(Transform car, int kind, int copy)
    {
        var k = Kinds[kind];
        var look = Looks.Value[kind];
        var paint = Shapes.Solid("Body", car, look.Paint, Vector3.Zero, Vector3.One, k.Paints[copy % k.Paints.Length]);
        paint.Material.Smoothness = 0.6f;
        Shapes.Solid("Fittings", car, look.Fittings, Vector3.Zero, Vector3.One, Color.White).Material.Smoothness = 0.5f;
        float w = k.Size.X, l = k.Size.Z, r = k.WheelRadius;
        // A motorbike has two wheels on its centre line, each one radius in from its end so the
        // tyre finishes level with the collider: 0.95 - 0.3 puts the axles at z = -0.65 and 0.65.
        if (k.Name == "Motorbike")
            return [Wheel(car, look.Wheel, new Vector3(0, r, -l / 2 + r)), Wheel(car, look.Wheel, new Vector3(0, r, l / 2 - r))];
        float x = w / 2 - 0.14f, z = l / 2 - r - 0.35f;
        // The truck's rear axle sits further in, under the cargo body: 4 - 0.5 - 1.2 = 2.3,
        // against 3.15 for its front axle.
        float zBack = k.Name == "Truck" ? l / 2 - r - 1.2f : z;
        return
        [
            Wheel(car, look.Wheel, new Vector3(-x, r, -z)),
            Wheel(car, look.Wheel, new Vector3(x, r, -z)),
            Wheel(car, look.Wheel, new Vector3(-x, r, zBack)),
            Wheel(car, look.Wheel, new Vector3(x, r, zBack)),
        ];
    }

    /// <summary>A wheel inside a holder, so its spin stays about its own x axis.</summary>
    private static Transform Wheel(Transform car, Mesh mesh, Vector3 at)
    {
        var holder = new GameObject("Wheel", car);
        holder.Transform.LocalPosition = at;
        // White material, because tyre and rim already carry their colours in the mesh.
        Shapes.Solid("Tyre", holder.Transform, mesh, Vector3.Zero, Vector3.One, Color.White).Material.Smoothness = 0.2f;
        return holder.Transform;
    }

    private static readonly Color Glass = Glazing.Tint;
    private static readonly Color Dark = C(0.1f, 0.1f, 0.11f);
    private static readonly Color Chrome = C(0.75f, 0.76f, 0.78f);
    private static readonly Color HeadLamp = C(0.95f, 0.93f, 0.82f);
    private static readonly Color TailLamp = C(0.7f, 0.06f, 0.05f);
    private static readonly Color White = Color.White;

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Lamps, bumpers and plates at both ends of a body <paramref name="w"/> wide whose ends stand at
    /// <paramref name="front"/> and <paramref name="back"/>.</summary>
    private static void Ends(MeshKit f, float w, float front, float back, float y, float lampW = 0.34f)
    {
        // Front is negative and back positive, so subtracting at the front and adding at the back
        // both push a piece outwards, clear of the panel it sits on.
        foreach (float side in new[] { -1f, 1f })
        {
            f.RoundedBox(At(side * (w / 2 - lampW / 2 - 0.06f), y + 0.12f, front - 0.01f), new Vector3(lampW, 0.14f, 0.06f), 0.03f, HeadLamp, 1);
            f.RoundedBox(At(side * (w / 2 - 0.18f), y + 0.14f, back + 0.01f), new Vector3(0.26f, 0.14f, 0.06f), 0.03f, TailLamp, 1);
        }
        f.RoundedBox(At(0, y - 0.12f, front - 0.04f), new Vector3(w + 0.02f, 0.16f, 0.12f), 0.05f, Dark, 1);
        f.RoundedBox(At(0, y - 0.12f, back + 0.04f), new Vector3(w + 0.02f, 0.16f, 0.12f), 0.05f, Dark, 1);
        f.Box(At(0, y + 0.1f, front - 0.02f), new Vector3(w * 0.32f, 0.14f, 0.04f), Dark);
        // The rear bumper reaches 0.10 past the back; the plate ends at 0.11, so its face shows
        // just in front of it.
        f.Box(At(0, y - 0.02f, back + 0.1f), new Vector3(0.5f, 0.12f, 0.02f), White);
    }

    /// <summary>A band of glass round a cabin: the cabin's panels show above and below it.</summary>
    private static void GlassBand(MeshKit f, Vector3 centre, Vector3 size) => f.RoundedBox(Matrix4x4.CreateTranslation(centre), size, 0.06f, Glass, 1);

    private static Look Make(int kind)
    {
        var (paint, fittings, wheel) = Parts(kind, plain: false);
        var (plainPaint, plainFittings, plainWheel) = Parts(kind, plain: true);
        // Near, the whole model; from a few car lengths the plain one; from far off a box of its paint standing on
        // the road, lamps, glass and wheels being dots by then.
        return new Look(paint.WithFar(plainPaint.WithFar(MeshKit.StandIn(paint, floor: 0f), MeshKit.FarFrom), MeshKit.PlainFrom),
            fittings.WithFar(plainFittings.WithFar(Mesh.Nothing, MeshKit.FarFrom), MeshKit.PlainFrom),
            wheel.WithFar(plainWheel.WithFar(Mesh.Nothing, MeshKit.FarFrom), MeshKit.PlainFrom));
    }

    /// <summary>
    /// Models one kind as three meshes. Painted panels go into p in white, so the material's colour
    /// shows unchanged; whatever must keep its colour on every copy goes into f. Heights are mostly
    /// counted from the wheel radius, so a change of wheel size lifts the body with it. The wheel
    /// is modelled round the origin, since Body places its holder at the axle.
    /// </summary>
    private static (Mesh paint, Mesh fittings, Mesh wheel) Parts(int kind, bool plain)
    {
        var k = Kinds[kind];
        float w = k.Size.X, h = k.Size.Y, l = k.Size.Z, r = k.WheelRadius;
        float front = -l / 2, back = l / 2;
        var p = new MeshKit { Plain = plain };
        var f = new MeshKit { Plain = plain };
        var wheel = new MeshKit { Plain = plain };
        switch (k.Name)
        {
            case "Saloon":
            {
                // A low three-box body: bonnet, a glasshouse set back, the boot.
                p.RoundedBox(At(0, r + 0.22f, 0), new Vector3(w, 0.6f, l), 0.2f, White, 2);
                p.RoundedBox(At(0, r + 0.72f, 0.2f), new Vector3(w * 0.84f, 0.52f, l * 0.46f), 0.18f, White, 2);
                // One hundredth wider than the cabin, 1.53 against 1.512, so the glass stands out
                // of the side panels instead of being hidden in them.
                GlassBand(f, new Vector3(0, r + 0.72f, 0.2f), new Vector3(w * 0.85f, 0.34f, l * 0.44f + 0.06f));
                // A pillar on each side, reaching out to 0.78 where the glass ends at 0.765, so it
                // divides the side window.
                foreach (float side in new[] { -1f, 1f }) p.Box(At(side * w * 0.425f, r + 0.72f, 0.25f), new Vector3(0.03f, 0.36f, 0.1f), White);
                Ends(f, w, front, back, r + 0.22f);
                break;
            }
            case "PickUp":
            {
                p.RoundedBox(At(0, r + 0.26f, 0), new Vector3(w, 0.66f, l), 0.16f, White, 2);
                p.RoundedBox(At(0, r + 0.86f, -0.75f), new Vector3(w * 0.94f, 0.62f, 1.8f), 0.14f, White, 2);
                GlassBand(f, new Vector3(0, r + 0.9f, -0.8f), new Vector3(w * 0.95f, 0.34f, 1.72f));
                // The open bed: a dark floor inside low walls.
                f.Box(At(0, r + 0.6f, 1.25f), new Vector3(w * 0.86f, 0.04f, 2.3f), Dark);
                // The walls start at r + 0.59, exactly the top of the lower body, and rise 0.3
                // from there.
                foreach (float side in new[] { -1f, 1f }) p.Box(At(side * (w / 2 - 0.04f), r + 0.74f, 1.25f), new Vector3(0.08f, 0.3f, 2.4f), White);
                p.Box(At(0, r + 0.74f, back - 0.05f), new Vector3(w, 0.3f, 0.08f), White);
                Ends(f, w, front, back, r + 0.26f);
                break;
            }
            case "Minivan":
            {
                // A short sloping nose and a tall cabin over most of the length.
                p.RoundedBox(At(0, r + 0.3f, 0), new Vector3(w, 0.74f, l), 0.2f, White, 2);
                p.RoundedBox(At(0, r + 0.95f, 0.35f), new Vector3(w * 0.94f, 0.74f, l * 0.78f), 0.2f, White, 2);
                // The tilted panel makes the slope from bonnet to cabin. Its rear part is buried
                // in the cabin, whose front is at z = -1.48.
                p.RoundedBox(MeshKit.At(new Vector3(0, r + 0.68f, -l * 0.25f), new Vector3(-18, 0, 0)), new Vector3(w * 0.92f, 0.2f, 1.1f), 0.08f, White, 2);
                GlassBand(f, new Vector3(0, r + 1.0f, 0.35f), new Vector3(w * 0.95f, 0.42f, l * 0.78f + 0.04f));
                Ends(f, w, front, back, r + 0.3f);
                break;
            }
            case "Truck":
            {
                // A flat-fronted cab and a tall wooden cargo body in painted planks.
                float cabL = 1.9f;
                p.RoundedBox(At(0, r + 0.95f, front + cabL / 2), new Vector3(w, 1.9f, cabL), 0.18f, White, 2);
                f.RoundedBox(At(0, r + 1.45f, front - 0.005f), new Vector3(w * 0.86f, 0.75f, 0.06f), 0.05f, Glass, 1);
                foreach (float side in new[] { -1f, 1f })
                    f.Box(At(side * (w / 2 + 0.005f), r + 1.45f, front + 0.7f), new Vector3(0.02f, 0.6f, 0.8f), Glass);
                f.Box(At(0, r * 0.9f, 0.8f), new Vector3(w * 0.7f, 0.3f, l - 2.2f), Dark);
                // With a length of 8 the cargo body is 5.9 long and runs from z = -1.9 to 4, which
                // leaves a 0.2 gap behind the cab. It goes into the fittings, so only the cab
                // takes the copy's paint.
                float cargoL = l - cabL - 0.2f, cz = back - cargoL / 2, floor = r + 0.55f, top = h;
                f.Box(At(0, floor, cz), new Vector3(w, 0.14f, cargoL), C(0.35f, 0.25f, 0.16f));
                var planks = new[] { C(0.85f, 0.62f, 0.18f), C(0.7f, 0.2f, 0.12f), C(0.2f, 0.5f, 0.3f) };
                int rows = 5;
                float rowH = (top - floor) / rows;
                for (int i = 0; i < rows; i++)
                {
                    // Each row is (3.2 - 1.05) / 5 = 0.43 high, and y is its middle, 1.265 for the
                    // lowest. Planks fill 92 percent of a row, which leaves the dark seams between
                    // them; the three colours repeat from the fourth row.
                    float y = floor + rowH * (i + 0.5f);
                    var col = planks[i % planks.Length];
                    foreach (float side in new[] { -1f, 1f }) f.Box(At(side * (w / 2 - 0.04f), y, cz), new Vector3(0.08f, rowH * 0.92f, cargoL), col);
                    f.Box(At(0, y, back - 0.04f), new Vector3(w, rowH * 0.92f, 0.08f), col);
                    f.Box(At(0, y, cz - cargoL / 2 + 0.04f), new Vector3(w, rowH * 0.92f, 0.08f), col);
                }
                Ends(f, w, front, back, r + 0.25f, 0.3f);
                break;
            }
            case "Motorbike":
            {
                // Frame, tank and seat, and the rider in a helmet.
                p.RoundedBox(At(0, r + 0.25f, -0.1f), new Vector3(0.28f, 0.3f, 0.9f), 0.1f, White, 2);
                p.RoundedBox(At(0, r + 0.1f, 0.45f), new Vector3(0.24f, 0.28f, 0.6f), 0.08f, White, 2);
                f.RoundedBox(At(0, r + 0.45f, 0.2f), new Vector3(0.26f, 0.08f, 0.6f), 0.03f, Dark, 1);
                f.Tube(MeshKit.At(new Vector3(0, r, front + r + 0.05f), new Vector3(-20, 0, 0)), 0.03f, 0.03f, 0.8f, Chrome, 6);
                f.Box(At(0, r + 0.78f, front + r + 0.3f), new Vector3(0.6f, 0.03f, 0.03f), Dark);
                f.RoundedBox(At(0, r + 0.5f, front + 0.25f), new Vector3(0.16f, 0.12f, 0.06f), 0.03f, HeadLamp, 1);
                var shirt = C(0.2f, 0.3f, 0.6f);
                var skin = C(0.6f, 0.43f, 0.3f);
                f.RoundedBox(MeshKit.At(new Vector3(0, r + 0.82f, 0.15f), new Vector3(-12, 0, 0)), new Vector3(0.4f, 0.55f, 0.24f), 0.08f, shirt, 2);
                f.Blob(At(0, r + 1.25f, 0.05f), new Vector3(0.15f, 0.15f, 0.16f), C(0.9f, 0.15f, 0.1f), 10, 7);
                f.Box(At(0, r + 1.24f, -0.09f), new Vector3(0.2f, 0.08f, 0.03f), Dark);
                foreach (float side in new[] { -1f, 1f })
                {
                    // The limbs are placed to meet. An arm starts at the shoulder and, turned by
                    // 120 degrees, ends near height r + 0.745 and z = -0.36, where the hand blob
                    // sits. The thigh likewise ends at about z = -0.16, where the shin begins, so
                    // move these pieces together.
                    f.Tube(MeshKit.At(new Vector3(side * 0.18f, r + 1.02f, 0.12f), new Vector3(-120, 0, 0)), 0.045f, 0.04f, 0.55f, shirt, 6);
                    f.Tube(MeshKit.At(new Vector3(side * 0.14f, r + 0.55f, 0.25f), new Vector3(-80, 0, 0)), 0.065f, 0.055f, 0.42f, C(0.15f, 0.16f, 0.2f), 6);
                    f.Tube(MeshKit.At(new Vector3(side * 0.14f, r + 0.52f, -0.15f), new Vector3(180, 0, 0)), 0.055f, 0.05f, 0.4f, C(0.15f, 0.16f, 0.2f), 6);
                    f.Blob(At(side * 0.28f, r + 0.75f, front + r + 0.32f), new Vector3(0.04f), skin, 5, 3);
                }
                // The motorbike has its own single lamps and does not call Ends, whose pairs and
                // bumpers are laid out for a car's width.
                f.RoundedBox(At(0, r + 0.45f, back - 0.25f), new Vector3(0.16f, 0.08f, 0.05f), 0.02f, TailLamp, 1);
                break;
            }
            // The minibus has no case of its own, so a new kind without one would also get this
            // shape.
            default:
            {
                // The town minibus: one tall box, a low bonnet, glass all round and a band of the route's colour.
                p.RoundedBox(At(0, r + 0.82f, 0.2f), new Vector3(w, 1.6f, l - 0.4f), 0.22f, White, 2);
                p.RoundedBox(At(0, r + 0.35f, front + 0.5f), new Vector3(w * 0.98f, 0.7f, 1.0f), 0.18f, White, 2);
                GlassBand(f, new Vector3(0, r + 1.25f, 0.2f), new Vector3(w + 0.01f, 0.55f, l - 0.44f));
                // Slightly wider than both body and glass so it shows, and part of the fittings,
                // so it stays yellow whatever the paint.
                f.Box(At(0, r + 0.72f, 0.2f), new Vector3(w + 0.02f, 0.1f, l - 0.5f), C(0.95f, 0.85f, 0.2f));
                f.Box(At(0, r + 1.68f, 0.3f), new Vector3(w * 0.8f, 0.06f, l * 0.6f), Dark);
                Ends(f, w, front, back, r + 0.3f);
                break;
            }
        }
        var rim = k.Name == "Truck" ? C(0.75f, 0.6f, 0.15f) : Chrome;
        float width = k.Name == "Motorbike" ? 0.12f : k.Name == "Truck" ? 0.32f : 0.22f;
        wheel.Wheel(Matrix4x4.Identity, r, width, C(0.07f, 0.07f, 0.08f), rim, 10, lugs: 3);
        string plainly = plain ? " plain" : "";
        return (p.Build(k.Name + " paint" + plainly), f.Build(k.Name + " fittings" + plainly), wheel.Build(k.Name + " wheel" + plainly));
    }
}
