/*
 * Draws the menu's small square pictures in memory and hands them out by name. Get is the way in:
 * under one lock it looks the name up, and on a miss makes a texture, lets Draw pick the shapes
 * for that name, applies the pixels and keeps the texture for later calls. Draw layers bars,
 * discs, rings and lines, and a later shape overwrites an earlier one, so the order of calls is
 * part of each picture. The pixels all go through Set, which drops those outside the texture.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Menu;

/// <summary>Pictures for the settings options and the garage's own buttons, drawn from circles, bars and lines so they need no image files.</summary>
public static class MenuIcons
{
    /// <summary>
    /// Side of each picture in pixels. The coordinates in Draw are plain numbers laid out for 64,
    /// so a new value here would not scale the drawings.
    /// </summary>
    private const int N = 64;
    private static readonly Dictionary<string, Texture2D> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards Cache and covers the drawing too, so two threads asking for the same new name get one
    /// texture and neither sees it half drawn.
    /// </summary>
    private static readonly Lock Gate = new();

    private static readonly Color Sun = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Color Moon = new(0.9f, 0.92f, 1f, 1f);
    private static readonly Color Cloud = new(0.85f, 0.88f, 0.92f, 1f);
    private static readonly Color Drop = new(0.4f, 0.7f, 1f, 1f);
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.25f);
    private static readonly Color CarBody = new(0.95f, 0.35f, 0.25f, 1f);
    private static readonly Color GiftBox = new(0.85f, 0.2f, 0.35f, 1f);
    private static readonly Color VideoRed = new(0.9f, 0.12f, 0.12f, 1f);

    /// <summary>
    /// The texture is shared by all who ask for the name, so painting on it changes it for the
    /// others too. A name that Draw does not know raises no error: it yields a texture with no
    /// shape on it, which is cached as well.
    /// </summary>
    public static Texture2D Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = new Texture2D(N, N, "icon " + name);
            Draw(t, name);
            t.Apply();
            // Stored last, so if the drawing throws, nothing is cached and the next call starts
            // over.
            Cache[name] = t;
            return t;
        }
    }

    private static void Draw(Texture2D t, string name)
    {
        if (name == "auto")
        {
            // The bars of the fixed levels under a dial: the level that picks its own place among them.
            for (int i = 0; i < 6; i++)
            {
                int h = 6 + i * 5;
                Rect(t, 4 + i * 10, 60 - h, 8, h, i < 4 ? Ink : Dim);
            }
            Ring(t, 32, 18, 13, 3f, Ink);
            Line(t, new Vector2(32, 18), new Vector2(41, 10), 3f, Ink);
            return;
        }
        if (name.StartsWith("quality", StringComparison.Ordinal))
        {
            // The last character is the level and must be a single digit: "quality2" gives 2,
            // which lights bars 0, 1 and 2 of the six.
            int level = name[^1] - '0';
            for (int i = 0; i < 6; i++)
            {
                int h = 8 + i * 8;
                Rect(t, 4 + i * 10, 58 - h, 8, h, i <= level ? Ink : Dim);
            }
            return;
        }
        switch (name)
        {
            case "sun":
                Disc(t, 32, 32, 13, Sun);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    Line(t, new Vector2(32 + 18 * MathF.Cos(a), 32 + 18 * MathF.Sin(a)), new Vector2(32 + 27 * MathF.Cos(a), 32 + 27 * MathF.Sin(a)), 2.5f, Sun);
                }
                break;
            case "moon":
                Disc(t, 32, 32, 22, Moon);
                // The clear disc wipes part of the full one and leaves a crescent, so it has to
                // come second.
                Disc(t, 42, 24, 19, Color.Clear);
                break;
            case "cycle":
                Disc(t, 22, 24, 12, Sun);
                Disc(t, 44, 42, 13, Moon);
                Disc(t, 50, 36, 11, Color.Clear);
                Line(t, new Vector2(12, 50), new Vector2(52, 12), 2f, Ink);
                break;
            case "rain":
                CloudShape(t, 30);
                for (int i = 0; i < 4; i++) Line(t, new Vector2(16 + i * 10, 44), new Vector2(12 + i * 10, 58), 2.5f, Drop);
                break;
            case "norain":
                Disc(t, 40, 22, 12, Sun);
                CloudShape(t, 36);
                break;
            case "random":
                Disc(t, 22, 20, 11, Sun);
                CloudShape(t, 34);
                Line(t, new Vector2(30, 50), new Vector2(27, 60), 2.5f, Drop);
                Line(t, new Vector2(42, 50), new Vector2(39, 60), 2.5f, Drop);
                break;
            case "cars1": Car(t, 16, 26); break;
            case "cars2": Car(t, 2, 14); Car(t, 30, 38); break;
            case "cars3": Car(t, 0, 8); Car(t, 30, 24); Car(t, 4, 44); break;
            case "wheel":
                Ring(t, 32, 32, 26, 5, Ink);
                Disc(t, 32, 32, 6, Ink);
                Line(t, new Vector2(8, 30), new Vector2(56, 30), 4f, Ink);
                Line(t, new Vector2(32, 32), new Vector2(32, 56), 4f, Ink);
                break;
            case "buttons":
                Rect(t, 4, 20, 24, 24, Ink);
                Rect(t, 36, 20, 24, 24, Ink);
                Line(t, new Vector2(20, 26), new Vector2(11, 32), 3f, CarBody);
                Line(t, new Vector2(11, 32), new Vector2(20, 38), 3f, CarBody);
                Line(t, new Vector2(44, 26), new Vector2(53, 32), 3f, CarBody);
                Line(t, new Vector2(53, 32), new Vector2(44, 38), 3f, CarBody);
                break;
            case "gift":
                // A wrapped box with a ribbon and a bow: the reward, not a video.
                Rect(t, 8, 28, 48, 30, GiftBox);
                Rect(t, 4, 18, 56, 12, GiftBox);
                Rect(t, 28, 18, 8, 40, Ink);
                Ring(t, 24, 12, 8, 3, Ink);
                Ring(t, 40, 12, 8, 3, Ink);
                break;
            case "youtube":
                // A red rounded screen with a white play triangle.
                Rect(t, 4, 14, 56, 36, VideoRed);
                Disc(t, 8, 18, 4, VideoRed);
                // The triangle is a stack of level strokes that all start at x = 26. The middle
                // one, y = 32, is 10 * 1.6 = 16 long, and those at y = 22 and 42 have no length,
                // so it points right.
                for (int y = 22; y <= 42; y++) Line(t, new Vector2(26, y), new Vector2(26 + (10 - MathF.Abs(y - 32)) * 1.6f, y), 1.2f, Ink);
                break;
            case "instagram":
                // A rounded square outline, a lens ring and the flash dot.
                Rect(t, 8, 8, 48, 4, Ink);
                Rect(t, 8, 52, 48, 4, Ink);
                Rect(t, 8, 8, 4, 48, Ink);
                Rect(t, 52, 8, 4, 48, Ink);
                Ring(t, 32, 32, 12, 4, Ink);
                Disc(t, 45, 19, 3, Ink);
                break;
            case "picture":
                // A framed landscape: the player's own picture.
                Rect(t, 4, 10, 56, 44, Ink);
                Rect(t, 8, 14, 48, 36, new Color(0.35f, 0.6f, 0.9f, 1f));
                Disc(t, 44, 24, 6, Sun);
                for (int x = 8; x < 56; x++)
                {
                    // Top row of the hill in this column. At x = 22 it is 50 - 14 = 36; from 16
                    // pixels away on either side it is 50, and the loop below draws nothing.
                    int hill = 50 - (int)(14 * MathF.Max(0, 1 - MathF.Abs(x - 22) / 16f));
                    for (int y = hill; y < 50; y++) Set(t, x, y, new Color(0.25f, 0.65f, 0.3f, 1f));
                }
                break;
            case "banknotes":
                // Two banknotes with an Rp mark: buying, never to be read as a choice to tick.
                Rect(t, 10, 12, 48, 28, new Color(0.2f, 0.5f, 0.3f, 1f));
                Rect(t, 4, 22, 48, 28, new Color(0.3f, 0.7f, 0.4f, 1f));
                Rect(t, 7, 25, 42, 22, new Color(0.2f, 0.55f, 0.3f, 1f));
                Ring(t, 28, 36, 8, 3, Ink);
                break;
            case "tilt":
                // A phone held sideways and tipped, with a motion arc.
                for (int i = -14; i <= 14; i++) Line(t, new Vector2(32 - 22, 32 + i) + Tip(i), new Vector2(32 + 22, 32 + i) + Tip(i), 1.2f, i is -14 or 14 ? Ink : new Color(0.3f, 0.5f, 0.8f, 1f));
                Ring(t, 32, 32, 30, 2, Dim);
                break;
        }
    }

    /// <summary>
    /// Sideways shift of row i of the phone: -4.9 for i = -14 and +4.9 for i = 14. The rows stay
    /// level, so the shape is slanted, not rotated.
    /// </summary>
    private static Vector2 Tip(int i) => new(i * 0.35f, 0);

    /// <summary>
    /// The height y is the centre line of the two side puffs, and the cloud spans y - 20 to y + 11.
    /// With y = 30 it ends at 41, so the raindrops start below it, at 44.
    /// </summary>
    private static void CloudShape(Texture2D t, int y)
    {
        Disc(t, 22, y, 11, Cloud);
        Disc(t, 34, y - 6, 14, Cloud);
        Disc(t, 46, y, 10, Cloud);
        Rect(t, 22, y, 24, 10, Cloud);
    }

    /// <summary>
    /// The car fills x + 2 to x + 32 and y to y + 20, so Car(t, 4, 44) ends right at the lower
    /// edge, 64.
    /// </summary>
    private static void Car(Texture2D t, int x, int y)
    {
        Rect(t, x + 2, y + 6, 30, 9, CarBody);
        Rect(t, x + 8, y, 16, 7, CarBody);
        Disc(t, x + 9, y + 16, 4, Ink);
        Disc(t, x + 25, y + 16, 4, Ink);
    }

    private static void Set(Texture2D t, int x, int y, Color c)
    {
        if (x >= 0 && y >= 0 && x < N && y < N) t.SetPixel(x, y, c);
    }

    private static void Rect(Texture2D t, int x, int y, int w, int h, Color c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(t, i, j, c);
    }

    private static void Disc(Texture2D t, float cx, float cy, float r, Color c)
    {
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) <= r) Set(t, x, y, c);
    }

    /// <summary>
    /// The radius r is the outer one and the width grows inward: r = 26 and width = 5 cover
    /// distances from 21 to 26.
    /// </summary>
    private static void Ring(Texture2D t, float cx, float cy, float r, float width, Color c)
    {
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                if (d <= r && d >= r - width) Set(t, x, y, c);
            }
    }

    private static void Line(Texture2D t, Vector2 a, Vector2 b, float width, Color c)
    {
        // Two steps per pixel leave no gaps. The added 1 keeps steps above zero, so a line without
        // length draws a dot instead of dividing zero by zero.
        int steps = (int)(Vector2.Distance(a, b) * 2) + 1;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            for (int y = (int)(p.Y - width); y <= (int)(p.Y + width); y++)
                for (int x = (int)(p.X - width); x <= (int)(p.X + width); x++)
                    if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), p) <= width / 2 + 0.3f) Set(t, x, y, c);
        }
    }
}
