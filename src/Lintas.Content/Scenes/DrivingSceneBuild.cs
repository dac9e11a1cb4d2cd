using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lintas.Content.Ground;
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;

namespace Lintas.Content.Scenes;

/// <summary>
/// Builds one driving scene from its file: ground and roads, the stops with their zones and waiting passengers,
/// spawn points, border triggers and barriers, the route paths, the sign, placed pieces and seeded scatter, and the
/// game manager with every field the file provides. The whole file is read and checked before the first object is
/// made, so a broken file never leaves half a scene.
/// </summary>
public sealed class DrivingSceneBuild
{
    public const string OldMap = "oldMap";
    public const string NewCity = "newCity";

    private static readonly Color PathColour = new(0.15f, 0.85f, 1f, 0.9f);
    private readonly SceneJson _root;
    private readonly List<RoadLine> _roads = new();
    private readonly List<(float width, bool kerb, float pavement, Color colour)> _roadLooks = new();

    private DrivingSceneBuild(Lintas.Engine.Scene scene, SceneJson root)
    {
        Scene = scene;
        _root = root;
        File = root.File;
    }

    public Lintas.Engine.Scene Scene { get; }
    public string File { get; }
    public string Kind { get; private set; } = OldMap;
    public int Seed { get; private set; }
    public string CityName { get; private set; } = "";
    public GameMgr Manager { get; private set; } = null!;
    public IReadOnlyList<RoadLine> Roads => _roads;

    /// <summary>Each road's width and its pavement beyond the edge (0 without kerbs).</summary>
    public (float width, float pavement) RoadLook(int i) => (_roadLooks[i].width, _roadLooks[i].kerb ? _roadLooks[i].pavement : 0f);

    private List<Lintas.Content.World.TrafficJunctions.Meeting>? _meetings;

    /// <summary>Where the scene's roads meet, found once from the roads.</summary>
    internal List<Lintas.Content.World.TrafficJunctions.Meeting> Meetings =>
        _meetings ??= Lintas.Content.World.TrafficJunctions.Find(_roads, _roadLooks.ConvertAll(l => l.width));

    /// <summary>The stop roots in file order: child 0 holds the zones, child 1 the waiting passengers.</summary>
    public List<Transform> Stops { get; } = new();

    public Transform World { get; private set; } = null!;
    internal Transform PathsParent { get; private set; } = null!;

