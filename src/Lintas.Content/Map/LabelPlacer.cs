using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Content.Map;

/// <summary>Where one city's name stands: its box in map pixels, how the text sits in it, the leader line that
/// joins a label standing off its dot (from the dot's rim to the box's edge, or null), and the text size.</summary>
public readonly record struct LabelSpot(Rect Box, TextAnchor Align, (Vector2 From, Vector2 To)? Leader, float FontSize)
{
    public bool Placed => Box.Width > 0;
}

/// <summary>
/// Chooses where each city's label stands: wholly over land, beside its dot or a short leader line away,
/// clear of every other label, dot and pin, of the inset's frame and of the panels over the map. Every city
/// gets a list of possible places, nearest first; a search then picks one for each so that no two collide.
/// Run once when the map is built.
/// </summary>
public static class LabelPlacer
{
    public const float DotSize = 16f;
    public const float Font = 13f;
    /// <summary>For a name that finds no room over land at the usual size; still easy to read at 1280 × 720.</summary>
    public const float SmallFont = 12f;
    /// <summary>For a name that finds no room over land even at the small size (Bali's narrow west end).</summary>
    public const float TightFont = 11f;
    /// <summary>How far from its dot a label may stand on a leader line.</summary>
    public const float MaxLeader = 40f;
    // How far a label may stand from its dot and still read as beside it, without a line.
    private const float Beside = 8f;

