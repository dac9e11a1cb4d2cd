using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>Where a stop layout is built: the stop's own piece context (its place, its layout entry, its seeded
/// random source) and what the layout must leave free: the road up to the kerb, the bay and the waiting row.</summary>
public sealed class StopSite
{
    internal StopSite(PieceContext piece, float kerb, float side, string stopName)
    {
        Piece = piece;
        Kerb = kerb;
        Side = side;
        StopName = stopName;
    }

    public PieceContext Piece { get; }

    /// <summary>Metres from the road's centre line to the outer edge of its pavement on the stop's side.</summary>
    public float Kerb { get; }

    /// <summary>-1 when the stop stands on the left of the travel direction, 1 on the right.</summary>
    public float Side { get; }

    public string StopName { get; }

    /// <summary>A stop-local point <paramref name="across"/> metres out from the centre line on the stop's side,
    /// <paramref name="along"/> metres along the road. An object's local +X is its left-hand side.</summary>
    public Vector3 At(float across, float up, float along) => new(-Side * across, up, along);

    /// <summary>Metres along the road from the stop to the front of its bay. A long layout ends there and reaches
    /// back past the bus that starts at the stop, so the way ahead and the landmark on it stay open.</summary>
    public const float BayFront = 8f;
}

/// <summary>The kinds of stop a scene file can name in a stop's "layout": each a declared template with its own
/// keys, built around the painted bay so the zones, the bay and the waiting passengers stay where trips expect
/// them. A new kind of stop is a new entry here, never code in a scene.</summary>
public static class StopLayouts
{
    public sealed record Layout(string Name, string About, IReadOnlyList<PieceKey> Keys, Action<StopSite> Build)
    {
        /// <summary>The same keys as a piece template, so a layout entry is checked the way pieces are.</summary>
        internal PieceTemplates.Template Checked { get; } = new(Name, About, Keys, _ => { });

        public IReadOnlySet<string> LayoutKeys => Checked.PieceKeys;
    }

    public const string Default = "shelter";

    // The roofs of the islands: Java's pitched, hipped and stepped joglo tiles, Bali's tiered thatch, the horned
    // gables of the Minang, the Toraja boat roof, a dome where a great mosque sets the tone.
    internal static readonly string[] RoofShapes = ["flat", "gable", "hipped", "joglo", "tiered", "horns", "boat", "dome"];

    private static readonly PieceKey[] Looks =
    [
        PieceKey.Colour("colour", "by kind", "walls and columns"),
        PieceKey.Colour("roof", "by kind", "the roof"),
        PieceKey.Choice("roofShape", "flat", "the roof's shape", RoofShapes),
        PieceKey.Colour("accent", "by kind", "boards, bands and trim"),
        PieceKey.Text("board", "the stop's name", "the text on the stop's name board"),
    ];

    private static readonly Dictionary<string, Layout> Kinds = new(StringComparer.Ordinal);

    static StopLayouts()
    {
        Add(new("shelter", "A roadside shelter: a roof on posts, a back wall, a bench and a post with the stop's name.",
            [PieceKey.Positive("length", "7", 20, "metres along the road"), .. Looks], Shelter));
        Add(new("terminal", "A bus terminal: a platform under a long canopy on columns, the name board over the bay and a ticket hall behind.",
            [PieceKey.Number("length", 40, 16, 120, "metres of platform along the road"), .. Looks], Terminal));
        Add(new("market", "A market stop: stalls under striped awnings along the pavement and the market hall behind them.",
        [
            PieceKey.Whole("stalls", "5", 2, 12, "stalls in the row"),
            PieceKey.Colours("awnings", "awning colours, taken in turn"),
            .. Looks,
        ], Market));
        Add(new("harbour", "A harbour waiting hall with a glass front, bollards along the kerb, a ticket kiosk and the flag.",
            [PieceKey.Number("length", 30, 12, 80, "metres of hall along the road"), .. Looks], Harbour));
    }

    private static void Add(Layout l) => Kinds[l.Name] = l;

    public static Layout? Find(string name) => Kinds.GetValueOrDefault(name);

    public static IReadOnlyList<string> Names => [.. Kinds.Keys.Order(StringComparer.Ordinal)];

    // ---------------- the kinds ----------------

