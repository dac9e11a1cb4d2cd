namespace Lintas.Engine;

/// <summary>An RGBA8 picture in memory. The backend uploads it on first use and again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Most pixels a picture may have to be decoded at all (200 MB once decoded).</summary>
    public const int MaxPixels = 50_000_000;

    /// <summary>A decode still running after this is given up: the game would look frozen. A 12-megapixel photo
    /// took 0.5-0.7 s on a busy development machine, so the largest picture allowed fits well within it.</summary>
    public static readonly TimeSpan DecodeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Decodes a PNG, JPEG, BMP or TGA picture; null when the bytes are not a picture we can read.</summary>
    public static Texture2D? Decode(byte[] data, string name = "picture") => Decode(data, name, out _);

    /// <summary>Decodes a PNG, JPEG, BMP or TGA picture; null, and <paramref name="problem"/> says why in a few
    /// words, when it cannot. Ends on any input, within <see cref="DecodeLimit"/>.</summary>
    public static Texture2D? Decode(byte[] data, string name, out string problem)
    {
        var info = PictureHeader.Read(data, out problem);
        if (info is not { } i) return null;
        if ((long)i.Width * i.Height > MaxPixels)
        {
            problem = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it is {i.Width} × {i.Height} pixels, more than the game decodes");
            return null;
        }
        if (i.Format == PictureFormat.Png && !PictureHeader.PngDataFits(data, i, out problem)) return null;
        var img = BoundedDecode.Run(data, DecodeLimit,
            input => StbImageSharp.ImageResult.FromStream(input, StbImageSharp.ColorComponents.RedGreenBlueAlpha), out problem);
        if (img == null) return null;
        // The header we checked is the size we were promised; anything else is a file that changed its mind.
        if (img.Width != i.Width || img.Height != i.Height || img.Data.Length < img.Width * img.Height * 4)
        {
            problem = "it is damaged";
            return null;
        }
        var tex = new Texture2D(img.Width, img.Height, name);
        Buffer.BlockCopy(img.Data, 0, tex.Pixels, 0, tex.Pixels.Length);
        tex.Apply();
        return tex;
    }

    /// <summary>The size a picture's header gives, without decoding it; null when the bytes are not a picture.</summary>
    public static (int width, int height)? ReadSize(byte[] data) =>
        PictureHeader.Read(data, out _) is { } i ? (i.Width, i.Height) : null;

    /// <summary>This picture when its longest side is at most <paramref name="maxSide"/>, else a copy scaled down to
    /// that by averaging the pixels each new one covers.</summary>
    public Texture2D ScaledToFit(int maxSide)
    {
        int longest = Math.Max(Width, Height);
        if (longest <= maxSide) return this;
        double k = maxSide / (double)longest;
        int w = Math.Max(1, (int)Math.Round(Width * k)), h = Math.Max(1, (int)Math.Round(Height * k));
        var dst = new Texture2D(w, h, Name) { Smooth = Smooth };
        var src = Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * Height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * Height / h));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * Width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * Width / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * Width;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (row + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                    }
                }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * w + x) * 4;
                dst.Pixels[o] = (byte)(r / n); dst.Pixels[o + 1] = (byte)(g / n); dst.Pixels[o + 2] = (byte)(b / n); dst.Pixels[o + 3] = (byte)(a / n);
            }
        }
        dst.Apply();
        return dst;
    }

    /// <summary>Reads and decodes a picture file; null when it is missing or is not a picture.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            return File.Exists(path) ? Decode(File.ReadAllBytes(path), Path.GetFileName(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