    /// <summary>The box a label of <paramref name="lines"/> lines needs: the widest line plus the text's shadow.</summary>
    public static Vector2 SizeOf(string[] lines, float size)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, LabelFont.Bold.Width(l, size));
        return new Vector2(MathF.Ceiling(w) + 2, MathF.Ceiling(size * 1.15f * lines.Length) + 1);
    }

    /// <summary>The rectangle of a city's pin when a route is shown: its head stands over the dot.</summary>
    public static Rect PinOf(Vector2 dot) => new(dot.X - 12, dot.Y - 36, 24, 38);

    public static Rect DotOf(Vector2 dot) => new(dot.X - DotSize / 2, dot.Y - DotSize / 2, DotSize, DotSize);

    private readonly record struct Candidate(LabelSpot Spot, float Cost);

    /// <summary>A place for every label. <paramref name="keepClear"/> are the map's rectangles that panels cover;
    /// a city whose every place fails keeps an unplaced spot (zero box).</summary>
    public static LabelSpot[] Place(Texture2D map, IReadOnlyList<Vector2> dots, IReadOnlyList<string> names, IReadOnlyList<MapInset> insets,
        IReadOnlyList<Rect> keepClear)
    {
        int n = dots.Count;
        var sea = new SeaCount(map);
        var options = new List<Candidate>[n];
        for (int i = 0; i < n; i++)
        {
            // A smaller name where the land is tight; where no place is wholly over land (a thin arm of an island)
            // or every such place is taken, the places with the least sea.
            options[i] = Candidates(sea, map, dots, names[i], i, insets, keepClear, Font, wet: false, 0, 60);
            if (options[i].Count < 30) options[i].AddRange(Candidates(sea, map, dots, names[i], i, insets, keepClear, SmallFont, wet: false, 20, 60));
            if (options[i].Count < 30) options[i].AddRange(Candidates(sea, map, dots, names[i], i, insets, keepClear, TightFont, wet: false, 40, 60));
            if (options[i].Count < 20) options[i].AddRange(Candidates(sea, map, dots, names[i], i, insets, keepClear, SmallFont, wet: true, 1000, 30));
            options[i].Sort((a, b) => a.Cost.CompareTo(b.Cost));
        }

        // A search with a budget, then each label moved nearer where it can.
        var order = Enumerable.Range(0, n).Where(i => options[i].Count > 0).OrderBy(i => options[i].Count).ThenBy(i => i).ToArray();
        var pick = new int[n];
        Array.Fill(pick, -1);
        int budget = 20_000;
        var near = Neighbours(options);
        if (!Search(options, pick, near, ref budget))
        {
            // No full solution: each takes the nearest place that fits beside those already set.
            Array.Fill(pick, -1);
            foreach (int i in order)
                for (int k = 0; k < options[i].Count; k++)
                    if (Fits(i, options[i][k].Spot, options, pick, near)) { pick[i] = k; break; }
        }
        Improve(options, pick, near);
        Anneal(options, pick, near);
        Improve(options, pick, near);
        var result = new LabelSpot[n];
        for (int i = 0; i < n; i++) result[i] = pick[i] < 0 ? default : options[i][pick[i]].Spot;
        return result;
    }

    // Moves a label to a nearer place where that place is free, or where the one label in its way can move
    // elsewhere for less than is gained, until nothing improves.
    private static void Improve(List<Candidate>[] options, int[] pick, int[][] near)
    {
        float Cost(int i, int k) => k < 0 ? 1e6f : options[i][k].Cost;
        for (int round = 0; round < 50; round++)
        {
            bool better = false;
            for (int i = 0; i < pick.Length; i++)
            {
                int limit = pick[i] < 0 ? options[i].Count : pick[i];
                for (int k = 0; k < limit; k++)
                {
                    var spot = options[i][k].Spot;
                    int blocker = -1, blockers = 0;
                    foreach (int j in near[i])
                    {
                        if (blockers == 2) break;
                        if (pick[j] < 0) continue;
                        if (Collide(spot, options[j][pick[j]].Spot)) { blocker = j; blockers++; }
                    }
                    if (blockers == 0) { pick[i] = k; better = true; break; }
                    if (blockers > 1) continue;
                    float gain = Cost(i, pick[i]) - Cost(i, k);
                    int was = pick[i], theirs = pick[blocker];
                    pick[i] = k;
                    pick[blocker] = -1;
                    int moveTo = -1;
                    for (int m = 0; m < options[blocker].Count; m++)
                        if (m != theirs && Cost(blocker, m) - Cost(blocker, theirs) < gain - 0.01f && Fits(blocker, options[blocker][m].Spot, options, pick, near)) { moveTo = m; break; }
                    if (moveTo >= 0) { pick[blocker] = moveTo; better = true; break; }
                    pick[i] = was;
                    pick[blocker] = theirs;
                }
            }
            if (!better) return;
        }
    }

    // Depth first, always on the city with the fewest places left that fit beside those set: a dead end shows
    // at once instead of deep in the tree.
    // A chain of moves can beat any single one (a label steps aside so a neighbour's can come nearer): a
    // seeded annealing over the whole choice, keeping the best choice in which nothing collides.
    private static void Anneal(List<Candidate>[] options, int[] pick, int[][] near)
    {
        const float Collision = 2000f;
        var rng = new Random(20261224);
        int n = pick.Length;
        var best = (int[])pick.Clone();
        float Cost(int i, int k) => k < 0 ? 0 : options[i][k].Cost;
        int Clashes(int i, int k)
        {
            if (k < 0) return 0;
            int c = 0;
            foreach (int j in near[i]) if (pick[j] >= 0 && Collide(options[i][k].Spot, options[j][pick[j]].Spot)) c++;
            return c;
        }
        float total = 0, bestTotal;
        int clashes = 0;
        for (int i = 0; i < n; i++) { total += Cost(i, pick[i]); clashes += Clashes(i, pick[i]); }
        clashes /= 2;
        bestTotal = clashes == 0 ? total : float.MaxValue;
        const int Steps = 60_000;
        for (int step = 0; step < Steps; step++)
        {
            int i = rng.Next(n);
            if (pick[i] < 0 || options[i].Count < 2) continue;
            int k = rng.Next(options[i].Count);
            if (k == pick[i]) continue;
            int before = Clashes(i, pick[i]), after = Clashes(i, k);
            float delta = Cost(i, k) - Cost(i, pick[i]) + Collision * (after - before);
            float heat = 60f * (1 - step / (float)Steps) + 0.01f;
            if (delta > 0 && rng.NextSingle() >= MathF.Exp(-delta / heat)) continue;
            total += Cost(i, k) - Cost(i, pick[i]);
            clashes += after - before;
            pick[i] = k;
            if (clashes == 0 && total < bestTotal - 0.001f) { bestTotal = total; Array.Copy(pick, best, n); }
        }
        Array.Copy(best, pick, n);
    }

    private static bool Search(List<Candidate>[] options, int[] pick, int[][] near, ref int budget)
    {
        int best = -1;
        List<int>? bestFits = null;
        for (int i = 0; i < pick.Length; i++)
        {
            if (pick[i] >= 0 || options[i].Count == 0) continue;
            var fits = new List<int>();
            for (int k = 0; k < options[i].Count; k++) if (Fits(i, options[i][k].Spot, options, pick, near)) fits.Add(k);
            if (fits.Count == 0) return false;
            if (bestFits == null || fits.Count < bestFits.Count) { best = i; bestFits = fits; }
        }
        if (best < 0) return true;
        foreach (int k in bestFits!)
        {
            if (--budget < 0) return false;
            pick[best] = k;
            if (Search(options, pick, near, ref budget)) return true;
            pick[best] = -1;
        }
        return false;
    }

    private static bool Fits(int i, LabelSpot s, List<Candidate>[] options, int[] pick, int[][] near)
    {
        foreach (int j in near[i])
        {
            if (pick[j] < 0) continue;
            if (Collide(s, options[j][pick[j]].Spot)) return false;
        }
        return true;
    }

    // The cities whose labels and lines could meet: their places' bounds overlap.
    private static int[][] Neighbours(List<Candidate>[] options)
    {
        int n = options.Length;
        var bounds = new Rect[n];
        for (int i = 0; i < n; i++)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in options[i])
            {
                var b = c.Spot.Box;
                x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y); x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
                if (c.Spot.Leader is { } l)
                {
                    x0 = MathF.Min(x0, MathF.Min(l.From.X, l.To.X)); y0 = MathF.Min(y0, MathF.Min(l.From.Y, l.To.Y));
                    x1 = MathF.Max(x1, MathF.Max(l.From.X, l.To.X)); y1 = MathF.Max(y1, MathF.Max(l.From.Y, l.To.Y));
                }
            }
            bounds[i] = options[i].Count == 0 ? default : Grow(new Rect(x0, y0, x1 - x0, y1 - y0), 4);
        }
        var near = new int[n][];
        for (int i = 0; i < n; i++)
        {
            var list = new List<int>();
            for (int j = 0; j < n; j++) if (j != i && options[i].Count > 0 && options[j].Count > 0 && Overlaps(bounds[i], bounds[j])) list.Add(j);
            near[i] = [.. list];
        }
        return near;
    }

    private static bool Collide(LabelSpot s, LabelSpot o) =>
        Overlaps(Grow(s.Box, 2), o.Box) || s.Leader is { } a && Crosses(a, Grow(o.Box, 1)) || o.Leader is { } b && Crosses(b, Grow(s.Box, 1));

    private static List<Candidate> Candidates(SeaCount sea, Texture2D map, IReadOnlyList<Vector2> dots, string name, int city, IReadOnlyList<MapInset> insets,
        IReadOnlyList<Rect> keepClear, float size, bool wet, float extra, int keep)
    {
        var c = dots[city];
        var own = DotOf(c);
        // The inset the dot is drawn in (the uppermost there), or -1 for the whole map.
        int layer = -1;
        for (int k = insets.Count - 1; k >= 0 && layer < 0; k--) if (insets[k].Area.Contains(c)) layer = k;
        // Only dots within a label's reach can be in its way.
        var others = new List<int>();
        for (int j = 0; j < dots.Count; j++) if (j != city && Vector2.Distance(dots[j], c) < 220) others.Add(j);
        var list = new List<Candidate>();
        var forms = name.Contains(' ', StringComparison.Ordinal) ? new[] { new[] { name }, name.Split(' ') } : new[] { new[] { name } };
        for (int f = 0; f < forms.Length; f++)
        {
            var sz = SizeOf(forms[f], size);
            float w = sz.X, h = sz.Y;
            // Every place on a two-pixel grid round the dot, from touching it to a leader line's length away.
            // On whole pixels: the text stays sharp, and no box loses a row of room to a fraction.
            for (float y = MathF.Floor(own.Y - h - MaxLeader); y <= own.YMax + MaxLeader; y += 2)
                for (float x = MathF.Floor(own.X - w - MaxLeader); x <= own.XMax + MaxLeader; x += 2)
                {
                    var box = new Rect(x, y, w, h);
                    float gx = MathF.Max(0, MathF.Max(box.X - own.XMax, own.X - box.XMax));
                    float gy = MathF.Max(0, MathF.Max(box.Y - own.YMax, own.Y - box.YMax));
                    if (gx < 1.5f && gy < 1.5f) continue;
                    float gap = MathF.Max(gx, gy);
                    if (gap > MaxLeader) continue;
                    bool beside = gx <= Beside && gy <= Beside;
                    if (!Clear(box, out int wetPixels)) continue;
                    (Vector2, Vector2)? leader = null;
                    if (!beside)
                    {
                        var to = Nearest(box, c);
                        var dir = Vector2.Normalize(to - c);
                        var from = c + dir * (DotSize / 2 + 1);
                        leader = (from, to);
                        if (!LeaderClear(from, to)) continue;
                    }
                    // Near and level with the dot is best; the right side reads first; one line beats two.
                    float cost = extra + wetPixels * 2 + gap + (beside ? 0 : 12) + f * 10
                        + MathF.Abs(box.Center.Y - c.Y) * (gy > 0 ? 0.05f : 0.2f) + (box.Center.X < c.X ? 1.5f : 0);
                    // A label nearer another city's dot than its own, or a line passing close by one, reads as
                    // that city's: a cost on land, ruled out for a name over the sea, which must at least be plain.
                    float mine = Distance(box, own);
                    bool misleading = false;
                    foreach (int j in others)
                    {
                        var other = Grow(DotOf(dots[j]), 5);
                        if (Distance(box, DotOf(dots[j])) < mine + 4 || leader is { } l && Crosses(l, other)) { misleading = true; break; }
                    }
                    if (misleading && wet) continue;
                    if (misleading) cost += 60;
                    var align = gy > 0 ? TextAnchor.MiddleCenter : box.Center.X > c.X ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
                    list.Add(new Candidate(new LabelSpot(box, align, leader, size), cost));
                }
        }
        list.Sort((a, b) => a.Cost.CompareTo(b.Cost));
        // Keep a spread: many near places differ by a pixel or two, so drop those too close to one kept already.
        var kept = new List<Candidate>();
        foreach (var cand in list)
        {
            bool same = false;
            foreach (var k in kept)
                if (MathF.Abs(k.Spot.Box.X - cand.Spot.Box.X) < 7 && MathF.Abs(k.Spot.Box.Y - cand.Spot.Box.Y) < 7 && k.Spot.Box.Width == cand.Spot.Box.Width) { same = true; break; }
            if (same) continue;
            kept.Add(cand);
            if (kept.Count == keep) break;
        }
        return kept;

        bool Clear(Rect box, out int wetPixels)
        {
            wetPixels = 0;
            if (box.X < 0 || box.Y < 4 || box.XMax > map.Width || box.YMax > map.Height) return false;
            for (int k = 0; k < keepClear.Count; k++) if (Overlaps(Grow(box, 2), keepClear[k])) return false;
            // Inside its own inset's frame, and clear of every inset drawn over it.
            if (layer >= 0 && !Inside(box, Grow(insets[layer].Area, -3))) return false;
            for (int k = layer + 1; k < insets.Count; k++) if (Overlaps(Grow(box, 2), insets[k].Area)) return false;
            // The tightest size may reach the shore line, but not past it.
            wetPixels = size <= TightFont ? sea.InOrOnShore(box) : sea.In(Grow(box, 1));
            if (wetPixels > 0 && !wet) return false;
            foreach (int j in others)
                if (Overlaps(box, Grow(DotOf(dots[j]), 1))) return false;
            return true;
        }

        bool LeaderClear(Vector2 from, Vector2 to)
        {
            foreach (int j in others)
                if (Crosses((from, to), Grow(DotOf(dots[j]), 1))) return false;
            return true;
        }
    }

    private static float Distance(Rect a, Rect b)
    {
        float gx = MathF.Max(0, MathF.Max(a.X - b.XMax, b.X - a.XMax)), gy = MathF.Max(0, MathF.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Sqrt(gx * gx + gy * gy);
    }

    /// <summary>The point of a rectangle nearest to p.</summary>
    private static Vector2 Nearest(Rect r, Vector2 p) => new(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax));

    /// <summary>Whether a segment passes through the inside of a rectangle.</summary>
    public static bool Crosses((Vector2 From, Vector2 To) s, Rect r)
    {
        float t0 = 0, t1 = 1;
        var d = s.To - s.From;
        return Clip(-d.X, s.From.X - r.X) && Clip(d.X, r.XMax - s.From.X) && Clip(-d.Y, s.From.Y - r.Y) && Clip(d.Y, r.YMax - s.From.Y) && t0 < t1;

        bool Clip(float den, float num)
        {
            if (den == 0) return num > 0;
            float t = num / den;
            if (den < 0) { if (t >= t1) return false; if (t > t0) t0 = t; }
            else { if (t <= t0) return false; if (t < t1) t1 = t; }
            return true;
        }
    }

    /// <summary>Sea pixels counted over the map, so any rectangle's count is four look-ups.</summary>
    private sealed class SeaCount
    {
        private readonly int[] _sum, _shore;
        private readonly int _w, _h;

        public SeaCount(Texture2D map)
        {
            _w = map.Width;
            _h = map.Height;
            _sum = Integral(map, IsSea);
            _shore = Integral(map, (m, x, y) => IsSea(m, x, y) || IsShore(m, x, y));
        }

        private int[] Integral(Texture2D map, Func<Texture2D, int, int, bool> wet)
        {
            var sum = new int[(_w + 1) * (_h + 1)];
            for (int y = 0; y < _h; y++)
            {
                int row = 0;
                for (int x = 0; x < _w; x++)
                {
                    if (wet(map, x, y)) row++;
                    sum[(y + 1) * (_w + 1) + x + 1] = sum[y * (_w + 1) + x + 1] + row;
                }
            }
            return sum;
        }

        /// <summary>Sea pixels among those the rectangle touches; outside the map counts as sea.</summary>
        public int In(Rect r) => Count(_sum, r);

        /// <summary>Sea and shore-line pixels among those the rectangle touches.</summary>
        public int InOrOnShore(Rect r) => Count(_shore, r);

        private int Count(int[] sum, Rect r)
        {
            int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax), y0 = (int)MathF.Floor(r.Y), y1 = (int)MathF.Ceiling(r.YMax);
            int all = Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
            x0 = Math.Clamp(x0, 0, _w); x1 = Math.Clamp(x1, 0, _w); y0 = Math.Clamp(y0, 0, _h); y1 = Math.Clamp(y1, 0, _h);
            int W = _w + 1;
            int inside = (x1 - x0) * (y1 - y0);
            return all - inside + sum[y1 * W + x1] - sum[y0 * W + x1] - sum[y1 * W + x0] + sum[y0 * W + x0];
        }
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Inside(Rect a, Rect outer) => a.X >= outer.X && a.Y >= outer.Y && a.XMax <= outer.XMax && a.YMax <= outer.YMax;

    public static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether every map pixel the rectangle touches shows land.</summary>
    public static bool AllLand(Texture2D map, Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax), y0 = (int)MathF.Floor(r.Y), y1 = (int)MathF.Ceiling(r.YMax);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (IsSea(map, x, y)) return false;
        return true;
    }

    /// <summary>How much of a rectangle of the map lies over land, sampled every three pixels.</summary>
    public static float LandShare(Texture2D map, Rect r)
    {
        int land = 0, all = 0;
        for (float y = r.Y + 1; y < r.Y + r.Height; y += 3)
            for (float x = r.X + 1; x < r.X + r.Width; x += 3)
            {
                all++;
                if (!IsSea(map, (int)x, (int)y)) land++;
            }
        return all == 0 ? 0 : land / (float)all;
    }

    // The coast is drawn in sand (or grey beyond the borders) over the land's edge: part of it lies over the sea.
    private static bool IsShore(Texture2D map, int x, int y)
    {
        int i = (y * map.Width + x) * 4;
        byte r = map.Pixels[i], g = map.Pixels[i + 1], b = map.Pixels[i + 2];
        return r > 150 && g > 150 && b > 120;
    }

    public static bool IsSea(Texture2D map, int x, int y)
    {
        if (x < 0 || y < 0 || x >= map.Width || y >= map.Height) return true;
        int i = (y * map.Width + x) * 4;
        byte r = map.Pixels[i], g = map.Pixels[i + 1], b = map.Pixels[i + 2];
        return b > r + 20 && b > g;
    }
}