    private static void Shelter(StopSite s)
    {
        var c = s.Piece;
        var j = c.Json;
        var t = Root(s);
        float len = j.Float("length", 7f), x = s.Kerb + 1.3f;
        var frame = j.Color("colour", new Color(0.2f, 0.4f, 0.65f));
        var roof = j.Color("roof", frame);
        foreach (float z in new[] { -1f, 1f })
            Solid(Part(t, "Post", Mesh.Box, s.At(x + 0.9f, 1.35f, z * (len / 2 - 0.3f)), new Vector3(0.15f, 2.7f, 0.15f), frame));
        Part(t, "Back", Mesh.Box, s.At(x + 1.2f, 1.4f, 0), new Vector3(0.1f, 2.6f, len), new Color(0.75f, 0.85f, 0.9f));
        Part(t, "Bench", Mesh.Box, s.At(x + 0.7f, 0.5f, 0), new Vector3(0.6f, 0.1f, len - 2f), new Color(0.5f, 0.35f, 0.2f));
        Roof(t, s, j, x, 2.8f, 2.8f, len + 0.4f, roof);
        // The stop's post stands at the front of the bay, where a driver looks for it.
        var accent = j.Color("accent", new Color(0.1f, 0.45f, 0.25f));
        Part(t, "SignPost", Mesh.Cylinder, s.At(s.Kerb - 0.4f, 1.5f, len / 2 + 2f), new Vector3(0.12f, 3f, 0.12f), new Color(0.6f, 0.6f, 0.62f));
        Board(t, s, j, s.At(s.Kerb - 0.4f, 3.2f, len / 2 + 2f), 0.5f, accent, across: false);
    }

    private static void Terminal(StopSite s)
    {
        var j = s.Piece.Json;
        var t = Root(s);
        float len = j.Float("length", 40f), k = s.Kerb;
        t.LocalPosition = new Vector3(0, 0, StopSite.BayFront - len / 2);
        var wall = j.Color("colour", new Color(0.92f, 0.9f, 0.84f));
        var roof = j.Color("roof", new Color(0.55f, 0.57f, 0.6f));
        var accent = j.Color("accent", new Color(0.1f, 0.35f, 0.6f));
        var concrete = new Color(0.7f, 0.68f, 0.64f);
        Part(t, "Platform", Mesh.Box, s.At(k + 3.5f, 0.12f, 0), new Vector3(7f, 0.25f, len), concrete, shadow: false);
        // Yellow line along the platform's edge, as the bays have theirs.
        Part(t, "PlatformEdge", Mesh.Box, s.At(k + 0.25f, 0.255f, 0), new Vector3(0.3f, 0.02f, len), new Color(0.95f, 0.8f, 0.1f), shadow: false);
        int bays = Math.Max(2, (int)(len / 6f));
        for (int i = 0; i <= bays; i++)
        {
            float z = -len / 2 + 0.6f + (len - 1.2f) * i / bays;
            foreach (float x in new[] { k + 0.9f, k + 6.1f })
                Solid(Part(t, "Column", Mesh.Cylinder, s.At(x, 2.6f, z), new Vector3(0.45f, 5.2f, 0.45f), wall));
        }
        // The canopy reaches out over the bay's kerb side, high enough for a double-decker, and stays flat: the
        // bus starts beside it, and a roof on it would stand between the driver and the landmark ahead. The hall
        // behind carries the island's roof.
        Part(t, "Canopy", Mesh.Box, s.At(k + 3f, 5.35f, 0), new Vector3(9.5f, 0.3f, len + 1f), roof);
        Part(t, "Fascia", Mesh.Box, s.At(k - 1.7f, 5.2f, 0), new Vector3(0.12f, 0.8f, len + 1f), accent);
        for (int i = -1; i <= 1; i++)
            Part(t, "Bench", Mesh.Box, s.At(k + 4.6f, 0.7f, i * len / 3.5f), new Vector3(0.6f, 0.1f, 3.2f), new Color(0.5f, 0.35f, 0.2f));
        float hall = Math.Min(len * 0.6f, 30f);
        Solid(Part(t, "Hall", Mesh.Box, s.At(k + 12f, 2.4f, 0), new Vector3(9f, 4.8f, hall), wall));
        Part(t, "HallWindows", Mesh.Box, s.At(k + 7.47f, 2.9f, 0), new Vector3(0.06f, 1.6f, hall * 0.85f), new Color(0.2f, 0.3f, 0.4f), shadow: false);
        Part(t, "HallDoor", Mesh.Box, s.At(k + 7.46f, 1.1f, 0), new Vector3(0.08f, 2.2f, 2.4f), new Color(0.35f, 0.25f, 0.18f), shadow: false);
        Roof(t, s, j, k + 12f, 4.8f, 9.6f, hall + 0.6f, roof);
        // Over the platform's front end, across the way, where the driver of a bus in the bay reads it.
        Board(t, s, j, s.At(k + 3f, 4.3f, len / 2 + 0.2f), 0.75f, accent, across: true);
    }

