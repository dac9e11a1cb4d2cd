using System.Text.Json.Nodes;
using Lintas.Content.Lint;
using Lintas.Content.Scenes;

namespace Lintas.Content.Tests.Scenes;

/// <summary>Every key of a scene file is one its entry declares, of the declared kind and within its limits; a slip of
/// the pen is refused naming the file, the piece and the key, where it once built something else without a word.</summary>
public class SceneKeysTests
{
    public static TheoryData<string, string, string, string> Slips() => new()
    {
        // list to add to (or "" for a top-level key), entry, where, problem
        { "pieces", """{ "template": "traffic", "at": [0, 0], "road": 0, "way": "there" }""", "pieces[2].way", "is not a key of \"traffic\" (known: at, from, heading, name, points, reverse, road, template, to, ways)" },
        { "pieces", """{ "template": "building", "at": [0, 300], "floors": "ten" }""", "pieces[2].floors", "needs a whole number" },
        { "pieces", """{ "template": "mosque", "at": [0, 300], "minarets": 9 }""", "pieces[2].minarets", "needs a whole number from 0 to 4" },
        { "pieces", """{ "template": "house", "at": [0, 300], "walls": [] }""", "pieces[2].walls", "needs 1 to 64 colours" },
        { "pieces", """{ "template": "railway", "at": [50, -300], "to": [50, 400], "crossings": [{ "at": { "road": 1, "s": 250 }, "detecter": 40 }] }""", "pieces[2].crossings[0].detecter", "is not a key here" },
        { "scatter", """{ "template": "tree", "road": 1, "every": [10, 20], "side": [9, 16], "knd": "pine" }""", "scatter[2].knd", "is not a key of \"tree\"" },
        { "scatter", """{ "template": "tree", "road": 1, "every": [20, 10], "side": [9, 16] }""", "scatter[2].every", "needs its least value first" },
        { "roads", """{ "points": [[-200, 300], [200, 300]], "widht": 8 }""", "roads[2].widht", "is not a key of a road" },
        { "", """{ "pices": [] }""", "pices", "is not a key of the file" },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public async Task A_key_unknown_ill_typed_or_past_its_limits_is_refused_naming_it(string list, string entry, string where, string problem)
    {
        var root = SceneBoundsTests.Fixture();
        var node = JsonNode.Parse(entry)!;
        if (list.Length == 0)
            foreach (var (k, v) in node.AsObject().ToList()) root[k] = v?.DeepClone();
        else root[list]!.AsArray().Add(node);
        var reason = await SceneBoundsTests.Refusal(root);
        Assert.StartsWith("bounded.json: " + where + " ", reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lint_reports_a_mistyped_key_with_the_file_the_piece_and_the_key()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-keys-").FullName;
        try
        {
            var root = SceneBoundsTests.Fixture();
            root["pieces"]!.AsArray().Add(JsonNode.Parse("""{ "template": "traffic", "at": [0, 0], "road": 0, "way": "there" }"""));
            File.WriteAllText(Path.Combine(dir, "City 1.json"), root.ToJsonString());
            var report = ContentLint.Run(["City 1"], s => DrivingScenes.RegisterAll(s, dir));
            Assert.Contains(report.Problems, p => p.StartsWith("City 1: cannot be built: City 1.json: pieces[2].way is not a key of \"traffic\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
