using System.Buffers.Binary;

namespace Lintas.Content.Map;

/// <summary>
/// How wide the window draws a line of bold text, read from the bold face's own advance widths, so the map can
/// size its labels without a window. The backend rasterises the face at 48 pixels and scales from there; the
/// widths here are rounded the same way.
/// </summary>
public sealed class LabelFont
{
    private const int AtlasSize = 48;
    private readonly Dictionary<char, int> _advance = new();
    private readonly int _fallback;

    private LabelFont(Dictionary<char, int> advance, int fallback)
    {
        _advance = advance;
        _fallback = fallback;
    }

    public static string BoldPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");

    private static readonly Lazy<LabelFont> Shared = new(() => Load(BoldPath));

    public static LabelFont Bold => Shared.Value;

    /// <summary>Width in pixels of one line of text at the given size.</summary>
    public float Width(string text, float size)
    {
        int sum = 0;
        foreach (char c in text) sum += _advance.TryGetValue(c, out var a) ? a : _fallback;
        return sum * size / AtlasSize;
    }

    /// <summary>The face's widths, or a generous guess for every letter when the file is missing or unreadable.</summary>
    public static LabelFont Load(string path)
    {
        // Wider than any letter but the widest capitals of the face: a guessed label is never narrower than its text.
        var guess = new LabelFont(new Dictionary<char, int>(), 34);
        if (!File.Exists(path)) return guess;
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return guess;
        }
    }

    private static LabelFont Parse(byte[] f)
    {
        int tables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
            switch (tag)
            {
                case "head": head = at; break;
                case "hhea": hhea = at; break;
                case "hmtx": hmtx = at; break;
                case "cmap": cmap = at; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a table is missing");
        // The rasteriser scales by the line height (ascent to descent), not by the em.
        int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6);
        float scale = AtlasSize / (float)(ascent - descent);
        int metrics = U16(f, hhea + 34);
        int units(int glyph) => U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1));

        var map = CharacterMap(f, cmap);
        var advance = new Dictionary<char, int>();
        int widest = 0;
        for (char c = ' '; c < 0x180; c++)
        {
            if (!map.TryGetValue(c, out int glyph)) continue;
            int a = (int)(units(glyph) * scale);
            advance[c] = a;
            widest = Math.Max(widest, a);
        }
        return new LabelFont(advance, widest);
    }

    // The Windows Unicode table (format 4): segments of character codes mapped to glyphs.
    private static Dictionary<char, int> CharacterMap(byte[] f, int cmap)
    {
        int n = U16(f, cmap + 2);
        int sub = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            if (U16(f, at) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { sub = at; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map");
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        var map = new Dictionary<char, int>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s), delta = S16(f, deltas + 2 * s);
            int range = U16(f, ranges + 2 * s);
            for (int c = Math.Max(start, 32); c <= Math.Min(end, 0x17F); c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, ranges + 2 * s + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) map[(char)c] = glyph;
            }
        }
        return map;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

    private static int S16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
