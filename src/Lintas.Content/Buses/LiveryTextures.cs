using Lintas.Engine;

namespace Lintas.Content.Buses;

/// <summary>The built-in liveries: generated pictures of colours, stripes and the game's name.</summary>
public static class LiveryTextures
{
    public const int Width = 256;
    public const int Height = 128;

    /// <summary>A livery design: base, lower band, two stripes, lettering, and whether the stripes sweep up.</summary>
    public sealed record Design(string Name, Color Base, Color Band, Color Stripe, Color Accent, Color Letters, bool Sweep);

    public static Texture2D Make(Design d)
    {
        var tex = new Texture2D(Width, Height, "livery " + d.Name);
        for (int y = 0; y < Height; y++)
        {
            float v = y / (float)Height;
            for (int x = 0; x < Width; x++)
            {
                float u = x / (float)Width;
                float lift = d.Sweep ? (u - 0.5f) * 0.35f : 0f;
                Color c = d.Base;
                if (v > 0.74f) c = d.Band;
                else if (v > 0.52f + lift && v < 0.62f + lift) c = d.Stripe;
                else if (v > 0.65f + lift && v < 0.69f + lift) c = d.Accent;
                // A faint vertical shade so the flat sides do not look like paper.
                float shade = 0.94f + 0.06f * MathF.Sin(u * MathF.PI);
                tex.SetPixel(x, y, new Color(c.R * shade, c.G * shade, c.B * shade, 1f));
            }
        }
        // The name goes on the lower band, below the windows, in a colour that stands out from the band.
        const string name = "LINTAS NUSANTARA";
        int scale = 2;
        float lum = 0.3f * d.Band.R + 0.59f * d.Band.G + 0.11f * d.Band.B;
        var letters = lum > 0.55f ? d.Base : d.Letters;
        if (MathF.Abs(0.3f * letters.R + 0.59f * letters.G + 0.11f * letters.B - lum) < 0.25f) letters = lum > 0.55f ? new Color(0.1f, 0.1f, 0.12f, 1f) : Color.White;
        int tx = (Width - PixelFont.Width(name, scale)) / 2, ty = (int)(Height * 0.8f);
        PixelFont.Draw(tex, name, tx, ty, scale, letters);
        tex.Apply();
        return tex;
    }
}
