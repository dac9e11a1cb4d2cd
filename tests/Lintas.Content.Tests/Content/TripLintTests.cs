/*
 * Checks the trip lint from both sides: the real driving scenes must give no problems and the
 * right counts of trips and steps, and a copy with one thing broken must give the expected
 * problem. Faults supplies each case as scene, change and message. The theory copies the scene
 * folder, has Break edit one file's JSON in the copy, and runs the lint on that folder. The change
 * names tie Faults to the switch in Break, so a new row with a new change needs a case there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lintas.Content.Lint;
using Lintas.Content.Scenes;
using Xunit.Abstractions;

namespace Lintas.Content.Tests.Content;

public class TripLintTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_allowed_trip_runs_through_its_scenes_from_the_first_stop_to_the_last()
    {
        var report = TripLint.Run();
        output.WriteLine(report.Summary);
        // The message carries the summary and the first 40 problems, so a failing run can be read
        // without drowning in output.
        Assert.True(report.Problems.Count == 0, report.Summary + "\n" + string.Join("\n", report.Problems.Take(40)));
        Assert.Equal(220, report.Trips);
        // 132 old-map trips load 2 to 12 regions each; 88 island-group trips two legs each.
        Assert.Equal(OldMapSteps() + 88 * 2, report.Steps);
    }

    /// <summary>
    /// Sums the regions over the 132 ordered pairs of different stops, both ends counted: 0 to 1
    /// gives 2, 0 to 11 gives 12. The total is 704, so with the 176 island legs the lint must
    /// report 880 steps.
    /// </summary>
    private static int OldMapSteps()
    {
        int n = 0;
        for (int f = 0; f < 12; f++)
            for (int t = 0; t < 12; t++)
                if (f != t) n += Math.Abs(t - f) + 1;
        return n;
    }

    public static TheoryData<string, string, string> Faults() => new()
    {
        // scene, what is changed, a problem the lint must report
        { "City 4", "rename", "City 4 \"Cir >  All\": busPathsPrt has no path named \"Cir >  All\"" },
        { "City 4", "shorten", "City 4 \"Cir >  All\": the path ends" },
        { "City 7", "turn border", "City 7 \"Nga > All\": border 2 leads west, the trip goes east" },
        { "City 5", "move entry", "which stands at no west border" },
        { "City 6", "move stop", "from the drop-off zone dropPoint, outside it" },
        { "City 9", "drop stop spawn", "City 9 \"Sur > All\": spawn point 4 is missing" },
        { "CityNew 2", "no barrier 6", "CityNew 2 first leg \"Bs1 > Bs2\": barrier 6 is missing" },
        { "CityNew 1", "stray barrier", "barrier 4 stands" },
        { "City 8", "turn spawn", "City 8 \"Lam, Cil, Cir > All\": a bus at spawn point 1 faces away from the way the path leaves" },
        { "City 10", "wrong lane", "City 10 \"All > Pro\": the path starts 4 m from spawn point 2" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_scene_fails_with_the_trip_the_scene_and_the_missing_piece(string scene, string change, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-triplint-").FullName;
        try
        {
            // The whole folder is copied, since the lint runs every trip and the other scenes must
            // stay intact around the broken one.
            foreach (var f in Directory.GetFiles(DrivingScenes.Folder, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            string file = Path.Combine(dir, scene + ".json");
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            })!;
            Break(root, change);
            File.WriteAllText(file, root.ToJsonString());

            var report = TripLint.Run(s => DrivingScenes.RegisterAll(s, dir));
            Assert.Contains(report.Problems, p => p.Contains(expected, StringComparison.Ordinal));
            // The problem names the trip it was found on.
            Assert.All(report.Problems, p => Assert.StartsWith("trip ", p, StringComparison.Ordinal));
            // Every problem must name the broken scene, so a fault that spills over into another
            // scene's report fails here.
            Assert.All(report.Problems, p => Assert.Contains(scene, p, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The name must match to the character, double spaces included; First throws when no path has
    /// it.
    /// </summary>
    private static JsonNode PathNamed(JsonNode root, string name) =>
        root["paths"]!.AsArray().First(p => (string)p!["name"]! == name)!;

    /// <summary>
    /// Edits the parsed tree in place; the caller writes it back. Entries are picked by array
    /// index, so reordering borders, stops or spawn points in a scene file changes what a case
    /// breaks.
    /// </summary>
    private static void Break(JsonNode root, string change)
    {
        switch (change)
        {
            case "rename":
                PathNamed(root, "Cir >  All")["name"] = "Cir > All";
                break;
            case "shorten":
                var pts = PathNamed(root, "Cir >  All")["points"]!.AsArray();
                pts[^1]!["to"] = 980;
                break;
            case "turn border":
                root["borders"]![2]!["isNextRegion"] = false;
                break;
            case "move entry":
                root["spawnPoints"]![1]!["at"]!["s"] = 500;
                break;
            case "move stop":
                // Shifts the stop by 60 from wherever the scene has it, so the case does not
                // depend on its present position.
                root["stops"]![0]!["at"]!["s"] = (double)root["stops"]![0]!["at"]!["s"]! + 60;
                break;
            case "drop stop spawn":
                // RemoveAt moves later entries down one index, so index 4 ends up missing only
                // while it is the last entry.
                root["spawnPoints"]!.AsArray().RemoveAt(4);
                break;
            case "no barrier 6":
                // Only the barrier goes; removing the border itself would renumber those after it.
                root["borders"]![6]!["barrier"] = false;
                break;
            case "stray barrier":
                root["borders"]![4]!["barrier"] = new JsonObject { ["at"] = new JsonArray(0, 0) };
                break;
            case "turn spawn":
                // Remove does nothing when the key is absent, so spawn point 1 must carry
                // "reverse" for this case to break anything.
                root["spawnPoints"]![1]!.AsObject().Remove("reverse");
                break;
            case "wrong lane":
                root["spawnPoints"]![2]!["at"]!["side"] = -2;
                break;
            default:
                // An unknown change throws, so a mistyped row cannot run against an unbroken
                // scene.
                throw new ArgumentException(change);
        }
    }
}
