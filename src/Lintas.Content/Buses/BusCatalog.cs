using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Game.Bus;
using Lintas.Platform.Paths;

namespace Lintas.Content.Buses;

/// <summary>
/// The five buses of the game, built from primitives: the garage shows them and the driving scenes use the same
/// builders as their bus templates. Index i is garage bus i.
/// </summary>
public static class BusCatalog
{
    public const int Count = 5;

    /// <summary>Proportions of one model in metres: length along -Z (the front), width, body height, ground clearance.</summary>
    private sealed record Shape(string Name, float Length, float Width, float Height, float Clearance, int Decks, int Axles,
        int Passengers, bool RoofBox, LiveryTextures.Design[] Liveries);

    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    private static readonly Shape[] Shapes =
    [
        new("City Bus", 11.5f, 2.5f, 2.75f, 0.35f, 1, 2, 8, false,
        [
            new("Kota Biru", C(0.12f, 0.42f, 0.78f), C(0.9f, 0.9f, 0.92f), C(0.98f, 0.78f, 0.1f), C(1, 1, 1), C(1, 1, 1), false),
            new("Kota Hijau", C(0.16f, 0.6f, 0.32f), C(0.1f, 0.2f, 0.15f), C(0.95f, 0.95f, 0.9f), C(0.98f, 0.78f, 0.1f), C(1, 1, 1), true),
            new("Kota Jingga", C(0.95f, 0.55f, 0.12f), C(0.25f, 0.25f, 0.28f), C(1, 1, 1), C(0.8f, 0.1f, 0.1f), C(0.1f, 0.1f, 0.12f), false),
        ]),
        new("Intercity Coach", 12.2f, 2.5f, 3.0f, 0.55f, 1, 2, 10, true,
        [
            new("Antar Kota Merah", C(0.95f, 0.95f, 0.96f), C(0.75f, 0.08f, 0.1f), C(0.75f, 0.08f, 0.1f), C(0.1f, 0.1f, 0.1f), C(0.75f, 0.08f, 0.1f), true),
            new("Antar Kota Ungu", C(0.35f, 0.18f, 0.55f), C(0.95f, 0.8f, 0.2f), C(0.95f, 0.8f, 0.2f), C(1, 1, 1), C(1, 1, 1), true),
            new("Antar Kota Perak", C(0.72f, 0.74f, 0.78f), C(0.12f, 0.2f, 0.4f), C(0.12f, 0.2f, 0.4f), C(0.9f, 0.3f, 0.1f), C(0.12f, 0.2f, 0.4f), false),
        ]),
        new("Double-Decker", 11.0f, 2.5f, 3.9f, 0.35f, 2, 3, 12, false,
        [
            new("Tingkat Merah", C(0.78f, 0.1f, 0.12f), C(0.3f, 0.05f, 0.05f), C(0.98f, 0.9f, 0.7f), C(0.98f, 0.78f, 0.1f), C(1, 1, 1), false),
            new("Tingkat Toska", C(0.1f, 0.6f, 0.62f), C(0.95f, 0.95f, 0.95f), C(0.05f, 0.3f, 0.35f), C(0.98f, 0.6f, 0.2f), C(1, 1, 1), true),
            new("Tingkat Kuning", C(0.98f, 0.8f, 0.15f), C(0.15f, 0.15f, 0.2f), C(0.15f, 0.15f, 0.2f), C(1, 1, 1), C(0.15f, 0.15f, 0.2f), false),
        ]),
        new("High-Deck Sleeper", 13.5f, 2.5f, 3.4f, 0.6f, 1, 3, 8, true,
        [
            new("Malam Hitam", C(0.1f, 0.1f, 0.12f), C(0.7f, 0.55f, 0.2f), C(0.85f, 0.7f, 0.25f), C(0.6f, 0.1f, 0.1f), C(0.85f, 0.7f, 0.25f), true),
            new("Malam Biru", C(0.08f, 0.14f, 0.35f), C(0.9f, 0.9f, 0.95f), C(0.3f, 0.6f, 0.95f), C(1, 1, 1), C(1, 1, 1), true),
            new("Malam Marun", C(0.45f, 0.06f, 0.12f), C(0.1f, 0.1f, 0.1f), C(0.95f, 0.85f, 0.85f), C(0.85f, 0.7f, 0.25f), C(0.95f, 0.85f, 0.85f), false),
        ]),
        new("Minibus", 7.0f, 2.2f, 2.35f, 0.35f, 1, 2, 5, false,
        [
            new("Elf Putih", C(0.96f, 0.96f, 0.96f), C(0.2f, 0.55f, 0.85f), C(0.2f, 0.55f, 0.85f), C(0.95f, 0.3f, 0.2f), C(0.2f, 0.55f, 0.85f), false),
            new("Elf Kuning", C(0.98f, 0.85f, 0.2f), C(0.2f, 0.45f, 0.2f), C(0.2f, 0.45f, 0.2f), C(1, 1, 1), C(0.2f, 0.45f, 0.2f), true),
            new("Elf Merah Muda", C(0.95f, 0.5f, 0.65f), C(0.95f, 0.95f, 0.95f), C(1, 1, 1), C(0.5f, 0.1f, 0.3f), C(1, 1, 1), false),
        ]),
    ];

    private static readonly Lazy<Texture2D[][]> LiveryCache = new(() =>
        Array.ConvertAll(Shapes, s => Array.ConvertAll(s.Liveries, LiveryTextures.Make)));

    public static string NameOf(int index) => Shapes[index].Name;

