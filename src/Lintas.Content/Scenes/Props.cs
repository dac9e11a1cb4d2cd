using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;

namespace Lintas.Content.Scenes;

/// <summary>The roadside kinds every driving scene can use (buildings, trees, fuel station, sea, landmark), and the
/// furniture of stops, borders and signs.</summary>
public static class Props
{
    private static readonly Color[] Walls =
    [
        new(0.93f, 0.89f, 0.8f), new(0.86f, 0.78f, 0.62f), new(0.95f, 0.95f, 0.93f), new(0.78f, 0.84f, 0.88f),
        new(0.9f, 0.75f, 0.62f), new(0.82f, 0.88f, 0.72f), new(0.97f, 0.86f, 0.6f),
    ];

    /// <summary>Windows lit from inside at night: warm lamps, and now and then a cool one.</summary>
    internal static readonly Color LitWindow = new(0.95f, 0.75f, 0.42f), LitWindowCool = new(0.7f, 0.78f, 0.85f);

    private static readonly Color[] Roofs =
    [
        new(0.62f, 0.24f, 0.16f), new(0.45f, 0.2f, 0.14f), new(0.35f, 0.36f, 0.4f), new(0.2f, 0.42f, 0.5f), new(0.55f, 0.3f, 0.2f),
    ];

    // Walls and roofs picked per piece, shared by buildings and houses.
    private static readonly PieceKey[] Looks =
    [
        PieceKey.Colours("walls", "wall colours, one picked per piece"),
        PieceKey.Colour("colour", "a town colour", "the wall colour when no walls are listed"),
        PieceKey.Colours("roofs", "roof colours, one picked per piece"),
        PieceKey.Colour("roof", "a roof colour", "one roof colour"),
        PieceKey.Flag("hipped", false, "a four-sided roof"),
    ];

    internal static void Register()
    {
        PieceTemplates.Register("building", "A town building: a block of floors with framed windows on every wall, a door, and a flat or hipped roof.",
        [
            PieceKey.Whole("floors", "minFloors to maxFloors", 1, 80, "floors of 3.2 m"),
            PieceKey.Whole("minFloors", "1", 1, 80, "the fewest floors when none is given"),
            PieceKey.Whole("maxFloors", "4", 1, 80, "the most floors when none is given"),
            PieceKey.Positive("width", "8 to 16, seeded", 200, "metres along the road"),
            PieceKey.Positive("depth", "8 to 14, seeded", 200, "metres away from the road"),
            .. Looks,
        ], Building);
        PieceTemplates.Register("house", "A low house with windows all round, a door towards the road and a roof of its island's shape.",
        [
            PieceKey.Number("stilts", 0, 0, 20, "metres of posts under it, where the ground floods"),
            PieceKey.Choice("roofShape", "gable", "the roof: tiled gables, hipped (also with the flag), tiered thatch, horns (a ridge that sweeps up at both ends) or round (a round hut under a cone of thatch)", HouseRoofs),
            .. Looks,
        ], House);
        PieceTemplates.Register("tree", "A tree.",
        [
            PieceKey.Text("kind", "\"round\"", "round, banyan (a wide dark canopy with hanging roots), teak (tall, pale), pine (a dark cone), mango (low, dense), broadleaf (a spreading shade tree) or banana"),
            PieceKey.Colour("colour", "by kind", "the crown"),
        ], Tree);
        PieceTemplates.Register("palm", "A coconut palm.", [], Palm);
        PieceTemplates.Register("fuelStation", "A fuel station: canopy, pumps, kiosk and the refuelling zone tagged \"POM\".", [], FuelStation);
        PieceTemplates.Register("sea", "Sea water and, under it, the \"Laut\" volume that catches a bus that drives in.",
        [
            PieceKey.Area("size", "none", 2 * SceneLimits.World, "metres of water", required: true),
            PieceKey.Colour("colour", "sea blue", "the water"),
        ], Sea);
        PieceTemplates.Register("tower", "A tall landmark: a tower of stacked blocks with a crown.",
        [
            PieceKey.Positive("height", "30", 1000, "metres of shaft"),
            PieceKey.Positive("width", "6", 200, "metres across the shaft"),
            PieceKey.Colour("colour", "sandstone", "the tower"),
            PieceKey.Colour("top", "gold", "the crown"),
        ], Tower);
        PieceTemplates.Register("box", "A plain block (walls, piers, platforms), solid unless told otherwise.",
        [
            PieceKey.Size("size", "none", 10_000, "metres", required: true),
            PieceKey.Colour("colour", "grey", "the block"),
            PieceKey.Flag("solid", true, "the bus and traffic meet it"),
        ], Box);
        Landmarks.Register();
        StreetLamps.Register();
    }

