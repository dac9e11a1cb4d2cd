using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>The game's icon, a bus front on the sea, painted on the CPU so it needs no picture file and no
/// window: the window takes it, and the release packages write it out as their desktop icon.</summary>
public static class GameIcon
{
    /// <summary>Paints the icon at <paramref name="size"/> pixels square. The caller unloads the image.</summary>
    public static Rl.Image Paint(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "An icon is at least 16 pixels");
        var img = Rl.Raylib.GenImageColor(size, size, new Rl.Color(0, 0, 0, 0));
        float u = size / 256f;
        Rl.Rectangle R(float x, float y, float w, float h) => new(x * u, y * u, w * u, h * u);

        var sea = new Rl.Color(22, 120, 136, 255);
        var body = new Rl.Color(242, 178, 51, 255);
        var glass = new Rl.Color(28, 48, 74, 255);
        var stripe = new Rl.Color(200, 40, 40, 255);
        var lamp = new Rl.Color(255, 250, 225, 255);
        var tyre = new Rl.Color(30, 30, 30, 255);

        Rounded(ref img, R(8, 8, 240, 240), 44 * u, sea);
        // Road under the bus.
        Rl.Raylib.ImageDrawRectangleRec(ref img, R(8, 196, 240, 20), new Rl.Color(60, 64, 70, 255));
        Rl.Raylib.ImageDrawRectangleRec(ref img, R(118, 203, 20, 6), lamp);
        Rounded(ref img, R(44, 200, 40, 30), 8 * u, tyre);
        Rounded(ref img, R(172, 200, 40, 30), 8 * u, tyre);
        Rounded(ref img, R(36, 40, 184, 168), 26 * u, body);
        Rounded(ref img, R(52, 56, 152, 72), 12 * u, glass);
        // A sky reflection across the windscreen.
        Rl.Raylib.ImageDrawTriangle(ref img, new(60 * u, 120 * u), new(120 * u, 62 * u), new(96 * u, 62 * u), new Rl.Color(70, 100, 130, 255));
        Rl.Raylib.ImageDrawRectangleRec(ref img, R(36, 140, 184, 14), stripe);
        Rl.Raylib.ImageDrawCircleV(ref img, new(70 * u, 178 * u), (int)MathF.Round(14 * u), lamp);
        Rl.Raylib.ImageDrawCircleV(ref img, new(186 * u, 178 * u), (int)MathF.Round(14 * u), lamp);
        Rl.Raylib.ImageDrawRectangleRec(ref img, R(100, 168, 56, 20), glass);
        return img;
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool Write(string path, int size)
    {
        var img = Paint(size);
        try { return Rl.Raylib.ExportImage(img, path); }
        finally { Rl.Raylib.UnloadImage(img); }
    }

    private static void Rounded(ref Rl.Image img, Rl.Rectangle r, float radius, Rl.Color c)
    {
        float d = radius * 2;
        Rl.Raylib.ImageDrawRectangleRec(ref img, new Rl.Rectangle(r.X + radius, r.Y, r.Width - d, r.Height), c);
        Rl.Raylib.ImageDrawRectangleRec(ref img, new Rl.Rectangle(r.X, r.Y + radius, r.Width, r.Height - d), c);
        int ri = (int)MathF.Round(radius);
        Rl.Raylib.ImageDrawCircleV(ref img, new(r.X + radius, r.Y + radius), ri, c);
        Rl.Raylib.ImageDrawCircleV(ref img, new(r.X + r.Width - radius, r.Y + radius), ri, c);
        Rl.Raylib.ImageDrawCircleV(ref img, new(r.X + radius, r.Y + r.Height - radius), ri, c);
        Rl.Raylib.ImageDrawCircleV(ref img, new(r.X + r.Width - radius, r.Y + r.Height - radius), ri, c);
    }
}
