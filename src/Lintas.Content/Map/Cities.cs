using Lintas.Game.Trips;

namespace Lintas.Content.Map;

/// <summary>Where the 32 cities of the route planner lie on the map and the roads between them, read from the trip
/// rules the game ships.</summary>
public static class Cities
{
    public readonly record struct City(int No, float Lat, float Lon);

    /// <summary>The roads the map draws between neighbouring cities; they are the trip rules' data.</summary>
    public static IReadOnlyList<MapRoad> Roads => GameStartup.ShippedTrips.MapRoads;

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
    public static MapRoad? RoadBetween(int a, int b)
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

    private static List<System.Numerics.Vector2> Points(MapRoad r, int from, Func<float, float, System.Numerics.Vector2> project)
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

    private static readonly Lazy<City[]> Places = new(() =>
        [.. GameStartup.ShippedTrips.Cities.Select(c => new City(c.No, c.Lat, c.Lon))]);

    /// <summary>Every city's place by number; the trip rules' data.</summary>
    public static IReadOnlyList<City> All => Places.Value;
}
