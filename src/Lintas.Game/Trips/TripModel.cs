/*
 * Turns the JSON trip rules into one model and answers questions about cities, fares, scenes and
 * legs. Load reads the text, Parse opens it as JSON, and Read checks it and builds the arrays for
 * the private constructor. Install must then register the model with the engine before Current can
 * return it. Lookups take city numbers, which are also indexes into Cities, and a CityPair is
 * consulted before the departure's island group. LegsOf joins these lookups: RouteKindFor picks
 * the tables, then OldMapLeg or NewCityLeg decodes their entries into TripLeg objects.
 */
using System.Globalization;
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.Game.Trips;

/// <summary>
/// The trip rules, read once from the data file: cities and their island groups, which trips exist, where they start,
/// the road pieces on the map, the fare and the route rows of every driving scene. The menu's planner and the driving
/// scene's game manager both read this one copy.
/// </summary>
public sealed class TripModel
{
    /// <summary>
    /// Marks a leg that opens no border: old-map arrivals and the second leg of an island-group
    /// trip.
    /// </summary>
    public const int NoBorder = -1;

    /// <summary>
    /// Holds each city's group at the index of its city number, which works because Read rejects a
    /// city whose number differs from its place in the list.
    /// </summary>
    private readonly int[] _groupOf;

    private TripModel(int incomePerStep, TripCity[] cities, IslandGroup[] groups, CityPair[] pairs, int regions,
        OldMapRow[] rows, NewCityRoutes[] newCity, PairRoute[] pairRoutes, MapRoad[] mapRoads)
    {
        MapRoads = mapRoads;
        IncomePerStep = incomePerStep;
        Cities = cities;
        Groups = groups;
        Pairs = pairs;
        Regions = regions;
        OldMapRows = rows;
        NewCity = newCity;
        PairRoutes = pairRoutes;
        _groupOf = new int[cities.Length];
        for (int i = 0; i < cities.Length; i++) _groupOf[i] = cities[i].Group;
    }

    /// <summary>The model the start-up sequence installed in this thread's engine.</summary>
    public static TripModel Current =>
        IsInstalled ? GameEngine.Current.GetService<TripModel>()
            : throw new InvalidOperationException("The trip model was not installed; the start-up sequence loads it before the first scene");

    /// <summary>
    /// HasCurrent is tested first, so the service lookup runs only when there is an engine to ask.
    /// </summary>
    public static bool IsInstalled => GameEngine.HasCurrent && GameEngine.Current.HasService<TripModel>();

