using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>Brings a saved picture within a size on disk by drawing it smaller, for pictures that are kept in the
/// repository. Works on the CPU alone, window or none.</summary>
public static class PngShrink
{
    // Each try keeps this share of the width and height; below the least width the picture says too little.
    private const float Step = 0.85f;
    private const int LeastWidth = 320;

    /// <summary>Leaves the PNG at <paramref name="path"/> alone when it takes at most <paramref name="maxBytes"/>,
    /// else writes it again at the largest scale that fits. False, with the file untouched, when none above the
    /// least width does or the file is not a picture.</summary>
    public static bool Fit(string path, long maxBytes, out int width)
    {
        width = 0;
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        var img = Rl.Raylib.LoadImage(path);
        if (img.Width <= 0) return false;
        try
        {
            width = img.Width;
            if (info.Length <= maxBytes) return true;
            for (float scale = Step; img.Width * scale >= LeastWidth; scale *= Step)
            {
                var copy = Rl.Raylib.ImageCopy(img);
                Rl.Raylib.ImageResize(ref copy, (int)(img.Width * scale), (int)(img.Height * scale));
                int w = copy.Width;
                var png = DesktopHost.EncodePng(copy);
                Rl.Raylib.UnloadImage(copy);
                if (png == null) return false;
                if (png.Length > maxBytes) continue;
                DataFile.WriteAtomically(path, png);
                width = w;
                return true;
            }
            return false;
        }
        finally
        {
            Rl.Raylib.UnloadImage(img);
        }
    }
}