    private static readonly Color[] Awnings =
    [
        new(0.85f, 0.2f, 0.15f), new(0.95f, 0.95f, 0.92f), new(0.15f, 0.45f, 0.75f), new(0.95f, 0.75f, 0.15f), new(0.2f, 0.6f, 0.3f),
    ];

    private static readonly Color[] Produce =
    [
        new(0.95f, 0.6f, 0.1f), new(0.85f, 0.15f, 0.1f), new(0.95f, 0.85f, 0.2f), new(0.35f, 0.65f, 0.2f), new(0.55f, 0.2f, 0.45f),
        new(0.45f, 0.3f, 0.15f),
    ];

    private static void Market(StopSite s)
    {
        var c = s.Piece;
        var j = c.Json;
        var t = Root(s);
        int n = j.Int("stalls", 5);
        float step = 3.8f, k = s.Kerb, row = n * step;
        t.LocalPosition = new Vector3(0, 0, Math.Min(0, StopSite.BayFront - row / 2 - 2f));
        var wood = new Color(0.52f, 0.36f, 0.22f);
        var awnings = Colours(j, "awnings", Awnings);
        for (int i = 0; i < n; i++)
        {
            float z = -row / 2 + step * (i + 0.5f);
            // The front of the row stays behind the waiting passengers.
            float x = k + 2.4f;
            Solid(Part(t, "Stall", Mesh.Box, s.At(x, 0.45f, z), new Vector3(2.2f, 0.9f, 3f), wood));
            for (int p = 0; p < 3; p++)
                Part(t, "Produce", p == 1 ? Mesh.Sphere : Mesh.Box, s.At(x - 0.5f + p * 0.5f, 1.05f, z + c.Rng.Range(-0.8f, 0.8f)),
                    new Vector3(0.55f, 0.3f, 0.9f), Produce[c.Rng.Range(0, Produce.Length)], shadow: false);
            foreach (float px in new[] { -1.2f, 1.2f })
                foreach (float pz in new[] { -1.5f, 1.5f })
                    Part(t, "Pole", Mesh.Box, s.At(x + px, 1.25f + px * 0.15f, z + pz), new Vector3(0.08f, 2.5f + px * 0.3f, 0.08f), wood, shadow: false);
            // Awnings lean down towards the road, striped in turn.
            var awning = Part(t, "Awning", Mesh.Box, s.At(x, 2.6f, z), new Vector3(3f, 0.08f, 3.5f), awnings[i % awnings.Length]);
            awning.Transform.LocalRotation = MathUtil.Euler(0, 0, s.Side * -12f);
            Part(t, "Valance", Mesh.Box, s.At(x - 1.5f, 2.35f, z), new Vector3(0.05f, 0.35f, 3.5f), awnings[(i + 1) % awnings.Length], shadow: false);
        }
        foreach (float end in new[] { -1f, 1f })
            for (int b = 0; b < 3; b++)
                Part(t, "Crate", Mesh.Box, s.At(k + 1.4f + b * 0.1f, 0.25f + b * 0.5f, end * (row / 2 + 0.9f)), new Vector3(0.7f, 0.5f, 0.7f), wood);
        var wall = j.Color("colour", new Color(0.86f, 0.78f, 0.62f));
        var roof = j.Color("roof", new Color(0.62f, 0.24f, 0.16f));
        float hall = row + 4f;
        Solid(Part(t, "Hall", Mesh.Box, s.At(k + 11f, 2f, 0), new Vector3(9f, 4f, hall), wall));
        Part(t, "HallOpening", Mesh.Box, s.At(k + 6.47f, 1.5f, 0), new Vector3(0.06f, 2.6f, hall * 0.8f), new Color(0.22f, 0.17f, 0.13f), shadow: false);
        Roof(t, s, j, k + 11f, 4f, 10f, hall + 1f, roof);
        Board(t, s, j, s.At(k + 6.35f, 4.6f, 0), 0.7f, j.Color("accent", new Color(0.75f, 0.18f, 0.12f)), across: false);
    }

