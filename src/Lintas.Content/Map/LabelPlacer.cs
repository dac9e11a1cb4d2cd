using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;
using static Lintas.Content.Map.Cities;

namespace Lintas.Content.Map;

/// <summary>
/// Chooses where each city's label stands: over land where a side has room, never over another city's dot or
/// another label, and on the designer's side when it is as good. Run once when the map is built.
/// </summary>
public static class LabelPlacer
{
    public const float Height = 18f;

    public static float WidthOf(string name) => MathF.Max(40, name.Length * 8.5f);

    /// <summary>The label's offset from its 16-pixel city button's left middle, and its text alignment.</summary>
    public static (Vector2 pos, TextAnchor align) Offset(LabelSide side, float lw) => side switch
    {
        LabelSide.Right => (new Vector2(22, 0), TextAnchor.MiddleLeft),
        LabelSide.Left => (new Vector2(-6 - lw, 0), TextAnchor.MiddleRight),
        LabelSide.Above => (new Vector2(8 - lw / 2, -22), TextAnchor.MiddleCenter),
        LabelSide.Below => (new Vector2(8 - lw / 2, 22), TextAnchor.MiddleCenter),
        LabelSide.AboveFar => (new Vector2(8 - lw / 2, -40), TextAnchor.MiddleCenter),
        LabelSide.BelowFar => (new Vector2(8 - lw / 2, 40), TextAnchor.MiddleCenter),
        LabelSide.AboveFarther => (new Vector2(8 - lw / 2, -58), TextAnchor.MiddleCenter),
        _ => (new Vector2(8 - lw / 2, 58), TextAnchor.MiddleCenter),
    };

    /// <summary>The label's rectangle in map pixels for a city at <paramref name="dot"/>.</summary>
    public static Rect RectFor(Vector2 dot, LabelSide side, float lw)
    {
        var (pos, _) = Offset(side, lw);
        return new Rect(dot.X - 8 + pos.X, dot.Y + pos.Y - Height / 2, lw, Height);
    }

    /// <summary>A side for every city; where <paramref name="keep"/> is set (a chain of cities packed too close
    /// to rearrange) the designer's side stays.</summary>
    public static LabelSide[] Place(Texture2D map, IReadOnlyList<Vector2> dots, IReadOnlyList<float> widths, IReadOnlyList<LabelSide> preferred,
        IReadOnlyList<bool> keep)
    {
        var sides = Enum.GetValues<LabelSide>();
        var chosen = new LabelSide[dots.Count];
        // Labels not placed yet hold their designer's place, so an early label never takes a later one's room.
        var placed = new Rect[dots.Count];
        for (int i = 0; i < dots.Count; i++) placed[i] = RectFor(dots[i], preferred[i], widths[i]);
        for (int i = 0; i < dots.Count; i++)
        {
            chosen[i] = preferred[i];
            if (keep[i]) continue;
            float best = float.MinValue;
            foreach (var side in sides)
            {
                var r = RectFor(dots[i], side, widths[i]);
                if (r.X < 0 || r.Y < 0 || r.X + r.Width > map.Width || r.Y + r.Height > map.Height) continue;
                float score = LandShare(map, r);
                if (side == preferred[i]) score += 0.2f;
                // Nearer is better: a far label needs a leader line.
                if (side is LabelSide.AboveFar or LabelSide.BelowFar) score -= 0.1f;
                if (side is LabelSide.AboveFarther or LabelSide.BelowFarther) score -= 0.2f;
                for (int j = 0; j < dots.Count; j++)
                    if (j != i && Overlaps(r, new Rect(dots[j].X - 10, dots[j].Y - 10, 20, 20))) score -= 10f;
                for (int j = 0; j < placed.Length; j++) if (j != i && Overlaps(r, placed[j])) score -= 5f;
                if (score > best) { best = score; chosen[i] = side; }
            }
            placed[i] = RectFor(dots[i], chosen[i], widths[i]);
        }
        return chosen;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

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

    public static bool IsSea(Texture2D map, int x, int y)
    {
        if (x < 0 || y < 0 || x >= map.Width || y >= map.Height) return true;
        int i = (y * map.Width + x) * 4;
        byte r = map.Pixels[i], g = map.Pixels[i + 1], b = map.Pixels[i + 2];
        return b > r + 20 && b > g;
    }
}