    // The kinds as the garage names them, in the models' order; the models' own names stay English (object names).
    private static readonly string[] KindKeys =
        [Tr.Key("bus.city"), Tr.Key("bus.coach"), Tr.Key("bus.doubleDecker"), Tr.Key("bus.sleeper"), Tr.Key("bus.minibus")];

    /// <summary>The key of the model's kind in the text table.</summary>
    public static string KindKeyOf(int index) => KindKeys[index];

    /// <summary>The built-in liveries of bus <paramref name="index"/>; shared by every copy of that bus.</summary>
    public static Texture2D[] Liveries(int index) => LiveryCache.Value[index];

    /// <summary>An object template of bus <paramref name="index"/> for a driving scene.</summary>
    public static Prefab Template(int index) => new(Shapes[index].Name, () => BuildDriving(index).Root);

    /// <summary>Bus <paramref name="index"/> as the garage shows it, with the body a driving scene works: the
    /// lamps, lenses, doors, wipers, sounds and passengers wired to its <see cref="BusLiv"/>, the cab's dials and seat.</summary>
    public static BusParts BuildDriving(int index)
    {
        var parts = Build(index);
        var root = parts.Root;
        var liv = root.AddComponent<BusLiv>();
        liv.busNo = index;
        liv.busBody = parts.Body;
        liv.busLeftDoor = parts.LeftDoor;
        liv.busRightDoor = parts.RightDoor;
        liv.busBackDoor = parts.BackDoor;
        liv.busRearMirror = parts.RearMirror;
        liv.livery = [.. parts.Liveries];
        liv.busSteer = parts.SteeringWheel;
        liv.signLeft = parts.SignLeft;
        liv.signRight = parts.SignRight;
        liv.wiperLft = parts.WiperLeft;
        liv.wiperRgt = parts.WiperRight;
        liv.flLamp = parts.FrontLeftLamp;
        liv.frLamp = parts.FrontRightLamp;
        liv.rlLamp = parts.RearLeftLamp;
        liv.rrLamp = parts.RearRightLamp;
        liv.flInLamp = parts.FrontLeftGlow;
        liv.frInLamp = parts.FrontRightGlow;
        liv.rlInLamp = parts.RearLeftGlow;
        liv.rrInLamp = parts.RearRightGlow;
        liv.teloletAuC = [.. BusSounds.TeloletTunes];
        liv.enterBusPaths = parts.EnterBusPaths;
        liv.exitBusPaths = parts.ExitBusPaths;
        liv.passengerSitPrt = parts.PassengerSits;

        var sounds = new GameObject("BusSounds", root.Transform).Transform;
        AudioSource Source(string name, AudioClip clip, Vector3 at, float volume)
        {
            var go = new GameObject(name, sounds);
            go.Transform.LocalPosition = at;
            var au = go.AddComponent<AudioSource>();
            au.Clip = clip;
            au.SpatialBlend = 1f;
            au.Volume = volume;
            return au;
        }
        var engine = root.AddComponent<BusEngineSound>();
        engine.engineAu = Source("Engine", BusSounds.EngineLoop, new Vector3(0, 0.8f, Shapes[index].Length / 2 - 1f), 0.5f);
        var action = root.AddComponent<BusActionSounds>();
        action.leftDoorAu = Source("LeftDoor", BusSounds.DoorHiss, parts.LeftDoor.Transform.Parent!.LocalPosition, 0.7f);
        action.rightDoorAu = Source("RightDoor", BusSounds.DoorHiss, parts.RightDoor.Transform.Parent!.LocalPosition, 0.7f);
        action.backDoorAu = Source("BackDoor", BusSounds.DoorHiss, parts.BackDoor.Transform.Parent!.LocalPosition, 0.7f);
        action.handbrakeAu = Source("Handbrake", BusSounds.HandbrakeHiss, Vector3.Zero, 0.6f);
        action.stepsAu = Source("Footsteps", BusSounds.Footsteps, parts.LeftDoor.Transform.Parent!.LocalPosition, 0.6f);
        var seat = root.AddComponent<CockpitSeat>();
        seat.eye = parts.CockpitEye;
        var shell = new List<MeshRenderer?> { parts.Body, parts.LeftDoor, parts.RightDoor, parts.BackDoor };
        foreach (var name in new[] { "Trim" })
            shell.Add(root.Transform.Find(name)?.GameObject.GetComponent<MeshRenderer>());
        shell.AddRange(root.Transform.Find("DestinationSign")!.GameObject.GetComponentsInChildren<MeshRenderer>(true));
        shell.AddRange(root.Transform.Find("Windows")!.GameObject.GetComponentsInChildren<MeshRenderer>(true));
        foreach (var door in new[] { parts.LeftDoor, parts.RightDoor, parts.BackDoor })
            shell.AddRange(door.GameObject.GetComponentsInChildren<MeshRenderer>(true));
        seat.shell = [.. shell];
        MirrorCameras(root.Transform, Shapes[index]);
        var gauges = root.AddComponent<CockpitGauges>();
        gauges.speedNeedle = parts.SpeedNeedle;
        gauges.rpmNeedle = parts.RpmNeedle;
        return parts;
    }

    /// <summary>Colour scale of the lamps' lights, so the table's intensities come out as a night road's light.</summary>
    public const float LampUnits = 0.012f;

    private static readonly Color Glass = Glazing.Tint;
    private static readonly Color Rubber = C(0.06f, 0.06f, 0.07f);
    private static readonly Color Frame = C(0.06f, 0.06f, 0.07f);
    private static readonly Color Bumper = C(0.17f, 0.17f, 0.19f);

    /// <summary>The shared meshes of one bus model: the rounded body the livery is painted on, its trim, a wheel.</summary>
    private sealed record Look(Mesh Body, Mesh Trim, Mesh Wheel);

