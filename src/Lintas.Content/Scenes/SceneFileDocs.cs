/*
 * Builds the Markdown reference for scene files and splices it into an existing document between
 * two markers. Rewrite finds the markers and puts the result of Templates between them; Templates
 * walks the piece templates, then the stop layouts, the scatter keys and the budgets, and Table
 * and Row lay out the keys. Text comes in and goes back as strings, with no disk access here.
 * Names, keys and most numbers are read from the declarations, but the prose around them is
 * literal and has to be kept true by hand.
 */
using System.Globalization;
using System.Text;

namespace Lintas.Content.Scenes;

/// <summary>The templates part of docs/scene-files.md, written from the templates' own declarations and the scene
/// budgets, so the docs say exactly what the loader accepts.</summary>
public static class SceneFileDocs
{
    /// <summary>
    /// Both markers are matched character for character, so changing one here means changing it in
    /// the docs file too, or Rewrite throws.
    /// </summary>
    public const string Begin = "<!-- templates: written from the declarations -->";
    public const string End = "<!-- end templates -->";

    /// <summary>The text between <see cref="Begin"/> and <see cref="End"/>, every template registered.</summary>
    public static string Templates()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine("Written from the templates' own declarations (`dotnet run -c Release --project bench/Lintas.Bench -- scenedocs`");
        sb.AppendLine("writes it again; a test fails when it is stale).");
        sb.AppendLine();
        sb.AppendLine("Every piece takes `template` (its kind), `name` (the object's name, else the kind's own), and `at`, `heading`");
        sb.AppendLine("(-360 to 360) and `reverse` as in \"Places\". A kind that is not here, a key its kind does not list, a value of");
        sb.AppendLine("the wrong kind or outside its limits is refused before anything is built, naming the file, the piece and the");
        sb.AppendLine("key: `City 1.json: pieces[12].way is not a key of \"traffic\" (known: …)`. Code adds a kind with");
        sb.AppendLine("`PieceTemplates.Register(name, about, keys, build)`.");
        foreach (var name in PieceTemplates.Names)
        {
            var t = PieceTemplates.Find(name)!;
            sb.AppendLine();
            sb.AppendLine($"### `{t.Name}`");
            sb.AppendLine();
            // A template without keys gets a sentence instead of a table with no rows, and the
            // cost sentence appears only where the template declares a cost.
            sb.AppendLine(t.About + (t.Keys.Count == 0 ? " No keys of its own." : "") +
                          (t.Cost is { } cost ? $" In the piece budget it counts {cost.About}." : ""));
            if (t.Keys.Count > 0) Table(sb, t.Keys);
        }
        sb.AppendLine();
        sb.AppendLine("### Stop layouts");
        sb.AppendLine();
        // The default named here is literal text and has to follow StopLayouts.Default.
        sb.AppendLine("A stop's `layout` is `{ \"template\": kind, …settings }`, one of these (a `shelter` when none is given). It is");
        sb.AppendLine("built beyond the pavement on the stop's side and leaves the zones, the bay and the waiting passengers where");
        sb.AppendLine("they are; scatter keeps clear of it.");
        foreach (var name in StopLayouts.Names)
        {
            // Names is taken from the same dictionary that Find reads, so the lookup cannot come
            // back null.
            var l = StopLayouts.Find(name)!;
            sb.AppendLine();
            sb.AppendLine($"#### `{l.Name}`");
            sb.AppendLine();
            sb.AppendLine(l.About);
            Table(sb, l.Keys);
        }
        sb.AppendLine();
        sb.AppendLine("### Scatter");
        sb.AppendLine();
        sb.AppendLine("A scatter entry repeats its `template` along a road, skipped where it would land on a road; besides the keys");
        sb.AppendLine("of its template it takes:");
        Table(sb, Scenes.DrivingSceneBuild.ScatterKeys);
        sb.AppendLine();
        sb.AppendLine("### Budgets");
        sb.AppendLine();
        sb.AppendLine("What passes the checks builds in bounded time and memory; a file past any of these is refused, naming the piece");
        sb.AppendLine("where it passes:");
        sb.AppendLine();
        // The invariant culture keeps the numbers the same on every machine; World comes out as
        // 20000, without a group separator.
        sb.AppendLine(string.Create(inv, $"- every coordinate within {SceneLimits.World:0} m of the origin (x, y and z);"));
        sb.AppendLine(string.Create(inv, $"- {SceneLimits.Pieces} pieces, counting the most each scatter entry can place (its stretch over its least step, on each side) and the heavy kinds as each says above;"));
        sb.AppendLine(string.Create(inv, $"- {SceneLimits.RoadLength / 1000:0} km of road in all, {SceneLimits.Roads} roads, {SceneLimits.RoadPoints} points a road;"));
        // The 3 m is typed into the text, not read from SceneLimits, so it does not follow a
        // change in the sampling.
        sb.AppendLine(string.Create(inv, $"- {SceneLimits.Paths} paths and {SceneLimits.PathPoints} path points in all, road stretches sampled every 3 m;"));
        sb.AppendLine(string.Create(inv, $"- {SceneLimits.ListEntries} spawn points, borders, stops, pieces of land, colours in a list;"));
        // Whole-number division: 4 * 1024 * 1024 bytes gives 4, and a budget that is not a whole
        // number of MB would be rounded down.
        sb.AppendLine(string.Create(inv, $"- a file of {SceneLimits.FileBytes / (1024 * 1024)} MB."));
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>The whole docs file with its templates part written again.</summary>
    public static string Rewrite(string docs)
    {
        ArgumentNullException.ThrowIfNull(docs);
        int a = docs.IndexOf(Begin, StringComparison.Ordinal), b = docs.IndexOf(End, StringComparison.Ordinal);
        // A missing End gives b = -1, which is below any found a, so one comparison covers both a
        // missing End and an End before Begin.
        if (a < 0 || b < a) throw new InvalidOperationException($"the docs have no \"{Begin}\" … \"{End}\" part");
        // Both markers survive, Begin in the first slice and End at the start of the last, so the
        // result can be rewritten again.
        return docs[..(a + Begin.Length)] + "\n" + Templates() + docs[b..];
    }

    private static void Table(StringBuilder sb, IReadOnlyList<PieceKey> keys)
    {
        // Markdown needs the blank line to end the paragraph before the table.
        sb.AppendLine();
        sb.AppendLine("| key | kind | default | limits | what |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var k in keys)
        {
            Row(sb, "`" + k.Name + "`", k);
            // Entry keys follow the key they belong to, one level deep: an entry's own Entry is
            // not followed.
            foreach (var e in k.Entry ?? []) Row(sb, $"`{e.Name}` in each of `{k.Name}`", e);
        }
    }

    /// <summary>
    /// A required key shows "required" in the default column, whatever its Default holds.
    /// </summary>
    private static void Row(StringBuilder sb, string name, PieceKey k) =>
        sb.AppendLine($"| {name} | {k.KindText} | {(k.Required ? "required" : k.Default)} | {k.Limits} | {k.About} |");
}
