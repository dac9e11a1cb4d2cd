using System.Text.Json.Nodes;
using Lintas.Content.Lint;
using Lintas.Content.Scenes;
using Lintas.Engine;

namespace Lintas.Content.Tests.Scenes;

/// <summary>Every key of a scene file is one its entry declares, of the declared kind and within its limits; a slip of
/// the pen is refused naming the file, the piece and the key, where it once built something else without a word.</summary>
public class SceneKeysTests
{
    public static TheoryData<string, string, string, string> Slips() => new()
    {
        // list to add to (or "" for a top-level key), entry, where, problem
        { "pieces", """{ "template": "traffic", "at": [0, 0], "road": 0, "way": "there" }""", "pieces[2].way", "is not a key of \"traffic\" (known: at, from, heading, name, points, reverse, road, template, to, ways)" },
        // Read only when "both" is false, so once it went unseen.
        { "scatter", """{ "template": "tree", "road": 1, "every": [10, 20], "side": [9, 16], "on": "left" }""", "scatter[2].on", "needs a number" },
        { "pieces", """{ "template": "mosque", "at": [0, 300], "minarets": 9 }""", "pieces[2].minarets", "needs a whole number from 0 to 4" },
        { "pieces", """{ "template": "house", "at": [0, 300], "walls": [] }""", "pieces[2].walls", "needs 1 to 64 colours" },
        { "pieces", """{ "template": "railway", "at": [50, -300], "to": [50, 400], "crossings": [{ "at": { "road": 1, "s": 250 }, "detecter": 40 }] }""", "pieces[2].crossings[0].detecter", "is not a key here" },
        { "scatter", """{ "template": "tree", "road": 1, "every": [10, 20], "side": [9, 16], "knd": "pine" }""", "scatter[2].knd", "is not a key of \"tree\"" },
        { "scatter", """{ "template": "tree", "road": 1, "every": [20, 10], "side": [9, 16] }""", "scatter[2].every", "needs its least value first" },
        { "roads", """{ "points": [[-200, 300], [200, 300]], "widht": 8 }""", "roads[2].widht", "is not a key of a road" },
        { "", """{ "pices": [] }""", "pices", "is not a key of the file" },
        { "", $$"""{ "sign": { "text": "{{new string('A', 81)}}", "at": [0, 0] } }""", "sign.text", "needs 1 to 80 letters" },
        // A stop's layout is checked like a piece, against its own kind's keys.
        { "stops", """{ "name": "Market", "at": [0, 300], "layout": { "template": "bazaar" } }""", "stops[1].layout.template", "names the unknown stop layout 'bazaar' (known: harbour, market, shelter, terminal)" },
        { "stops", """{ "name": "Market", "at": [0, 300], "layout": { "template": "market", "stals": 4 } }""", "stops[1].layout.stals", "is not a key of \"market\"" },
        { "stops", """{ "name": "Market", "at": [0, 300], "layout": { "template": "terminal", "roofShape": "pagoda" } }""", "stops[1].layout.roofShape", "is 'pagoda'" },
        { "stops", """{ "name": "Market", "at": [0, 300], "layout": { "template": "terminal", "length": 500 } }""", "stops[1].layout.length", "needs a number from 16 to 120" },
        { "stops", """{ "name": "Market", "at": [0, 300], "landmark": "Monass" }""", "stops[1].landmark", "names 'Monass', which no piece of the file is called" },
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

    [Fact]
    public void Every_template_builds_from_its_required_keys_and_reads_no_key_it_does_not_declare()
    {
        var root = SceneBoundsTests.Fixture();
        var pieces = root["pieces"]!.AsArray();
        var names = PieceTemplates.Names;
        for (int i = 0; i < names.Count; i++)
        {
            // A junction's settings belong where roads meet; the junction tests place one.
            if (names[i] == "junction") continue;
            var piece = new JsonObject { ["template"] = names[i], ["at"] = new JsonArray(i * 40 - 400, 300) };
            foreach (var key in PieceTemplates.Find(names[i])!.Keys.Where(k => k.Required))
                piece[key.Name] = key.Kind switch
                {
                    KeyKind.Point => new JsonArray(i * 40 - 400, 900),
                    KeyKind.Size => new JsonArray(4, 4, 4),
                    KeyKind.Area => new JsonArray(20, 20),
                    _ => throw new InvalidOperationException($"no sample for a required {key.Kind}"),
                };
            // Traffic needs a road or points, either one.
            if (names[i] == "traffic") piece["road"] = 0;
            pieces.Add(piece);
        }
        // A template that reads an undeclared key throws while the scene is built, even when the file leaves it out.
        using var host = SceneFileHost.LoadAfterPlaceholder(root.ToJsonString(), "Every", "every.json");
        Assert.True(host.Scene!.Name == "Every", host.Engine.Scenes.LastFailure?.reason);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_templates_part_of_the_scene_file_docs_is_written_from_the_declarations()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "scene-files.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var docs = File.ReadAllText(Path.Combine(dir.FullName, "docs", "scene-files.md"));
        Assert.True(SceneFileDocs.Rewrite(docs) == docs,
            "docs/scene-files.md is stale: `dotnet run -c Release --project bench/Lintas.Bench -- scenedocs` writes its templates part again");
        // The keys the code read that the hand-written docs once left out.
        foreach (var key in new[] { "crossings", "detector", "seaWidth", "via", "railHeading", "rotate" })
            Assert.Contains($"`{key}`", docs, StringComparison.Ordinal);
    }
}