    public static GameObject Block(Transform parent, string name, Vector3 localPos, Vector3 size, Color colour, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh ?? Mesh.Box;
        mr.Material.Color = colour;
        return go;
    }

    private static Color Pick(Color[] set, RandomSource rng) => set[rng.Range(0, set.Length)];

    /// <summary>A town building: a block of floors with a grid of framed windows on every wall, a door under a
    /// canopy towards the road (+Z), and a flat roof behind a parapet or a hipped one.</summary>
    private static void Building(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "Building"));
        int floors = j.Has("floors") ? j["floors"].Int() : c.Rng.Range(j.Int("minFloors", 1), j.Int("maxFloors", 4) + 1);
        float w = j.Float("width", c.Rng.Range(8f, 16f)), d = j.Float("depth", c.Rng.Range(8f, 14f));
        float h = floors * 3.2f;
        var wall = Landmarks.Tint(c, "walls", Pick(Walls, c.Rng));
        Block(root.Transform, "Walls", new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall).AddComponent<BoxCollider>();
        var frame = Color.Lerp(wall, Color.White, 0.55f);
        bool tower = floors > 6;
        var (glass, frames) = World.Facades.Block(w, d, floors, 3.2f, 0f, tower ? 2.2f : 3f, tower ? 1.7f : 1.3f, tower ? 1.9f : 1.4f, frame, door: true);
        var panes = World.Glazing.Mark(Block(root.Transform, "Windows", Vector3.Zero, Vector3.One, Color.White, glass).GetComponent<MeshRenderer>()!);
        panes.Material.Smoothness = 0.85f;
        panes.CastShadows = false;
        // After dark most buildings show lights, in warm and cool rooms; one in four stays dark.
        int k = (floors * 7 + (int)(w * 13f) + (int)(d * 5f)) % 4;
        panes.Material.NightEmission = k switch { 0 => Color.Black, 1 => LitWindowCool, _ => LitWindow };
        Block(root.Transform, "Frames", Vector3.Zero, Vector3.One, Color.White, frames);
        var roof = RoofColour(c);
        if (j.Bool("hipped", false))
            Block(root.Transform, "Roof", new Vector3(0, h, 0), new Vector3(w * 1.45f, Math.Min(w, d) * 0.35f, d * 1.45f), roof, Landmarks.Pyramid);
        else
        {
            // A flat roof behind a low parapet, with a stair house and a water tank on the taller blocks.
            var top = new World.MeshKit();
            // From afar the parapet, the tank and the stair house are a pixel's rim: one block in the parapet's
            // colour as it reads from the road, its top in the roof's as it reads from above.
            var far = new World.MeshKit();
            far.Box(new Vector3(0, h + 0.45f, 0), new Vector3(w + 0.2f, 0.9f, d + 0.2f), frame);
            far.Box(new Vector3(0, h + 0.92f, 0), new Vector3(w - 0.2f, 0.04f, d - 0.2f), roof);
            top.Box(new Vector3(0, h + 0.05f, 0), new Vector3(w - 0.2f, 0.1f, d - 0.2f), roof);
            foreach (float side in new[] { -1f, 1f })
            {
                top.Box(new Vector3(0, h + 0.45f, side * (d / 2 - 0.1f)), new Vector3(w + 0.2f, 0.9f, 0.3f), frame);
                top.Box(new Vector3(side * (w / 2 - 0.1f), h + 0.45f, 0), new Vector3(0.3f, 0.9f, d), frame);
            }
            if (floors > 2)
            {
                top.Box(new Vector3(w * 0.2f, h + 1.3f, -d * 0.15f), new Vector3(Math.Min(4f, w * 0.3f), 2.6f, Math.Min(4f, d * 0.3f)), wall);
                top.Tube(World.MeshKit.At(new Vector3(-w * 0.25f, h + 0.1f, d * 0.2f)), 0.8f, 0.8f, 1.6f, new Color(0.35f, 0.5f, 0.7f), 10);
            }
            Block(root.Transform, "Roof", Vector3.Zero, Vector3.One, Color.White, top.Build("flat roof").WithFar(far.Build("flat roof far"), World.MeshKit.FarFrom));
        }
    }

    private static Color RoofColour(PieceContext c) => c.Json.Has("roofs") ? Landmarks.Tint(c, "roofs", Roofs[0]) : c.Json.Color("roof", Pick(Roofs, c.Rng));

    /// <summary>The roof shapes of the islands' houses, named as the stops' roofs are.</summary>
    internal static readonly string[] HouseRoofs = ["gable", "hipped", "tiered", "horns", "round"];

    /// <summary>A low house with windows all round, a door towards the road (+Z) and a roof of its island's
    /// "roofShape"; on "stilts" metres of posts where the ground floods.</summary>
    private static void House(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "House"));
        float w = c.Rng.Range(6f, 9f), d = c.Rng.Range(6f, 8f);
        float lift = j.Float("stilts", 0f);
        var wall = Landmarks.Tint(c, "walls", Pick(Walls, c.Rng));
        string style = j.Str("roofShape", j.Bool("hipped", false) ? "hipped" : "gable");
        bool round = style == "round";
        Block(root.Transform, "Walls", new Vector3(0, lift + 1.6f, 0), new Vector3(w, 3.2f, d), wall, round ? Mesh.Cylinder : null).AddComponent<BoxCollider>();
        var roof = RoofColour(c);
        var frame = Color.Lerp(wall, new Color(0.3f, 0.2f, 0.14f), 0.6f);
        if (round)
        {
            // A round hut: one low door and a cone of thatch down to the eaves.
            Block(root.Transform, "Door", new Vector3(0, lift + 0.9f, d / 2 - 0.02f), new Vector3(1f, 1.8f, 0.2f), World.Facades.DoorWood);
            Block(root.Transform, "Roof", new Vector3(0, lift + 2.7f, 0), new Vector3(w * 1.3f, 3.4f, d * 1.3f), roof, Landmarks.Cone);
        }
        else
        {
            var (glass, frames) = World.Facades.Block(w, d, 1, 3.2f, lift, 2.6f, 0.9f, 1.0f, frame, door: true);
            World.Glazing.Mark(Block(root.Transform, "Windows", Vector3.Zero, Vector3.One, Color.White, glass).GetComponent<MeshRenderer>()!).Material.Smoothness = 0.85f;
            Block(root.Transform, "Frames", Vector3.Zero, Vector3.One, Color.White, frames);
            var k = new World.MeshKit();
            var eaves = World.MeshKit.At(new Vector3(0, lift + 3.2f, 0));
            switch (style)
            {
                case "gable":
                    k.Roof(eaves, w + 1.2f, d + 0.8f, 2f, d + 0.8f, roof);
                    break;
                case "hipped":
                    k.Roof(eaves, w + 1.4f, d + 1.2f, 2.2f, d * 0.35f, roof);
                    break;
                case "tiered":
                    // Tiers of dark thatch, each smaller and higher, as the island's pavilions have them.
                    k.Roof(eaves, w + 2f, d + 1.6f, 1.4f, d * 0.5f, roof);
                    k.Box(World.MeshKit.At(new Vector3(0, lift + 4.9f, 0)), new Vector3(w * 0.45f, 0.7f, d * 0.45f), wall);
                    k.Roof(World.MeshKit.At(new Vector3(0, lift + 5.2f, 0)), w * 0.8f, d * 0.75f, 1.8f, 0.3f, roof * 0.85f);
                    break;
                case "horns":
                    // The ridge sweeps up into horns at both ends.
                    k.Roof(eaves, w + 1f, d + 2.4f, 2.6f, d + 2.4f, roof, lift: 1.8f, steps: 10);
                    break;
            }
            Block(root.Transform, "Roof", Vector3.Zero, Vector3.One, Color.White, k.Build(style + " roof"));
        }
        if (lift > 0)
        {
            var post = new Color(0.32f, 0.22f, 0.14f);
            foreach (float x in new[] { -1f, 1f })
                foreach (float z in new[] { -1f, 1f })
                    Block(root.Transform, "Post", new Vector3(x * w * 0.42f, lift / 2, z * d * 0.42f), new Vector3(0.3f, lift, 0.3f), post);
        }
    }

    /// <summary>A tree of a "kind": round (the default), banyan (a wide dark canopy), teak (tall, broad pale
    /// leaves), pine (a dark cone of the highlands), mango (low and dense), broadleaf (a spreading shade tree) or
    /// banana (a fan of broad leaves, the bus brushes through it).</summary>
    private static void Tree(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root("Tree");
        var t = root.Transform;
        float s = c.Rng.Range(0.8f, 1.4f);
        var bark = new Color(0.4f, 0.28f, 0.18f);
        string kind = j.Str("kind", "round");
        int look = Variant(c);
        switch (kind)
        {
            case "round":
            {
                Trunk(t, new Vector3(0, 1.5f * s, 0), new Vector3(0.45f * s, 3f * s, 0.45f * s), bark);
                var leaf = j.Color("colour", new Color(0.18f + c.Rng.Range(0f, 0.12f), 0.42f + c.Rng.Range(0f, 0.15f), 0.16f));
                Crown(t, new Vector3(0, 4f * s, 0), new Vector3(3.6f * s, 3.2f * s, 3.6f * s), leaf, Mesh.Sphere, World.Flora.Crown(look));
                break;
            }
            case "banyan":
                Trunk(t, new Vector3(0, 2.5f * s, 0), new Vector3(1.4f * s, 5f * s, 1.4f * s), new Color(0.45f, 0.4f, 0.34f));
                // Aerial roots hang from the wide canopy.
                for (int r = 0; r < 6; r++)
                {
                    float a = r * MathF.Tau / 6 + look;
                    Trunk(t, new Vector3(MathF.Cos(a) * 2.6f * s, 2.3f * s, MathF.Sin(a) * 2.6f * s), new Vector3(0.22f * s, 4.6f * s, 0.22f * s), new Color(0.4f, 0.36f, 0.3f));
                }
                Crown(t, new Vector3(0, 6.5f * s, 0), new Vector3(12f * s, 4.5f * s, 12f * s), j.Color("colour", new Color(0.14f, 0.33f, 0.14f)), Mesh.Sphere, World.Flora.WideCrown(look));
                break;
            case "teak":
                Trunk(t, new Vector3(0, 4f * s, 0), new Vector3(0.5f * s, 8f * s, 0.5f * s), new Color(0.5f, 0.42f, 0.32f));
                Crown(t, new Vector3(0, 9f * s, 0), new Vector3(5f * s, 3.4f * s, 5f * s), j.Color("colour", new Color(0.42f + c.Rng.Range(0f, 0.12f), 0.5f, 0.2f)), Mesh.Sphere, World.Flora.WideCrown(look));
                break;
            case "pine":
                Trunk(t, new Vector3(0, 1f * s, 0), new Vector3(0.4f * s, 2f * s, 0.4f * s), bark);
                Crown(t, new Vector3(0, 1.5f * s, 0), new Vector3(3.4f * s, 9f * s, 3.4f * s), j.Color("colour", new Color(0.1f, 0.3f, 0.18f)), Landmarks.Cone, World.Flora.PineCrown(look));
                break;
            case "mango":
                Trunk(t, new Vector3(0, 1f * s, 0), new Vector3(0.5f * s, 2f * s, 0.5f * s), bark);
                Crown(t, new Vector3(0, 3.2f * s, 0), new Vector3(5.5f * s, 4f * s, 5.5f * s), j.Color("colour", new Color(0.1f, 0.36f, 0.12f)), Mesh.Sphere, World.Flora.Crown(look));
                break;
            case "broadleaf":
                Trunk(t, new Vector3(0, 2f * s, 0), new Vector3(0.55f * s, 4f * s, 0.55f * s), bark);
                Crown(t, new Vector3(0, 5.4f * s, 0), new Vector3(8f * s, 3.6f * s, 8f * s), j.Color("colour", new Color(0.2f, 0.45f + c.Rng.Range(0f, 0.1f), 0.18f)), Mesh.Sphere, World.Flora.WideCrown(look));
                break;
            case "banana":
                Plant(t, "Banana", World.Flora.Banana(look), s);
                break;
            default:
                throw c.Fail($"names the unknown tree kind '{kind}' (known: banana, banyan, broadleaf, mango, pine, round, teak)");
        }
    }

    /// <summary>Which of the shared variants a piece takes: from where it stands, so the file's random draws
    /// (and with them every later piece) stay as they were.</summary>
    private static int Variant(PieceContext c)
    {
        var p = c.Position;
        uint h = (uint)((int)MathF.Floor(p.X) * 73856093 ^ (int)MathF.Floor(p.Z) * 19349663);
        h ^= h >> 11;
        return (int)(h % World.Flora.Variants);
    }

    private static void Trunk(Transform tree, Vector3 localPos, Vector3 size, Color bark) =>
        Block(tree, "Trunk", localPos, size, bark, World.Flora.Trunk);

    /// <summary>A whole plant in its own colours, no collider: the bus brushes through its leaves.</summary>
    private static void Plant(Transform parent, string name, Mesh mesh, float scale)
    {
        var go = Block(parent, name, Vector3.Zero, new Vector3(scale), Color.White, mesh);
        go.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.25f;
    }

    /// <summary>A crown the bus drives under and the follow camera keeps out of: a box about the leaves (round
    /// crowns squashed flat would make a sphere far too tall), for a cone about its wide lower part. The collider
    /// follows the primitive <paramref name="fit"/> the crown stands in for; <paramref name="mesh"/> is what shows.</summary>
    private static void Crown(Transform tree, Vector3 localPos, Vector3 size, Color colour, Mesh fit, Mesh mesh)
    {
        var leaves = Block(tree, "Crown", localPos, size, colour, mesh).AddComponent<BoxCollider>();
        if (fit == Mesh.Sphere) leaves.Size = new Vector3(0.8f);
        else
        {
            leaves.Size = new Vector3(0.6f);
            leaves.Center = new Vector3(0, 0.3f, 0);
        }
        leaves.ViewOnly = true;
    }

    private static void Palm(PieceContext c)
    {
        var root = c.Root("Palm");
        float s = c.Rng.Range(0.9f, 1.3f);
        Plant(root.Transform, "Palm", World.Flora.Palm(Variant(c)), s);
    }

    /// <summary>A fuel station ("POM"): canopy, pumps, kiosk, and the refuelling zone under the canopy.</summary>
    private static void FuelStation(PieceContext c)
    {
        var root = c.Root("FuelStation");
        var t = root.Transform;
        var red = new Color(0.85f, 0.12f, 0.1f);
        Block(t, "Forecourt", new Vector3(0, 0.03f, 0), new Vector3(22, 0.06f, 16), new Color(0.55f, 0.55f, 0.55f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(t, "Canopy", new Vector3(0, 5.4f, 0), new Vector3(18, 0.6f, 10), Color.White);
        Block(t, "CanopyBand", new Vector3(0, 5.4f, -5.02f), new Vector3(18, 0.6f, 0.06f), red);
        foreach (var x in new[] { -7f, 7f })
            foreach (var z in new[] { -3.5f, 3.5f })
                Block(t, "Pillar", new Vector3(x, 2.6f, z), new Vector3(0.5f, 5.2f, 0.5f), Color.White).AddComponent<BoxCollider>();
        foreach (var x in new[] { -3f, 3f })
        {
            Block(t, "Pump", new Vector3(x, 0.9f, 0), new Vector3(0.9f, 1.8f, 0.6f), red).AddComponent<BoxCollider>();
            Block(t, "PumpScreen", new Vector3(x, 1.3f, -0.31f), new Vector3(0.6f, 0.4f, 0.02f), new Color(0.1f, 0.1f, 0.12f));
        }
        Block(t, "Kiosk", new Vector3(0, 1.6f, 10), new Vector3(10, 3.2f, 5), new Color(0.95f, 0.95f, 0.95f)).AddComponent<BoxCollider>();
        var sign = new GameObject("Sign", t);
        sign.Transform.LocalPosition = new Vector3(11, 0, -7);
        Block(sign.Transform, "Post", new Vector3(0, 3, 0), new Vector3(0.3f, 6, 0.3f), new Color(0.6f, 0.6f, 0.6f));
        Block(sign.Transform, "Board", new Vector3(0, 6.2f, 0), new Vector3(2.4f, 1.4f, 0.3f), red);
        BoardText(sign.Transform, "Text", "POM", new Vector3(0, 6.2f, 0), 0.2f, 0.6f);
        var zone = new GameObject("POM", t) { Tag = "POM" };
        zone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var col = zone.AddComponent<BoxCollider>();
        col.Size = new Vector3(16, 3, 9);
        col.IsTrigger = true;
    }

    /// <summary>Sea water ("Laut") over an area: the surface and, under it, the volume that catches a bus that drives in.</summary>
    private static void Sea(PieceContext c)
    {
        var j = c.Json;
        var size = j["size"].Floats(2, 2);
        var root = c.Root("Sea");
        Ground.SeaSurface.Build(root.Transform, "Water", size[0], size[1], Ground.Terrain.WaterLevel, j.Color("colour", new Color(0.12f, 0.38f, 0.58f)));
        var laut = new GameObject("Laut", root.Transform) { Tag = "Laut" };
        laut.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var col = laut.AddComponent<BoxCollider>();
        col.Size = new Vector3(size[0], 2f, size[1]);
        col.IsTrigger = true;
    }

    /// <summary>A tall landmark: a tower of stacked blocks with a crown, in the file's colour.</summary>
    private static void Tower(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "Tower"));
        float h = j.Float("height", 30f), w = j.Float("width", 6f);
        var col = j.Color("colour", new Color(0.85f, 0.8f, 0.7f));
        Block(root.Transform, "Base", new Vector3(0, 1.5f, 0), new Vector3(w * 2, 3, w * 2), col).AddComponent<BoxCollider>();
        Block(root.Transform, "Shaft", new Vector3(0, h / 2, 0), new Vector3(w, h, w), col);
        Block(root.Transform, "Crown", new Vector3(0, h + w * 0.4f, 0), new Vector3(w * 1.4f, w * 0.8f, w * 1.4f), j.Color("top", new Color(0.85f, 0.68f, 0.2f)), Mesh.Sphere);
    }

    /// <summary>A plain block of the file's size and colour (walls, piers, platforms), solid unless told otherwise.</summary>
    private static void Box(PieceContext c)
    {
        var j = c.Json;
        var size = j["size"].Size();
        var root = c.Root(j.Str("name", "Box"));
        var b = Block(root.Transform, "Shape", new Vector3(0, size.Y / 2, 0), size, j.Color("colour", new Color(0.7f, 0.7f, 0.7f)));
        if (j.Bool("solid", true)) b.AddComponent<BoxCollider>();
    }

    // ---------------- furniture of the scene's own pieces ----------------

    /// <summary>The city sign: two posts and a green board with the name.</summary>
    internal static void Sign(Transform world, SceneJson json, (Vector3 p, float h) place, string text)
    {
        var sign = new GameObject("CitySign", world);
        sign.Transform.Position = place.p;
        sign.Transform.Rotation = MathUtil.Euler(0, place.h, 0);
        float w = Math.Max(6f, text.Length * 0.75f);
        var grey = new Color(0.6f, 0.6f, 0.62f);
        Block(sign.Transform, "PostL", new Vector3(-w / 2 + 0.4f, 2.2f, 0), new Vector3(0.25f, 4.4f, 0.25f), grey);
        Block(sign.Transform, "PostR", new Vector3(w / 2 - 0.4f, 2.2f, 0), new Vector3(0.25f, 4.4f, 0.25f), grey);
        Block(sign.Transform, "Board", new Vector3(0, 4.2f, 0), new Vector3(w, 1.8f, 0.15f), json.Color("colour", new Color(0.05f, 0.42f, 0.22f)));
        BoardText(sign.Transform, "Name", text, new Vector3(0, 4.2f, 0), 0.1f, 0.8f);
    }

    /// <summary>The text on both faces of a board whose centre is <paramref name="centre"/>, each copy
    /// <paramref name="offset"/> out from the middle. Text reads left to right from the side it faces (its +Z), so
    /// each copy faces away from the board: buses pass a sign from either way.</summary>
    internal static void BoardText(Transform sign, string name, string text, Vector3 centre, float offset, float size)
    {
        foreach (var (suffix, face) in new[] { ("", -1f), ("Back", 1f) })
        {
            var label = new GameObject(name + suffix, sign);
            label.Transform.LocalPosition = centre + new Vector3(0, 0, face * offset);
            if (face < 0) label.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
            var tm = label.AddComponent<TextMesh>();
            tm.Text = text;
            tm.CharacterSize = size;
        }
    }

    /// <summary>A road barrier: a solid red-and-white striped bar on two posts across the road.</summary>
    internal static void Barrier(Transform parent, string name, Vector3 p, float heading, float width)
    {
        var b = new GameObject(name, parent);
        b.Transform.Position = p;
        b.Transform.Rotation = MathUtil.Euler(0, heading, 0);
        var col = b.AddComponent<BoxCollider>();
        col.Size = new Vector3(width, 2.4f, 0.6f);
        col.Center = new Vector3(0, 1.2f, 0);
        int stripes = Math.Max(3, (int)(width / 1.2f));
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
            Block(b.Transform, "Stripe", new Vector3(-width / 2 + sw * (i + 0.5f), 1.1f, 0), new Vector3(sw, 0.35f, 0.2f), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.08f) : Color.White);
        Block(b.Transform, "PostL", new Vector3(-width / 2, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), new Color(0.3f, 0.3f, 0.3f));
        Block(b.Transform, "PostR", new Vector3(width / 2, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), new Color(0.3f, 0.3f, 0.3f));
    }

    /// <summary>The stop's waiting group (child 1 of the stop): passengers in a row on the pavement, the farthest one
    /// last to arrive, each with its walking follower wired to its start and end calls. <paramref name="side"/> is -1
    /// for the left of the travel direction; an object's local +X is its left-hand side.</summary>
    internal static void Passengers(Transform stop, int count, float side, RandomSource rng)
    {
        var group = new GameObject("Passengers", stop);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Passenger " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), group.Transform);
            go.Transform.LocalPosition = new Vector3(-side * 5.5f, 0.15f, -3f + i * 1.3f);
            go.Transform.LocalRotation = MathUtil.Euler(0, side < 0 ? -90 : 90, 0);
            // The animator only carries "Sit": the figure's own stride folds it onto a seat.
            go.AddComponent<Animator>().Parameter("Sit");
            Lintas.Content.World.People.Build(go.Transform, rng.Range(0, Lintas.Content.World.People.LookCount));
            var passenger = go.AddComponent<Passenger>();
            passenger.isLastPas = i == count - 1;
            var follower = go.AddComponent<PathFollower>();
            follower.Speed = 1.6f;
            follower.FaceAlongPath = true;
            follower.OnStartMoving.AddListener(passenger.OnStartMoving);
            follower.OnEndOfPath.AddListener(passenger.OnEndMoving);
        }
    }

    /// <summary>"TandaParkir": the painted bay where the bus stops.</summary>
    internal static void ParkingMark(Transform stop)
    {
        var mark = new GameObject("TandaParkir", stop);
        mark.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        var yellow = new Color(0.95f, 0.8f, 0.1f);
        Block(mark.Transform, "Front", new Vector3(0, 0, 7.5f), new Vector3(3.4f, 0.02f, 0.25f), yellow).GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(mark.Transform, "Back", new Vector3(0, 0, -7.5f), new Vector3(3.4f, 0.02f, 0.25f), yellow).GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(mark.Transform, "Left", new Vector3(-1.7f, 0, 0), new Vector3(0.25f, 0.02f, 15f), yellow).GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(mark.Transform, "Right", new Vector3(1.7f, 0, 0), new Vector3(0.25f, 0.02f, 15f), yellow).GetComponent<MeshRenderer>()!.CastShadows = false;
    }
}