    public static void Install(GameEngine engine, TripModel model)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetService(model);
    }

    public int IncomePerStep { get; }
    public IReadOnlyList<TripCity> Cities { get; }
    public IReadOnlyList<IslandGroup> Groups { get; }
    public IReadOnlyList<CityPair> Pairs { get; }
    public int Regions { get; }
    public IReadOnlyList<OldMapRow> OldMapRows { get; }
    public IReadOnlyList<NewCityRoutes> NewCity { get; }
    public IReadOnlyList<PairRoute> PairRoutes { get; }
    public IReadOnlyList<MapRoad> MapRoads { get; }

    public int CityCount => Cities.Count;

    /// <summary>
    /// The unsigned cast checks both ends at once: -1 becomes 4294967295, which is above any count
    /// and so fails like a number that is too large.
    /// </summary>
    public bool IsCity(int no) => (uint)no < (uint)Cities.Count;

    /// <summary>The island group of a city, or -1 for a number that names no city.</summary>
    public int GroupOf(int city) => IsCity(city) ? _groupOf[city] : -1;

    /// <summary>
    /// Matches the two cities in either order, so a pair listed once serves both directions. The
    /// first match in file order wins, and null means the cities are not paired.
    /// </summary>
    public CityPair? PairOf(int a, int b)
    {
        foreach (var p in Pairs)
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return p;
        return null;
    }

    /// <summary>
    /// A trip needs two different, existing cities that share a group or form a pair. The existence
    /// test comes first because GroupOf gives -1 for unknown numbers, and two unknown cities would
    /// otherwise look like members of one group.
    /// </summary>
    public bool IsAllowed(int from, int to)
    {
        if (!IsCity(from) || !IsCity(to) || from == to) return false;
        return GroupOf(from) == GroupOf(to) || PairOf(from, to) != null;
    }

    /// <summary>The destinations a departure allows, as an inclusive range of city numbers (the departure itself included).</summary>
    public (int first, int last) AllowedDestinations(int from)
    {
        // The range 0 to -1 is empty, so a loop from first to last does nothing for an unknown
        // departure.
        if (!IsCity(from)) return (0, -1);
        var g = Groups[GroupOf(from)];
        int first = g.First, last = g.Last;
        foreach (var p in Pairs)
        {
            // Gives the partner when the departure is on either side of the pair, else -1, which
            // skips the pair. For a group of 0 to 5 and a partner 6, the result grows from (0, 5)
            // to (0, 6).
            int other = p.A == from ? p.B : p.B == from ? p.A : -1;
            if (other < 0) continue;
            first = Math.Min(first, other);
            last = Math.Max(last, other);
        }
        return (first, last);
    }

    /// <summary>The driving scene a trip starts in.</summary>
    public string SceneFor(int from, int to)
    {
        // The pair's scene overrides the departure's own starting scene. With no pair, an unknown
        // departure falls back to the scene of city 0, so the list needs at least one city.
        if (PairOf(from, to) is { } pair) return pair.Scene;
        return IsCity(from) ? Cities[from].Scene : Cities[0].Scene;
    }

    /// <summary>The map's road group that shows the trip between two cities.</summary>
    public int RoadGroupFor(int lo, int hi) => PairOf(lo, hi) is { } pair ? pair.RoadGroup : GroupOf(lo);

    /// <summary>The name of the named road piece joining two cities (lower number first), or null where the group's
    /// pieces are links by position.</summary>
    public string? RoadPieceName(int lo, int hi)
    {
        int group = RoadGroupFor(lo, hi);
        // An unknown city without a pair gives group -1, which must be caught before it is used as
        // an index. A null prefix means the group's pieces have no names to build.
        if (group < 0 || Groups[group].RoadPrefix is not { } prefix) return null;
        int offset = Groups[group].RoadOffset;
        // With prefix "X" and offset 1, cities 4 and 5 give "X5 - X6".
        return prefix + N(lo + offset) + " - " + prefix + N(hi + offset);
    }

    /// <summary>The fare of a trip: one step of income per city number between the two.</summary>
    public int Income(int from, int to) => Math.Abs(to - from) * IncomePerStep;

    /// <summary>Which route function serves a trip from this departure.</summary>
    public RouteKind RouteKindFor(int from, int to)
    {
        // The pair comes first because its cities lie in different groups, and the departure's
        // group alone would name the tables for trips inside that group.
        if (PairOf(from, to) is { } pair) return pair.Routes;
        int g = GroupOf(from);
        if (g < 0) return RouteKind.None;
        return Groups[g].Routes;
    }

    /// <summary>
    /// Finds the tables of one route function, or null for kinds that have none here: PalLam trips
    /// are kept in PairRoutes and old-map trips in OldMapRows.
    /// </summary>
    public NewCityRoutes? NewCityFor(RouteKind kind)
    {
        foreach (var r in NewCity)
            if (r.Kind == kind) return r;
        return null;
    }

    /// <summary>
    /// Direction matters here, unlike in PairOf: the return trip needs its own entry, with its own
    /// spawn points and border.
    /// </summary>
    public PairRoute? PairRouteFor(int from, int to)
    {
        foreach (var r in PairRoutes)
            if (r.From == from && r.To == to) return r;
        return null;
    }

    /// <summary>The old-map row of a region for a trip between two old-map cities (local numbers), or null.</summary>
    public OldMapRow? OldMapRowFor(int region, int fromLocal, int toLocal)
    {
        // The first matching row wins, so if two rows of a region cover the same trip, their order
        // in the file decides.
        foreach (var r in OldMapRows)
            if (r.Region == region && r.Departs(fromLocal) && r.Arrives(toLocal)) return r;
        return null;
    }

    /// <summary>The old-map leg of a region for a trip between two old-map cities (city numbers), or null.</summary>
    public TripLeg? OldMapLeg(int region, int from, int to)
    {
        if (!IsCity(from) || !IsCity(to) || (uint)region >= (uint)Regions) return null;
        // Rows are matched on local numbers, so the city numbers are translated first. The checks
        // above must pass before Cities is indexed.
        var row = OldMapRowFor(region, Cities[from].Local, Cities[to].Local);
        if (row == null) return null;
        var stop = row.Role switch { RowRole.Departure => LegStop.Pick, RowRole.Arrival => LegStop.Drop, _ => LegStop.None };
        // The arrival ends at the drop-off: it opens no border, whatever the row names.
        int border = row.Role == RowRole.Arrival ? NoBorder : row.Border;
        // Regions count from 0 but scene names from 1, so region 0 is "City 1". The line is drawn
        // at once except on a departure, where it waits for boarding. The stop index is -1 because
        // the old map has one zone each way.
        return new TripLeg("City " + N(region + 1), region, false, row.Path, row.Role != RowRole.Departure, row.Spawn, border,
            stop, -1, row.Eastbound, false);
    }

    /// <summary>The first or second leg of an island-group trip served by <paramref name="kind"/> (city numbers, or the
    /// group's local numbers), or null where the tables have none.</summary>
    public TripLeg? NewCityLeg(RouteKind kind, int from, int to, bool second)
    {
        // The scene is looked up before from and to are rewritten as local numbers below, since
        // SceneFor expects city numbers.
        string scene = SceneFor(from, to);
        if (kind == RouteKind.PalLam)
        {
            var route = PairRouteFor(from, to);
            if (route == null) return null;
            // Both legs come from one PairRoute. The first uses its label as the path name and
            // opens the border; the second adds "-c" to the label and ends at the drop-off.
            return second
                ? new TripLeg(scene, -1, true, route.Label + "-c", true, route.SecondSpawn, NoBorder, LegStop.Drop, route.DropStop, false, false)
                : new TripLeg(scene, -1, false, route.Label, true, route.FirstSpawn, route.Border, LegStop.Pick, route.FirstStop, false, false);
        }
        var routes = NewCityFor(kind);
        if (routes == null) return null;
        if (IsCity(from) && IsCity(to))
        {
            from = Cities[from].Local;
            to = Cities[to].Local;
        }
        // Guards the table lookups below: both numbers must be within the table size, and a trip
        // to itself is refused because its grid cell may hold -1.
        if ((uint)from >= (uint)routes.Size || (uint)to >= (uint)routes.Size || from == to) return null;
        string label = routes.Label(from, to);
        // The first leg's spawn and pick-up stop depend on the departure alone, so they come from
        // flat arrays. Its border, and the second leg's spawn and drop-off, depend on both ends
        // and come from grids indexed [from][to].
        return second
            ? new TripLeg(scene, -1, true, label + "-c", true, routes.SecondSpawn[from][to], NoBorder, LegStop.Drop, routes.DropStop[from][to], false, routes.Barrier6)
            : new TripLeg(scene, -1, false, label, true, routes.FirstSpawn[from], routes.Border[from][to], LegStop.Pick, routes.FirstStop[from], false, routes.Barrier6);
    }

    /// <summary>Every leg of a trip in the order it is driven: region by region on the old map until the arrival (or a
    /// region with no row), both legs of an island-group trip.</summary>
    public List<TripLeg> LegsOf(int from, int to)
    {
        var legs = new List<TripLeg>();
        var kind = RouteKindFor(from, to);
        if (kind == RouteKind.OldMap)
        {
            if (!IsCity(from) || !IsCity(to)) return legs;
            // The drive starts in the region numbered like the departure's local number and steps
            // toward the destination: local 2 to local 0 visits regions 2, 1 and 0.
            int lf = Cities[from].Local, lt = Cities[to].Local, dir = lt > lf ? 1 : -1;
            // The unsigned comparison ends the loop in both directions, at Regions going up and at
            // -1 going down.
            for (int r = lf; (uint)r < (uint)Regions; r += dir)
            {
                var leg = OldMapLeg(r, from, to);
                if (leg == null) break;
                legs.Add(leg);
                // The arrival leg is the last one, so regions beyond the destination are not
                // searched even if a row there would match.
                if (leg.Stop == LegStop.Drop) break;
            }
        }
        else if (kind != RouteKind.None)
        {
            // Each leg is added only if the tables have it, so a trip they do not cover gives an
            // empty list rather than null entries.
            if (NewCityLeg(kind, from, to, false) is { } first) legs.Add(first);
            if (NewCityLeg(kind, from, to, true) is { } back) legs.Add(back);
        }
        return legs;
    }

    /// <summary>Every trip the planner offers, in departure then destination order.</summary>
    public List<(int from, int to)> AllowedTrips()
    {
        var trips = new List<(int, int)>();
        // The nesting sets the order, departure first and then destination, and
        // FirstTripStartingIn relies on it to decide which trip is first.
        for (int f = 0; f < Cities.Count; f++)
            for (int t = 0; t < Cities.Count; t++)
                if (IsAllowed(f, t)) trips.Add((f, t));
        return trips;
    }

    /// <summary>The first allowed trip that starts in the given scene, for a stored trip that names none.</summary>
    public (int from, int to)? FirstTripStartingIn(string scene)
    {
        // Builds the full trip list on each call and compares scene names exactly. Null means no
        // allowed trip starts in that scene.
        foreach (var (f, t) in AllowedTrips())
            if (SceneFor(f, t) == scene) return (f, t);
        return null;
    }

    /// <summary>
    /// Formats with the invariant culture, so scene names, road names and labels built from numbers
    /// do not depend on the machine's settings.
    /// </summary>
    public static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------------- reading the file ----------------

    public static TripModel Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only read and access failures are converted, so callers can handle them as
            // TripModelException; other exceptions pass through. This message carries the full
            // path, while those from Parse use the bare file name.
            throw new TripModelException($"{path}: cannot be read: {ex.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static TripModel Parse(string json, string fileName)
    {
        try
        {
            // The document is disposed on return, so Read must copy values out into strings,
            // numbers and arrays; no JsonElement may be kept in the model. Comments in the file
            // are skipped.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return Read(doc.RootElement, fileName);
        }
        catch (JsonException ex)
        {
            throw new TripModelException($"{fileName}: not valid JSON: {ex.Message}");
        }
    }

    /// <summary>
    /// Sections are read in order of need: cities and groups before the checks between them,
    /// abbreviations before the old-map rows, and groups before newCity, which sets their route
    /// kind. The model is constructed last, so a failed check leaves no half-built one.
    /// </summary>
    private static TripModel Read(JsonElement root, string file)
    {
        var r = new Reader(file);
        int income = r.Int(root, "incomePerStep", "the file");

        var cityEls = r.Array(root, "cities", "the file");
        var cities = new TripCity[cityEls.Length];
        for (int i = 0; i < cityEls.Length; i++)
        {
            var e = cityEls[i];
            string at = "city " + N(i);
            int no = r.Int(e, "no", at);
            // Keeps number and index equal, which GroupOf and the lookups in Cities depend on.
            if (no != i) r.Fail(at, $"has number {no}; cities are listed in number order from 0");
            cities[i] = new TripCity(no, r.Str(e, "name", at), r.Int(e, "group", at), r.Str(e, "scene", at), r.Int(e, "local", at),
                e.TryGetProperty("abbr", out var ab) ? ab.GetString() : null, r.Degrees(e, "lat", 90, at), r.Degrees(e, "lon", 180, at));
        }

        var groupEls = r.Array(root, "groups", "the file");
        var groups = new IslandGroup[groupEls.Length];
        for (int i = 0; i < groupEls.Length; i++)
        {
            var e = groupEls[i];
            string at = "group " + N(i);
            var road = r.Obj(e, "road", at);
            // A road is described in one of two ways: "links" set to true gives a null prefix and
            // offset 0, and otherwise both prefix and offset are required.
            bool links = road.TryGetProperty("links", out var l) && l.ValueKind == JsonValueKind.True;
            string? prefix = links ? null : r.Str(road, "prefix", at + " road");
            int offset = links ? 0 : r.Int(road, "offset", at + " road");
            // A group counts as old-map until a newCity section lists it and replaces this kind.
            groups[i] = new IslandGroup(r.Int(e, "no", at), r.Str(e, "name", at), r.Int(e, "first", at), r.Int(e, "last", at), prefix, offset, RouteKind.OldMap);
        }
        foreach (var c in cities)
        {
            // Fail throws, so the next line indexes groups only with a valid number.
            if ((uint)c.Group >= (uint)groups.Length) r.Fail("city " + N(c.No), $"names group {c.Group}, which does not exist");
            var g = groups[c.Group];
            if (c.No < g.First || c.No > g.Last) r.Fail("city " + N(c.No), $"lies outside its group {g.Name} ({g.First} to {g.Last})");
        }

        var pairs = new List<CityPair>();
        foreach (var e in r.Array(root, "pairs", "the file"))
        {
            var cs = r.IntArray(e, "cities", "pair");
            if (cs.Length != 2) r.Fail("pair", "needs two cities");
            // Kind accepts only the four new-city function names, so a pair cannot be routed over
            // the old map.
            pairs.Add(new CityPair(cs[0], cs[1], r.Str(e, "scene", "pair"), r.Int(e, "roadGroup", "pair"),
                r.Kind(r.Str(e, "routes", "pair"), "pair")));
        }

        var mapRoads = new List<MapRoad>();
        foreach (var e in r.Array(root, "mapRoads", "the file"))
        {
            string at = "map road " + N(mapRoads.Count);
            int a = r.Int(e, "a", at), b = r.Int(e, "b", at);
            if ((uint)a >= (uint)cities.Length || (uint)b >= (uint)cities.Length || a == b) r.Fail(at, $"joins {a} and {b}; it joins two different cities");
            var via = new List<(float, float)>();
            foreach (var pt in r.Array(e, "via", at))
            {
                if (pt.ValueKind != JsonValueKind.Array || pt.GetArrayLength() != 2 || pt[0].ValueKind != JsonValueKind.Number || pt[1].ValueKind != JsonValueKind.Number)
                    r.Fail(at, "needs [latitude, longitude] pairs in \"via\"");
                float lat = pt[0].GetSingle(), lon = pt[1].GetSingle();
                // The limits themselves are allowed: latitude 90 and longitude 180 pass.
                if (!(MathF.Abs(lat) <= 90) || !(MathF.Abs(lon) <= 180)) r.Fail(at, $"has a point at {lat}, {lon}, off the globe");
                via.Add((lat, lon));
            }
            string? ferry = e.TryGetProperty("ferry", out var fe) ? fe.GetString() : null;
            mapRoads.Add(new MapRoad(a, b, via, ferry));
        }

        var old = r.Obj(root, "oldMap", "the file");
        int regions = r.Int(old, "regions", "oldMap");
        var abbrs = new List<string>();
        // A city's position in this list becomes its bit in the row sets, which Departs and
        // Arrives test with the city's local number. Local numbers of the abbreviated cities must
        // therefore follow the same order, from 0.
        foreach (var c in cities) if (c.Abbr != null) abbrs.Add(c.Abbr);
        var rows = new List<OldMapRow>();
        foreach (var e in r.Array(old, "rows", "oldMap"))
        {
            string at = "old-map row " + N(rows.Count);
            string path = r.Str(e, "path", at);
            // Once the path is known it joins the location text, so later errors in this row quote
            // it.
            at += " (\"" + path + "\")";
            string role = r.Str(e, "role", at);
            var kind = role switch
            {
                "departure" => RowRole.Departure,
                "arrival" => RowRole.Arrival,
                "transit" => RowRole.Transit,
                _ => throw r.Error(at, $"has role '{role}'; it is departure, arrival or transit"),
            };
            string toward = r.Str(e, "toward", at);
            if (toward != "east" && toward != "west") r.Fail(at, "goes east or west");
            // A missing border, or one that is not a number, reads as NoBorder, which the next
            // check then refuses for departures and transits.
            int border = e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Number ? b.GetInt32() : NoBorder;
            if (kind != RowRole.Arrival && border == NoBorder) r.Fail(at, "needs a border: only arrivals have none");
            string from = r.Str(e, "from", at), to = r.Str(e, "to", at);
            rows.Add(new OldMapRow(r.Int(e, "region", at), kind, toward == "east", from, to,
                CitySet(from, abbrs, r, at), CitySet(to, abbrs, r, at), path, border, r.Int(e, "spawn", at)));
        }

        var nc = r.Obj(root, "newCity", "the file");
        var newCity = new List<NewCityRoutes>();
        var pairRoutes = new List<PairRoute>();
        foreach (var prop in nc.EnumerateObject())
        {
            var kind = r.Kind(prop.Name, "newCity");
            var e = prop.Value;
            // This section is a list of single trips rather than tables by departure and
            // destination, so it fills pairRoutes and skips the table reading below.
            if (kind == RouteKind.PalLam)
            {
                foreach (var t in r.Array(e, "trips", prop.Name))
                {
                    string at = prop.Name + " trip";
                    pairRoutes.Add(new PairRoute(r.Int(t, "from", at), r.Int(t, "to", at), r.Int(t, "border", at), r.Int(t, "firstSpawn", at),
                        r.Int(t, "firstStop", at), r.Int(t, "secondSpawn", at), r.Int(t, "dropStop", at), r.Str(t, "label", at)));
                }
                continue;
            }
            var groupNos = r.IntArray(e, "groups", prop.Name);
            for (int i = 0; i < groupNos.Length; i++)
            {
                if ((uint)groupNos[i] >= (uint)groups.Length) r.Fail(prop.Name, $"serves group {groupNos[i]}, which does not exist");
                // IslandGroup is a value type, so the changed copy must be written back into the
                // array. If two sections list the same group, the later one decides its kind.
                groups[groupNos[i]] = groups[groupNos[i]] with { Routes = kind };
            }
            var fs = r.IntArray(e, "firstSpawn", prop.Name);
            // The number of first spawns sets the size for the whole section: the first stops and
            // the three n by n grids must match it, since NewCityLeg checks indexes against this
            // length only.
            int n = fs.Length;
            var routes = new NewCityRoutes(kind, groupNos, r.Str(e, "prefix", prop.Name), fs, r.IntArray(e, "firstStop", prop.Name),
                r.Grid(e, "border", prop.Name, n), r.Grid(e, "secondSpawn", prop.Name, n), r.Grid(e, "dropStop", prop.Name, n),
                e.TryGetProperty("barrier6", out var b6) && b6.ValueKind == JsonValueKind.True);
            if (routes.FirstStop.Length != n) r.Fail(prop.Name, "needs one first stop per departure");
            newCity.Add(routes);
        }
        return new TripModel(income, cities, groups, pairs.ToArray(), regions, rows.ToArray(), newCity.ToArray(), pairRoutes.ToArray(), mapRoads.ToArray());
    }

    /// <summary>Reads "Lam, Cil" or "Jak–Tab" into a bit set of old-map local numbers.</summary>
    private static int CitySet(string text, List<string> abbrs, Reader r, string at)
    {
        // Builds one bit per city. With abbreviations A, B, C, D in that order, "A, C" gives 1 + 4
        // = 5 and "B-D" gives 2 + 4 + 8 = 14.
        int set = 0;
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            // An en dash is looked for first and a plain hyphen second, so either can write a
            // range; an abbreviation containing one would be taken for a range.
            int dash = part.IndexOf('–', StringComparison.Ordinal);
            if (dash < 0) dash = part.IndexOf('-', StringComparison.Ordinal);
            if (dash >= 0)
            {
                int a = abbrs.IndexOf(part[..dash].Trim()), b = abbrs.IndexOf(part[(dash + 1)..].Trim());
                // IndexOf gives -1 for an unknown name. A range written backwards is refused too,
                // as the loop below would add nothing for it.
                if (a < 0 || b < 0 || b < a) r.Fail(at, $"names the unknown range '{part}'");
                for (int i = a; i <= b; i++) set |= 1 << i;
            }
            else
            {
                int a = abbrs.IndexOf(part);
                if (a < 0) r.Fail(at, $"names the unknown city '{part}'");
                set |= 1 << a;
            }
        }
        return set;
    }

    /// <summary>
    /// Wraps the JSON accessors so that a missing or mistyped value becomes a TripModelException
    /// naming the file, the place and the property.
    /// </summary>
    private sealed class Reader(string file)
    {
        public TripModelException Error(string at, string message) => new($"{file}: {at} {message}");

        /// <summary>
        /// Serves checks written as statements; where a value must be produced, as in a switch arm,
        /// callers throw Error directly.
        /// </summary>
        public void Fail(string at, string message) => throw Error(at, message);

        private JsonElement Prop(JsonElement e, string name, string at)
        {
            // The object test comes first because TryGetProperty throws its own exception on other
            // kinds of value.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) throw Error(at, $"has no \"{name}\"");
            return v;
        }

        public float Degrees(JsonElement e, string name, float limit, string at)
        {
            var v = Prop(e, name, at);
            if (v.ValueKind != JsonValueKind.Number || !(MathF.Abs(v.GetSingle()) <= limit)) throw Error(at, $"needs degrees from -{N((int)limit)} to {N((int)limit)} for \"{name}\"");
            return v.GetSingle();
        }

        public int Int(JsonElement e, string name, string at)
        {
            var v = Prop(e, name, at);
            // TryGetInt32 refuses fractions and values outside the int range, but throws on
            // anything that is not a number, so the kind is tested first.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(at, $"needs a whole number for \"{name}\"");
            return i;
        }

        public string Str(JsonElement e, string name, string at)
        {
            var v = Prop(e, name, at);
            if (v.ValueKind != JsonValueKind.String) throw Error(at, $"needs a text for \"{name}\"");
            return v.GetString()!;
        }

        public JsonElement Obj(JsonElement e, string name, string at)
        {
            var v = Prop(e, name, at);
            if (v.ValueKind != JsonValueKind.Object) throw Error(at, $"needs an object for \"{name}\"");
            return v;
        }

        public JsonElement[] Array(JsonElement e, string name, string at)
        {
            var v = Prop(e, name, at);
            if (v.ValueKind != JsonValueKind.Array) throw Error(at, $"needs a list for \"{name}\"");
            // Copied into an array so callers can use its length and indexes; an empty list is
            // accepted.
            return [.. v.EnumerateArray()];
        }

        public int[] IntArray(JsonElement e, string name, string at)
        {
            var els = Array(e, name, at);
            var res = new int[els.Length];
            for (int i = 0; i < els.Length; i++)
            {
                // A text or a fraction is the file's fault, said where it is, not a crash.
                if (els[i].ValueKind != JsonValueKind.Number || !els[i].TryGetInt32(out res[i])) Fail(at, $"needs whole numbers in \"{name}\"");
            }
            return res;
        }

        /// <summary>A square table by departure and destination; empty cells (the trip to itself) read as -1.</summary>
        public int[][] Grid(JsonElement e, string name, string at, int n)
        {
            var rows = Array(e, name, at);
            if (rows.Length != n) Fail(at, $"needs {n} rows in \"{name}\"");
            var grid = new int[n][];
            for (int i = 0; i < n; i++)
            {
                if (rows[i].ValueKind != JsonValueKind.Array) Fail(at, $"needs a list for row {i} of \"{name}\"");
                var cells = rows[i].EnumerateArray().ToArray();
                if (cells.Length != n) Fail(at, $"needs {n} cells in row {i} of \"{name}\"");
                grid[i] = new int[n];
                for (int j = 0; j < n; j++)
                {
                    // The preset -1 survives when the cell is not a number, such as null.
                    grid[i][j] = -1;
                    if (cells[j].ValueKind == JsonValueKind.Number && !cells[j].TryGetInt32(out grid[i][j]))
                        Fail(at, $"needs a whole number in the cell {i} to {j} of \"{name}\"");
                    // Only the diagonal may stay negative: null in row 2, column 2 passes, while
                    // null or -1 in row 2, column 3 fails.
                    if (grid[i][j] < 0 && i != j) Fail(at, $"leaves the cell {i} to {j} of \"{name}\" empty");
                }
            }
            return grid;
        }

        /// <summary>
        /// Serves both the "routes" text of a pair and the property names under "newCity". The
        /// match is exact, including case, and an unknown name stops the load.
        /// </summary>
        public RouteKind Kind(string name, string at) => name switch
        {
            "RoutesNewCityOne" => RouteKind.One,
            "RoutesNewCityTwo" => RouteKind.Two,
            "RoutesNewCityThree" => RouteKind.Three,
            "RoutesNewCityPalLam" => RouteKind.PalLam,
            _ => throw Error(at, $"names the unknown route function '{name}'"),
        };
    }
}
