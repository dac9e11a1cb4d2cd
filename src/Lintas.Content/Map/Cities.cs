namespace Lintas.Content.Map;

/// <summary>Where the 32 cities of the route planner lie on the map, by city number; their names and groups are the
/// trip model's.</summary>
public static class Cities
{
    public readonly record struct City(int No, float Lat, float Lon);

    /// <summary>A road on the map between two cities of one island group, through the given points (latitude,
    /// longitude) so it keeps to the land; a ferry runs along a sea lane.</summary>
    public readonly record struct Road(int A, int B, (float Lat, float Lon)[] Via, string? Ferry = null)
    {
        public bool IsFerry => Ferry != null;
    }

    public static readonly Road[] Roads =
    [
        // Sumatra
        new(0, 1, [(4.9f, 96.6f), (4.2f, 97.8f)]),
        new(1, 3, [(2.4f, 99.6f), (1.2f, 100.6f)]),
        new(3, 2, [(0.0f, 100.8f)]),
        new(3, 4, [(-0.4f, 102.3f)]),
        new(2, 4, [(-1.5f, 101.6f)]),
        new(4, 5, []),
        new(5, 6, [(-4.2f, 104.9f)]),
        // Java and Bali, neighbour to neighbour
        new(6, 7, [(-5.75f, 105.7f)], Ferry: "Sunda Strait (Bakauheni - Merak)"),
        new(7, 8, []), new(8, 9, []), new(9, 10, []), new(10, 11, []), new(11, 12, []), new(12, 13, []),
        new(13, 14, []), new(14, 15, [(-7.47f, 112.72f), (-7.72f, 112.9f)]), new(15, 16, [(-7.9f, 113.9f)]),
        new(16, 17, [(-8.2f, 114.5f)], Ferry: "Bali Strait (Ketapang - Gilimanuk)"),
        // Kalimantan
        new(18, 19, [(-0.7f, 110.6f), (-1.6f, 112.3f)]),
        new(19, 20, []),
        new(20, 21, [(-2.6f, 115.6f), (-1.8f, 116.3f)]),
        new(21, 22, [(-0.9f, 117.0f)]),
        // Sulawesi: round the gulfs, never across them
        new(23, 24, [(-4.6f, 119.6f)]),
        new(24, 25, [(-3.0f, 119.8f), (-1.8f, 119.7f)]),
        new(24, 26, [(-3.4f, 120.1f), (-2.7f, 120.3f), (-2.5f, 120.8f), (-2.7f, 121.3f), (-3.6f, 121.8f)]),
        new(25, 27, [(-0.5f, 119.95f), (0.2f, 120.05f), (0.8f, 120.55f), (1.0f, 121.2f), (0.8f, 122.0f), (0.6f, 122.6f)]),
        new(27, 28, [(0.7f, 123.8f), (1.0f, 124.4f)]),
        // Papua: along the Bird's Head, then round Cenderawasih Bay
        new(29, 30, [(-0.9f, 132.5f)]),
        new(30, 31, [(-1.5f, 134.0f), (-2.9f, 134.1f), (-3.5f, 134.9f), (-3.6f, 135.6f), (-3.3f, 137.0f), (-2.9f, 138.5f), (-2.6f, 139.8f)]),
    ];

    /// <summary>The cities on the shortest way by road (and ferry) from a to b, both ends included; just the two
    /// ends when no road joins them.</summary>
    public static List<int> Way(int a, int b)
    {
        var dist = new Dictionary<int, float> { [a] = 0 };
        var back = new Dictionary<int, int>();
        var open = new List<int> { a };
        while (open.Count > 0)
        {
            open.Sort((x, y) => dist[x].CompareTo(dist[y]));
            int at = open[0];
            open.RemoveAt(0);
            if (at == b) break;
            foreach (var r in Roads)
            {
                if (r.A != at && r.B != at) continue;
                int next = r.A == at ? r.B : r.A;
                float d = dist[at] + Length(Points(r, at, Flat));
                if (dist.TryGetValue(next, out var old) && old <= d) continue;
                dist[next] = d;
                back[next] = at;
                if (!open.Contains(next)) open.Add(next);
            }
        }
        var way = new List<int> { b };
        if (a == b || !back.ContainsKey(b)) { way.Insert(0, a); return way; }
        for (int c = b; c != a; c = back[c]) way.Insert(0, back[c]);
        return way;
    }