    private static readonly Lazy<Look[]> Looks = new(() => Array.ConvertAll(Enumerable.Range(0, Shapes.Length).ToArray(), MakeLook));

    private static float CornerRadius(int index) => index == 4 ? 0.32f : 0.26f;
    private static float WheelRadius(int index) => index == 4 ? 0.38f : 0.52f;
    private static float WindowHeight(Shape s) => s.Decks == 2 ? s.Height * 0.24f : s.Height * 0.36f;
    private static float WindowY(Shape s) => s.Clearance + s.Height - WindowHeight(s) / 2 - (s.Decks == 2 ? 0.25f : 0.3f);
    private static float DeckWindowY(Shape s, int deck) => deck == 0 && s.Decks == 2 ? s.Clearance + s.Height * 0.42f : WindowY(s);

    private static float[] AxleZ(Shape s, int index)
    {
        float front = -s.Length / 2, back = s.Length / 2;
        return s.Axles == 3 ? [front + 2.4f, back - 2.6f, back - 1.3f] : [front + (index == 4 ? 1.3f : 2.4f), back - (index == 4 ? 1.5f : 2.8f)];
    }

    private static Look MakeLook(int index)
    {
        var s = Shapes[index];
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.Clearance;
        float front = -L / 2, back = L / 2, rad = CornerRadius(index);
        var body = new MeshKit();
        body.RoundedBox(Matrix4x4.Identity, new Vector3(W, H, L), rad, Color.White, 3);

        var trim = new MeshKit();
        float winH = WindowHeight(s);
        float glassW = W - 2 * rad + 0.1f;
        // A dark frame behind each band of side glass, and pillars over it so the band reads as windows.
        for (int deck = 0; deck < s.Decks; deck++)
        {
            float y = DeckWindowY(s, deck);
            foreach (float side in new[] { -1f, 1f })
            {
                float start = side < 0 ? front + (deck == 0 ? 1.9f : 0.4f) : front + 1.1f, end = back - 0.5f;
                trim.Box(new Vector3(side * (W / 2 + 0.004f), y, (start + end) / 2), new Vector3(0.02f, winH + 0.14f, end - start + 0.14f), Frame);
                int panes = Math.Max(2, (int)MathF.Round((end - start) / 1.3f));
                for (int k = 1; k < panes; k++)
                {
                    float z = start + (end - start) * k / panes;
                    trim.Box(new Vector3(side * (W / 2 + 0.05f), y, z), new Vector3(0.02f, winH + 0.02f, 0.09f), Frame);
                }
            }
        }
        float screenY = y0 + H * (s.Decks == 2 ? 0.42f : 0.62f), screenH = s.Decks == 2 ? H * 0.32f : H * 0.5f;
        trim.Box(new Vector3(0, screenY, front - 0.004f), new Vector3(glassW + 0.14f, screenH + 0.14f, 0.02f), Frame);
        trim.Box(new Vector3(0, screenY, front - 0.045f), new Vector3(0.06f, screenH, 0.02f), Frame);
        if (s.Decks == 2)
        {
            // The upper deck's wide front window.
            float upY = y0 + H * 0.78f;
            trim.Box(new Vector3(0, upY, front - 0.004f), new Vector3(glassW + 0.1f, H * 0.2f + 0.1f, 0.02f), Frame);
            trim.Box(new Vector3(0, upY, front - 0.02f), new Vector3(glassW - 0.1f, H * 0.2f, 0.03f), Glass);
        }
        trim.Box(new Vector3(0, WindowY(s), back + 0.004f), new Vector3(glassW - 0.06f, winH + 0.14f, 0.02f), Frame);
        trim.RoundedBox(MeshKit.At(new Vector3(0, y0 + 0.16f, front - 0.06f)), new Vector3(W + 0.02f, 0.32f, 0.24f), 0.08f, Bumper, 2);
        trim.RoundedBox(MeshKit.At(new Vector3(0, y0 + 0.16f, back + 0.06f)), new Vector3(W + 0.02f, 0.32f, 0.24f), 0.08f, Bumper, 2);
        // Grille between the head lamps, and the engine's louvres at the back.
        trim.Box(new Vector3(0, y0 + 0.55f, front - 0.012f), new Vector3(W - 1.3f, 0.26f, 0.02f), Frame);
        for (int k = 0; k < 3; k++)
            trim.Box(new Vector3(0, y0 + 0.47f + k * 0.08f, front - 0.026f), new Vector3(W - 1.34f, 0.025f, 0.01f), C(0.45f, 0.46f, 0.48f));
        for (int k = 0; k < 5; k++)
            trim.Box(new Vector3(0, y0 + 0.75f + k * 0.1f, back + 0.008f), new Vector3(W - 1.1f, 0.05f, 0.02f), Frame);
        // A light roof panel within the rounded edges, the air conditioner on it where the model has one.
        trim.RoundedBox(MeshKit.At(new Vector3(0, y0 + H + 0.005f, 0)), new Vector3(W - 2 * rad - 0.05f, 0.04f, L - 2 * rad - 0.3f), 0.02f, C(0.88f, 0.89f, 0.9f), 1);
        if (s.RoofBox)
            trim.RoundedBox(MeshKit.At(new Vector3(0, y0 + H + 0.17f, 0.5f)), new Vector3(1.6f, 0.32f, 3f), 0.1f, C(0.84f, 0.85f, 0.87f), 2);
        // A dark skirt along the foot of each side.
        float r = WheelRadius(index);
        foreach (float side in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(side * (W / 2 + 0.003f), y0 + 0.07f, 0), new Vector3(0.02f, 0.14f, L - 2 * rad), Bumper);
        }

