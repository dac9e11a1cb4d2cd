/*
 * Checks the lint of the game's texts: the shipped tables as a whole, then its parts on small
 * made-up input. The parts are the comparison of two language tables, the search of source files
 * for text keys, and the measuring of one text in one box. The source search runs in a temporary
 * folder that is removed afterwards, and the box test builds its own one-text scene in a headless
 * host. A problem is a plain string, and the tests compare whole strings, so a reworded message
 * has to be changed here too.
 */
using Lintas.Content.Lint;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Xunit.Abstractions;

namespace Lintas.Content.Tests.Lint;

public class TextLintTests(ITestOutputHelper output)
{
    /// <summary>
    /// The parser takes bytes, so the JSON is encoded as UTF-8 first.
    /// </summary>
    private static TextTable Table(string language, string json) => TextTable.Parse(language, System.Text.Encoding.UTF8.GetBytes(json));

    [Fact]
    public void The_shipped_tables_hold_every_key_in_both_languages_and_every_text_fits_its_box()
    {
        var report = TextLint.Run();
        output.WriteLine(report.Summary);
        Assert.True(report.Problems.Count == 0, report.Summary + "\n" + string.Join("\n", report.Problems));
        // Every box of the menu, the splash and both kinds of driving scene, in both languages.
        Assert.True(report.Boxes >= 150 && report.Measured >= 2 * report.Boxes, report.Summary);
        // Names one text that must be among the measured ones, which the totals above cannot show.
        Assert.Contains(report.Fits, f => f.Key == "settings.graphics" && f.Language == "id");
        // The boxes the app adds for the replays are measured where they show, like the rest.
        var replayKeys = ShippedTexts.For(ShippedTexts.English).Entries.Keys.Where(k => k.StartsWith("replay.", StringComparison.Ordinal)).ToList();
        // With no replay key the loop below would check nothing and still pass.
        Assert.NotEmpty(replayKeys);
        foreach (var key in replayKeys)
        {
            // Two things are asked of a replay key: it is not listed as having no box, and a
            // measurement exists for it in each shipped language.
            Assert.False(TextLint.IsUnboxed(key), key);
            foreach (var lang in ShippedTexts.Languages)
            {
                var fit = report.Fits.FirstOrDefault(f => f.Key == key && f.Language == lang);
                Assert.True(fit != null, $"\"{key}\" ({lang}) is measured in no box");
                // Puts the drawn size beside the set size in the test output, so a text that was
                // shrunk can be seen even when it passes.
                output.WriteLine($"{fit.Scene} {fit.Box} {key} {lang}: {fit.DrawnSize:0.#} of {fit.SetSize:0.#} px");
            }
        }
    }

    /// <summary>
    /// Each pair of tables differs in one way and must give one message. In the first row a.y
    /// stands only in the Indonesian table, so the English file is named as the one that lacks it;
    /// in the third, {1} is dropped in the translation.
    /// </summary>
    [Theory]
    [InlineData("""{"a.x": "Back"}""", """{"a.x": "Kembali", "a.y": "Lagi"}""", "text key \"a.y\" is missing in texts-en.json")]
    [InlineData("""{"a.x": "Back", "a.y": "More"}""", """{"a.x": "Kembali"}""", "text key \"a.y\" is missing in texts-id.json")]
    [InlineData("""{"a.x": "Step {0} of {1}"}""", """{"a.x": "Langkah {0}"}""", "text key \"a.x\" has the places {0} {1} in English but {0} in Bahasa Indonesia")]
    [InlineData("""{"a.x": "Back"}""", """{"a.x": ""}""", "text key \"a.x\" is empty")]
    public void Tables_that_differ_are_named_key_by_key(string en, string id, string problem)
    {
        var problems = new List<string>();
        TextLint.CompareTables(Table("en", en), Table("id", id), problems);
        Assert.Equal(problem, Assert.Single(problems));
    }

    [Fact]
    public void A_key_no_code_names_and_a_name_no_table_holds_are_both_reported()
    {
        // Stands in for the root of the source tree; the reported paths are relative to it.
        var root = Directory.CreateTempSubdirectory("lintas-textuse-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "src", "Game"));
            Directory.CreateDirectory(Path.Combine(root, "src", "Game", "obj"));
            // Four strings, one report: menu.back is in the table and menu.gone is not. The
            // strings "keys.txt" and "other.thing" look like keys but must not be reported,
            // although the table does hold a key that starts with "keys.".
            File.WriteAllText(Path.Combine(root, "src", "Game", "Menu.cs"), """
                class Menu { string a = Tr.Get("menu.back"); string b = Tr.Key("menu.gone"); string f = "keys.txt"; string c = "other.thing"; }
                """);
            // Built files are not the code.
            File.WriteAllText(Path.Combine(root, "src", "Game", "obj", "Old.cs"), """string x = "menu.next";""");
            var problems = new List<string>();
            // menu.next is in the table and named in the obj folder alone, so it must still count
            // as unused.
            TextLint.CheckUse(Table("en", """{"menu.back": "Back", "menu.next": "Next", "keys.title": "Keys"}"""), root, problems);
            // The whole list is compared in order: unknown names first, then unused keys. The path
            // is expected with forward slashes on any platform.
            Assert.Equal(
                [
                    "src/Game/Menu.cs: the text key \"menu.gone\" is in no table",
                    "text key \"menu.next\" is used nowhere in the code",
                    "text key \"keys.title\" is used nowhere in the code",
                ], problems);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The three cases share one box and one font size. At size 24 the limit of four tenths is 9.6
    /// px, so the long line, shrunk to fit a width of 160, has to come out below that.
    /// </summary>
    [Theory]
    [InlineData("Kembali", 24f, true, false, false)]
    // Best fit shrinks a long line; past four tenths of its size it no longer reads as the same box.
    [InlineData("Sambungkan ke internet, lalu coba lagi sekarang juga ya", 24f, true, false, true)]
    // Without best fit a line wraps; past the box's height it is cut off.
    [InlineData("Sambungkan ke internet, lalu coba lagi sekarang juga ya", 24f, false, true, false)]
    public void A_text_that_does_not_fit_its_box_is_caught(string text, float size, bool bestFit, bool overflows, bool tooSmall)
    {
        // Filled in by the scene builder, which runs during the boot below; until then it holds
        // null.
        Text t = null!;
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Boxes", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Box", canvas.Transform);
            // 160 wide and 32 high: one line of size 24 fits, while two such lines need at least
            // 48, so a wrapped text runs out of the box.
            go.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(160, 32));
            t = go.AddComponent<Text>();
            t.FontSize = size;
            t.BestFit = bestFit;
        });
        host.Boot("Boxes");
        // The text to judge is passed in; the component lends its box, font size and best-fit
        // setting.
        var fit = TextLint.Fit("Boxes", t, "", "id", text);
        Assert.Equal((overflows, tooSmall), (fit.Overflows, fit.TooSmall));
    }
}
