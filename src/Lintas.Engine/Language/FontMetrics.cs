using System.Buffers.Binary;
using System.Reflection;

namespace Lintas.Engine.Language;

/// <summary>
/// Advance widths of the game's two faces (DejaVu Sans regular and bold), read from the TTF files the window draws
/// with and rounded as the window's font atlas rounds them, so a text is measured the same with or without a window.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel height the window rasterises the faces at; every other size scales from it.</summary>
    public const int AtlasSize = 48;

    private static readonly Lazy<FontMetrics> RegularFace = new(() => Load("fonts/DejaVuSans.ttf"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<FontMetrics> BoldFace = new(() => Load("fonts/DejaVuSans-Bold.ttf"), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<int, int> _advance = new();
    private readonly int _fallback;

    public static FontMetrics Regular => RegularFace.Value;
    public static FontMetrics Bold => BoldFace.Value;
    public static FontMetrics Of(bool bold) => bold ? Bold : Regular;

    /// <summary>The codepoints the faces are rasterised with; anything else draws as '?'.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        // Arrows, bullets, ellipsis, euro, check and cross marks used in panels.
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x2212, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>The face's file as the assembly carries it.</summary>
    public static byte[] FontFile(string resource)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Missing built-in font {resource}");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private FontMetrics(byte[] ttf)
    {
        var tables = Tables(ttf);
        var hhea = tables["hhea"];
        int ascent = I16(ttf, hhea + 4), descent = I16(ttf, hhea + 6), metrics = U16(ttf, hhea + 34);
        float scale = AtlasSize / (float)(ascent - descent);
        int hmtx = tables["hmtx"];
        var cmap = Cmap4(ttf, tables["cmap"]);
        foreach (int cp in Codepoints())
        {
            int glyph = cmap(cp);
            if (glyph <= 0) continue;
            int aw = U16(ttf, hmtx + 4 * Math.Min(glyph, metrics - 1));
            _advance[cp] = (int)(aw * scale);
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float Width(string text, float size)
    {
        long sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            sum += _advance.TryGetValue(cp, out var a) ? a : _fallback;
        }
        return sum * (size / AtlasSize);
    }

    public static float Width(string text, float size, bool bold) => Of(bold).Width(text, size);

    private static FontMetrics Load(string resource) => new(FontFile(resource));

    private static Dictionary<string, int> Tables(byte[] f)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        int n = U16(f, 4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            d[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        return d;
    }

    // The Windows Unicode BMP subtable (format 4), which holds every codepoint the faces are rasterised with.
    private static Func<int, int> Cmap4(byte[] f, int cmap)
    {
        int n = U16(f, cmap + 2), sub = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            if (U16(f, rec) == 3 && U16(f, rec + 2) == 1) sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
        }
        if (sub < 0 || U16(f, sub) != 4) throw new InvalidOperationException("The font has no Unicode BMP character map");
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        return cp =>
        {
            for (int s = 0; s < segs; s++)
            {
                if (cp > U16(f, ends + 2 * s)) continue;
                int start = U16(f, starts + 2 * s);
                if (cp < start) return 0;
                int delta = I16(f, deltas + 2 * s), range = U16(f, ranges + 2 * s);
                if (range == 0) return (cp + delta) & 0xFFFF;
                int g = U16(f, ranges + 2 * s + range + 2 * (cp - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        };
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
    private static int I16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