        var wheel = new MeshKit();
        wheel.Wheel(Matrix4x4.Identity, r, 0.32f, Rubber, index is 1 or 3 ? C(0.82f, 0.84f, 0.86f) : C(0.7f, 0.71f, 0.72f), 16);
        return new Look(body.Build("bus body " + index), trim.Build("bus trim " + index), wheel.Build("bus wheel " + index));
    }

    private static void Window(MeshRenderer glass) => Glazing.Mark(glass);

    /// <summary>The destination boards over the windscreen and on the back, dark, with the trip's destination in
    /// amber; each text faces out from its own end of the bus.</summary>
    private static void DestinationBoard(Transform t, Shape s, float front, float back, float y0)
    {
        var holder = new GameObject("DestinationSign", t).Transform;
        float W = s.Width, y = y0 + s.Height - 0.18f, rearY = y0 + s.Height - 0.24f;
        var dark = C(0.04f, 0.04f, 0.045f);
        Part("Board", holder, Mesh.Box, new Vector3(0, y, front - 0.03f), new Vector3(W * 0.7f, 0.24f, 0.03f), dark, 0.8f).Material.Emission = C(0.05f, 0.03f, 0.01f);
        Part("RearBoard", holder, Mesh.Box, new Vector3(0, rearY, back + 0.03f), new Vector3(W * 0.5f, 0.2f, 0.03f), dark, 0.8f).Material.Emission = C(0.05f, 0.03f, 0.01f);
        TextMesh Face(string name, Vector3 at, bool forward)
        {
            var go = new GameObject(name, holder);
            go.Transform.LocalPosition = at;
            // A text reads from its +Z side; the bus's front is its -Z.
            if (forward) go.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
            var tm = go.AddComponent<TextMesh>();
            tm.Color = C(1f, 0.68f, 0.15f);
            return tm;
        }
        var sign = holder.GameObject.AddComponent<BusDestinationSign>();
        sign.faces = [Face("Text", new Vector3(0, y, front - 0.05f), true), Face("RearText", new Vector3(0, rearY, back + 0.05f), false)];
        sign.widths = [W * 0.66f, W * 0.46f];
        sign.heights = [0.17f, 0.14f];
    }

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3 pos, Vector3 scale, Color color, float smooth = 0.3f)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Transform.LocalPosition = pos;
        r.Transform.LocalScale = scale;
        r.Material.Color = color;
        r.Material.Smoothness = smooth;
        return r;
    }

    /// <summary>Builds bus <paramref name="index"/> standing on the ground at the origin, facing -Z.</summary>
    public static BusParts Build(int index)
    {
        var s = Shapes[index];
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.Clearance;
        float front = -L / 2, back = L / 2, left = -W / 2, right = W / 2;
        var root = new GameObject(s.Name.Replace(" ", "", StringComparison.Ordinal));
        var t = root.Transform;
        var liveries = Liveries(index);

        var look = Looks.Value[index];
        var body = Part("Body", t, look.Body, new Vector3(0, y0 + H / 2, 0), Vector3.One, Color.White, 0.45f);
        body.Material.MainTexture = liveries[0];
        // Frames, pillars, bumpers, grille and roof in one mesh: the parts of the shell that are not paint or glass.
        Part("Trim", t, look.Trim, Vector3.Zero, Vector3.One, Color.White, 0.35f);

        // Tinted glass: windscreen, rear glass and a band along each side (two for a double-decker). The side
        // windows' material is named for the night light that shows the lit saloon through them.
        var windows = new GameObject("Windows", t).Transform;
        float winH = WindowHeight(s), winY = WindowY(s);
        float glassW = W - 2 * CornerRadius(index) + 0.1f;
        Part("Windscreen", windows, Mesh.Box, new Vector3(0, y0 + H * (s.Decks == 2 ? 0.42f : 0.62f), front - 0.02f),
            new Vector3(glassW, s.Decks == 2 ? H * 0.32f : H * 0.5f, 0.04f), Glass, 0.9f);
        Part("RearGlass", windows, Mesh.Box, new Vector3(0, winY, back + 0.02f), new Vector3(glassW - 0.2f, winH, 0.04f), Glass, 0.9f);
        for (int deck = 0; deck < s.Decks; deck++)
        {
            float y = DeckWindowY(s, deck);
            float start = front + (deck == 0 ? 1.9f : 0.4f), end = back - 0.5f;
            Window(Part("LeftWindows" + deck, windows, Mesh.Box, new Vector3(left - 0.02f, y, (start + end) / 2), new Vector3(0.04f, winH, end - start), Glass, 0.9f));
            Window(Part("RightWindows" + deck, windows, Mesh.Box, new Vector3(right + 0.02f, y, (front + 1.1f + end) / 2), new Vector3(0.04f, winH, end - front - 1.1f), Glass, 0.9f));
        }
        DestinationBoard(t, s, front, back, y0);

        // Wheels: a tyre with a bright rim and hub, so their turning shows.
        var wheels = new GameObject("Wheels", t).Transform;
        float r = WheelRadius(index);
        foreach (var z in AxleZ(s, index))
            foreach (var side in new[] { left + 0.14f, right - 0.14f })
                Part("Wheel" + Array.IndexOf(AxleZ(s, index), z) + (side < 0 ? "L" : "R"), wheels, look.Wheel, new Vector3(side, r, z), Vector3.One, Color.White, 0.25f);

        // Doors: each renderer under a hinge whose animator swings it open.
        float doorH = Math.Min(2.1f, H + y0 - 0.45f) - y0 + 0.1f;
        MeshRenderer Door(string name, float x, float hingeZ, float width, float openAngle)
        {
            var hinge = new GameObject(name + "Hinge", t);
            hinge.Transform.LocalPosition = new Vector3(x, y0 + doorH / 2 + 0.05f, hingeZ);
            var door = Part(name, hinge.Transform, Mesh.Box, new Vector3(0, 0, width / 2), new Vector3(0.06f, doorH, width), Color.White, 0.4f);
            door.Material.MainTexture = liveries[0];
            Part("Glass", door.Transform, Mesh.Box, new Vector3(x < 0 ? -0.6f : 0.6f, 0.12f, 0), new Vector3(0.3f, 0.5f, 0.8f), Glass, 0.9f);
            var an = hinge.AddComponent<Animator>();
            an.AddTrack(AnimatorTrack.Rotate(hinge.Transform, "Open", Vector3.Zero, new Vector3(0, openAngle, 0), 0.8f));
            return door;
        }
        var leftDoor = Door("LeftDoor", left - 0.04f, front + 0.55f, 1.1f, 95f);
        var rightDoor = Door("RightDoor", right + 0.04f, front + 0.25f, 0.75f, -95f);
        var backDoor = Door("BackDoor", left - 0.04f, index == 4 ? back - 2.2f : front + L * 0.58f, 1.1f, 95f);

        // Mirror on an arm at the front left, steering wheel at the right-hand driving seat.
        var arm = Part("MirrorArm", t, Mesh.Box, new Vector3(left - 0.25f, y0 + H * 0.75f, front - 0.1f), new Vector3(0.5f, 0.05f, 0.05f), C(0.15f, 0.15f, 0.15f));
        var mirror = Part("RearMirror", t, Mesh.Box, new Vector3(left - 0.5f, y0 + H * 0.62f, front - 0.15f), new Vector3(0.26f, 0.42f, 0.06f), Color.White, 0.6f);
        mirror.Material.MainTexture = liveries[0];
        MirrorGlass("RearMirrorGlass", t, new Vector3(left - 0.5f, y0 + H * 0.62f, front - 0.115f), new Vector2(0.22f, 0.38f));
        _ = arm;
        var steer = SteeringWheel(t, new Vector3(right - 0.6f, y0 + 1.42f, front + 1.05f));
        Part("DriverSeat", t, Mesh.Box, new Vector3(right - 0.6f, y0 + 0.6f, front + 1.4f), new Vector3(0.55f, 0.9f, 0.5f), C(0.2f, 0.2f, 0.25f));
        var cab = Cab(t, s, index, front, left, right, y0);

        // Wipers sweep while their animators are enabled; they start switched off.
        Animator Wiper(string name, float x)
        {
            var pivot = new GameObject(name, t);
            pivot.Transform.LocalPosition = new Vector3(x, y0 + H * (s.Decks == 2 ? 0.28f : 0.4f), front - 0.06f);
            Part("Blade", pivot.Transform, Mesh.Box, new Vector3(0, 0.45f, 0), new Vector3(0.04f, 0.9f, 0.03f), C(0.08f, 0.08f, 0.08f));
            var an = pivot.AddComponent<Animator>();
            an.AddTrack(AnimatorTrack.Rotate(pivot.Transform, null, new Vector3(0, 0, 60), new Vector3(0, 0, -20), 0.7f));
            an.Enabled = false;
            return an;
        }
        var wiperL = Wiper("WiperLeft", left + 0.5f);
        var wiperR = Wiper("WiperRight", 0.2f);

        // Lamps: a light with a lens and a small glow light inside, all off until the panel switches them.
        (Light lamp, Light glow) Lamp(string name, Vector3 pos, bool rear)
        {
            var go = new GameObject(name, t);
            go.Transform.LocalPosition = pos;
            // Rear lamps shine back and down in a wide cone: the road behind, never the bus's own back.
            if (rear) go.Transform.LocalRotation = MathUtil.Euler(-20, 180, 0);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            if (rear) light.SpotAngle = 130f;
            // The lamp table's intensities (250 for the head lamps, 125 at the rear) are large numbers; our
            // renderer multiplies colour by intensity, and about 3 lights a road at night, so the colour is scaled down.
            light.Color = rear ? C(0.6f * LampUnits, 0.05f * LampUnits, 0.04f * LampUnits) : C(LampUnits, 0.95f * LampUnits, 0.85f * LampUnits);
            light.Intensity = 0;
            light.Range = rear ? 10 : 85;
            var lens = Part("Lens", go.Transform, Mesh.Box, Vector3.Zero, new Vector3(0.35f, 0.2f, 0.05f), rear ? C(0.7f, 0.05f, 0.05f) : C(0.95f, 0.95f, 0.9f), 0.9f);
            lens.CastShadows = false;
            var glowGo = new GameObject("Glow", go.Transform);
            var glow = glowGo.AddComponent<Light>();
            glow.Type = LightType.Point;
            glow.Color = rear ? C(1f, 0.1f, 0.08f) : C(1f, 0.95f, 0.85f);
            glow.Intensity = 0;
            glow.Range = 1.2f;
            return (light, glow);
        }
        float lampY = y0 + 0.55f;
        var fl = Lamp("FrontLeftLamp", new Vector3(left + 0.35f, lampY, front - 0.04f), false);
        var fr = Lamp("FrontRightLamp", new Vector3(right - 0.35f, lampY, front - 0.04f), false);
        var rl = Lamp("RearLeftLamp", new Vector3(left + 0.3f, lampY + 0.3f, back + 0.04f), true);
        var rr = Lamp("RearRightLamp", new Vector3(right - 0.3f, lampY + 0.3f, back + 0.04f), true);
        var amber = C(0.95f, 0.55f, 0.05f);
        // The front lenses wrap the corners, so they show from ahead as well as from the side.
        var signL = Part("SignLeft", t, Mesh.Box, new Vector3(left - 0.005f, lampY + 0.25f, front + 0.12f), new Vector3(0.06f, 0.14f, 0.28f), amber, 0.9f);
        var signR = Part("SignRight", t, Mesh.Box, new Vector3(right + 0.005f, lampY + 0.25f, front + 0.12f), new Vector3(0.06f, 0.14f, 0.28f), amber, 0.9f);
        // A lens under each rear lamp and a repeater along each side, so the blink shows from behind and beside
        // the bus too. They share the front lens's material: the panel colours one lens and the whole side blinks.
        foreach (var (lens, x) in new[] { (signL, left), (signR, right) })
        {
            string side = lens == signL ? "Left" : "Right";
            float outward = lens == signL ? -1f : 1f;
            var rear = Part("Sign" + side + "Rear", t, Mesh.Box, new Vector3(x - outward * 0.3f, lampY + 0.08f, back + 0.04f), new Vector3(0.35f, 0.16f, 0.05f), amber, 0.9f);
            var repeater = Part("Sign" + side + "Repeater", t, Mesh.Box, new Vector3(x + outward * 0.02f, lampY + 0.25f, front + L * 0.4f), new Vector3(0.05f, 0.12f, 0.3f), amber, 0.9f);
            foreach (var extra in new[] { lens, rear, repeater })
            {
                extra.Material = lens.Material;
                extra.CastShadows = false;
            }
        }

        // Seats in rows of two pairs, and the passengers who sit in them when the bus carries a group.
        var seats = new GameObject("Seats", t).Transform;
        int rows = Math.Max(2, (int)((L - 3f) / 1.1f));
        var seatPlaces = new List<Vector3>();
        for (int row = 0; row < rows; row++)
        {
            float z = front + 2.4f + row * 1.0f;
            foreach (var x in new[] { left + 0.45f, left + 0.95f, right - 0.95f, right - 0.45f })
            {
                Part("Seat" + row + "_" + seatPlaces.Count % 4, seats, Mesh.Box, new Vector3(x, y0 + 0.55f, z), new Vector3(0.45f, 0.5f, 0.45f), C(0.55f, 0.12f, 0.12f), 0.2f);
                seatPlaces.Add(new Vector3(x, y0 + 0.8f, z));
            }
        }
        var interior = CeilingLight(t);
        var sitPrt = new GameObject("PassengerSits", t);
        var enter = new GameObject("EnterBusPaths", t).Transform;
        var exit = new GameObject("ExitBusPaths", t).Transform;
        var doorOutside = new Vector3(left - 2.5f, 0, front + 1.1f);
        var doorStep = new Vector3(left + 0.3f, y0, front + 1.1f);
        var aisle = new Vector3(0, y0 + 0.1f, front + 1.6f);
        for (int p = 0; p < s.Passengers; p++)
        {
            var seat = seatPlaces[(p * 3) % seatPlaces.Count];
            var pas = new GameObject("Passenger" + p, sitPrt.Transform);
            pas.Transform.LocalPosition = seat;
            var an = pas.AddComponent<Animator>();
            People.Build(pas.Transform, p * 3 + index);
            an.AddTrack(AnimatorTrack.Move(pas.Transform, "Sit", seat + new Vector3(0, 0.3f, 0), seat, 0.5f));

            var inPath = new GameObject("EnterPath" + p, enter).Transform;
            var outPath = new GameObject("ExitPath" + p, exit).Transform;
            inPath.GameObject.AddComponent<PathRoute>();
            outPath.GameObject.AddComponent<PathRoute>();
            Vector3[] nodes = [doorOutside + new Vector3(-0.6f * (p % 3), 0, 0.7f * (p / 3)), doorStep, aisle, new Vector3(0, y0 + 0.1f, seat.Z), new Vector3(seat.X, y0 + 0.1f, seat.Z)];
            for (int n = 0; n < nodes.Length; n++)
            {
                new GameObject("Node" + n, inPath).Transform.LocalPosition = nodes[n];
                new GameObject("Node" + n, outPath).Transform.LocalPosition = nodes[nodes.Length - 1 - n];
            }
        }
        sitPrt.SetActive(false);

        // Sound holders, in the order the bus body takes them.
        var audios = new GameObject("BusAudios", t);
        string[] holders = ["Horn", "Telolet", "EmptyFuel", "SignLights", "Wipers", "AirBrake", "Hit"];
        var clips = BusSounds.HolderClips;
        for (int i = 0; i < holders.Length; i++)
        {
            var h = new GameObject(holders[i], audios.Transform);
            var src = h.AddComponent<AudioSource>();
            src.Clip = clips[i];
            src.SpatialBlend = 1f;
            src.Loop = i is 2 or 3 or 4;
            if (i == 2)
            {
                src.PlayOnEnable = true; // again each time the tank runs dry
                h.SetActive(false);
            }
        }

        return new BusParts
        {
            Root = root,
            Index = index,
            Body = body,
            LeftDoor = leftDoor,
            RightDoor = rightDoor,
            BackDoor = backDoor,
            RearMirror = mirror,
            SteeringWheel = steer,
            SpeedNeedle = cab.speed,
            RpmNeedle = cab.rpm,
            CockpitEye = cab.eye,
            WiperLeft = wiperL,
            WiperRight = wiperR,
            SignLeft = signL,
            SignRight = signR,
            FrontLeftLamp = fl.lamp,
            FrontRightLamp = fr.lamp,
            RearLeftLamp = rl.lamp,
            RearRightLamp = rr.lamp,
            FrontLeftGlow = fl.glow,
            FrontRightGlow = fr.glow,
            RearLeftGlow = rl.glow,
            RearRightGlow = rr.glow,
            Seats = seats,
            Interior = interior,
            PassengerSits = sitPrt.Transform,
            EnterBusPaths = enter,
            ExitBusPaths = exit,
            BusAudios = audios.Transform,
            Liveries = liveries,
        };
    }

    /// <summary>The saloon's ceiling lamps, warm white; the bus has no switch of its own for them.</summary>
    public static readonly Color CeilingLamp = C(1f, 0.92f, 0.78f);

    /// <summary>How much of the ceiling lamps' light a surface inside gives back: enough to read the cab and the
    /// seats at night, well under a lit window seen from outside.</summary>
    public const float CeilingLightShare = 0.55f;

    /// <summary>Lights the cab and the saloon after dark. Nothing in the bus switches it: like a town's windows it
    /// comes up through dusk, so the cab is never a black hole round the road at night, lamps on or off. Each part
    /// glows in its own colour, as it would under the lamp.</summary>
    private static MeshRenderer[] CeilingLight(Transform bus)
    {
        var lit = new List<MeshRenderer>();
        foreach (var name in new[] { "Cab", "SteeringWheel", "DriverSeat", "Seats" })
        {
            var part = bus.Find(name);
            if (part == null) continue;
            foreach (var r in part.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                // The mirrors' glass shows a camera's picture, and the lit dials have a light of their own.
                if (r.Material.Unlit || r.Material.Emission != Color.Black) continue;
                var c = r.Material.Color;
                float k = CeilingLightShare;
                r.Material.NightEmission = new Color(c.R * CeilingLamp.R * k, c.G * CeilingLamp.G * k, c.B * CeilingLamp.B * k, 1f);
                lit.Add(r);
            }
        }
        return [.. lit];
    }

    /// <summary>A wheel with a rim, a hub and three spokes, so its turning shows; the body turns it by its root.</summary>
    private static Transform SteeringWheel(Transform parent, Vector3 at)
    {
        var wheel = new GameObject("SteeringWheel", parent).Transform;
        wheel.LocalPosition = at;
        wheel.LocalRotation = MathUtil.Euler(BusLiv.SteerTilt, 0, 0);
        var dark = C(0.32f, 0.3f, 0.28f);
        // The wheel lies in its local x-y plane and turns about z: the rim is made of short segments around it.
        const int segments = 16;
        const float radius = 0.22f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var seg = Part("Rim" + i, wheel, Mesh.Box, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0),
                new Vector3(0.035f, 2 * MathF.PI * radius / segments + 0.01f, 0.035f), dark, 0.4f);
            seg.Transform.LocalRotation = MathUtil.Euler(0, 0, a * MathUtil.Rad2Deg);
            seg.CastShadows = false;
        }
        Part("Hub", wheel, Mesh.Cylinder, Vector3.Zero, new Vector3(0.09f, 0.04f, 0.09f), C(0.25f, 0.25f, 0.27f)).Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        foreach (var deg in new[] { 0f, 180f, 270f })
        {
            float a = deg * MathUtil.Deg2Rad;
            var spoke = Part("Spoke", wheel, Mesh.Box, new Vector3(MathF.Cos(a) * radius / 2, MathF.Sin(a) * radius / 2, 0), new Vector3(radius, 0.03f, 0.02f), dark);
            spoke.Transform.LocalRotation = MathUtil.Euler(0, 0, deg);
        }
        // A light mark at the top of the rim shows how far it has turned.
        Part("TopMark", wheel, Mesh.Box, new Vector3(0, radius, 0.005f), new Vector3(0.05f, 0.04f, 0.04f), C(0.95f, 0.75f, 0.2f));
        return wheel;
    }

    /// <summary>A mirror's glass, facing the driver. Its x scale is negative: a mirror shows what is behind reversed.
    /// A driving bus gives it a camera (<see cref="MirrorCameras"/>); in the garage it stays dark.</summary>
    private static void MirrorGlass(string name, Transform parent, Vector3 at, Vector2 size)
    {
        var glass = Part(name, parent, Mesh.Quad, at, new Vector3(-size.X, size.Y, 1f), Color.White, 0f);
        glass.Material.Unlit = true;
        glass.CastShadows = false;
        glass.ReceiveShadows = false;
    }

    /// <summary>Picture size of each mirror at the normal graphics level: small, as a mirror is small on screen.</summary>
    public const int OuterMirrorWidth = 96, OuterMirrorHeight = 168, InnerMirrorWidth = 288, InnerMirrorHeight = 64;

    /// <summary>A small camera for each mirror, looking back from it; its picture is what the glass shows.</summary>
    private static void MirrorCameras(Transform root, Shape s)
    {
        float back = s.Length / 2;
        void Add(MeshRenderer? glass, Transform parent, Vector3 at, float yaw, float pitch, float fov, int w, int h)
        {
            if (glass == null) return;
            var go = new GameObject(glass.GameObject.Name.Replace("Glass", "Camera", StringComparison.Ordinal), parent);
            go.Transform.LocalPosition = at;
            // Turned round to look along the bus's +Z, the way behind it.
            go.Transform.LocalRotation = MathUtil.Euler(pitch, 180f + yaw, 0f);
            var cam = go.AddComponent<Camera>();
            cam.FieldOfView = fov;
            cam.NearClip = 0.1f;
            // What is far behind is a dot in a mirror: a short reach keeps the mirror's pass cheap.
            cam.FarClip = 250f;
            cam.TargetTexture = new RenderTexture(w, h, go.Name);
            glass.Material.CameraTexture = cam.TargetTexture;
        }
        var left = root.Find("RearMirrorGlass")?.GameObject.GetComponent<MeshRenderer>();
        var right = root.Find("RightMirrorGlass")?.GameObject.GetComponent<MeshRenderer>();
        var inner = root.Find("Cab")?.Find("InnerMirrorGlass")?.GameObject.GetComponent<MeshRenderer>();
        // Each outer mirror looks a little outwards, along the bus's side and the lane beside it.
        if (left != null) Add(left, root, left.Transform.LocalPosition, -7f, -4f, 32f, OuterMirrorWidth, OuterMirrorHeight);
        if (right != null) Add(right, root, right.Transform.LocalPosition, 7f, -4f, 32f, OuterMirrorWidth, OuterMirrorHeight);
        // A bus's rear glass is small and far from the driver: the inner mirror's camera sits at the back, as a
        // rear camera would, so it shows the road behind rather than the seats.
        if (inner != null) Add(inner, root, new Vector3(0f, s.Clearance + s.Height * 0.8f, back + 0.15f), 0f, -6f, 50f, InnerMirrorWidth, InnerMirrorHeight);
    }

    /// <summary>The cab the cockpit view looks out of: dashboard with two dials, windscreen pillars, mirrors.</summary>
    private static (Transform speed, Transform rpm, Vector3 eye) Cab(Transform t, Shape s, int index, float front, float left, float right, float y0)
    {
        float dashY = y0 + 1.15f, dashZ = front + 0.45f, W = s.Width;
        var cab = new GameObject("Cab", t).Transform;
        var dash = Part("Dashboard", cab, Mesh.Box, new Vector3(0, dashY, dashZ), new Vector3(W - 0.2f, 0.4f, 0.55f), C(0.16f, 0.16f, 0.18f), 0.2f);
        dash.CastShadows = false;
        // The instrument cluster faces the driver at the right-hand seat, tilted up towards the eye.
        var cluster = new GameObject("Cluster", cab).Transform;
        cluster.LocalPosition = new Vector3(right - 0.6f, dashY + 0.34f, dashZ + 0.05f);
        cluster.LocalRotation = MathUtil.Euler(-20, 0, 0);
        Part("Backing", cluster, Mesh.Box, Vector3.Zero, new Vector3(0.62f, 0.24f, 0.04f), C(0.06f, 0.06f, 0.07f)).CastShadows = false;
        Transform Dial(string name, float x)
        {
            var face = Part(name, cluster, Mesh.Cylinder, new Vector3(x, 0, 0.022f), new Vector3(0.2f, 0.01f, 0.2f), C(0.92f, 0.92f, 0.88f), 0.5f);
            face.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
            face.Material.Emission = C(0.3f, 0.3f, 0.27f);
            face.CastShadows = false;
            var pivot = new GameObject(name + "Needle", cluster).Transform;
            pivot.LocalPosition = new Vector3(x, 0, 0.032f);
            var needle = Part("Needle", pivot, Mesh.Box, new Vector3(0, 0.04f, 0), new Vector3(0.012f, 0.08f, 0.006f), C(0.9f, 0.15f, 0.1f));
            needle.Material.Emission = C(0.6f, 0.08f, 0.05f);
            needle.CastShadows = false;
            return pivot;
        }
        var speed = Dial("SpeedDial", -0.22f);
        var rpm = Dial("RpmDial", 0.22f);
        float pillarH = s.Decks == 2 ? s.Height * 0.4f : s.Height * 0.6f;
        float pillarY = y0 + s.Height * (s.Decks == 2 ? 0.42f : 0.62f);
        foreach (var x in new[] { left + 0.08f, right - 0.08f })
            Part("Pillar", cab, Mesh.Box, new Vector3(x, pillarY, front + 0.05f), new Vector3(0.12f, pillarH, 0.14f), C(0.12f, 0.12f, 0.13f)).CastShadows = false;
        float innerY = y0 + s.Height * (s.Decks == 2 ? 0.55f : 0.82f);
        Part("InnerMirror", cab, Mesh.Box, new Vector3(0.2f, innerY, front + 0.2f), new Vector3(0.5f, 0.12f, 0.03f), C(0.15f, 0.15f, 0.16f), 0.95f);
        MirrorGlass("InnerMirrorGlass", cab, new Vector3(0.2f, innerY, front + 0.22f), new Vector2(0.46f, 0.1f));
        Part("RightMirrorArm", t, Mesh.Box, new Vector3(right + 0.25f, y0 + s.Height * 0.75f, front - 0.1f), new Vector3(0.5f, 0.05f, 0.05f), C(0.15f, 0.15f, 0.15f));
        Part("RightMirror", t, Mesh.Box, new Vector3(right + 0.5f, y0 + s.Height * 0.62f, front - 0.15f), new Vector3(0.26f, 0.42f, 0.06f), C(0.15f, 0.15f, 0.16f), 0.6f);
        MirrorGlass("RightMirrorGlass", t, new Vector3(right + 0.5f, y0 + s.Height * 0.62f, front - 0.115f), new Vector2(0.22f, 0.38f));
        _ = index;
        // High enough over the dashboard that the cab keeps to the lower edge and the road fills the picture.
        var eye = new Vector3(right - 0.6f, y0 + 1.75f, front + 1.85f);
        return (speed, rpm, eye);
    }
}
