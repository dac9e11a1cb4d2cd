using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>Street lamps: a pole with an arm over the road and a head that glows after dark and lights a pool of
/// road below it. A template for a file to place by hand, and a row along every road where it runs through a
/// town (past houses and buildings), so every town has them without a line in its file.</summary>
public static class StreetLamps
{
    public const string Template = "streetLamp";
    /// <summary>Metres between lamps along a town road, and how near a house or building must stand for a stretch
    /// of road to count as town.</summary>
    public const float Spacing = 34f, TownReach = 40f;
    /// <summary>The most lamps the rows put in one scene: each is a light the renderer weighs every frame.</summary>
    public const int MostPerScene = 90;

    internal static readonly Color HeadGlow = new(1f, 0.82f, 0.5f);
    private static readonly Color Pole = new(0.42f, 0.44f, 0.46f);

    internal static void Register() =>
        PieceTemplates.Register(Template, "A street lamp: a pole whose arm reaches over the road and lights it after dark. Every road that runs past houses or buildings gets a row of them by itself; place one by hand where a file wants more.",
        [
            PieceKey.Number("height", 7f, 3f, 20f, "metres of pole"),
            PieceKey.Number("reach", 1.6f, 0.5f, 6f, "metres the arm reaches towards the road"),
        ], c => Lamp(c.Parent, c.Position, c.Heading, c.Json.Float("height", 7f), c.Json.Float("reach", 1.6f)));

    /// <summary>One lamp standing at <paramref name="at"/>, its arm reaching along <paramref name="heading"/>.</summary>
    public static GameObject Lamp(Transform parent, Vector3 at, float heading, float height = 7f, float reach = 1.6f)
    {
        var root = new GameObject("StreetLamp", parent);
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.Euler(0, heading, 0);
        var t = root.Transform;
        Props.Block(t, "Pole", new Vector3(0, height / 2, 0), new Vector3(0.18f, height, 0.18f), Pole, Mesh.Cylinder);
        Props.Block(t, "Arm", new Vector3(0, height - 0.1f, reach / 2), new Vector3(0.1f, 0.1f, reach), Pole);
        var head = Props.Block(t, "Head", new Vector3(0, height - 0.22f, reach), new Vector3(0.34f, 0.14f, 0.62f), new Color(0.85f, 0.85f, 0.8f));
        var mr = head.GetComponent<MeshRenderer>()!;
        mr.Material.NightEmission = HeadGlow;
        mr.CastShadows = false;
        var lightGo = new GameObject("Light", t);
        lightGo.Transform.LocalPosition = new Vector3(0, height - 0.4f, reach);
        lightGo.Transform.LocalRotation = MathUtil.Euler(-90f, 0, 0);
        var light = lightGo.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 120f;
        light.Range = height * 2.4f;
        light.Intensity = 1.1f;
        light.Color = HeadGlow;
        light.NightOnly = true;
        return root;
    }

    /// <summary>Lamps every <see cref="Spacing"/> metres along each road where houses or buildings stand near it,
    /// on alternate sides, clear of the other roads.</summary>
    internal static void Line(Transform world, IReadOnlyList<RoadLine> roads, Func<int, float> verge)
    {
        var town = new List<Vector3>();
        Collect(world, town);
        if (town.Count == 0) return;
        var parent = new GameObject("StreetLamps", world).Transform;
        int placed = 0;
        for (int i = 0; i < roads.Count && placed < MostPerScene; i++)
        {
            var road = roads[i];
            float side = verge(i) + 0.6f;
            int k = 0;
            for (float s = Spacing / 2; s < road.Length && placed < MostPerScene; s += Spacing)
            {
                if (!NearAny(road.At(s), town, TownReach)) continue;
                float sign = k++ % 2 == 0 ? -1f : 1f;
                var p = road.At(s, sign * side);
                if (OnARoad(p, roads, verge)) continue;
                // The arm reaches back over the road it stands by.
                float heading = RoadLine.HeadingOf(road.Direction(s)) + (sign < 0 ? 90f : -90f);
                Lamp(parent, p, heading);
                placed++;
            }
        }
    }

    private static void Collect(Transform t, List<Vector3> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == "Walls") into.Add(c.Position);
            else Collect(c, into);
        }
    }

    private static bool NearAny(Vector3 p, List<Vector3> points, float reach)
    {
        foreach (var q in points)
        {
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < reach * reach) return true;
        }
        return false;
    }

    private static bool OnARoad(Vector3 p, IReadOnlyList<RoadLine> roads, Func<int, float> verge)
    {
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            if (Vector3.Distance(r.At(r.Nearest(p)), p) < verge(i) + 0.3f) return true;
        }
        return false;
    }
}
