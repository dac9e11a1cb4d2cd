/*
 * Compares FontMetrics, which works without a window, with the widths FontSet measures once a
 * DesktopHost is open. Every line of every shipped language, plus a few awkward extras, is
 * measured at three sizes in regular and bold. Mismatches are collected instead of stopping at the
 * first, so a failure shows up to 20 of them together.
 */
using Lintas.Engine.Language;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>The lint measures texts without a window; the window must draw them exactly that wide.</summary>
[Collection("Window")]
public sealed class FontMetricsWindowTests
{
    [SkippableFact]
    public void Every_text_of_both_tables_measures_without_a_window_as_the_window_draws_it()
    {
        Display.Require();
        var data = Path.Combine(Path.GetTempPath(), "lintas-fontmetrics-test");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        RenderTestScene.Register(engine, night: false, lampsOn: false);
        // Created before the fonts and, as using disposes in reverse order, closed after them.
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        using var fonts = new FontSet();
        int compared = 0;
        var off = new List<string>();
        // A few lines the tables do not hold: a glyph outside the faces' set draws as '?', and so measures.
        string[] extra = ["Jalan → Merak … ✓", "漢字", "Ünïcödé ÀÉÎ"];
        foreach (var lang in ShippedTexts.Languages)
            foreach (var text in ShippedTexts.For(lang).Entries.Values.Concat(extra))
                foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
                    foreach (float size in new[] { 13f, 24f, 37.5f })
                        foreach (bool bold in new[] { false, true })
                        {
                            float window = fonts.Measure(line, size, bold).X, ours = FontMetrics.Width(line, size, bold);
                            compared++;
                            if (MathF.Abs(window - ours) > 0.01f) off.Add($"\"{line}\" at {size} {(bold ? "bold" : "regular")}: window {window}, measured {ours}");
                        }
        // Without this check, empty text tables would let the test pass having compared almost
        // nothing.
        Assert.True(compared > 1000, $"only {compared} lines");
        Assert.True(off.Count == 0, string.Join('\n', off.Take(20)));
    }
}
