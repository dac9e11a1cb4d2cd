/*
 * Draws small named icons straight to the current raylib target. Draw fits a square into the given
 * rectangle, derives a half-size and a stroke width from it, and picks the shapes by name. The
 * shapes are placed through the local function P, which turns icon coordinates into pixels. Tri,
 * Hole, HoleTri and Arrow cover what raylib's own calls don't do directly. No state is kept
 * between calls, but later shapes paint over earlier ones, so the order within an icon matters.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>The small icon set, drawn from simple shapes so it scales to any button size without a picture.</summary>
internal static class IconPainter
{
    /// <summary>
    /// Draw does not read this list; it has its own case for each name. A new icon must be added in
    /// both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "play", "pause", "stop", "next", "previous", "back", "close", "check", "plus", "minus", "settings", "home",
        "left", "right", "up", "down", "horn", "lamp", "highbeam", "hazard", "door", "wiper", "camera", "fuel",
        "passenger", "ferry", "music", "eye", "lock", "coin", "video", "info",
    ];

    /// <summary>Draws the named icon inside the rectangle; false when the name is not one of ours.</summary>
    public static bool Draw(string name, Rl.Rectangle r, Rl.Color c)
    {
        // The icon takes 70% of the shorter side and is centred, leaving a margin. A 40 by 40
        // button gives s = 28, h = 14 and t = 2.8.
        float s = MathF.Min(r.Width, r.Height) * 0.7f;
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The stroke is a tenth of the icon but at least 1.5 pixels, so lines stay visible once s
        // drops below 15.
        float h = s / 2, t = MathF.Max(1.5f, s * 0.1f);
        // Icon coordinates run from -1 to 1 across the square, with y growing downwards. With h =
        // 14, P(0.8f, 0) lies 11.2 pixels right of the centre.
        Vector2 P(float x, float y) => o + new Vector2(x * h, y * h);
        // Invariant lower-casing makes the match ignore case whatever the user's culture.
        switch (name.ToLowerInvariant())
        {
            case "play": Tri(P(-0.6f, -0.8f), P(-0.6f, 0.8f), P(0.8f, 0), c); break;
            case "pause":
                Rl.Raylib.DrawRectangleV(P(-0.6f, -0.8f), new Vector2(0.4f * h, 1.6f * h), c);
                Rl.Raylib.DrawRectangleV(P(0.2f, -0.8f), new Vector2(0.4f * h, 1.6f * h), c); break;
            case "stop": Rl.Raylib.DrawRectangleV(P(-0.7f, -0.7f), new Vector2(1.4f * h, 1.4f * h), c); break;
            case "next":
                Tri(P(-0.8f, -0.7f), P(-0.8f, 0.7f), P(0.3f, 0), c);
                Rl.Raylib.DrawRectangleV(P(0.4f, -0.7f), new Vector2(0.3f * h, 1.4f * h), c); break;
            case "previous":
                Tri(P(0.8f, -0.7f), P(-0.3f, 0), P(0.8f, 0.7f), c);
                Rl.Raylib.DrawRectangleV(P(-0.7f, -0.7f), new Vector2(0.3f * h, 1.4f * h), c); break;
            case "back": case "left": Arrow(o, h, new Vector2(-1, 0), t, c); break;
            case "right": Arrow(o, h, new Vector2(1, 0), t, c); break;
            case "up": Arrow(o, h, new Vector2(0, -1), t, c); break;
            case "down": Arrow(o, h, new Vector2(0, 1), t, c); break;
            case "close":
                Rl.Raylib.DrawLineEx(P(-0.7f, -0.7f), P(0.7f, 0.7f), t * 1.4f, c);
                Rl.Raylib.DrawLineEx(P(0.7f, -0.7f), P(-0.7f, 0.7f), t * 1.4f, c); break;
            case "check":
                Rl.Raylib.DrawLineEx(P(-0.8f, 0), P(-0.25f, 0.6f), t * 1.4f, c);
                Rl.Raylib.DrawLineEx(P(-0.25f, 0.6f), P(0.8f, -0.6f), t * 1.4f, c); break;
            case "plus":
                Rl.Raylib.DrawLineEx(P(-0.8f, 0), P(0.8f, 0), t * 1.5f, c);
                Rl.Raylib.DrawLineEx(P(0, -0.8f), P(0, 0.8f), t * 1.5f, c); break;
            case "minus": Rl.Raylib.DrawLineEx(P(-0.8f, 0), P(0.8f, 0), t * 1.5f, c); break;
            case "settings":
                // Eight spokes, 45 degrees apart, form the teeth. The disc drawn next covers them
                // out to 0.65 of h, leaving only the tips up to 0.95 showing.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    Rl.Raylib.DrawLineEx(o, o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.95f, t * 2f, c);
                }
                Rl.Raylib.DrawCircleV(o, h * 0.65f, c);
                Hole(o, h * 0.28f, c); break;
            case "home":
                Tri(P(0, -0.9f), P(-0.9f, 0), P(0.9f, 0), c);
                Rl.Raylib.DrawRectangleV(P(-0.6f, 0), new Vector2(1.2f * h, 0.8f * h), c); break;
            case "horn":
                // The flared bell is a four-sided shape, split along its diagonal into two
                // triangles.
                Tri(P(-0.2f, -0.2f), P(-0.2f, 0.2f), P(0.8f, -0.7f), c);
                Tri(P(-0.2f, 0.2f), P(0.8f, 0.7f), P(0.8f, -0.7f), c);
                Rl.Raylib.DrawRectangleV(P(-0.8f, -0.3f), new Vector2(0.6f * h, 0.6f * h), c); break;
            case "lamp":
            case "highbeam":
                // Angles start at the right and run clockwise on screen, so 90 to 270 is the left
                // half of the disc; the beams leave from its flat side.
                Rl.Raylib.DrawCircleSector(P(-0.2f, 0), h * 0.6f, 90, 270, 16, c);
                int beams = name.Equals("highbeam", StringComparison.OrdinalIgnoreCase) ? 4 : 3;
                for (int i = 0; i < beams; i++)
                {
                    // Spreads the beams evenly from -0.5 to 0.5. Three give -0.5, 0 and 0.5; four
                    // are a third apart. The count must stay above one, or this divides by zero.
                    float y = -0.5f + i * (1f / (beams - 1));
                    // Lamp beams slope down by a quarter of h, while highbeam ones stay level,
                    // which together with the count tells the two icons apart.
                    float dy = name.Equals("highbeam", StringComparison.OrdinalIgnoreCase) ? 0 : 0.25f;
                    Rl.Raylib.DrawLineEx(P(0.1f, y), P(0.9f, y + dy), t, c);
                }
                break;
            case "hazard":
                Tri(P(0, -0.85f), P(-0.9f, 0.75f), P(0.9f, 0.75f), c);
                HoleTri(P(0, -0.35f), P(-0.45f, 0.48f), P(0.45f, 0.48f)); break;
            case "door":
                Rl.Raylib.DrawRectangleLinesEx(new Rl.Rectangle(P(-0.5f, -0.9f), 1f * h, 1.8f * h), t, c);
                Rl.Raylib.DrawCircleV(P(0.25f, 0), t, c); break;
            case "wiper":
                // From 200 to 340 degrees the arc passes over the top of the pivot, which sits low
                // in the icon so that the sweep fits above it.
                Rl.Raylib.DrawCircleSectorLines(P(0, 0.7f), h * 1.1f, 200, 340, 12, c);
                Rl.Raylib.DrawLineEx(P(0, 0.7f), P(0.6f, -0.3f), t * 1.3f, c); break;
            case "camera":
                Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(P(-0.9f, -0.5f), 1.8f * h, 1.2f * h), 0.3f, 6, c);
                Rl.Raylib.DrawRectangleV(P(-0.3f, -0.75f), new Vector2(0.6f * h, 0.3f * h), c);
                Hole(P(0, 0.1f), h * 0.35f, c); break;
            case "fuel":
                Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(P(-0.7f, -0.8f), 1.1f * h, 1.6f * h), 0.2f, 6, c);
                Rl.Raylib.DrawLineEx(P(0.4f, -0.4f), P(0.8f, -0.1f), t, c);
                Rl.Raylib.DrawLineEx(P(0.8f, -0.1f), P(0.8f, 0.6f), t, c); break;
            case "passenger":
                Rl.Raylib.DrawCircleV(P(0, -0.5f), h * 0.35f, c);
                // 180 to 360 is the upper half of the disc, giving shoulders with a flat lower
                // edge.
                Rl.Raylib.DrawCircleSector(P(0, 0.75f), h * 0.75f, 180, 360, 16, c); break;
            case "ferry":
                // The hull, wider at the deck than at the keel, is also two triangles sharing a
                // diagonal.
                Tri(P(-0.9f, 0.1f), P(-0.6f, 0.7f), P(0.6f, 0.7f), c);
                Tri(P(-0.9f, 0.1f), P(0.6f, 0.7f), P(0.9f, 0.1f), c);
                Rl.Raylib.DrawRectangleV(P(-0.4f, -0.4f), new Vector2(0.8f * h, 0.5f * h), c); break;
            case "music":
                Rl.Raylib.DrawCircleV(P(-0.35f, 0.55f), h * 0.3f, c);
                Rl.Raylib.DrawLineEx(P(-0.08f, 0.55f), P(-0.08f, -0.8f), t, c);
                Rl.Raylib.DrawLineEx(P(-0.08f, -0.8f), P(0.6f, -0.5f), t * 1.3f, c); break;
            case "eye":
                // DrawEllipse takes a whole-number centre, so the fraction of the position is
                // dropped here.
                Rl.Raylib.DrawEllipse((int)o.X, (int)o.Y, h * 0.9f, h * 0.5f, c);
                Hole(o, h * 0.25f, c); break;
            case "lock":
                Rl.Raylib.DrawRectangleV(P(-0.6f, -0.1f), new Vector2(1.2f * h, 0.9f * h), c);
                // Only the upper half of the ring is drawn, so the shackle rises from the top edge
                // of the body.
                Rl.Raylib.DrawRingLines(P(0, -0.1f), h * 0.3f, h * 0.45f, 180, 360, 12, c);
                Rl.Raylib.DrawRing(P(0, -0.1f), h * 0.3f, h * 0.45f, 180, 360, 12, c); break;
            case "coin":
                Rl.Raylib.DrawCircleV(o, h * 0.85f, c);
                // Translucent black darkens the coin's own colour, so the inner ring shows on
                // whatever tint is passed.
                Rl.Raylib.DrawRing(o, h * 0.55f, h * 0.65f, 0, 360, 24, Rl.Color.Black with { A = 90 }); break;
            case "video":
                Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(P(-0.9f, -0.55f), 1.2f * h, 1.1f * h), 0.2f, 6, c);
                Tri(P(0.35f, 0), P(0.9f, 0.5f), P(0.9f, -0.5f), c); break;
            case "info":
                Rl.Raylib.DrawCircleV(P(0, -0.6f), t * 1.1f, c);
                Rl.Raylib.DrawLineEx(P(0, -0.25f), P(0, 0.8f), t * 1.6f, c); break;
            // Nothing has been drawn at this point, so a caller that gets false can draw something
            // else in the same place.
            default: return false;
        }
        return true;
    }

    // raylib wants triangles counter-clockwise on screen; take either order.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Rl.Color col)
    {
        // With y growing downwards, a negative cross product means a, b, c already run
        // counter-clockwise. The play icon gives -2.24 in icon units and keeps its order; Arrow's
        // head comes out positive, so b and c are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Rl.Raylib.DrawTriangle(a, b, c, col);
        else Rl.Raylib.DrawTriangle(a, c, b, col);
    }

    // A darker centre stands in for a hole so icons read on any background.
    private static void Hole(Vector2 o, float r, Rl.Color c) =>
        Rl.Raylib.DrawCircleV(o, r, new Rl.Color((byte)(c.R / 4), (byte)(c.G / 4), (byte)(c.B / 4), c.A));

    /// <summary>
    /// Uses a fixed dark grey where Hole derives its shade from the icon colour, so the tint does
    /// not affect it.
    /// </summary>
    private static void HoleTri(Vector2 a, Vector2 b, Vector2 c) => Tri(a, b, c, new Rl.Color(30, 30, 30, 255));

    private static void Arrow(Vector2 o, float h, Vector2 dir, float t, Rl.Color c)
    {
        // A quarter turn of dir: (1, 0) gives (0, 1). The head's two base corners lie on either
        // side along it, so one routine serves all four directions.
        var side = new Vector2(-dir.Y, dir.X);
        var tip = o + dir * h * 0.85f;
        // The shaft ends at 0.2 of h, past the head's base at 0.05, so the two overlap and no gap
        // shows between them.
        Rl.Raylib.DrawLineEx(o - dir * h * 0.8f, o + dir * h * 0.2f, t * 1.6f, c);
        Tri(tip, o + dir * h * 0.05f + side * h * 0.6f, o + dir * h * 0.05f - side * h * 0.6f, c);
    }
}
