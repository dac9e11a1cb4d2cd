/*
 * Checks that a damaged trips.json is refused with a message that points at the damage, and that
 * the intact file loads. Broken supplies triples of search text, replacement and expected message;
 * the theory applies one triple to Good, the text of the real file, hands the result to
 * TripModel.Parse and inspects the TripModelException. As the cases are cut from the real data,
 * editing or reformatting trips.json can fail a test here although the parser is unchanged.
 */
using Lintas.Game.Trips;

namespace Lintas.Game.Tests.Trips;

/// <summary>Copies of the real trip rules with one thing broken: the error names the file, the row and the field.</summary>
public class TripFileTests
{
    /// <summary>
    /// Read once, from the build output folder, so trips.json has to be copied there; if it is
    /// missing, the type initialiser throws and the tests of this class fail together.
    /// </summary>
    private static readonly string Good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "trips.json"));

    /// <summary>
    /// Search texts must match the file character for character, spaces and the dash in "Jak–Tab"
    /// included. The rows before the last keep the JSON well formed and break one rule. Row and
    /// column numbers in the messages start at 0: cell 1 to 2 of "border" is the 3 in [6, null, 3,
    /// 5, 1, 2]. The last row drops a comma, so the text is no longer JSON at all.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        // what is replaced, by what; the error then says, after "trips.json: "
        { "\"incomePerStep\": 850", "\"incomePerStep\": \"850\"", "the file needs a whole number for \"incomePerStep\"" },
        { "{\"no\": 7, \"name\": \"Cilegon\"", "{\"no\": 9, \"name\": \"Cilegon\"", "city 7 has number 9; cities are listed in number order from 0" },
        { "\"name\": \"Cilegon\", \"group\": 1", "\"name\": \"Cilegon\", \"group\": 7", "city 7 names group 7, which does not exist" },
        { "\"name\": \"Cilegon\", \"group\": 1", "\"name\": \"Cilegon\", \"group\": 0", "city 7 lies outside its group Sumatra (0 to 5)" },
        { "\"name\": \"Cilegon\", \"group\": 1, \"scene\": \"City 2\",", "\"name\": \"Cilegon\", \"group\": 1,", "city 7 has no \"scene\"" },
        { "\"road\": {\"prefix\": \"K\", \"offset\": -17}", "\"road\": {\"prefix\": \"K\"}", "group 2 road has no \"offset\"" },
        { "{\"cities\": [5, 6]", "{\"cities\": [5]", "pair needs two cities" },
        { "{\"cities\": [5, 6]", "{\"cities\": [\"5\", 6]", "pair needs whole numbers in \"cities\"" },
        { "\"routes\": \"RoutesNewCityPalLam\"", "\"routes\": \"RoutesNewCityNine\"", "pair names the unknown route function 'RoutesNewCityNine'" },
        { "\"regions\": 12", "\"regions\": \"twelve\"", "oldMap needs a whole number for \"regions\"" },
        { "\"role\": \"arrival\", \"toward\": \"west\", \"from\": \"Cil\", \"to\": \"Lam\"", "\"role\": \"stop\", \"toward\": \"west\", \"from\": \"Cil\", \"to\": \"Lam\"", "old-map row 2 (\"Cil > Lam\") has role 'stop'" },
        { "\"toward\": \"east\", \"from\": \"Lam\", \"to\": \"Cil\"", "\"toward\": \"north\", \"from\": \"Lam\", \"to\": \"Cil\"", "old-map row 0 (\"Lam > Cil\") goes east or west" },
        { "\"path\": \"Lam > Cil\", \"border\": 3", "\"path\": \"Lam > Cil\", \"border\": null", "old-map row 0 (\"Lam > Cil\") needs a border: only arrivals have none" },
        { "\"to\": \"Jak–Tab\", \"path\": \"Lam > All\"", "\"to\": \"Jak–Xyz\", \"path\": \"Lam > All\"", "old-map row 1 (\"Lam > All\") names the unknown range 'Jak–Xyz'" },
        { "\"to\": \"Cil\", \"path\": \"Lam > Cil\"", "\"to\": \"Bdg\", \"path\": \"Lam > Cil\"", "old-map row 0 (\"Lam > Cil\") names the unknown city 'Bdg'" },
        { "\"path\": \"Lam > Cil\", \"border\": 3, \"spawn\": 4", "\"path\": \"Lam > Cil\", \"border\": 3, \"spawn\": 4.5", "old-map row 0 (\"Lam > Cil\") needs a whole number for \"spawn\"" },
        { "\"groups\": [0, 3]", "\"groups\": [0, 9]", "RoutesNewCityOne serves group 9, which does not exist" },
        { "\"groups\": [0, 3]", "\"groups\": [0, \"Sulawesi\"]", "RoutesNewCityOne needs whole numbers in \"groups\"" },
        { "\"firstSpawn\": [7, 8, 9, 7, 8, 9]", "\"firstSpawn\": [7, 8, 9, 7, 8, 9.5]", "RoutesNewCityOne needs whole numbers in \"firstSpawn\"" },
        { "\"firstStop\": [0, 1, 2, 0, 1, 2]", "\"firstStop\": [0, 1, 2]", "RoutesNewCityOne needs one first stop per departure" },
        { "[null, 2, 5, 6, 3, 4],", "[null, 2, 5, 6, 3],", "RoutesNewCityOne needs 6 cells in row 0 of \"border\"" },
        { "[null, 2, 5, 6, 3, 4],", "\"none\",", "RoutesNewCityOne needs a list for row 0 of \"border\"" },
        { "[6, null, 3, 5, 1, 2],", "[6, null, null, 5, 1, 2],", "RoutesNewCityOne leaves the cell 1 to 2 of \"border\" empty" },
        { "[6, null, 3, 5, 1, 2],", "[6, null, 3.5, 5, 1, 2],", "RoutesNewCityOne needs a whole number in the cell 1 to 2 of \"border\"" },
        { "\"dropStop\": 1, \"label\": \"B6 > B7\"", "\"dropStop\": 1", "RoutesNewCityPalLam trip has no \"label\"" },
        { "\"RoutesNewCityPalLam\": {", "\"RoutesNewCityFour\": {", "newCity names the unknown route function 'RoutesNewCityFour'" },
        { "\"incomePerStep\": 850,", "\"incomePerStep\": 850", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_trip_file_names_the_row_and_the_field(string what, string with, string error)
    {
        // Guards the test itself: Replace returns the text unchanged when nothing matches, and the
        // intact file would then be parsed without the intended damage.
        Assert.Contains(what, Good, StringComparison.Ordinal);
        // Replace changes every match, so a search text needs enough neighbouring fields to hit
        // just the intended row.
        var json = Good.Replace(what, with, StringComparison.Ordinal);
        var ex = Assert.Throws<TripModelException>(() => TripModel.Parse(json, "trips.json"));
        // For the invalid JSON case this covers just the "trips.json: " prefix, since other words
        // may come before the phrase; the next assertion finds it anywhere in the message.
        Assert.StartsWith("trips.json: " + (error == "not valid JSON" ? "" : error), ex.Message, StringComparison.Ordinal);
        Assert.Contains(error, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_real_trip_file_reads_without_an_error() => Assert.Equal(32, TripModel.Parse(Good, "trips.json").Cities.Count);
}
