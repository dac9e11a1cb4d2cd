/*
 * Stamps short capital lettering straight into a texture's pixels from a built-in table of glyph
 * patterns. A caller measures the text first to place it, then draws it with the same scale, since
 * both steps count on a six-column cell per character. Drawing only sets pixels, so the caller
 * applies the texture afterwards, as the livery maker does.
 */
using Lintas.Engine;

namespace Lintas.Content.Buses;

/// <summary>A 5 by 7 pixel capital font for lettering on generated textures.</summary>
public static class PixelFont
{
    /// <summary>
    /// Keys must be capitals because the lookup uppercases first, and each glyph needs seven rows
    /// of five characters, as drawing indexes that grid without checking lengths.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['X'] = ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#### ", "    #", "    #", " ### ", "    #", "    #", "#### "],
        ['4'] = ["#   #", "#   #", "#   #", "#####", "    #", "    #", "    #"],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
    };

    /// <summary>
    /// Each cell is five columns plus a gap, and the last gap is dropped: 16 characters at scale 2
    /// give 16 * 6 * 2 - 2 = 190. Empty text gives minus scale.
    /// </summary>
    public static int Width(string text, int scale) => text.Length * 6 * scale - scale;

    /// <summary>Draws capitals at (x, y), the top left corner, each font pixel <paramref name="scale"/> pixels wide.</summary>
    public static void Draw(Texture2D tex, string text, int x, int y, int scale, Color color)
    {
        foreach (var ch in text)
        {
            // A character without a glyph, such as a space, draws nothing but still advances.
            if (Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
                for (int r = 0; r < 7; r++)
                    for (int c = 0; c < 5; c++)
                        if (rows[r][c] == '#')
                            for (int dy = 0; dy < scale; dy++)
                                for (int dx = 0; dx < scale; dx++)
                                {
                                    int px = x + c * scale + dx, py = y + r * scale + dy;
                                    // Pixels beyond the texture are skipped, so overlong text is
                                    // cut at the edge.
                                    if (px >= 0 && py >= 0 && px < tex.Width && py < tex.Height) tex.SetPixel(px, py, color);
                                }
            x += 6 * scale;
        }
    }
}