    private static void Harbour(StopSite s)
    {
        var j = s.Piece.Json;
        var t = Root(s);
        float len = j.Float("length", 30f), k = s.Kerb;
        t.LocalPosition = new Vector3(0, 0, StopSite.BayFront - len / 2);
        var wall = j.Color("colour", new Color(0.95f, 0.95f, 0.93f));
        var roof = j.Color("roof", new Color(0.2f, 0.42f, 0.5f));
        var accent = j.Color("accent", new Color(0.1f, 0.3f, 0.55f));
        Solid(Part(t, "Hall", Mesh.Box, s.At(k + 6.5f, 2.2f, 0), new Vector3(8f, 4.4f, len), wall));
        Part(t, "GlassFront", Mesh.Box, s.At(k + 2.47f, 2f, 0), new Vector3(0.06f, 3f, len * 0.9f), new Color(0.25f, 0.45f, 0.55f), shadow: false);
        // A deep overhang over the pavement, where passengers wait out of the sun.
        Part(t, "Overhang", Mesh.Box, s.At(k + 1.3f, 4.3f, 0), new Vector3(2.8f, 0.2f, len), roof);
        Roof(t, s, j, k + 6.5f, 4.4f, 8.6f, len + 0.6f, roof);
        Part(t, "Band", Mesh.Box, s.At(k + 2.45f, 3.9f, 0), new Vector3(0.08f, 0.5f, len), accent, shadow: false);
        for (float z = -len / 2; z <= len / 2 + 0.01f; z += 4f)
            Part(t, "Bollard", Mesh.Cylinder, s.At(k - 0.3f, 0.4f, z), new Vector3(0.35f, 0.8f, 0.35f), new Color(0.15f, 0.15f, 0.17f));
        Solid(Part(t, "Kiosk", Mesh.Box, s.At(k + 1.4f, 1.3f, len / 2 + 3f), new Vector3(2.4f, 2.6f, 2.4f), accent));
        Part(t, "KioskRoof", Mesh.Box, s.At(k + 1.4f, 2.7f, len / 2 + 3f), new Vector3(3f, 0.2f, 3f), wall);
        var pole = s.At(k + 1f, 4.5f, -len / 2 - 3f);
        Part(t, "FlagPole", Mesh.Cylinder, pole, new Vector3(0.15f, 9f, 0.15f), new Color(0.85f, 0.85f, 0.85f));
        Part(t, "FlagRed", Mesh.Box, pole + new Vector3(0, 3.9f, 0.9f), new Vector3(0.04f, 0.6f, 1.8f), new Color(0.85f, 0.1f, 0.1f), shadow: false);
        Part(t, "FlagWhite", Mesh.Box, pole + new Vector3(0, 3.3f, 0.9f), new Vector3(0.04f, 0.6f, 1.8f), Color.White, shadow: false);
        Board(t, s, j, s.At(k + 2.4f, 5.4f, 0), 0.7f, accent, across: false);
    }

    // ---------------- shared parts ----------------

    // The layout's root keeps the stop's child name "Shelter", so the stop's children stay in their order.
    private static Transform Root(StopSite s)
    {
        var go = new GameObject("Shelter", s.Piece.Parent);
        return go.Transform;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Color colour, bool shadow = true)
    {
        var mr = Props.Block(parent, name, pos, scale, colour, mesh).GetComponent<MeshRenderer>()!;
        mr.CastShadows = shadow;
        return mr;
    }

    private static void Solid(MeshRenderer part) => part.GameObject.AddComponent<BoxCollider>();

    private static Color[] Colours(SceneJson j, string key, Color[] fallback)
    {
        if (!j.Has(key)) return fallback;
        var list = new List<Color>();
        foreach (var c in j[key].Items()) list.Add(c.Color());
        return [.. list];
    }

    /// <summary>The stop's name on a board, its text on both faces. <paramref name="across"/> false turns the board
    /// to face the road, so a bus coming up to the stop reads it on its side.</summary>
    private static void Board(Transform parent, StopSite s, SceneJson j, Vector3 at, float size, Color colour, bool across)
    {
        string text = j.Str("board", s.StopName);
        var board = new GameObject("NameBoard", parent);
        board.Transform.LocalPosition = at;
        if (!across) board.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        float w = Math.Max(2.5f, text.Length * size * 0.62f + 0.8f), h = size * 1.7f;
        Part(board.Transform, "Board", Mesh.Box, Vector3.Zero, new Vector3(w, h, 0.12f), colour, shadow: false);
        Props.BoardText(board.Transform, "Name", text, Vector3.Zero, 0.08f, size);
    }

