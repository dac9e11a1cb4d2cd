using System.Numerics;
using System.Text.Json;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Content.Map;

/// <summary>
/// The route planner's map: the coastlines of the islands (from assets/data/islands.json) painted into a
/// texture, and the projection that places cities on it. Painted once per run.
/// </summary>
public static class IslandsMap
{
    // Tall enough to fill the map view from the top bar to the bottom of the screen, with room above the
    // northernmost pin, so the sea and the grid run under every panel.
    public const float West = 94.2f, East = 141.8f, North = 8.2f, South = -15.4f;
    public const int PixelWidth = 1280;
    public static readonly int PixelHeight = (int)MathF.Round(PixelWidth * (North - South) / (East - West));

    /// <summary>Map position in map pixels (top left origin) of a longitude and latitude, on the whole map.</summary>
    public static Vector2 Project(float lon, float lat) =>
        new((lon - West) / (East - West) * PixelWidth, (North - lat) / (North - South) * PixelHeight);

    /// <summary>Java and Bali enlarged in a framed box over their own place and the sea south of it: at the
    /// whole map's scale the chain of cities from Cilegon to Tabanan stands too close for its names to fit on
    /// the island. Bandar Lampung stays on Sumatra, above the box, and the ferry lane leads into it.</summary>
    // Its left end is cut at Cilegon, and its right edge stops short of the route's confirmation panel, which
    // would hide Bali's pins.
    public static readonly MapInset Java = new(105.72f, 115.74f, -5.83f, -8.92f, new Vector2(8, 403), 75f);

    /// <summary>Sulawesi enlarged over its own place and the open sea of Maluku, where no city lies: its arms are
    /// thinner than the names of the cities on them. It lies over the top right corner of Java's box, which
    /// shows only sea there.</summary>
    public static readonly MapInset Sulawesi = new(118.75f, 125.35f, 1.75f, -5.65f, new Vector2(630, 108), 61.8f);

    /// <summary>The Bird's Head of Papua enlarged over its own place: at the whole map's scale its neck is too
    /// short for Manokwari's name beside Sorong's.</summary>
    // Placed so that the road to Jayapura leaves the frame where the whole map's road goes on; it lies over the sea
    // at the right edge of Sulawesi's box.
    public static readonly MapInset BirdsHead = new(130.75f, 134.6f, -0.15f, -2.2f, new Vector2(929.5f, 191.7f), 43f);

    /// <summary>The insets, in the order they are drawn: a later one lies over an earlier one.</summary>
    public static readonly MapInset[] Insets = [Java, Sulawesi, BirdsHead];

    /// <summary>The inset a place of the world is drawn in, or -1 for the whole map.</summary>
    public static int InsetOf(float lon, float lat)
    {
        for (int i = 0; i < Insets.Length; i++) if (Insets[i].Holds(lon, lat)) return i;
        return -1;
    }

    /// <summary>Where a place is drawn: in the inset when it lies in an inset's part of the world, else on the
    /// whole map.</summary>
    public static Vector2 Place(float lon, float lat) => InsetOf(lon, lat) is var k and >= 0 ? Insets[k].Project(lon, lat) : Project(lon, lat);