    /// <summary>Builds the scene from the file's text; the builder it returns still knows the roads and the land.</summary>
    public static DrivingSceneBuild Build(Lintas.Engine.Scene scene, string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new SceneFileException(fileName, "", $"is not valid JSON ({ex.Message})");
        }
        using (doc)
        {
            var b = new DrivingSceneBuild(scene, new SceneJson(doc.RootElement, fileName, ""));
            b.Check();
            b.Make();
            return b;
        }
    }

    /// <summary>The pieces of the budget a file uses, scatter at its densest and heavy kinds by their weight;
    /// checks the whole file as a load would, without building.</summary>
    public static double PiecesCounted(string json, string fileName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var b = new DrivingSceneBuild(null!, new SceneJson(doc.RootElement, fileName, ""));
        b.Check();
        return b._pieces;
    }

    private double _pieces;

    // ---------------- checking ----------------

    /// <summary>Reads every entry once without building, so a fault anywhere stops the load before anything exists.
    /// Every key must be one its entry knows, every value within its limits, and the whole within the scene's
    /// budgets, so what passes here builds in bounded time and memory.</summary>
    private void Check()
    {
        var r = _root;
        OnlyKeys(r, "the file", TopKeys);
        Kind = r.Str("kind", OldMap);
        if (Kind != OldMap && Kind != NewCity) throw r["kind"].Error($"is '{Kind}'; a driving scene is \"{OldMap}\" or \"{NewCity}\"");
        Seed = r.Int("seed", 1);
        r.Int("regionNo", 0);
        if (r.Has("fog") && r["fog"].Float() is var fog && (fog < 0.0005f || fog > 0.02f))
            throw r["fog"].Error("needs a haze density from 0.0005 to 0.02 per metre");
        if (r.Opt("ground") is { } ground)
        {
            if (ground.Value.ValueKind == JsonValueKind.Array)
            {
                Within(ground, SceneLimits.ListEntries, "pieces of land");
                foreach (var g in ground.Items()) CheckGround(g);
            }
            else CheckGround(ground);
        }
        Within(r["roads"], SceneLimits.Roads, "roads");
        float roadLength = 0;
        foreach (var road in r["roads"].Items())
        {
            OnlyKeys(road, "a road", RoadKeys);
            Within(road["points"], SceneLimits.RoadPoints, "points");
            var pts = new List<Vector3>();
            foreach (var p in road["points"].Items()) pts.Add(p.Point());
            if (pts.Count < 2) throw road["points"].Error("needs two points or more");
            for (int i = 1; i < pts.Count; i++)
            {
                if (Vector3.Distance(pts[i - 1], pts[i]) < 0.5f) throw road["points"].Error($"repeats point {i - 1} at point {i}");
                roadLength += Vector3.Distance(pts[i - 1], pts[i]);
            }
            // Measured before the line is sampled: the samples are what a long road costs.
            if (roadLength > SceneLimits.RoadLength)
                throw road["points"].Error($"brings the scene's roads past {SceneLimits.RoadLength / 1000:0} km, the most a scene may have");
            float width = road.Float("width", 8f);
            if (width < 3f || width > 40f) throw road["width"].Error("needs a width from 3 to 40 metres");
            float pavement = road.Float("pavement", 3f);
            if (pavement < 0 || pavement > 20) throw road["pavement"].Error("needs a pavement from 0 to 20 metres");
            _roads.Add(new RoadLine(pts));
            _roadLooks.Add((width, road.Bool("kerb", true), pavement, road.Color("colour", new Color(0.22f, 0.22f, 0.24f))));
        }
        if (_roads.Count == 0) throw r["roads"].Error("needs one road or more");
        if (r.Has("sign"))
        {
            var sign = r["sign"];
            OnlyKeys(sign, "the sign", SignKeys);
            CityName = sign["text"].Str();
            // The board grows with its text, and the borders carry it as the city's name.
            if (CityName.Length is 0 or > 80) throw sign["text"].Error("needs 1 to 80 letters");
            Place(sign);
            sign.Color("colour", Color.White);
        }
        Within(r["spawnPoints"], SceneLimits.ListEntries, "spawn points");
        foreach (var s in r["spawnPoints"].Items())
        {
            OnlyKeys(s, "a spawn point", PlaceNames);
            Place(s);
        }
        Within(r["borders"], SceneLimits.ListEntries, "borders");
        foreach (var b in r["borders"].Items())
        {
            OnlyKeys(b, "a border", BorderKeys);
            // The same rule as the build: a barrier stands unless the entry says "barrier": false.
            bool barrier = !(b.Has("barrier") && b["barrier"].Value.ValueKind == JsonValueKind.False);
            bool trigger = b.Bool("trigger", true);
            b.Bool("isNextRegion", false);
            if (b.Has("size") && b["size"].Size() is var size && (size.X > 200 || size.Y > 200 || size.Z > 200))
                throw b["size"].Error("needs a size up to 200 m on every axis");
            if (!trigger && !barrier) continue;
            Place(b);
            if (b.Has("barrier") && b["barrier"].Value.ValueKind == JsonValueKind.Object)
            {
                OnlyKeys(b["barrier"], "a barrier", PlaceNames);
                Place(b["barrier"]);
            }
            else if (b.Has("barrier")) b["barrier"].Bool();
        }
        Within(r["stops"], SceneLimits.ListEntries, "stops");
        foreach (var s in r["stops"].Items())
        {
            OnlyKeys(s, "a stop", StopKeys);
            s.Str("name", "");
            s.Float("side", -1f);
            Place(s);
            int n = s.Int("passengers", 3);
            if (n < 1 || n > 8) throw s["passengers"].Error("needs 1 to 8 passengers");
            if (s.Has("layout")) CheckKeys(s["layout"], [], LayoutOf(s["layout"]).Checked);
            // The piece the stop shows ahead of the bus: a name that matches nothing is a slip in the file.
            if (s.Has("landmark") && s["landmark"].Str() is var landmark && !HasPieceNamed(landmark))
                throw s["landmark"].Error($"names '{landmark}', which no piece of the file is called");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        Within(r["paths"], SceneLimits.Paths, "paths");
        int pathPoints = 0;
        foreach (var p in r["paths"].Items())
        {
            OnlyKeys(p, "a path", PathKeys);
            string name = p["name"].Str();
            var named = p.Named($"paths[\"{name}\"]");
            if (!names.Add(name)) throw named.Error("repeats a name another path has");
            int n = Points(named["points"]).Count;
            if (n < 2) throw named["points"].Error("needs two points or more");
            pathPoints += n;
            if (pathPoints > SceneLimits.PathPoints)
                throw named["points"].Error($"brings the scene's paths past {SceneLimits.PathPoints} points, the most a scene may have");
        }
        double pieces = 0;
        foreach (var piece in Pieces())
        {
            var template = TemplateOf(piece);
            CheckKeys(piece, PieceKey.PlaceKeys, template);
            pieces += CostOf(template, piece);
            if (pieces > SceneLimits.Pieces) throw piece.Error($"passes the budget of {SceneLimits.Pieces} pieces a scene may have");
        }
        foreach (var s in Scatter())
        {
            var road = RoadOf(s);
            var template = TemplateOf(s);
            CheckKeys(s, ScatterKeys, template);
            var every = s["every"].Floats(2, 2);
            float from = Math.Clamp(s.Float("from", 0f), 0, road.Length), to = Math.Clamp(s.Float("to", road.Length), 0, road.Length);
            // The most it can place: every step is at least the least spacing, on one side or both.
            double most = Math.Ceiling(Math.Max(0, to - from) / every[0] + 1) * (s.Bool("both", true) ? 2 : 1) * CostOf(template, s);
            if (pieces + most > SceneLimits.Pieces)
                throw s.Error($"would bring the scene past the budget of {SceneLimits.Pieces} pieces (up to {Math.Ceiling(most)} here, {Math.Ceiling(pieces)} before it)");
            pieces += most;
        }
        _pieces = pieces;
    }

    private double CostOf(PieceTemplates.Template template, SceneJson piece) =>
        template.Cost is { } cost ? Math.Max(1, cost.Of(new PieceCostContext(piece, this))) : 1;

    private static readonly string[] TopKeys = ["kind", "regionNo", "seed", "fog", "ground", "roads", "spawnPoints", "borders", "stops", "paths", "sign", "pieces", "scatter"];
    private static readonly string[] GroundKeys = ["size", "center", "colour", "soil", "sand", "relief", "fields"];
    private static readonly string[] RoadKeys = ["points", "width", "kerb", "pavement", "colour"];
    private static readonly string[] PlaceNames = ["at", "heading", "reverse"];
    private static readonly string[] SignKeys = [.. PlaceNames, "text", "colour"];
    private static readonly string[] BorderKeys = [.. PlaceNames, "isNextRegion", "size", "trigger", "barrier"];
    private static readonly string[] StopKeys = [.. PlaceNames, "name", "passengers", "side", "layout", "landmark"];
    private static readonly string[] PathKeys = ["name", "points"];
    private static readonly string[] RoadPlaceKeys = ["road", "s", "side"];
    private static readonly string[] StretchKeys = ["road", "from", "to", "side"];

    /// <summary>What a scatter entry says besides its template's own keys.</summary>
    public static readonly IReadOnlyList<PieceKey> ScatterKeys =
    [
        PieceKey.Whole("road", "none", 0, SceneLimits.Roads - 1, "the road it follows") with { Required = true },
        PieceKey.Number("from", "0", 0, SceneLimits.RoadLength, "metres along the road where it starts"),
        PieceKey.Number("to", "the road's end", 0, SceneLimits.RoadLength, "metres along the road where it ends"),
        new("every", KeyKind.Span, "none", "metres from one to the next, seeded between the two") { Min = SceneLimits.ScatterStep, Max = SceneLimits.RoadLength, Required = true },
        new("side", KeyKind.Span, "none", "metres from the centre line, seeded between the two") { Min = -1000, Max = 1000, Required = true },
        PieceKey.Flag("both", true, "on both sides of the road"),
        PieceKey.Number("on", -1, -1, 1, "with both false: -1 the left side, 1 the right"),
        new("seed", KeyKind.Whole, "the scene's seed", "its own seed"),
    ];

    private bool HasPieceNamed(string name)
    {
        foreach (var piece in Pieces())
            if (piece.Value.ValueKind == JsonValueKind.Object && piece.Has("name") && piece["name"].Value.ValueKind == JsonValueKind.String
                && piece["name"].Str() == name)
                return true;
        return false;
    }

    private static StopLayouts.Layout LayoutOf(SceneJson layout)
    {
        if (layout.Value.ValueKind != JsonValueKind.Object) throw layout.Error("is not an object");
        string t = layout.Str("template", StopLayouts.Default);
        return StopLayouts.Find(t) ?? throw layout["template"].Error($"names the unknown stop layout '{t}' (known: {string.Join(", ", StopLayouts.Names)})");
    }

    private static PieceTemplates.Template TemplateOf(SceneJson piece)
    {
        string t = piece["template"].Str();
        return PieceTemplates.Find(t) ?? throw piece["template"].Error($"names the unknown template '{t}' (known: {string.Join(", ", PieceTemplates.Names)})");
    }

    private void CheckGround(SceneJson g)
    {
        OnlyKeys(g, "the ground", GroundKeys);
        if (g.Has("size"))
            foreach (var f in g["size"].Floats(2, 2))
                if (f <= 0 || f > 2 * SceneLimits.World) throw g["size"].Error($"needs a width and depth above zero, up to {2 * SceneLimits.World:0} m");
        if (g.Has("center")) g["center"].Point();
        g.Color("colour", Color.White);
        g.Color("soil", Color.White);
        g.Color("sand", Color.White);
        if (g.Has("relief") && g["relief"].Float() is var relief && (relief < 0 || relief > 200))
            throw g["relief"].Error("needs a height of hills from 0 to 200 metres");
        if (g.Has("fields") && g["fields"].Float() is var fields && (fields < 0 || fields > 1))
            throw g["fields"].Error("needs a share of rice fields from 0 to 1");
    }

    /// <summary>Checks a piece's keys: its own <paramref name="common"/> ones and its template's.</summary>
    internal void CheckKeys(SceneJson entry, IEnumerable<PieceKey> common, PieceTemplates.Template? template)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object) throw entry.Error("is not an object");
        var keys = new Dictionary<string, PieceKey>(StringComparer.Ordinal);
        foreach (var k in common) keys[k.Name] = k;
        if (template != null)
            foreach (var k in PieceTemplates.Common.Concat(template.Keys)) keys[k.Name] = k;
        foreach (var (name, value) in entry.Properties())
        {
            if (!keys.TryGetValue(name, out var key))
            {
                string of = template != null ? $"of \"{template.Name}\"" : "here";
                throw value.Error($"is not a key {of} (known: {string.Join(", ", keys.Keys.Order(StringComparer.Ordinal))})");
            }
            if (PieceKey.IsNull(value.Value)) continue;
            key.Check(entry, value, this);
        }
        foreach (var key in keys.Values)
            if (key.Required && !entry.Has(key.Name)) throw entry.Error($"has no \"{key.Name}\"");
    }

    private static void OnlyKeys(SceneJson entry, string what, string[] known)
    {
        foreach (var (name, value) in entry.Properties())
            if (Array.IndexOf(known, name) < 0) throw value.Error($"is not a key of {what} (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
    }

    private static void Within(SceneJson list, int most, string what)
    {
        if (list.Count > most) throw list.Error($"has {list.Count} {what}; a scene may have {most}");
    }

    private IEnumerable<SceneJson> Pieces() => _root.Has("pieces") ? _root["pieces"].Items() : [];
    private IEnumerable<SceneJson> Scatter() => _root.Has("scatter") ? _root["scatter"].Items() : [];

    private RoadLine RoadOf(SceneJson j)
    {
        int i = j["road"].Int();
        if ((uint)i >= (uint)_roads.Count) throw j["road"].Error($"names road {i}; the file has {_roads.Count}");
        return _roads[i];
    }

    /// <summary>A place: "at" as [x, z], [x, y, z] or {"road", "s", "side"}; "heading" in degrees, else along the
    /// road there; "reverse" turns it round.</summary>
    internal (Vector3 position, float heading) Place(SceneJson j)
    {
        var at = j["at"];
        Vector3 p;
        float heading;
        if (at.Value.ValueKind == JsonValueKind.Object)
        {
            OnlyKeys(at, "a road place", RoadPlaceKeys);
            var road = RoadOf(at);
            float s = at["s"].Float();
            if (s < 0 || s > road.Length) throw at["s"].Error($"lies off the road, which is {road.Length:0} m long");
            p = road.At(s, Side(at));
            heading = RoadLine.HeadingOf(road.Direction(s));
        }
        else
        {
            p = at.Point();
            heading = 0;
        }
        if (j.Has("heading"))
        {
            heading = j["heading"].Float();
            if (heading < -360 || heading > 360) throw j["heading"].Error("needs degrees from -360 to 360");
        }
        if (j.Bool("reverse", false)) heading += 180f;
        return (p, heading);
    }

    // Beside a road, within reach of it.
    private static float Side(SceneJson j)
    {
        float side = j.Float("side", 0f);
        if (side < -1000 || side > 1000) throw j["side"].Error("needs metres from -1000 to 1000");
        return side;
    }

    /// <summary>A list of [x, z] points and {"road", "from", "to", "side"} stretches that follow a road, as paths
    /// (and traffic pieces) give them.</summary>
    internal List<Vector3> Points(SceneJson list)
    {
        var pts = new List<Vector3>();
        foreach (var e in list.Items())
        {
            if (e.Value.ValueKind == JsonValueKind.Array)
            {
                pts.Add(e.Point());
            }
            else
            {
                OnlyKeys(e, "a road stretch", StretchKeys);
                var road = RoadOf(e);
                float from = e["from"].Float(), to = e["to"].Float(), side = Side(e);
                if (from < 0 || from > road.Length || to < 0 || to > road.Length)
                    throw e.Error($"runs off the road, which is {road.Length:0} m long");
                int n = Math.Max(1, (int)(MathF.Abs(to - from) / 3f));
                // Running against the road's direction, the right-hand side flips with it.
                float sideNow = to >= from ? side : -side;
                for (int k = 0; k <= n; k++) pts.Add(road.At(from + (to - from) * k / n, sideNow));
            }
            if (pts.Count > SceneLimits.PathPoints) throw list.Error($"has more than {SceneLimits.PathPoints} points");
        }
        return pts;
    }

    // ---------------- building ----------------

    private void Make()
    {
        World = new GameObject("World").Transform;
        var mgrGo = new GameObject("GameMgr");
        Manager = mgrGo.AddComponent<GameMgr>();
        Manager.regionNo = _root.Int("regionNo", 0);
        MakeGround();
        for (int i = 0; i < _roads.Count; i++) MakeRoad(i);

        var spawns = new GameObject("spawnPntPrt", mgrGo.Transform).Transform;
        int k = 0;
        foreach (var s in _root["spawnPoints"].Items())
        {
            var (p, h) = Place(s);
            var sp = new GameObject("Spawn " + N(k++), spawns);
            sp.Transform.Position = p + new Vector3(0, 0.2f, 0);
            sp.Transform.Rotation = MathUtil.Euler(0, h, 0);
        }
        Manager.spawnPntPrt = spawns;
        MakeBorders(mgrGo.Transform);
        MakePaths(mgrGo.Transform);
        MakeStops(mgrGo.Transform);
        if (_root.Has("sign")) Props.Sign(World, _root["sign"], Place(_root["sign"]), CityName);

        var piecesParent = new GameObject("Pieces", World).Transform;
        var rng = new RandomSource(Seed);
        var landscape = new List<Transform>();
        foreach (var piece in Pieces())
        {
            var (p, h) = Place(piece);
            var t = PieceTemplates.Find(piece["template"].Str())!;
            int before = piecesParent.ChildCount;
            t.Build(new PieceContext(this, piece.Declaring(t.PieceKeys), piecesParent, p, h, rng));
            if (Array.IndexOf(OverTheLand, t.Name) >= 0)
                for (int c = before; c < piecesParent.ChildCount; c++) landscape.Add(piecesParent.GetChild(c));
        }
        Lintas.Content.World.TrafficJunctions.Build(Scene, Meetings, World);
        MakeScatter();
        StreetLamps.Line(World, _roads, i => _roadLooks[i].width / 2 + _roadLooks[i].pavement);
        MakeTerrain(mgrGo.Transform, landscape);
        if (Scene.Engine.HasService<DrivingFixedLayer>()) Scene.Engine.GetService<DrivingFixedLayer>().Build(this);
        // After the fixed layer, whose sky sets the common haze: a clear highland or a hazy coast is the file's say.
        if (_root.Has("fog")) Scene.Render.FogDensity = _root["fog"].Float();
    }

    private void MakeGround()
    {
        var g = _root.Opt("ground");
        // A list of pieces of land leaves water between them (a strait the ferry crosses).
        if (g is { Value.ValueKind: JsonValueKind.Array } list)
        {
            int n = 0;
            foreach (var piece in list.Items()) Land(piece, n++ == 0 ? "Ground" : "Ground " + n);
        }
        else Land(g, "Ground");
    }

    private void Land(SceneJson? g, string name)
    {
        var size = g is { } gj && gj.Has("size") ? gj["size"].Floats(2, 2) : [2000f, 2000f];
        var centre = g is { } gc && gc.Has("center") ? gc["center"].Point() : Vector3.Zero;
        var ground = new GameObject(name, World);
        ground.Transform.Position = new Vector3(centre.X, -0.5f, centre.Z);
        ground.Transform.LocalScale = new Vector3(size[0], 1, size[1]);
        // The physics ground stays one level box; what is drawn is the terrain, made once everything stands.
        ground.AddComponent<BoxCollider>();
        var look = new GroundLook(
            g?.Color("colour", GroundLook.DefaultGrass) ?? GroundLook.DefaultGrass,
            g?.Color("soil", GroundLook.DefaultSoil) ?? GroundLook.DefaultSoil,
            g?.Color("sand", GroundLook.DefaultSand) ?? GroundLook.DefaultSand,
            g is { } r && r.Has("relief") ? r["relief"].Float() : GroundLook.DefaultRelief,
            g is { } f && f.Has("fields") ? f["fields"].Float() : GroundLook.DefaultFields);
        _lands.Add((name, new Terrain(new Vector2(centre.X, centre.Z), new Vector2(size[0], size[1]), look, Seed * 7919 + _lands.Count)));
    }

    private readonly List<(string name, Terrain terrain)> _lands = new();

    /// <summary>The scene's land, shaped once roads, pieces and scatter stand.</summary>
    public IReadOnlyList<Terrain> Lands => _lands.ConvertAll(l => l.terrain);

    // Pieces that are themselves landscape, over or beyond the land: the land does not level itself under them.
    private static readonly string[] OverTheLand = ["mountain", "hill", "sea", "bridge"];

    private void MakeTerrain(Transform mgr, List<Transform> landscape)
    {
        var skip = new HashSet<Transform>(landscape);
        foreach (var (name, _) in _lands) skip.Add(World.Find(name)!);
        var keep = new List<(Vector2 c, Vector2 u, Vector2 v, bool building)>();
        Footprints(World, skip, keep);
        Footprints(mgr, skip, keep);
        foreach (var (_, land) in _lands)
        {
            for (int i = 0; i < _roads.Count; i++)
            {
                var (width, kerb, pavement, _) = _roadLooks[i];
                land.KeepRoad(_roads[i], width / 2 + (kerb ? pavement : 1f));
            }
            foreach (var (c, u, v, building) in keep) land.KeepArea(c, u, v, building);
            foreach (var piece in Pieces())
            {
                if (piece["template"].Str() != "sea") continue;
                var (p, h) = Place(piece);
                var size = piece["size"].Floats(2, 2);
                var rot = MathUtil.Euler(0, h, 0);
                var ax = Vector3.Transform(Vector3.UnitX, rot) * (size[0] / 2);
                var az = Vector3.Transform(Vector3.UnitZ, rot) * (size[1] / 2);
                land.AddSea(new Vector2(p.X, p.Z), new Vector2(ax.X, ax.Z), new Vector2(az.X, az.Z));
            }
            land.Shape();
        }
        for (int i = 0; i < _roads.Count; i++) MakeKerbs(i);
        var parent = new GameObject("Terrain", World).Transform;
        foreach (var (name, land) in _lands)
            foreach (var mesh in land.Meshes(name))
            {
                var go = new GameObject(mesh.Name, parent);
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.CastShadows = false;
                mr.Material.Smoothness = 0.05f;
            }
    }

    /// <summary>The ground each drawn thing stands on, as a rectangle in the plane; roads are kept by their lines.</summary>
    private static void Footprints(Transform t, HashSet<Transform> skip, List<(Vector2 c, Vector2 u, Vector2 v, bool building)> into)
    {
        if (skip.Contains(t) || t.GameObject.Name.StartsWith("Road ", StringComparison.Ordinal)) return;
        if (t.GameObject.GetComponent<MeshRenderer>() is { } r)
        {
            var m = t.LocalToWorldMatrix;
            var e = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f;
            var c = Vector3.Transform((r.Mesh.BoundsMax + r.Mesh.BoundsMin) * 0.5f, m);
            var u = new Vector2(m.M11, m.M13) * e.X;
            var v = new Vector2(m.M31, m.M33) * e.Z;
            // A block of some size and height is a building; crowns, leaves, posts and boards are not.
            bool building = r.Mesh.Shape == MeshShape.Box && u.Length() * v.Length() * 4 >= 30f && new Vector3(m.M21, m.M22, m.M23).Length() * e.Y * 2 >= 2f;
            into.Add((new Vector2(c.X, c.Z), u, v, building));
        }
        for (int i = 0; i < t.ChildCount; i++) Footprints(t.GetChild(i), skip, into);
    }

    private RoadCuts? _cuts;

    /// <summary>Where each road's parts stop where roads meet, found once from the roads.</summary>
    public RoadCuts Cuts => _cuts ??= RoadCuts.Find(_roads, _roadLooks.ConvertAll(l => l.width), _roadLooks.ConvertAll(l => l.kerb ? l.pavement : 0f));

    private void MakeRoad(int i)
    {
        var line = _roads[i];
        var (width, _, _, colour) = _roadLooks[i];
        var cuts = Cuts;
        var road = new GameObject("Road " + N(i), World);
        float half = width / 2;
        // A road that ends on another lies a hair under it, so where they overlap the one that runs on shows.
        bool ends = cuts.AsphaltFrom[i] > 0 || cuts.AsphaltTo[i] < line.Length;
        Surface(road.Transform, "Asphalt", RoadMesh.Asphalt("road" + N(i), line, cuts.AsphaltFrom[i], cuts.AsphaltTo[i], half, ends ? 0.014f : 0.02f, Seed * 31 + i), colour);
        var white = new Color(0.93f, 0.93f, 0.9f);
        var (from, to) = cuts.Marks(i, 0);
        Surface(road.Transform, "CentreMarks", RoadMesh.Dashes("dashes" + N(i), line, 0, 0.15f, 3f, 9f, 0.035f, from, to), white, endsAt: ThinPartsEnd);
        (from, to) = cuts.Marks(i, -1);
        Surface(road.Transform, "EdgeLeft", RoadMesh.Strip("edgeL" + N(i), line, cuts.Spans(i, from, to, -1), -half + 0.25f, -half + 0.4f, 0.035f), white, endsAt: ThinPartsEnd);
        (from, to) = cuts.Marks(i, 1);
        Surface(road.Transform, "EdgeRight", RoadMesh.Strip("edgeR" + N(i), line, cuts.Spans(i, from, to, 1), half - 0.4f, half - 0.25f, 0.035f), white, endsAt: ThinPartsEnd);
    }

    /// <summary>Kerb stones along every road that has them, painted in black and white blocks, and paved
    /// pavements behind them where the road runs through a town (a building stands within reach); elsewhere the
    /// verge is the land's own.</summary>
    private void MakeKerbs(int i)
    {
        var (width, kerb, pavement, _) = _roadLooks[i];
        if (!kerb) return;
        var line = _roads[i];
        var road = World.Find("Road " + N(i))!;
        float half = width / 2;
        var cuts = Cuts;
        // One texture each for the whole scene, so every kerb (and every pavement) shares one surface.
        _kerbBlocks ??= RoadMesh.Blocks("kerb blocks", new Color(0.9f, 0.9f, 0.86f), new Color(0.16f, 0.16f, 0.17f));
        _paveSlabs ??= RoadMesh.Blocks("pavement slabs", new Color(0.56f, 0.53f, 0.49f), new Color(0.53f, 0.5f, 0.47f));
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var (from, to) = cuts.Kerb(i, side);
            var spans = cuts.Spans(i, from, to, side);
            string n = side < 0 ? "Left" : "Right";
            float inner = side * half, outer = side * (half + 0.3f);
            // The face reaches a little under the asphalt, so no sliver of ground shows at its foot.
            Surface(road, "Kerb" + n, RoadMesh.Strip("kerb" + n + N(i), line, spans, MathF.Min(inner, outer), MathF.Max(inner, outer), 0.17f, 0.165f, KerbBlock), Color.White, _kerbBlocks, ThinPartsEnd);
            if (pavement <= 0.3f) continue;
            var town = InTown(line, spans, side * (half + pavement + 4f));
            if (town.Count == 0) continue;
            // The pavement's edge towards the road stands behind the kerb, which hides any face it had.
            float a = side * (half + 0.3f), b = side * (half + pavement);
            Surface(road, "Pavement" + n, RoadMesh.Strip("pave" + n + N(i), line, town, MathF.Min(a, b), MathF.Max(a, b), 0.16f, 0f, KerbBlock), Color.White, _paveSlabs, PavementEnd);
        }
    }

    /// <summary>Metres of each painted kerb block and each pavement slab.</summary>
    public const float KerbBlock = 1.5f;

    private Texture2D? _kerbBlocks, _paveSlabs;

    /// <summary>The parts of <paramref name="spans"/> where a building stands near the road on that side.</summary>
    private List<(float from, float to)> InTown(RoadLine line, List<(float from, float to)> spans, float side)
    {
        const float Step = 6f, Reach = 10f;
        var town = new List<(float, float)>();
        foreach (var (from, to) in spans)
        {
            float start = -1;
            for (float s = from; s < to + Step; s += Step)
            {
                float at = MathF.Min(s, to);
                var p = line.At(at, side);
                bool near = false;
                foreach (var (_, land) in _lands)
                    if (land.Contains(p.X, p.Z) && land.BuildingDistance(p.X, p.Z) < Reach) near = true;
                if (near && start < 0) start = MathF.Max(from, at - Step);
                if ((!near || at >= to) && start >= 0)
                {
                    town.Add((start, MathF.Min(to, at + Step)));
                    start = -1;
                }
                if (at >= to) break;
            }
        }
        return town;
    }

    /// <summary>How far a road's thin parts are drawn: past this a kerb is under a pixel high and a painted line
    /// under a pixel wide, only a shimmer of dots, yet each still costs its vertices.</summary>
    private const float ThinPartsEnd = 120f, PavementEnd = 150f;

    private static void Surface(Transform parent, string name, Mesh mesh, Color colour, Texture2D? texture = null, float endsAt = float.PositiveInfinity)
    {
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        if (float.IsFinite(endsAt)) mesh.WithFar(Mesh.Nothing, endsAt);
        mr.Mesh = mesh;
        mr.Material.Color = colour;
        if (texture != null) mr.Material.MainTexture = texture;
        mr.CastShadows = false;
    }

    private void MakeBorders(Transform mgr)
    {
        var borders = new GameObject("nextRegCsrPrt", mgr).Transform;
        var blocks = new GameObject("blockPrt", mgr).Transform;
        int i = 0;
        foreach (var b in _root["borders"].Items())
        {
            bool trigger = b.Bool("trigger", true);
            var barrier = b.Opt("barrier");
            bool hasBarrier = barrier is not { Value.ValueKind: JsonValueKind.False };
            (Vector3 p, float h) place = trigger || hasBarrier ? Place(b) : (Vector3.Zero, 0f);
            var rot = MathUtil.Euler(0, place.h, 0);
            var size = b.Has("size") ? b["size"].Size() : new Vector3(14, 6, 4);
            if (trigger)
            {
                var t = new GameObject("NextRegion " + N(i), borders);
                t.Transform.Position = place.p + new Vector3(0, size.Y / 2, 0);
                t.Transform.Rotation = rot;
                var col = t.AddComponent<BoxCollider>();
                col.Size = size;
                col.IsTrigger = true;
                var censor = t.AddComponent<NextRegionCensor>();
                censor.isNextRegion = b.Bool("isNextRegion", false);
                censor.isNewCity = Kind == NewCity;
                censor.cityName = CityName;
                t.SetActive(false);
            }
            else
            {
                new GameObject("Unused " + N(i), borders).SetActive(false);
            }
            if (hasBarrier)
            {
                var (bp, bh) = barrier is { Value.ValueKind: JsonValueKind.Object } bj
                    ? Place(bj)
                    : (place.p + Vector3.Transform(Vector3.UnitZ, rot) * (size.Z / 2 + 3f), place.h);
                Props.Barrier(blocks, "Block " + N(i), bp, bh, size.X);
            }
            else
            {
                new GameObject("Open " + N(i), blocks).SetActive(false);
            }
            i++;
        }
        Manager.nextRegCsrPrt = borders;
        Manager.blockPrt = blocks;
    }

    private void MakePaths(Transform mgr)
    {
        var paths = new GameObject("busPathsPrt", mgr).Transform;
        PathsParent = paths;
        foreach (var p in _root["paths"].Items())
        {
            string name = p["name"].Str();
            var pts = Points(p.Named($"paths[\"{name}\"]")["points"]);
            var go = new GameObject(name, paths);
            var line = go.AddComponent<LineRenderer>();
            line.Width = 1.6f;
            line.Color = PathColour;
            line.Lift = 0.09f;
            line.SetPositions(pts.ToArray());
            line.Enabled = false;
            go.SetActive(false);
        }
        Manager.busPathsPrt = paths;
    }

    private void MakeStops(Transform mgr)
    {
        var stopsParent = new GameObject("Stops", mgr).Transform;
        int i = 0;
        var picks = new List<GameObject?>();
        var drops = new List<GameObject?>();
        var rng = new RandomSource(Seed * 31 + 7);
        foreach (var s in _root["stops"].Items())
        {
            var (p, h) = Place(s);
            var root = new GameObject(s.Str("name", "Stop " + N(i)), stopsParent);
            root.Transform.Position = p;
            root.Transform.Rotation = MathUtil.Euler(0, h, 0);
            var zones = new GameObject("Zones", root.Transform);
            string suffix = Kind == NewCity ? "New " + N(i) : "";
            picks.Add(Zone(zones.Transform, "pickPoint" + suffix, "PassengerLoad"));
            drops.Add(Zone(zones.Transform, "dropPoint" + suffix, "PassengerUnload"));
            float side = s.Float("side", -1f) < 0 ? -1f : 1f;
            Props.Passengers(root.Transform, s.Int("passengers", 3), side, rng);
            Props.ParkingMark(root.Transform);
            // A source of its own, so a layout's seeded details never shift the next stop's passengers.
            MakeLayout(s, root.Transform, p, h, side, new RandomSource(Seed * 53 + i));
            Stops.Add(root.Transform);
            i++;
        }
        if (Kind == OldMap)
        {
            Manager.pickPoint = picks.Count > 0 ? picks[0] : null;
            Manager.dropPoint = drops.Count > 0 ? drops[0] : null;
        }
        else
        {
            Manager.pickPointNew = [.. picks];
            Manager.dropPointNew = [.. drops];
        }
    }

    private static readonly JsonElement NoLayout = JsonDocument.Parse("{}").RootElement;

    private void MakeLayout(SceneJson stop, Transform root, Vector3 p, float h, float side, RandomSource rng)
    {
        var entry = stop.Opt("layout") ?? new SceneJson(NoLayout, stop.File, stop.Where + ".layout");
        var layout = LayoutOf(entry);
        // The layout stands beyond the pavement of the road the stop is on.
        int road = NearestRoad(p);
        float kerb = road < 0 ? 6f : _roadLooks[road].width / 2 + _roadLooks[road].pavement;
        var piece = new PieceContext(this, entry.Declaring(layout.LayoutKeys), root, p, h, rng);
        layout.Build(new StopSite(piece, kerb, side, root.GameObject.Name));
        StopAreas.Add(StopArea.Of(root, root.Find("Shelter")!));
    }

    private int NearestRoad(Vector3 p)
    {
        int best = -1;
        float near = float.MaxValue;
        for (int i = 0; i < _roads.Count; i++)
        {
            float d = Vector3.Distance(_roads[i].At(_roads[i].Nearest(p)), p);
            if (d < near) (near, best) = (d, i);
        }
        return best;
    }

    /// <summary>The ground each stop's layout covers, kept free of scatter.</summary>
    public List<StopArea> StopAreas { get; } = new();

    private static GameObject Zone(Transform parent, string name, string tag)
    {
        var z = new GameObject(name, parent) { Tag = tag };
        z.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var col = z.AddComponent<BoxCollider>();
        col.Size = new Vector3(6, 3, 16);
        col.IsTrigger = true;
        z.SetActive(false);
        return z;
    }

    private void MakeScatter()
    {
        var parent = new GameObject("Scatter", World).Transform;
        foreach (var s in Scatter())
        {
            var road = RoadOf(s);
            var every = s["every"].Floats(2, 2);
            var side = s["side"].Floats(2, 2);
            float from = Math.Clamp(s.Float("from", 0f), 0, road.Length), to = Math.Clamp(s.Float("to", road.Length), 0, road.Length);
            bool both = s.Bool("both", true);
            var template = PieceTemplates.Find(s["template"].Str())!;
            var json = s.Declaring(template.ScatterKeys);
            var own = new RandomSource(s.Int("seed", Seed) * 977 + 13);
            foreach (float sign in both ? new[] { -1f, 1f } : [s.Float("on", -1f) < 0 ? -1f : 1f])
            {
                for (float d = from + own.Range(0f, every[0]); d < to; d += own.Range(every[0], every[1]))
                {
                    float off = sign * own.Range(side[0], side[1]);
                    var p = road.At(d, off);
                    if (TooNearARoad(p) || InAStop(p)) continue;
                    // Face the road: turning by +90 degrees turns to the left.
                    float h = RoadLine.HeadingOf(road.Direction(d)) + (sign < 0 ? -90f : 90f);
                    template.Build(new PieceContext(this, json, parent, p, h, own));
                }
            }
        }
    }

    // Room for a tree's crown or a house's eaves between the scatter's place and a stop's furniture.
    private const float StopClearance = 5f;

    private bool InAStop(Vector3 p)
    {
        foreach (var a in StopAreas)
            if (a.Contains(p, StopClearance)) return true;
        return false;
    }

    // Scatter along one road must not land on another one, or on its pavement.
    private bool TooNearARoad(Vector3 p)
    {
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            float min = _roadLooks[i].width / 2 + _roadLooks[i].pavement + 1f;
            if (Vector3.Distance(r.At(r.Nearest(p)), p) < min) return true;
        }
        return false;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