    /// <summary>A roof of the file's shape over a <paramref name="w"/> by <paramref name="d"/> rectangle whose
    /// centre is <paramref name="across"/> metres out, standing on <paramref name="y"/>; the ridge runs along the
    /// road.</summary>
    private static void Roof(Transform t, StopSite s, SceneJson j, float across, float y, float w, float d, Color colour)
    {
        string shape = j.Str("roofShape", "flat");
        var at = s.At(across, y, 0);
        float low = Math.Min(w, d);
        switch (shape)
        {
            case "flat":
                Part(t, "Roof", Mesh.Box, at + new Vector3(0, 0.15f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f), colour);
                break;
            case "gable":
            case "horns":
            {
                float pitch = shape == "horns" ? 38f : 26f;
                float run = w / 2 + 0.5f, rise = MathF.Tan(pitch * MathUtil.Deg2Rad) * run / 2;
                foreach (float x in new[] { -1f, 1f })
                {
                    var half = Part(t, "Roof", Mesh.Box, at + new Vector3(x * run / 2, rise, 0), new Vector3(run / MathF.Cos(pitch * MathUtil.Deg2Rad), 0.25f, d + 0.6f), colour);
                    half.Transform.LocalRotation = MathUtil.Euler(0, 0, -x * pitch);
                }
                if (shape == "horns")
                {
                    // The gable ends sweep up into horns that lean out along the ridge.
                    float ridge = y + rise * 2 + 0.1f;
                    int horns = d > 16f ? 4 : 2;
                    for (int i = 0; i < horns; i++)
                    {
                        float f = i / (float)(horns - 1) * 2 - 1;
                        var horn = Part(t, "Horn", Landmarks.Cone, new Vector3(at.X, ridge - 0.3f, f * (d / 2 + 0.2f)), new Vector3(0.9f, 3.2f, 0.9f), colour);
                        horn.Transform.LocalRotation = MathUtil.Euler(f * 32f, 0, 0);
                    }
                }
                break;
            }
            case "hipped":
                Part(t, "Roof", Landmarks.Pyramid, at, new Vector3(w * 1.45f, low * 0.35f, d * 1.45f), colour);
                break;
            case "joglo":
                Part(t, "RoofLow", Landmarks.Pyramid, at, new Vector3(w * 1.5f, low * 0.22f, d * 1.5f), colour);
                Part(t, "RoofHigh", Landmarks.Pyramid, at + new Vector3(0, low * 0.14f, 0), new Vector3(w * 0.75f, low * 0.5f, d * 0.75f), colour);
                break;
            case "tiered":
                for (int i = 0; i < 3; i++)
                {
                    float f = 1.45f - i * 0.42f;
                    Part(t, "Tier", Landmarks.Pyramid, at + new Vector3(0, i * low * 0.17f, 0), new Vector3(w * f, low * 0.24f, d * f), colour);
                }
                break;
            case "boat":
            {
                // A saddle whose two ends rise and reach out past the walls.
                float mid = d * 0.6f, end = d * 0.3f;
                foreach (float x in new[] { -1f, 1f })
                {
                    var plane = Part(t, "Roof", Mesh.Box, at + new Vector3(x * w * 0.26f, w * 0.2f, 0), new Vector3(w * 0.66f, 0.3f, mid), colour);
                    plane.Transform.LocalRotation = MathUtil.Euler(0, 0, -x * 34f);
                    foreach (float z in new[] { -1f, 1f })
                    {
                        var tip = Part(t, "RoofEnd", Mesh.Box, at + new Vector3(x * w * 0.2f, w * 0.34f, z * (mid / 2 + end * 0.45f)), new Vector3(w * 0.56f, 0.3f, end), colour);
                        tip.Transform.LocalRotation = MathUtil.Euler(z * -20f, 0, -x * 30f);
                    }
                }
                break;
            }
            case "dome":
                Part(t, "Roof", Mesh.Box, at + new Vector3(0, 0.15f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f), colour);
                Part(t, "Dome", Mesh.Sphere, at + new Vector3(0, 0.3f, 0), new Vector3(low * 0.8f, low * 0.6f, low * 0.8f), j.Color("accent", colour));
                break;
            default:
                throw s.Piece.Fail($"names the unknown roof shape '{shape}'");
        }
    }
}