    private static System.Numerics.Vector2 Flat(float lon, float lat) => new(lon, lat);

    /// <summary>The way from city a to city b as the map draws it: pieces of lines in map pixels, broken where
    /// the way enters or leaves the inset.</summary>
    public static List<List<System.Numerics.Vector2>> MapLines(int a, int b) => IslandsMap.Pieces(RouteLine(a, b, Flat));

    /// <summary>The road between two neighbouring cities, if there is one.</summary>
    public static Road? RoadBetween(int a, int b)
    {
        foreach (var r in Roads) if ((r.A == a && r.B == b) || (r.A == b && r.B == a)) return r;
        return null;
    }

    /// <summary>The strait a trip from a to its neighbour b crosses by ferry, or null on a road.</summary>
    public static string? FerryBetween(int a, int b) => RoadBetween(a, b)?.Ferry;

    /// <summary>The points of the way from city a to city b, as map positions.</summary>
    public static List<System.Numerics.Vector2> RouteLine(int a, int b, Func<float, float, System.Numerics.Vector2> project)
    {
        var way = Way(a, b);
        var line = new List<System.Numerics.Vector2> { project(All[a].Lon, All[a].Lat) };
        for (int i = 1; i < way.Count; i++)
        {
            if (RoadBetween(way[i - 1], way[i]) is { } r)
            {
                var pts = Points(r, way[i - 1], project);
                for (int k = 1; k < pts.Count; k++) line.Add(pts[k]);
            }
            else line.Add(project(All[way[i]].Lon, All[way[i]].Lat));
        }
        return line;
    }

    private static List<System.Numerics.Vector2> Points(Road r, int from, Func<float, float, System.Numerics.Vector2> project)
    {
        var pts = new List<System.Numerics.Vector2> { project(All[r.A].Lon, All[r.A].Lat) };
        foreach (var (lat, lon) in r.Via) pts.Add(project(lon, lat));
        pts.Add(project(All[r.B].Lon, All[r.B].Lat));
        if (from != r.A) pts.Reverse();
        return pts;
    }

    private static float Length(List<System.Numerics.Vector2> pts)
    {
        float sum = 0;
        for (int i = 1; i < pts.Count; i++) sum += System.Numerics.Vector2.Distance(pts[i - 1], pts[i]);
        return sum;
    }

    public static readonly City[] All =
    [
        new(0, 5.55f, 95.32f),
        new(1, 3.59f, 98.67f),
        new(2, -0.95f, 100.35f),
        new(3, 0.51f, 101.45f),
        new(4, -1.61f, 103.61f),
        new(5, -2.98f, 104.76f),
        new(6, -5.43f, 105.26f),
        new(7, -6.0f, 106.05f),
        new(8, -6.21f, 106.85f),
        new(9, -6.73f, 108.55f),
        new(10, -6.97f, 110.42f),
        new(11, -7.57f, 110.82f),
        new(12, -7.4f, 111.45f),
        new(13, -7.47f, 112.43f),
        new(14, -7.25f, 112.75f),
        new(15, -7.75f, 113.22f),
        new(16, -8.22f, 114.37f),
        new(17, -8.54f, 115.12f),
        new(18, -0.03f, 109.33f),
        new(19, -2.21f, 113.92f),
        new(20, -3.32f, 114.59f),
        new(21, -1.27f, 116.83f),
        new(22, -0.5f, 117.15f),
        new(23, -5.15f, 119.43f),
        new(24, -4.01f, 119.62f),
        new(25, -0.9f, 119.87f),
        new(26, -3.97f, 122.51f),
        new(27, 0.54f, 123.06f),
        new(28, 1.47f, 124.84f),
        new(29, -0.88f, 131.25f),
        new(30, -0.86f, 134.06f),
        new(31, -2.53f, 140.72f),
    ];
}
