/*
 * Decodes a saved picture into three bytes per pixel, row by row, so that tests can ask about its
 * colours on a scale of 0 to 255. The constructor reads the whole file, so a later change on disk
 * does not reach an instance. Regions are given as fractions of the width and height, counted from
 * the first column and row. Luma weighs the averages that Mean returns, while both Count overloads
 * scan the pixels themselves.
 */
using StbImageSharp;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>Reads a screenshot back and averages the brightness of a region given in fractions of the picture.</summary>
internal sealed class Pixels
{
    private readonly ImageResult _img;

    public Pixels(string path) => _img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    public int Width => _img.Width;
    public int Height => _img.Height;

    public (float r, float g, float b) Mean(float x0, float y0, float x1, float y1)
    {
        // Truncation picks whole pixels and the far edges are left out: 0.48 to 0.52 of a width of
        // 1280 covers columns 614 to 664. A region that truncates to no pixels leaves n at zero
        // and yields NaN, which fails every greater-than or less-than test.
        int ax = (int)(x0 * Width), bx = (int)(x1 * Width), ay = (int)(y0 * Height), by = (int)(y1 * Height);
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                int i = (y * Width + x) * 3;
                r += _img.Data[i]; g += _img.Data[i + 1]; b += _img.Data[i + 2];
                n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>How many pixels are within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public int Count(byte r, byte g, byte b, int tolerance = 12)
    {
        int n = 0;
        for (int i = 0; i + 2 < _img.Data.Length; i += 3)
            if (Math.Abs(_img.Data[i] - r) <= tolerance && Math.Abs(_img.Data[i + 1] - g) <= tolerance && Math.Abs(_img.Data[i + 2] - b) <= tolerance)
                n++;
        return n;
    }

    /// <summary>The same within a region given in fractions of the picture.</summary>
    public int Count(byte r, byte g, byte b, float x0, float y0, float x1, float y1, int tolerance = 12)
    {
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                int i = (y * Width + x) * 3;
                if (Math.Abs(_img.Data[i] - r) <= tolerance && Math.Abs(_img.Data[i + 1] - g) <= tolerance && Math.Abs(_img.Data[i + 2] - b) <= tolerance)
                    n++;
            }
        return n;
    }

    public float Luma(float x0, float y0, float x1, float y1)
    {
        var (r, g, b) = Mean(x0, y0, x1, y1);
        return 0.2126f * r + 0.7152f * g + 0.0722f * b;
    }
}
