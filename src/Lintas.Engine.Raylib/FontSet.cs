/*
 * Loads two font faces as GPU glyph atlases and uses them to measure text, draw it to the screen
 * or bake it into an engine texture. The constructor builds both from one codepoint list. Measure,
 * Draw and Rasterize then pick a face through Get and share Spacing, so a measured size matches
 * what is drawn. Create it after the raylib window opens, since loading uploads textures, and
 * dispose it before the window closes.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>The game's TTF faces (DejaVu Sans, regular and bold), rasterised once at a size that stays sharp
/// when drawn smaller.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int AtlasSize = Language.FontMetrics.AtlasSize;
    public const float Spacing = 0f;

    public Rl.Font Regular { get; }
    public Rl.Font Bold { get; }

    public FontSet()
    {
        var codepoints = Codepoints();
        Regular = Load("fonts/DejaVuSans.ttf", codepoints);
        Bold = Load("fonts/DejaVuSans-Bold.ttf", codepoints);
    }

    private static int[] Codepoints() => Language.FontMetrics.Codepoints();

    private static Rl.Font Load(string resource, int[] codepoints)
    {
        var data = Language.FontMetrics.FontFile(resource);
        var font = Rl.Raylib.LoadFontFromMemory(".ttf", data, AtlasSize, codepoints, codepoints.Length);
        // Trilinear filtering blends between mipmap levels, so they must be generated first.
        Rl.Raylib.GenTextureMipmaps(ref font.Texture);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        return font;
    }

    public Rl.Font Get(bool bold) => bold ? Bold : Regular;

    public Vector2 Measure(string text, float size, bool bold) => Rl.Raylib.MeasureTextEx(Get(bold), text, size, Spacing);

    public void Draw(string text, Vector2 pos, float size, bool bold, Rl.Color color) =>
        Rl.Raylib.DrawTextEx(Get(bold), text, pos, size, Spacing, color);

    /// <summary>White text on a clear background as an engine texture (world signs are tinted by their colour).</summary>
    public Texture2D Rasterize(string text, float size, bool bold)
    {
        var img = Rl.Raylib.ImageTextEx(Get(bold), text, size, Spacing, Rl.Color.White);
        try
        {
            // The copy below counts four bytes per pixel, which holds only after this conversion.
            Rl.Raylib.ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
            // An empty image still gives a 1 by 1 texture; the copy is then skipped.
            int w = Math.Max(1, img.Width), h = Math.Max(1, img.Height);
            var tex = new Texture2D(w, h, "text:" + text);
            if (img.Data != null && img.Width > 0 && img.Height > 0)
                new ReadOnlySpan<byte>(img.Data, w * h * 4).CopyTo(tex.Pixels);
            tex.Apply();
            return tex;
        }
        finally
        {
            // Native memory, so it is freed even when a step above throws.
            Rl.Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        Rl.Raylib.UnloadFont(Regular);
        Rl.Raylib.UnloadFont(Bold);
    }
}
