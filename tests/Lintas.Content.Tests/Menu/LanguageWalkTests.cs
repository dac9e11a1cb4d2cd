using Lintas.Content.Lint;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Menu;
using Lintas.Game.Trips;

namespace Lintas.Content.Tests.Menu;

/// <summary>
/// A player who chose Bahasa Indonesia walks the garage, the map, every settings page and the Keys page, and drives
/// off; beside them an English player walks the same way. Box by box the two screens must read differently, names
/// and numbers aside, and no Indonesian text may overflow or shrink out of its box.
/// </summary>
public class LanguageWalkTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed record Shown(string Stop, string Box, string Text, TextLint.BoxFit Fit);

    private static List<Shown> Walk(string language)
    {
        var seen = new List<Shown>();
        using var f = new MenuFixture(p => p.SetString(PrefKeys.Language, language));
        void Look(string stop)
        {
            var scene = f.Host.Engine.Scenes.ActiveScene!;
            foreach (var t in scene.FindObjectsOfType<Text>())
                if (t.GameObject.ActiveInHierarchy && t.Enabled && t.Value.Trim().Length > 0) seen.Add(new Shown(stop, TextLint.BoxPath(t), t.Value, TextLint.Fit(stop, t, t.Key ?? "", language, t.Value)));
        }
        var m = f.Menu;
        Look("garage");
        f.Click(m.playBtn);
        Look("departure");
        f.Click(m.fromCities[6]);
        Look("destination");
        f.Click(m.toCities[7]);
        Look("confirmation");
        f.Click(m.confirmPathBtn);
        for (int page = 0; page < 5; page++)
        {
            Look("settings " + page);
            if (page == 1)
            {
                f.Click(m.keysBtn);
                Look("keys");
                f.Click(m.backStgBtn);
            }
            f.Click(m.nextStgBtn);
        }
        Assert.True(f.Host.RunUntil(() => f.Host.Engine.Scenes.ActiveScene?.Name == "City 1", 5f), "the trip never started");
        // The first frame the player drives in: the loading screen gone, the HUD up.
        f.Host.RunSeconds(1f);
        Look("driving");
        return seen;
    }

    // Names stay as they are in both languages: places, the game's own, the brands, and the keys printed on a keyboard.
    private static HashSet<string> Names()
    {
        var trips = GameStartup.ShippedTrips;
        var names = new HashSet<string>(StringComparer.Ordinal) { "Lintas Nusantara", "YouTube", "Instagram", "Sulawesi", KeysTexts.Empty };
        foreach (var c in trips.Cities) names.Add(c.Name);
        foreach (var g in trips.Groups) names.Add(g.Name);
        foreach (Key k in Enum.GetValues<Key>()) names.Add(KeysTexts.Cap(k));
        return names;
    }

    private static bool IsName(string text, HashSet<string> names) =>
        names.Contains(text.Trim()) || text.Split('/').All(part => names.Contains(part.Trim())) || !text.Any(char.IsLetter)
        // A livery's own name and its number among the bus's liveries ("Kota Biru  1/3").
        || System.Text.RegularExpressions.Regex.IsMatch(text, @"\S  \d+/\d+$") || text.StartsWith("Rp", StringComparison.OrdinalIgnoreCase)
        || System.Text.RegularExpressions.Regex.IsMatch(text, @"^\s*\d+\s*(FPS|x1000 rpm)?\s*$");

    [Fact]
    public void In_bahasa_indonesia_nine_texts_in_ten_read_differently_and_every_one_fits_its_box()
    {
        var en = Walk(ShippedTexts.English);
        var id = Walk(ShippedTexts.Indonesian);
        var names = Names();
        var english = new Dictionary<(string, string), string>();
        foreach (var s in en) english.TryAdd((s.Stop, s.Box), s.Text);

        int compared = 0, differ = 0;
        var same = new List<string>();
        var bad = new List<string>();
        foreach (var s in id)
        {
            var fit = s.Fit;
            if (fit.Overflows || fit.TooSmall) bad.Add($"{s.Stop}: {s.Box} \"{s.Text}\" draws at {fit.DrawnSize:0.#} of {fit.SetSize:0.#} px{(fit.Overflows ? ", overflowing" : "")}");
            if (!english.TryGetValue((s.Stop, s.Box), out var e) || IsName(e, names)) continue;
            compared++;
            if (e != s.Text) differ++;
            else same.Add($"{s.Stop}: {s.Box} \"{e}\"");
        }
        output.WriteLine($"{differ} of {compared} texts read differently in Bahasa Indonesia; {id.Count} boxes measured");
        Assert.True(compared > 100, $"only {compared} texts were compared");
        Assert.True(differ >= 0.9 * compared, $"{differ} of {compared} texts differ; the same in both:\n{string.Join('\n', same)}");
        Assert.True(bad.Count == 0, string.Join('\n', bad));
        // Every stop of the walk was seen in Indonesian too.
        Assert.Equal(en.Select(s => s.Stop).Distinct(), id.Select(s => s.Stop).Distinct());
    }
}
