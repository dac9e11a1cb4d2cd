/*
 * Paints the scene pixel by pixel into a new texture, back to front: sky, sea, road and sun in one
 * pass, then the bus body, its windows and its wheels. Later shapes overwrite earlier ones, so the
 * order of drawing is the layering. Positions scale with the width and height, and row 0 is the
 * top of the sky.
 */
using Lintas.Engine;

namespace Lintas.Platform.Ads;

/// <summary>The promotional card's picture, painted in code: an evening road by the sea with a bus on it.</summary>
internal static class PromoArt
{
    public static Texture2D Paint(int width = 320, int height = 160)
    {
        var t = new Texture2D(width, height, "promo");
        var skyTop = new Color(0.98f, 0.55f, 0.25f);
        var skyLow = new Color(1f, 0.85f, 0.55f);
        var sea = new Color(0.12f, 0.38f, 0.58f);
        var road = new Color(0.22f, 0.22f, 0.25f);
        var bus = new Color(0.85f, 0.2f, 0.15f);
        var glass = new Color(0.75f, 0.9f, 1f);
        // At the default height of 160 the sea starts at row 88 and the road at row 115.
        int horizon = height * 55 / 100, roadTop = height * 72 / 100;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (y < horizon) c = Mix(skyTop, skyLow, y / (float)horizon);
                else if (y < roadTop) c = sea;
                else c = road;
                if (y >= roadTop && y < roadTop + 2) c = Color.White;
                // Sun on the horizon.
                float dx = x - width * 0.75f, dy = y - horizon;
                // The test dy < 0 keeps the upper half of the disc, so the sun seems to sink into
                // the sea; its radius is 19.2 at height 160.
                if (dy < 0 && dx * dx + dy * dy < (height * 0.12f) * (height * 0.12f)) c = new Color(1f, 0.95f, 0.7f);
                t.SetPixel(x, y, c);
            }
        }
        // At 320 by 160 this gives bx 64, bw 144, bh 32 and by 91, so the body ends at row 123, 8
        // rows into the road.
        int bx = width / 5, bw = width * 45 / 100, bh = height / 5, by = roadTop - bh + height / 20;
        Rect(t, bx, by, bw, bh, bus);
        // At bw 144 the windows are 18 wide in steps of 22, starting 6 pixels inside the body.
        for (int i = 0; i < 6; i++) Rect(t, bx + 6 + i * (bw - 12) / 6, by + 5, (bw - 12) / 6 - 4, bh / 3, glass);
        Disc(t, bx + bw / 5, by + bh, height / 18, Color.Black);
        Disc(t, bx + bw * 4 / 5, by + bh, height / 18, Color.Black);
        return t;
    }

    private static Color Mix(Color a, Color b, float k) => new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);

    private static void Rect(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x0 + w); x++) t.SetPixel(x, y, c);
    }

    private static void Disc(Texture2D t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }
}