    /// <summary>A line through places (longitude, latitude) as the map draws it, in pieces: a place in an inset is
    /// drawn there up to the inset's frame, and no part of a line runs under an inset drawn over its own (the whole
    /// map's part stops short of every inset's frame and shadow).</summary>
    public static List<List<Vector2>> Pieces(IReadOnlyList<Vector2> world)
    {
        var pieces = new List<List<Vector2>>();
        List<Vector2>? piece = null;
        // Built once per run with the map, so plain arrays do.
        var open = new (float From, float To)[8];
        var next = new (float From, float To)[8];
        for (int i = 0; i + 1 < world.Count; i++)
        {
            Vector2 a = world[i], b = world[i + 1];
            int inA = InsetOf(a.X, a.Y), inB = InsetOf(b.X, b.Y);
            if (inA == inB && inA >= 0)
            {
                Visible(Insets[inA].Project(a.X, a.Y), Insets[inA].Project(b.X, b.Y), inA, 0f, 1f);
                continue;
            }
            if (inA >= 0)
            {
                Vector2 j0 = Insets[inA].Project(a.X, a.Y), j1 = Insets[inA].Project(b.X, b.Y);
                if (Within(j0, j1, Insets[inA].Area) is { } t) Visible(j0, j1, inA, 0f, t.To);
                piece = null;
            }
            Visible(Project(a.X, a.Y), Project(b.X, b.Y), -1, 0f, 1f);
            if (inB >= 0)
            {
                piece = null;
                Vector2 j0 = Insets[inB].Project(a.X, a.Y), j1 = Insets[inB].Project(b.X, b.Y);
                if (Within(j0, j1, Insets[inB].Area) is { } t) Visible(j0, j1, inB, t.From, 1f);
            }
        }
        return pieces;

        // The stretch from..to of p→q drawn on the given layer (-1 the whole map), less what lies under a later inset.
        void Visible(Vector2 p, Vector2 q, int layer, float from, float to)
        {
            int n = 1;
            open[0] = (from, to);
            for (int k = layer + 1; k < Insets.Length; k++)
            {
                var r = Insets[k].Area;
                if (Within(p, q, new Rect(r.X - Shadow, r.Y - Shadow, r.Width + 2 * Shadow, r.Height + 2 * Shadow)) is not { } cut) continue;
                int kept = 0;
                for (int m = 0; m < n; m++)
                {
                    var (f, t) = open[m];
                    if (cut.From > f && kept < next.Length) next[kept++] = (f, MathF.Min(t, cut.From));
                    if (cut.To < t && kept < next.Length) next[kept++] = (MathF.Max(f, cut.To), t);
                }
                n = 0;
                for (int m = 0; m < kept; m++) if (next[m].To > next[m].From) open[n++] = next[m];
            }
            for (int m = 0; m < n; m++)
            {
                if (open[m].From > from) piece = null;
                Add(Vector2.Lerp(p, q, open[m].From), Vector2.Lerp(p, q, open[m].To));
                if (open[m].To < to) piece = null;
            }
        }

        void Add(Vector2 from, Vector2 to)
        {
            if (piece == null || piece[^1] != from)
            {
                piece = [from];
                pieces.Add(piece);
            }
            piece.Add(to);
        }
    }

    // How far past an inset's frame its shadow falls, in map pixels.
    private const float Shadow = 4f;

