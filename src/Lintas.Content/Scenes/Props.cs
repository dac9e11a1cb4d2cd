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
        PieceTemplates.Register("building", "A town building: a block of floors with window bands and a flat or hipped roof.",
        [
            PieceKey.Whole("floors", "minFloors to maxFloors", 1, 80, "floors of 3.2 m"),
            PieceKey.Whole("minFloors", "1", 1, 80, "the fewest floors when none is given"),
            PieceKey.Whole("maxFloors", "4", 1, 80, "the most floors when none is given"),
            PieceKey.Positive("width", "8 to 16, seeded", 200, "metres along the road"),
            PieceKey.Positive("depth", "8 to 14, seeded", 200, "metres away from the road"),
            .. Looks,
        ], Building);
        PieceTemplates.Register("house", "A low house with a pitched roof and a door towards the road.",
            [PieceKey.Number("stilts", 0, 0, 20, "metres of posts under it, where the ground floods"), .. Looks], House);
        PieceTemplates.Register("tree", "A tree.",
        [
            PieceKey.Text("kind", "\"round\"", "round, banyan (a wide dark canopy), teak (tall, pale), pine (a dark cone) or mango (low, dense)"),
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

    /// <summary>A town building: a block of one to five floors with window bands and a flat or pitched top.</summary>
    private static void Building(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "Building"));
        int floors = j.Has("floors") ? j["floors"].Int() : c.Rng.Range(j.Int("minFloors", 1), j.Int("maxFloors", 4) + 1);
        float w = j.Float("width", c.Rng.Range(8f, 16f)), d = j.Float("depth", c.Rng.Range(8f, 14f));
        float h = floors * 3.2f;
        var wall = Landmarks.Tint(c, "walls", Pick(Walls, c.Rng));
        Block(root.Transform, "Walls", new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall).AddComponent<BoxCollider>();
        var glass = new Color(0.25f, 0.35f, 0.45f);
        for (int f = 0; f < floors; f++)
            Block(root.Transform, "Windows", new Vector3(0, f * 3.2f + 1.7f, d / 2 + 0.02f), new Vector3(w * 0.85f, 1.1f, 0.05f), glass).GetComponent<MeshRenderer>()!.CastShadows = false;
        var roof = RoofColour(c);
        if (j.Bool("hipped", false))
            Block(root.Transform, "Roof", new Vector3(0, h, 0), new Vector3(w * 1.45f, Math.Min(w, d) * 0.35f, d * 1.45f), roof, Landmarks.Pyramid);
        else
            Block(root.Transform, "Roof", new Vector3(0, h + 0.2f, 0), new Vector3(w + 0.4f, 0.4f, d + 0.4f), roof);
    }

    private static Color RoofColour(PieceContext c) => c.Json.Has("roofs") ? Landmarks.Tint(c, "roofs", Roofs[0]) : c.Json.Color("roof", Pick(Roofs, c.Rng));

    /// <summary>A low house with a pitched roof and a door towards the road; on "stilts" metres of posts where the
    /// ground floods.</summary>
    private static void House(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "House"));
        float w = c.Rng.Range(6f, 9f), d = c.Rng.Range(6f, 8f);
        float lift = j.Float("stilts", 0f);
        var wall = Landmarks.Tint(c, "walls", Pick(Walls, c.Rng));
        Block(root.Transform, "Walls", new Vector3(0, lift + 1.6f, 0), new Vector3(w, 3.2f, d), wall).AddComponent<BoxCollider>();
        var roof = RoofColour(c);
        if (j.Bool("hipped", false))
            Block(root.Transform, "Roof", new Vector3(0, lift + 3.2f, 0), new Vector3(w * 1.5f, 2.6f, d * 1.5f), roof, Landmarks.Pyramid);
        else
        {
            var left = Block(root.Transform, "RoofL", new Vector3(-w / 4, lift + 3.9f, 0), new Vector3(w / 2 + 0.8f, 0.25f, d + 0.6f), roof);
            left.Transform.LocalRotation = MathUtil.Euler(0, 0, 28);
            var right = Block(root.Transform, "RoofR", new Vector3(w / 4, lift + 3.9f, 0), new Vector3(w / 2 + 0.8f, 0.25f, d + 0.6f), roof);
            right.Transform.LocalRotation = MathUtil.Euler(0, 0, -28);
        }
        Block(root.Transform, "Door", new Vector3(0, lift + 1.05f, d / 2 + 0.03f), new Vector3(1.1f, 2.1f, 0.06f), new Color(0.4f, 0.26f, 0.16f));
        if (lift > 0)
        {
            var post = new Color(0.32f, 0.22f, 0.14f);
            foreach (float x in new[] { -1f, 1f })
                foreach (float z in new[] { -1f, 1f })
                    Block(root.Transform, "Post", new Vector3(x * w * 0.42f, lift / 2, z * d * 0.42f), new Vector3(0.3f, lift, 0.3f), post);
        }
    }

    /// <summary>A tree of a "kind": round (the default), banyan (a wide dark canopy), teak (tall, broad pale
    /// leaves), pine (a dark cone of the highlands) or mango (low and dense).</summary>
    private static void Tree(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root("Tree");
        var t = root.Transform;
        float s = c.Rng.Range(0.8f, 1.4f);
        var bark = new Color(0.4f, 0.28f, 0.18f);
        string kind = j.Str("kind", "round");
        switch (kind)
        {
            case "round":
            {
                Block(t, "Trunk", new Vector3(0, 1.5f * s, 0), new Vector3(0.45f * s, 3f * s, 0.45f * s), bark, Mesh.Cylinder);
                var leaf = j.Color("colour", new Color(0.18f + c.Rng.Range(0f, 0.12f), 0.42f + c.Rng.Range(0f, 0.15f), 0.16f));
                Crown(t, new Vector3(0, 4f * s, 0), new Vector3(3.6f * s, 3.2f * s, 3.6f * s), leaf, Mesh.Sphere);
                break;
            }
            case "banyan":
                Block(t, "Trunk", new Vector3(0, 2.5f * s, 0), new Vector3(1.4f * s, 5f * s, 1.4f * s), new Color(0.45f, 0.4f, 0.34f), Mesh.Cylinder);
                Crown(t, new Vector3(0, 6.5f * s, 0), new Vector3(12f * s, 4.5f * s, 12f * s), j.Color("colour", new Color(0.14f, 0.33f, 0.14f)), Mesh.Sphere);
                break;
            case "teak":
                Block(t, "Trunk", new Vector3(0, 4f * s, 0), new Vector3(0.5f * s, 8f * s, 0.5f * s), new Color(0.5f, 0.42f, 0.32f), Mesh.Cylinder);
                Crown(t, new Vector3(0, 9f * s, 0), new Vector3(5f * s, 3.4f * s, 5f * s), j.Color("colour", new Color(0.42f + c.Rng.Range(0f, 0.12f), 0.5f, 0.2f)), Mesh.Sphere);
                break;
            case "pine":
                Block(t, "Trunk", new Vector3(0, 1f * s, 0), new Vector3(0.4f * s, 2f * s, 0.4f * s), bark, Mesh.Cylinder);
                Crown(t, new Vector3(0, 1.5f * s, 0), new Vector3(3.4f * s, 9f * s, 3.4f * s), j.Color("colour", new Color(0.1f, 0.3f, 0.18f)), Landmarks.Cone);
                break;
            case "mango":
                Block(t, "Trunk", new Vector3(0, 1f * s, 0), new Vector3(0.5f * s, 2f * s, 0.5f * s), bark, Mesh.Cylinder);
                Crown(t, new Vector3(0, 3.2f * s, 0), new Vector3(5.5f * s, 4f * s, 5.5f * s), j.Color("colour", new Color(0.1f, 0.36f, 0.12f)), Mesh.Sphere);
                break;
            default:
                throw c.Fail($"names the unknown tree kind '{kind}' (known: banyan, mango, pine, round, teak)");
        }
    }

    /// <summary>A crown the bus drives under and the follow camera keeps out of: a box about the leaves (round
    /// crowns squashed flat would make a sphere far too tall), for a cone about its wide lower part.</summary>
    private static void Crown(Transform tree, Vector3 localPos, Vector3 size, Color colour, Mesh mesh)
    {
        var leaves = Block(tree, "Crown", localPos, size, colour, mesh).AddComponent<BoxCollider>();
        if (mesh == Mesh.Sphere) leaves.Size = new Vector3(0.8f);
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
        Block(root.Transform, "Trunk", new Vector3(0, 3f * s, 0), new Vector3(0.35f, 6f * s, 0.35f), new Color(0.5f, 0.4f, 0.28f), Mesh.Cylinder);
        var leaf = new Color(0.2f, 0.5f, 0.2f);
        for (int i = 0; i < 5; i++)
        {
            var frond = Block(root.Transform, "Frond", new Vector3(0, 6.1f * s, 0), new Vector3(0.7f, 0.12f, 3.6f), leaf);
            frond.Transform.LocalRotation = MathUtil.Euler(18, i * 72, 0);
            frond.Transform.LocalPosition += Vector3.Transform(new Vector3(0, 0, 1.4f), frond.Transform.LocalRotation);
        }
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
    private static void BoardText(Transform sign, string name, string text, Vector3 centre, float offset, float size)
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

    private static readonly Color[] Clothes =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.7f, 0.35f), new(0.9f, 0.9f, 0.9f),
        new(0.55f, 0.3f, 0.65f), new(0.95f, 0.55f, 0.2f),
    ];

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
            var body = Block(go.Transform, "Body", new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.75f, 0.35f), Clothes[rng.Range(0, Clothes.Length)], Mesh.Capsule);
            Block(go.Transform, "Legs", new Vector3(0, 0.4f, 0), new Vector3(0.42f, 0.8f, 0.3f), new Color(0.15f, 0.17f, 0.25f));
            Block(go.Transform, "Head", new Vector3(0, 1.5f, 0), new Vector3(0.3f, 0.32f, 0.3f), new Color(0.72f, 0.52f, 0.38f), Mesh.Sphere);
            var anim = go.AddComponent<Animator>().Parameter("Sit");
            anim.AddTrack(AnimatorTrack.Move(body.Transform, "Sit", body.Transform.LocalPosition, body.Transform.LocalPosition - new Vector3(0, 0.3f, 0), 0.4f));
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

    internal static void Shelter(Transform stop, float side)
    {
        var s = new GameObject("Shelter", stop);
        s.Transform.LocalPosition = new Vector3(-side * 7.5f, 0, 0);
        var frame = new Color(0.2f, 0.4f, 0.65f);
        Block(s.Transform, "Roof", new Vector3(0, 2.8f, 0), new Vector3(2.6f, 0.15f, 7f), frame);
        Block(s.Transform, "Back", new Vector3(-side * 1.2f, 1.4f, 0), new Vector3(0.1f, 2.6f, 7f), new Color(0.75f, 0.85f, 0.9f, 1f));
        Block(s.Transform, "Bench", new Vector3(-side * 0.7f, 0.5f, 0), new Vector3(0.6f, 0.1f, 5f), new Color(0.5f, 0.35f, 0.2f));
    }
}
