using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>The kinds that make a region its own place: mountains and hills on the skyline, rice terraces and
/// fields, mosques, gates and pavilions, houses on stilts with upswept roofs, longhouses, harbour cranes and
/// container stacks, a bridge over the strait. Each is a handful of shared primitive meshes, so a scene can hold
/// many of them without costing more than a few draw batches.</summary>
internal static class Landmarks
{
    /// <summary>A unit cone: base of diameter 1 at y = 0, tip at y = 1.</summary>
    internal static readonly Mesh Cone = MakeCone("cone", 18, 0f, smooth: true);

    /// <summary>A unit four-sided pyramid with its faces along the axes: a hipped roof, a stepped temple's top.</summary>
    internal static readonly Mesh Pyramid = MakeCone("pyramid", 4, 45f, smooth: false);

    internal static void Register()
    {
        PieceTemplates.Register("mountain", "A mountain or volcano on the skyline, out of reach: no collider.",
        [
            PieceKey.Positive("height", "300", 10_000, "metres"),
            PieceKey.Positive("radius", "2.2 × height", SceneLimits.World, "metres at the foot"),
            PieceKey.Colour("colour", "forest green", "the slopes"),
            PieceKey.Colour("cap", "bare rock", "the top: snow, rock or a crater's ash"),
            PieceKey.Number("capHeight", 0.22f, 0, 0.9f, "the cap as a fraction of the height; 0 for none"),
            PieceKey.Flag("smoke", false, "a live volcano's plume"),
        ], Mountain);
        PieceTemplates.Register("hill", "A rounded hill, the top of a flattened sphere; no collider.",
            [PieceKey.Size("size", "[200, 40, 160]", SceneLimits.World, "metres"), PieceKey.Colour("colour", "green", "the hill")], Hill);
        PieceTemplates.Register("rice", "Rice terraces climbing away from the road (the piece's -Z); one step is a flat paddy.",
        [
            PieceKey.Area("size", "[40, 30]", 2_000, "width along the road and depth away from it"),
            PieceKey.Whole("steps", "4", 1, 12, "terraces"),
            PieceKey.Number("rise", 0.9f, 0, 20, "metres from one terrace to the next"),
            PieceKey.Colour("colour", "young rice", "the green paddies"),
            PieceKey.Colour("water", "grey-green", "the flooded paddies"),
        ], Rice);
        PieceTemplates.Register("field", "Crops in rows: sugar cane, tea, young rice or tobacco by colour and height.",
        [
            PieceKey.Area("size", "[40, 30]", 2_000, "width along the road and depth away from it"),
            PieceKey.Whole("rows", "6", 1, 24, "rows of crop"),
            PieceKey.Positive("height", "1.2", 20, "metres of crop"),
            PieceKey.Colour("colour", "green", "the crop"),
            PieceKey.Colour("soil", "brown", "the ground between rows"),
        ], Field);
        PieceTemplates.Register("mosque", "A prayer hall under a great dome, with minarets.",
        [
            PieceKey.Positive("size", "26", 200, "metres across the hall"),
            PieceKey.Colour("colour", "white", "the walls"),
            PieceKey.Colour("dome", "green", "the domes and minaret tops"),
            PieceKey.Whole("minarets", "2", 0, 4, "minarets at the corners"),
            PieceKey.Positive("minaretHeight", "1.5 × size", 500, "metres"),
            PieceKey.Flag("cornerDomes", false, "small domes at the hall's corners"),
        ], Mosque);
        PieceTemplates.Register("gate", "A split gate of red brick: two stepped towers with the way between them.",
        [
            PieceKey.Positive("height", "12", 200, "metres"),
            PieceKey.Number("gap", 4, 0, 100, "metres of way between the towers"),
            PieceKey.Colour("colour", "red brick", "the brick"),
        ], Gate);
        PieceTemplates.Register("pavilion", "Pillars under a two-tier hipped roof.",
        [
            PieceKey.Positive("size", "16", 200, "metres across"),
            PieceKey.Colour("colour", "wood", "the pillars"),
            PieceKey.Colour("roof", "dark tile", "the roof"),
        ], Pavilion);
        PieceTemplates.Register("roofHouse", "A house on stilts with an upswept boat roof, or horned spires along its ridge.",
        [
            PieceKey.Colours("walls", "wall colours, one picked per piece"),
            PieceKey.Colour("colour", "dark red wood", "the walls when no walls are listed"),
            PieceKey.Colour("roof", "black thatch", "the roof"),
            PieceKey.Colour("band", "gold", "the carved boards under the eaves"),
            PieceKey.Number("stilts", 2.2f, 0, 20, "metres of posts, times the scale"),
            PieceKey.Positive("scale", "0.9 to 1.15, seeded", 10, "the whole house"),
            PieceKey.Whole("horns", "0", 0, 12, "spires along the ridge instead of the boat roof; more than 2 makes it longer"),
        ], RoofHouse);
        PieceTemplates.Register("longhouse", "One long hall on tall stilts under one roof, painted gable boards at both ends.",
        [
            PieceKey.Positive("length", "60", 400, "metres"),
            PieceKey.Number("stilts", 3.5f, 0, 20, "metres of posts"),
            PieceKey.Colour("colour", "wood", "the hall"),
            PieceKey.Colour("roof", "dark thatch", "the roof"),
        ], Longhouse);
        PieceTemplates.Register("crane", "A quay crane, its boom along +Z over the water.",
            [PieceKey.Positive("height", "40", 300, "metres"), PieceKey.Colour("colour", "red", "the steel")], Crane);
        PieceTemplates.Register("containers", "Stacked shipping containers in seeded colours.",
        [
            PieceKey.Whole("rows", "3", 1, 8, "rows side by side"),
            PieceKey.Whole("tiers", "3", 1, 5, "the highest stack, in containers"),
        ], Containers);
        PieceTemplates.Register("bridge", "A cable-stayed bridge, the deck along +Z; no collider.",
        [
            PieceKey.Positive("length", "600", 4_000, "metres of deck"),
            PieceKey.Positive("height", "120", 1_000, "metres of the towers"),
            PieceKey.Number("deck", 30, 0, 500, "metres from the ground to the deck"),
            PieceKey.Colour("colour", "light steel", "the towers and stays"),
        ], Bridge);
    }

