using System.Text.Json.Nodes;
using Lintas.Content.Scenes;

namespace Lintas.Content.Tests.Scenes;

/// <summary>Scene files whose values pass for numbers but ask for a load without end, more memory than there is or a
/// world the physics cannot hold: each is refused promptly, naming the file, the piece and the key, and the game
/// stays where it was.</summary>
public class SceneBoundsTests
{
    // Far above a refusal's few milliseconds; the loads these cases once started never finished at all.
    // A hang bound, not a speed check (the test run shares every core).
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    internal static JsonNode Fixture()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", "Good", "City 1.json");
        return JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
    }

    /// <summary>Loads the file on a worker so that a load that never ends fails the test instead of stalling the run.</summary>
    internal static async Task<string> Refusal(JsonNode root)
    {
        string json = root.ToJsonString();
        var load = Task.Run(() =>
        {
            using var host = SceneFileHost.LoadAfterPlaceholder(json, "Bounded", "bounded.json");
            Assert.Equal("Before", host.Scene!.Name);
            Assert.NotNull(host.Scene.Find("Still here"));
            return host.Engine.Scenes.LastFailure?.reason ?? "";
        });
        var first = await Task.WhenAny(load, Task.Delay(Limit));
        Assert.True(first == load, $"the load was still running after {Limit.TotalSeconds} s");
        return await load;
    }

    private static void Add(JsonNode root, string list, string entryJson) => root[list]!.AsArray().Add(JsonNode.Parse(entryJson));

    public static TheoryData<string, string, string, string> Impossible() => new()
    {
        // list to add to, entry, where, problem
        { "scatter", """{ "template": "tree", "road": 1, "every": [0, 10], "side": [9, 16] }""", "scatter[2].every", "needs a number from 0.5" },
        { "scatter", """{ "template": "tree", "road": 1, "every": [-5, -1], "side": [9, 16] }""", "scatter[2].every", "needs a number from 0.5" },
        { "roads", """{ "points": [[-200, 300], [1e6, 300]] }""", "roads[2].points[1]", "lies outside the world" },
        { "roads", """{ "points": [[-200, 300], [1e7, 300], [1e8, 300]] }""", "roads[2].points[1]", "lies outside the world" },
        { "pieces", """{ "template": "building", "at": [0, 300], "floors": 10000000 }""", "pieces[2].floors", "from 1 to 80" },
        { "pieces", """{ "template": "box", "at": [0, 300], "size": [3e38, 1, 1] }""", "pieces[2].size", "up to 10000 m" },
        { "pieces", """{ "template": "sea", "at": [0, 300], "size": [3e38, 10] }""", "pieces[2].size", "up to 40000 m" },
        // Each point lies in the world, but the road zigzags across it for 114 km.
        { "roads", """{ "points": [[-19000, 300], [19000, 300], [-19000, 310], [19000, 310]] }""", "roads[2].points", "past 40 km" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public async Task A_value_that_would_hang_the_load_or_break_the_physics_is_refused_naming_the_key(string list, string entry, string where, string problem)
    {
        var root = Fixture();
        Add(root, list, entry);
        var reason = await Refusal(root);
        Assert.StartsWith("bounded.json: " + where + " ", reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Ground_the_size_of_the_largest_float_is_refused()
    {
        var root = Fixture();
        root["ground"] = JsonNode.Parse("""{ "size": [3e38, 3e38] }""");
        var reason = await Refusal(root);
        Assert.StartsWith("bounded.json: ground.size ", reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Pieces_past_the_budget_stop_the_load_at_the_piece_that_passes_it()
    {
        var root = Fixture();
        var pieces = root["pieces"]!.AsArray();
        for (int i = 0; i < 20_000; i++) pieces.Add(JsonNode.Parse("""{ "template": "palm", "at": [0, 300] }"""));
        var reason = await Refusal(root);
        Assert.StartsWith($"bounded.json: pieces[{SceneLimits.Pieces}] passes the budget", reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Traffic_is_weighed_by_its_cars_so_a_line_run_over_and_over_is_refused()
    {
        var root = Fixture();
        // Road 1 there and back 300 times: 240 km of lane, a few hundred points of file.
        var points = new JsonArray();
        for (int i = 0; i < 300; i++)
        {
            points.Add(JsonNode.Parse("""{ "road": 1, "from": 0, "to": 400 }"""));
            points.Add(JsonNode.Parse("""{ "road": 1, "from": 400, "to": 0 }"""));
        }
        root["pieces"]!.AsArray().Add(new JsonObject { ["template"] = "traffic", ["at"] = new JsonArray(0, 0), ["points"] = points });
        var reason = await Refusal(root);
        Assert.StartsWith("bounded.json: pieces[2] passes the budget", reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Scatter_past_the_budget_is_refused_before_one_piece_is_placed()
    {
        var root = Fixture();
        Add(root, "roads", """{ "points": [[-2000, 500], [2000, 500]] }""");
        Add(root, "scatter", """{ "template": "palm", "road": 2, "every": [0.5, 0.6], "side": [9, 12] }""");
        var reason = await Refusal(root);
        Assert.StartsWith("bounded.json: scatter[2] would bring the scene past the budget", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_too_large_for_a_scene_is_refused_unread()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("lintas-big-").FullName, "City 99.json");
        try
        {
            File.WriteAllText(path, "{ \"roads\": [] }" + new string(' ', (int)SceneLimits.FileBytes));
            var ex = Assert.Throws<SceneFileException>(() => DrivingScenes.Build(null!, path));
            Assert.Equal("City 99.json: is larger than 4 MB, the most a scene file may be", ex.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_scene_fits_the_piece_budget_with_room()
    {
        foreach (var file in Directory.GetFiles(DrivingScenes.Folder, "*.json"))
        {
            double used = DrivingSceneBuild.PiecesCounted(File.ReadAllText(file), Path.GetFileName(file));
            Assert.True(used > 100 && used * 4 < SceneLimits.Pieces, $"{Path.GetFileName(file)} counts {used:0} of {SceneLimits.Pieces} pieces");
        }
    }
}