    // The stretch of p→q (0 to 1) inside the rectangle, or null when the segment misses it.
    private static (float From, float To)? Within(Vector2 p, Vector2 q, Rect r)
    {
        float t0 = 0, t1 = 1;
        var d = q - p;
        if (!Clip(-d.X, p.X - r.X) || !Clip(d.X, r.XMax - p.X) || !Clip(-d.Y, p.Y - r.Y) || !Clip(d.Y, r.YMax - p.Y) || t1 <= t0) return null;
        return (t0, t1);

        bool Clip(float den, float num)
        {
            if (den == 0) return num >= 0;
            float t = num / den;
            if (den < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
    }

    /// <summary>The inset a point of the map picture shows (the uppermost one there), or -1 for the whole map.</summary>
    public static int InsetAt(Vector2 p)
    {
        for (int i = Insets.Length - 1; i >= 0; i--) if (Insets[i].Area.Contains(p)) return i;
        return -1;
    }

    public static string DataPath => Path.Combine(AppContext.BaseDirectory, "assets", "data", "islands.json");

    private static readonly Lazy<Texture2D> Painted = new(Paint);

    public static Texture2D Texture => Painted.Value;

    /// <summary>Why the map shows the sea only, or null when its data was there. The map may be painted on a
    /// worker thread, so whoever shows the map logs this.</summary>
    public static string? Problem { get; private set; }

    /// <summary>The coastlines by country: rings of (longitude, latitude). Empty when the data file is missing.</summary>
    public static Dictionary<string, List<Vector2[]>> LoadCoastlines(string path)
    {
        var result = new Dictionary<string, List<Vector2[]>>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var country in doc.RootElement.GetProperty("countries").EnumerateObject())
        {
            var rings = new List<Vector2[]>();
            foreach (var ring in country.Value.EnumerateArray())
            {
                var pts = new Vector2[ring.GetArrayLength()];
                int i = 0;
                foreach (var p in ring.EnumerateArray()) pts[i++] = new Vector2(p[0].GetSingle(), p[1].GetSingle());
                rings.Add(pts);
            }
            result[country.Name] = rings;
        }
        return result;
    }

    private static Texture2D Paint()
    {
        int w = PixelWidth, h = PixelHeight;
        var tex = new Texture2D(w, h, "islands map");
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
        {
            float v = y / (float)h;
            var sea = Color.Lerp(new Color(0.1f, 0.36f, 0.58f), new Color(0.05f, 0.22f, 0.42f), v);
            for (int x = 0; x < w; x++) Put(px, w, x, y, sea);
        }
        // A faint graticule every five degrees.
        var grid = new Color(0.2f, 0.46f, 0.66f);
        for (float lon = 95; lon <= East; lon += 5)
        {
            int x = (int)Project(lon, 0).X;
            for (int y = 0; y < h; y += 2) Put(px, w, x, y, grid);
        }
        for (float lat = -10; lat <= North; lat += 5)
        {
            int y = (int)Project(West, lat).Y;
            for (int x = 0; x < w; x += 2) Put(px, w, x, y, grid);
        }

        var coast = LoadCoastlines(DataPath);
        if (coast.Count == 0) Problem = "The islands map data is missing at " + DataPath + "; the map shows the sea only";
        PaintLand(px, w, h, coast, Project, 0, 0, w, h);

        foreach (var inset in Insets) PaintInset(px, w, h, coast, inset);
        tex.Apply();
        return tex;
    }

    // A shadow, the inset's own sea, the land at its scale clipped to its box, and a light frame.
    private static void PaintInset(byte[] px, int w, int h, Dictionary<string, List<Vector2[]>> coast, MapInset inset)
    {
        var a = inset.Area;
        int x0 = (int)a.X, y0 = (int)a.Y, x1 = (int)a.XMax, y1 = (int)a.YMax;
        var shadow = new Color(0.03f, 0.12f, 0.26f);
        for (int y = y0 + (int)Shadow; y < Math.Min(h, y1 + (int)Shadow); y++)
            for (int x = x0 + (int)Shadow; x < Math.Min(w, x1 + (int)Shadow); x++) Put(px, w, x, y, shadow);
        for (int y = y0; y < y1; y++)
        {
            var sea = Color.Lerp(new Color(0.12f, 0.4f, 0.62f), new Color(0.08f, 0.3f, 0.52f), (y - y0) / (float)(y1 - y0));
            for (int x = x0; x < x1; x++) Put(px, w, x, y, sea);
        }
        PaintLand(px, w, h, coast, inset.Project, x0, y0, x1, y1);
        // Blue enough to read as sea, so a label can never count a frame as land.
        var frame = new Color(0.7f, 0.84f, 0.98f);
        for (int k = 0; k < 2; k++)
        {
            for (int x = x0; x < x1; x++) { Put(px, w, x, y0 + k, frame); Put(px, w, x, y1 - 1 - k, frame); }
            for (int y = y0; y < y1; y++) { Put(px, w, x0 + k, y, frame); Put(px, w, x1 - 1 - k, y, frame); }
        }
    }

    private static void PaintLand(byte[] px, int w, int h, Dictionary<string, List<Vector2[]>> coast, Func<float, float, Vector2> project,
        int x0, int y0, int x1, int y1)
    {
        foreach (var (country, rings) in coast)
        {
            bool home = country == "Indonesia";
            var land = home ? new Color(0.38f, 0.6f, 0.32f) : new Color(0.56f, 0.6f, 0.5f);
            var shore = home ? new Color(0.86f, 0.8f, 0.55f) : new Color(0.72f, 0.72f, 0.64f);
            foreach (var ring in rings)
            {
                var pts = Array.ConvertAll(ring, p => project(p.X, p.Y));
                FillRing(px, w, x0, y0, x1, y1, pts, land);
                for (int i = 0; i < pts.Length; i++) Line(px, w, x0, y0, x1, y1, pts[i], pts[(i + 1) % pts.Length], shore);
            }
        }
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
    }

    // Even-odd scanline fill of one ring, sampled at pixel centres.
    private static void FillRing(byte[] px, int w, int cx0, int cy0, int cx1, int cy1, Vector2[] pts, Color c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(cy0, (int)MathF.Floor(minY)), y1 = Math.Min(cy1 - 1, (int)MathF.Ceiling(maxY));
        var xs = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                if ((a.Y <= sy) != (b.Y <= sy)) xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                int xa = Math.Max(cx0, (int)MathF.Ceiling(xs[k] - 0.5f)), xb = Math.Min(cx1 - 1, (int)MathF.Floor(xs[k + 1] - 0.5f));
                for (int x = xa; x <= xb; x++) Put(px, w, x, y, c);
            }
        }
    }

    private static void Line(byte[] px, int w, int x0, int y0, int x1, int y1, Vector2 a, Vector2 b, Color c)
    {
        int steps = (int)MathF.Ceiling(Vector2.Distance(a, b)) + 1;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            int x = (int)p.X, y = (int)p.Y;
            if (x >= x0 && y >= y0 && x < x1 && y < y1) Put(px, w, x, y, c);
        }
    }

    /// <summary>A round marker picture: a white ring around a filled centre.</summary>
    public static Texture2D Marker(string name, Color fill)
    {
        const int n = 32;
        var tex = new Texture2D(n, n, name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                var c = d < 10.5f ? fill : d < 15f ? Color.White : Color.Clear;
                if (d >= 15f && d < 16f) c = new Color(1, 1, 1, 16f - d);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
