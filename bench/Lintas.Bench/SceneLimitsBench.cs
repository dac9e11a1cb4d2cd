/*
 * Cases yields pairs of a name and a change to the fixture's JSON tree. Run applies each change to
 * a fresh copy, boots the result in a headless host with a data folder of its own, then times the
 * load and 60 frames apart. A case fails if the scene is refused or something throws while it is
 * hosted; the rest still run, and any failure makes the exit code 1. The changes count on lists
 * and roads that the fixture already has, so the two must be kept in step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lintas.Content;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>`scenelimits`: scene files at the edge of every budget, each loaded and run a second, timed: what the
/// checks let through must still load in bounded time and memory.</summary>
internal static class SceneLimitsBench
{
    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        string fixture = File.ReadAllText(SceneFuzzBench.FindFixture());
        int failed = 0;
        foreach (var (name, make) in Cases())
        {
            // Parsed again for each case, because the change edits the tree in place and would
            // otherwise carry over into the next one.
            var root = JsonNode.Parse(fixture, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            make(root);
            string json = root.ToJsonString();
            var dir = Directory.CreateTempSubdirectory("lintas-limits-").FullName;
            try
            {
                using var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true });
                GameStartup.Install(host.Engine);
                // The densest traffic, which the budget weighs traffic by.
                host.Engine.Prefs.SetInt("SelectedTrfc", 2);
                host.Engine.Scenes.Register("Limits", s => DrivingSceneBuild.Build(s, json, "limits.json"));
                // Collects first, so that garbage from the case before isn't in the base figure.
                // The reading after the load doesn't collect, so the printed MB include garbage
                // the load left behind.
                long before = GC.GetTotalMemory(true);
                var sw = Stopwatch.StartNew();
                host.Boot("Limits");
                double load = sw.Elapsed.TotalSeconds;
                long after = GC.GetTotalMemory(false);
                sw.Restart();
                host.RunFrames(60);
                double run = sw.Elapsed.TotalSeconds;
                // A refused scene shows here as a current scene that is missing or has another
                // name, not as an exception; the reason is then read from LastFailure.
                bool ok = host.Scene?.Name == "Limits";
                if (!ok) failed++;
                Console.WriteLine(string.Create(inv,
                    $"{name}: {(ok ? "built" : "REFUSED " + host.Engine.Scenes.LastFailure?.reason)}, load {load:0.00} s, {(after - before) / 1e6:0} MB, 60 frames {run:0.00} s"));
            }
            catch (Exception ex)
            {
                failed++;
                Console.WriteLine($"{name}: FAILED {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                // The host is declared inside the try block, so it is disposed before its data
                // folder is deleted.
                Directory.Delete(dir, recursive: true);
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static IEnumerable<(string, Action<JsonNode>)> Cases()
    {
        const float w = SceneLimits.World;
        yield return Case("the world's corners: ground, sea and box at their largest", root =>
        {
            root["ground"] = JsonNode.Parse($"[{{ \"size\": [{2 * w}, {2 * w}] }}, {{ \"size\": [{2 * w}, {2 * w}], \"center\": [{w}, {w}] }}]");
            Add(root, "pieces", $"{{ \"template\": \"box\", \"at\": [{w}, {w}, {w}], \"size\": [10000, 10000, 10000] }}");
            Add(root, "pieces", $"{{ \"template\": \"box\", \"at\": [{-w}, 0, {-w}], \"size\": [10000, 1, 10000] }}");
            Add(root, "pieces", $"{{ \"template\": \"sea\", \"at\": [0, 0], \"size\": [{2 * w}, {2 * w}] }}");
            Add(root, "pieces", $"{{ \"template\": \"mountain\", \"at\": [{w}, {-w}], \"height\": 10000, \"radius\": {w}, \"smoke\": true }}");
        });
        yield return Case($"{SceneLimits.Pieces - 2} buildings of 80 floors", root =>
        {
            root["scatter"] = new JsonArray();
            var pieces = root["pieces"]!.AsArray();
            // Lays the buildings out in rows of 70, 250 apart, which leaves gaps of 50 between
            // footprints of 200. For example, i = 71 is column 1 of row 1, at (-8750, -8750).
            for (int i = 0; i < SceneLimits.Pieces - 2; i++)
                pieces.Add(JsonNode.Parse($"{{ \"template\": \"building\", \"at\": [{i % 70 * 250 - 9000}, {i / 70 * 250 - 9000}], \"floors\": 80, \"width\": 200, \"depth\": 200 }}"));
        });
        yield return Case($"{SceneLimits.RoadLength / 1000:0} km of road and scatter to the budget beside it", root =>
        {
            // Two roads of just under 20 km each, scatter spread to the budget.
            Add(root, "roads", "{ \"points\": [[-19900, 1000], [19000, 1000]] }");
            var roads = root["roads"]!.AsArray();
            while (roads.Count > 3) roads.RemoveAt(3);
            // 38 900 is the length of the road just added, from -19900 to 19000. The next road
            // gets what is left, less 10, so that it ends short of the budget.
            double left = SceneLimits.RoadLength - 400 - 400 - 38_900;
            Add(root, "roads", $"{{ \"points\": [[-19900, 3000], [{-19900 + left - 10:0}, 3000]] }}");
            root["scatter"] = JsonNode.Parse("[{ \"template\": \"tree\", \"road\": 2, \"every\": [16, 17], \"side\": [9, 40] }]");
        });
        yield return Case($"{SceneLimits.Paths - 4} paths, {SceneLimits.PathPoints} points in all", root =>
        {
            var paths = root["paths"]!.AsArray();
            Add(root, "roads", "{ \"points\": [[-19900, 1000], [19000, 1000]] }");
            // Whole-number division rounds down, so the paths together never ask for more than
            // PathPoints - 1000. The end at each * 3 - 3 fits one point every 3 units with both
            // ends counted: 100 points would run from 0 to 297.
            int each = (SceneLimits.PathPoints - 1000) / (SceneLimits.Paths - 4);
            for (int i = 0; i < SceneLimits.Paths - 4; i++)
                paths.Add(JsonNode.Parse($"{{ \"name\": \"p{i}\", \"points\": [{{ \"road\": 2, \"from\": 0, \"to\": {each * 3 - 3} }}] }}"));
        });
        yield return Case("traffic, a railway and ferries to the budget", root =>
        {
            root["scatter"] = new JsonArray();
            Add(root, "roads", "{ \"points\": [[-19900, 1000], [19000, 1000]] }");
            // 1 945 cars on the long road, a 38 km railway crossing it, four ferries of 4 km: 4 807 of the 5 000.
            Add(root, "pieces", "{ \"template\": \"traffic\", \"at\": [0, 0], \"road\": 2 }");
            // The crossing's s must match where the railway meets the road. The road starts at x =
            // -19900 and the railway lies at x = -600, so s = -600 + 19900 = 19300; both move by
            // 100 with i.
            for (int i = 0; i < 1; i++)
                Add(root, "pieces", $"{{ \"template\": \"railway\", \"at\": [{i * 100 - 600}, -19000], \"to\": [{i * 100 - 600}, 19000], \"crossings\": [{{ \"at\": {{ \"road\": 2, \"s\": {19300 + i * 100} }} }}] }}");
            // The ferries lie at x = -1800, -1500, -1200 and -900, beside the railway at -600, and
            // start at 2000, beyond the road at 1000.
            for (int i = 0; i < 4; i++)
                Add(root, "pieces", $"{{ \"template\": \"ferry\", \"at\": [{i * 300 - 1800}, 2000], \"to\": [{i * 300 - 1800}, 6000] }}");
        });
    }

    private static (string, Action<JsonNode>) Case(string name, Action<JsonNode> change) => (name, change);

    /// <summary>
    /// The list must already be in the fixture: a missing one throws, and as changes are applied
    /// outside Run's try block, that ends the whole bench.
    /// </summary>
    private static void Add(JsonNode root, string list, string entry) => root[list]!.AsArray().Add(JsonNode.Parse(entry));
}