    private static Mesh MakeCone(string name, int segments, float turn, bool smooth)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float off = turn * MathUtil.Deg2Rad;
        for (int j = 0; j < segments; j++)
        {
            float a0 = off + MathF.Tau * j / segments, a1 = off + MathF.Tau * (j + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, -MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, -MathF.Sin(a1) * 0.5f);
            var tip = new Vector3(0, 1, 0);
            // The slope's normal leans out by the cone's steepness (radius 0.5 over height 1).
            Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a), 0.5f, -MathF.Sin(a)));
            var flat = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            int b = v.Count;
            v.Add(p0); v.Add(p1); v.Add(tip);
            if (smooth) { n.Add(N(a0)); n.Add(N(a1)); n.Add(N((a0 + a1) / 2)); }
            else { n.Add(flat); n.Add(flat); n.Add(flat); }
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2);
        }
        return new Mesh(name, [.. v], [.. idx], normals: [.. n]);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Color colour, bool shadow = true)
    {
        var mr = Props.Block(parent, name, pos, scale, colour, mesh).GetComponent<MeshRenderer>()!;
        mr.CastShadows = shadow;
        return mr;
    }

    /// <summary>A colour from the file: one of the list <paramref name="key"/> gives, else "colour", else the fallback.</summary>
    internal static Color Tint(PieceContext c, string key, Color fallback)
    {
        var j = c.Json;
        if (j.Has(key))
        {
            int n = j[key].Count, pick = c.Rng.Range(0, n);
            if (pick < n) return j[key].Items().ElementAt(pick).Color();
        }
        return j.Color("colour", fallback);
    }

    /// <summary>A mountain or volcano on the skyline: a cone with a cap (snow, bare rock or a crater's ash) and, for a
    /// live volcano, a plume. Far away and out of reach, so it has no collider.</summary>
    private static void Mountain(PieceContext c)
    {
        var j = c.Json;
        var root = c.Root(j.Str("name", "Mountain"));
        float h = j.Float("height", 300f), r = j.Float("radius", h * 2.2f);
        if (h <= 0 || r <= 0) throw c.Fail("needs a positive height and radius");
        var t = root.Transform;
        Part(t, "Slope", Cone, Vector3.Zero, new Vector3(r * 2, h, r * 2), j.Color("colour", new Color(0.3f, 0.42f, 0.3f)), false);
        float cap = Math.Clamp(j.Float("capHeight", 0.22f), 0f, 0.9f);
        if (cap > 0)
        {
            // The cap is the top of the same cone, a hair wider so it covers the slope without flicker.
            Part(t, "Cap", Cone, new Vector3(0, h * (1 - cap) - 0.5f, 0), new Vector3(r * 2 * cap * 1.02f, h * cap + 0.5f, r * 2 * cap * 1.02f),
                j.Color("cap", new Color(0.45f, 0.42f, 0.4f)), false);
        }
        if (j.Bool("smoke", false))
        {
            var puff = new Color(0.88f, 0.87f, 0.85f);
            for (int i = 0; i < 3; i++)
            {
                float s = h * (0.09f + i * 0.05f);
                Part(t, "Smoke", Mesh.Sphere, new Vector3(i * s * 0.5f, h + s * (0.4f + i * 0.9f), -i * s * 0.2f), new Vector3(s * 1.6f, s, s * 1.6f), puff, false);
            }
        }
    }

    /// <summary>A rounded hill: the top of a flattened sphere, the rest under the ground.</summary>
    private static void Hill(PieceContext c)
    {
        var j = c.Json;
        var size = j.Has("size") ? j["size"].Size() : new Vector3(200, 40, 160);
        var root = c.Root(j.Str("name", "Hill"));
        Part(root.Transform, "Slope", Mesh.Sphere, Vector3.Zero, new Vector3(size.X, size.Y * 2, size.Z), j.Color("colour", new Color(0.32f, 0.48f, 0.28f)), false);
    }

    /// <summary>Rice terraces: steps climbing away from the road (the piece's -Z), each a flooded or green paddy with
    /// a bund at its edge. One step is a flat paddy.</summary>
    private static void Rice(PieceContext c)
    {
        var j = c.Json;
        var size = Area(j);
        int steps = Math.Clamp(j.Int("steps", 4), 1, 12);
        float rise = j.Float("rise", 0.9f);
        var root = c.Root(j.Str("name", "Rice"));
        var green = j.Color("colour", new Color(0.45f, 0.7f, 0.22f));
        var water = j.Color("water", new Color(0.5f, 0.66f, 0.6f));
        var bund = new Color(0.42f, 0.36f, 0.22f);
        float d = size[1] / steps;
        for (int k = 0; k < steps; k++)
        {
            float top = 0.15f + rise * k;
            float z = -d * (k + 0.5f);
            // Some paddies stand flooded for planting, most are green.
            var tint = c.Rng.Range(0, 4) == 0 ? water : green;
            Part(root.Transform, "Paddy", Mesh.Box, new Vector3(0, top / 2, z), new Vector3(size[0], top, d), tint, false);
            Part(root.Transform, "Bund", Mesh.Box, new Vector3(0, top + 0.12f, z + d / 2 - 0.2f), new Vector3(size[0], 0.24f, 0.4f), bund, false);
        }
    }

    /// <summary>A plot's width along the road and its depth away from it.</summary>
    private static float[] Area(SceneJson j) => j.Has("size") ? j["size"].Floats(2, 2) : [40f, 30f];

    /// <summary>A field in rows: sugar cane, tea, young rice or tobacco, by its colour and height.</summary>
    private static void Field(PieceContext c)
    {
        var j = c.Json;
        var size = Area(j);
        int rows = Math.Clamp(j.Int("rows", 6), 1, 24);
        float h = j.Float("height", 1.2f);
        var root = c.Root(j.Str("name", "Field"));
        var crop = j.Color("colour", new Color(0.35f, 0.6f, 0.2f));
        Part(root.Transform, "Soil", Mesh.Box, new Vector3(0, 0.05f, -size[1] / 2), new Vector3(size[0], 0.1f, size[1]), j.Color("soil", new Color(0.45f, 0.35f, 0.22f)), false);
        float pitch = size[1] / rows;
        for (int k = 0; k < rows; k++)
            Part(root.Transform, "Row", Mesh.Box, new Vector3(0, h / 2, -pitch * (k + 0.5f)), new Vector3(size[0], h, pitch * 0.6f), crop, false);
    }

    /// <summary>A mosque: the prayer hall under a great dome on a drum, smaller domes at the corners if asked, and
    /// minarets.</summary>
    private static void Mosque(PieceContext c)
    {
        var j = c.Json;
        float w = j.Float("size", 26f);
        var root = c.Root(j.Str("name", "Mosque"));
        var t = root.Transform;
        var wall = j.Color("colour", new Color(0.96f, 0.95f, 0.9f));
        var dome = j.Color("dome", new Color(0.2f, 0.55f, 0.35f));
        float hall = w * 0.36f;
        Part(t, "Hall", Mesh.Box, new Vector3(0, hall / 2, 0), new Vector3(w, hall, w), wall).GameObject.AddComponent<BoxCollider>();
        Part(t, "Drum", Mesh.Cylinder, new Vector3(0, hall + w * 0.08f, 0), new Vector3(w * 0.62f, w * 0.16f, w * 0.62f), wall);
        Part(t, "Dome", Mesh.Sphere, new Vector3(0, hall + w * 0.16f, 0), new Vector3(w * 0.6f, w * 0.56f, w * 0.6f), dome);
        Part(t, "Finial", Mesh.Cylinder, new Vector3(0, hall + w * 0.5f, 0), new Vector3(0.4f, w * 0.12f, 0.4f), new Color(0.85f, 0.7f, 0.25f));
        if (j.Bool("cornerDomes", false))
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                Part(t, "SmallDome", Mesh.Sphere, new Vector3(x * w * 0.34f, hall + 0.5f, z * w * 0.34f), new Vector3(w * 0.2f, w * 0.2f, w * 0.2f), dome);
        int minarets = Math.Clamp(j.Int("minarets", 2), 0, 4);
        float mh = j.Float("minaretHeight", w * 1.5f);
        var spots = new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) };
        for (int i = 0; i < minarets; i++)
        {
            var (x, z) = spots[i];
            var at = new Vector3(x * (w / 2 + 2.5f), 0, z * (w / 2 + 2.5f));
            Part(t, "Minaret", Mesh.Cylinder, at + new Vector3(0, mh / 2, 0), new Vector3(2.6f, mh, 2.6f), wall);
            Part(t, "Balcony", Mesh.Cylinder, at + new Vector3(0, mh * 0.78f, 0), new Vector3(3.6f, 0.8f, 3.6f), wall);
            Part(t, "MinaretTop", Cone, at + new Vector3(0, mh, 0), new Vector3(2.8f, 4.5f, 2.8f), dome);
        }
    }

    /// <summary>A split gate of red brick: two stepped towers with the way between them, as palaces and temples have.</summary>
    private static void Gate(PieceContext c)
    {
        var j = c.Json;
        float h = j.Float("height", 12f), gap = j.Float("gap", 4f);
        var root = c.Root(j.Str("name", "Gate"));
        var brick = j.Color("colour", new Color(0.66f, 0.3f, 0.2f));
        var dark = new Color(brick.R * 0.75f, brick.G * 0.75f, brick.B * 0.75f);
        float w = h * 0.45f;
        foreach (float side in new[] { -1f, 1f })
        {
            var half = new GameObject("Half", root.Transform).Transform;
            half.LocalPosition = new Vector3(side * (gap / 2 + w / 2), 0, 0);
            // Stepped courses that narrow to the top, the inner face sheer as if the tower were split.
            float y = 0, lh = h / 5;
            for (int k = 0; k < 5; k++)
            {
                float f = 1f - k * 0.16f;
                Part(half, "Course", Mesh.Box, new Vector3(-side * (w - w * f) / 2, y + lh / 2, 0), new Vector3(w * f, lh, w * 0.8f * f), k % 2 == 0 ? brick : dark);
                y += lh;
            }
            Part(half, "Top", Pyramid, new Vector3(-side * w * 0.3f, y, 0), new Vector3(w * 0.3f, h * 0.2f, w * 0.3f), brick);
            half.GetChild(0).GameObject.AddComponent<BoxCollider>();
        }
    }

    /// <summary>An open pavilion: pillars under a steep hipped roof in two tiers, as a palace's audience hall or a
    /// village meeting place.</summary>
    private static void Pavilion(PieceContext c)
    {
        var j = c.Json;
        float w = j.Float("size", 16f);
        var root = c.Root(j.Str("name", "Pavilion"));
        var t = root.Transform;
        var wood = j.Color("colour", new Color(0.5f, 0.32f, 0.18f));
        var roof = j.Color("roof", new Color(0.38f, 0.2f, 0.14f));
        Part(t, "Floor", Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(w, 0.8f, w), new Color(0.82f, 0.78f, 0.7f), false);
        float ph = w * 0.28f;
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
            {
                if (x is 1 or 2 && z is 1 or 2) continue;
                var p = new Vector3((x - 1.5f) * w * 0.3f, 0.8f + ph / 2, (z - 1.5f) * w * 0.3f);
                Part(t, "Pillar", Mesh.Cylinder, p, new Vector3(0.5f, ph, 0.5f), wood).GameObject.AddComponent<BoxCollider>();
            }
        float top = 0.8f + ph;
        Part(t, "RoofLow", Pyramid, new Vector3(0, top, 0), new Vector3(w * 1.45f, w * 0.35f, w * 1.45f), roof);
        Part(t, "RoofHigh", Pyramid, new Vector3(0, top + w * 0.16f, 0), new Vector3(w * 0.7f, w * 0.45f, w * 0.7f), roof);
    }

    /// <summary>A house on stilts whose saddle roof sweeps up at both ends like a boat, or into several horns
    /// ("horns": 2 or 4 for the gabled long houses of the western highlands).</summary>
    private static void RoofHouse(PieceContext c)
    {
        var j = c.Json;
        float s = j.Float("scale", c.Rng.Range(0.9f, 1.15f));
        var root = c.Root(j.Str("name", "RoofHouse"));
        var t = root.Transform;
        var wall = Tint(c, "walls", new Color(0.5f, 0.22f, 0.14f));
        var roof = j.Color("roof", new Color(0.18f, 0.17f, 0.16f));
        var post = new Color(0.3f, 0.2f, 0.13f);
        float w = 5f * s, len = (j.Int("horns", 0) > 2 ? 14f : 9f) * s, lift = j.Float("stilts", 2.2f) * s, wh = 3f * s;
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 0f, 1f })
                Part(t, "Post", Mesh.Box, new Vector3(x * w * 0.4f, lift / 2, z * len * 0.4f), new Vector3(0.35f, lift, 0.35f), post, false);
        Part(t, "Walls", Mesh.Box, new Vector3(0, lift + wh / 2, 0), new Vector3(w, wh, len), wall).GameObject.AddComponent<BoxCollider>();
        // A pale band under the eaves: the carved and painted boards.
        Part(t, "Band", Mesh.Box, new Vector3(0, lift + wh * 0.8f, 0), new Vector3(w + 0.1f, wh * 0.25f, len + 0.1f), j.Color("band", new Color(0.85f, 0.7f, 0.35f)), false);
        float eave = lift + wh;
        int horns = j.Int("horns", 0);
        if (horns == 0)
        {
            // Boat roof: a middle saddle and two ends that rise and reach out far past the walls.
            float mid = len * 0.6f, end = len * 0.55f;
            foreach (float x in new[] { -1f, 1f })
            {
                var plane = Part(t, "Roof", Mesh.Box, new Vector3(x * w * 0.28f, eave + 1.3f * s, 0), new Vector3(w * 0.72f, 0.35f, mid), roof);
                plane.Transform.LocalRotation = MathUtil.Euler(0, 0, -x * 38);
                foreach (float z in new[] { -1f, 1f })
                {
                    var tip = Part(t, "RoofEnd", Mesh.Box, new Vector3(x * w * 0.22f, eave + 2.4f * s, z * (mid / 2 + end * 0.42f)), new Vector3(w * 0.6f, 0.35f, end), roof);
                    tip.Transform.LocalRotation = MathUtil.Euler(z * -24, 0, -x * 32);
                }
            }
        }
        else
        {
            foreach (float x in new[] { -1f, 1f })
            {
                var plane = Part(t, "Roof", Mesh.Box, new Vector3(x * w * 0.3f, eave + 1.2f * s, 0), new Vector3(w * 0.75f, 0.3f, len + 1f), roof);
                plane.Transform.LocalRotation = MathUtil.Euler(0, 0, -x * 36);
            }
            // Horns: slim spires along the ridge, leaning out at the ends.
            for (int i = 0; i < horns; i++)
            {
                float f = horns == 1 ? 0 : i / (float)(horns - 1) * 2 - 1;
                var horn = Part(t, "Horn", Cone, new Vector3(0, eave + 2.1f * s, f * (len / 2 + 0.3f)), new Vector3(1.1f * s, 4.2f * s, 1.1f * s), roof);
                horn.Transform.LocalRotation = MathUtil.Euler(f * 28, 0, 0);
            }
        }
    }

    /// <summary>A longhouse on tall stilts: one long hall under one roof, painted gable boards at both ends.</summary>
    private static void Longhouse(PieceContext c)
    {
        var j = c.Json;
        float len = j.Float("length", 60f), w = 9f, lift = j.Float("stilts", 3.5f);
        var root = c.Root(j.Str("name", "Longhouse"));
        var t = root.Transform;
        var wood = j.Color("colour", new Color(0.55f, 0.38f, 0.22f));
        var roof = j.Color("roof", new Color(0.32f, 0.25f, 0.18f));
        var post = new Color(0.28f, 0.2f, 0.13f);
        int posts = Math.Max(2, (int)(len / 8f));
        for (int i = 0; i <= posts; i++)
            foreach (float z in new[] { -1f, 1f })
                Part(t, "Post", Mesh.Box, new Vector3(-len / 2 + len * i / posts, lift / 2, z * w * 0.42f), new Vector3(0.4f, lift, 0.4f), post, false);
        Part(t, "Deck", Mesh.Box, new Vector3(0, lift, 0), new Vector3(len + 2, 0.4f, w + 3), wood, false);
        Part(t, "Hall", Mesh.Box, new Vector3(0, lift + 1.6f, -0.8f), new Vector3(len, 3.2f, w - 1.6f), wood).GameObject.AddComponent<BoxCollider>();
        foreach (float z in new[] { -1f, 1f })
        {
            var plane = Part(t, "Roof", Mesh.Box, new Vector3(0, lift + 4.4f, z * w * 0.3f), new Vector3(len + 2, 0.3f, w * 0.75f), roof);
            plane.Transform.LocalRotation = MathUtil.Euler(z * 32, 0, 0);
        }
        // Black, yellow and red boards at the gables.
        var paint = new[] { new Color(0.08f, 0.08f, 0.08f), new Color(0.95f, 0.78f, 0.15f), new Color(0.8f, 0.15f, 0.1f) };
        foreach (float x in new[] { -1f, 1f })
            for (int k = 0; k < 3; k++)
                Part(t, "Gable", Mesh.Box, new Vector3(x * (len / 2 + 1.05f), lift + 3.6f + k * 0.9f, 0), new Vector3(0.15f, 0.8f, w * (0.8f - k * 0.25f)), paint[k], false);
        Part(t, "Ladder", Mesh.Box, new Vector3(0, lift / 2, w / 2 + 2f), new Vector3(0.6f, lift * 1.2f, 0.4f), post, false)
            .Transform.LocalRotation = MathUtil.Euler(30, 0, 0);
    }

    /// <summary>A quay crane: a portal on four legs with its boom reaching out over the water (the piece's +Z).</summary>
    private static void Crane(PieceContext c)
    {
        var j = c.Json;
        float h = j.Float("height", 40f);
        var root = c.Root(j.Str("name", "Crane"));
        var t = root.Transform;
        var paint = j.Color("colour", new Color(0.85f, 0.25f, 0.12f));
        float span = h * 0.45f;
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                Part(t, "Leg", Mesh.Box, new Vector3(x * span / 2, h * 0.35f, z * span / 2), new Vector3(1.2f, h * 0.7f, 1.2f), paint).GameObject.AddComponent<BoxCollider>();
        Part(t, "Portal", Mesh.Box, new Vector3(0, h * 0.7f, 0), new Vector3(span + 1.2f, 2f, span + 1.2f), paint);
        Part(t, "Boom", Mesh.Box, new Vector3(0, h * 0.78f, h * 0.35f), new Vector3(2.2f, 2.2f, h * 1.7f), paint);
        Part(t, "House", Mesh.Box, new Vector3(0, h * 0.86f, -span * 0.3f), new Vector3(span * 0.6f, h * 0.14f, span * 0.5f), Color.White);
        Part(t, "Mast", Mesh.Box, new Vector3(0, h * 0.95f, 0), new Vector3(1f, h * 0.34f, 1f), paint);
    }

    /// <summary>Stacked shipping containers, in seeded colours.</summary>
    private static void Containers(PieceContext c)
    {
        var j = c.Json;
        int rows = Math.Clamp(j.Int("rows", 3), 1, 8), tiers = Math.Clamp(j.Int("tiers", 3), 1, 5);
        var root = c.Root(j.Str("name", "Containers"));
        var colours = new[]
        {
            new Color(0.75f, 0.2f, 0.15f), new Color(0.15f, 0.35f, 0.65f), new Color(0.2f, 0.55f, 0.3f), new Color(0.85f, 0.6f, 0.15f),
            new Color(0.6f, 0.6f, 0.62f), new Color(0.9f, 0.9f, 0.88f),
        };
        for (int r = 0; r < rows; r++)
        {
            int high = c.Rng.Range(1, tiers + 1);
            for (int k = 0; k < high; k++)
                Part(root.Transform, "Box", Mesh.Box, new Vector3(0, 1.3f + k * 2.6f, r * 2.6f), new Vector3(12.2f, 2.55f, 2.45f), colours[c.Rng.Range(0, colours.Length)]);
        }
        root.Transform.GetChild(0).GameObject.AddComponent<BoxCollider>();
    }

    /// <summary>A cable-stayed bridge over water: the deck along the piece's +Z, two towers and their fans of stays.</summary>
    private static void Bridge(PieceContext c)
    {
        var j = c.Json;
        float len = j.Float("length", 600f), h = j.Float("height", 120f), deckY = j.Float("deck", 30f);
        var root = c.Root(j.Str("name", "Bridge"));
        var t = root.Transform;
        var steel = j.Color("colour", new Color(0.85f, 0.86f, 0.88f));
        Part(t, "Deck", Mesh.Box, new Vector3(0, deckY, 0), new Vector3(24, 2.5f, len), new Color(0.7f, 0.7f, 0.72f), false);
        int piers = Math.Max(2, (int)(len / 120f));
        for (int i = 0; i <= piers; i++)
            Part(t, "Pier", Mesh.Box, new Vector3(0, deckY / 2, -len / 2 + len * i / piers), new Vector3(6, deckY, 6), new Color(0.6f, 0.6f, 0.6f), false);
        foreach (float z in new[] { -0.2f, 0.2f })
        {
            float tz = z * len;
            foreach (float x in new[] { -1f, 1f })
                Part(t, "Tower", Mesh.Box, new Vector3(x * 10, h / 2, tz), new Vector3(3.5f, h, 5), steel, false);
            Part(t, "Beam", Mesh.Box, new Vector3(0, h * 0.8f, tz), new Vector3(22, 4, 4), steel, false);
            // Stays fan out from the tower's head to the deck on both sides.
            for (int k = 1; k <= 4; k++)
                foreach (float dir in new[] { -1f, 1f })
                {
                    float reach = k * len * 0.065f;
                    var from = new Vector3(0, h * 0.92f, tz);
                    var to = new Vector3(0, deckY, tz + dir * reach);
                    var mid = (from + to) / 2;
                    float l = Vector3.Distance(from, to);
                    float tilt = MathF.Atan2(to.Z - from.Z, from.Y - to.Y) * MathUtil.Rad2Deg;
                    foreach (float x in new[] { -1f, 1f })
                    {
                        var stay = Part(t, "Stay", Mesh.Box, mid + new Vector3(x * 10, 0, 0), new Vector3(0.35f, l, 0.35f), steel, false);
                        stay.Transform.LocalRotation = MathUtil.Euler(-tilt, 0, 0);
                    }
                }
        }
    }
}
