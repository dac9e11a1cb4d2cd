/*
 * Feeds damaged copies of the kept scenarios to ScenarioRunner.RunText and checks the form of its
 * answer, not which answer it gives. Mutate turns a seed into one file, either by spoiling the raw
 * text or by parsing it and changing nodes that Collect has listed. The test then runs each file
 * on its own thread with a ceiling on game time and a limit on real time. Wrong outcomes are
 * gathered by seed and reported together at the end, so a failing case can be rebuilt by calling
 * Mutate with its seed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

/// <summary>
/// Seeded mutations of the kept scenarios: whatever a file holds, the runner answers within a bound with exit 0,
/// 1 with one line naming the step, or 2 with one line saying what is wrong with the file; nothing escapes it.
/// </summary>
public sealed class ScenarioFuzzTests : IDisposable
{
    // LINTAS_FUZZ_CASES=5000 for a longer hunt; seeds 1 to that number.
    private static readonly int Cases = int.Parse(Environment.GetEnvironmentVariable("LINTAS_FUZZ_CASES") ?? "400", CultureInfo.InvariantCulture);
    // Game time a mutated run may take: enough to reach the menu and a driving scene's first seconds.
    private const int CeilingFrames = 240;

    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Sorted because Mutate picks a file by index, and the order in which a folder is listed is
    /// not guaranteed. Adding or editing a scenario changes what a given seed produces.
    /// </summary>
    private static readonly string[] Kept = Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios"), "*.json")
        .Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// Names that break the target syntax or point nowhere, such as unclosed brackets, negative or
    /// huge indexes and empty parts, mixed with a few that look well formed.
    /// </summary>
    private static readonly string[] OddTargets =
    [
        "Nope.field", "Spl.", ".gdpr", "#", "#/", "#Main Camera//x", "Spl.gdpr[", "Spl.gdpr[-1]", "Spl.gdpr[99999999999]",
        "GCanv.fuelCap[0]", "HomeMenu.fromCities[2147483647]", "#GDPR[0][0][0][0][0][0]", "Spl.AccGDPR", "GameMgr.pickPoint/x",
        "Spl.gdpr]", "[0]", "Application.Version", "Type.field.more", "\u0000", "",
    ];

    private static readonly string[] OddSteps = ["jump", "", "WAIT", "wait ", "key", "expect", "click", "call", "set", "dump"];

    /// <summary>
    /// Builds a new node on each call, because a JsonNode can have only one parent and adding a
    /// shared one twice would throw. The numbers sit at or past limits: 2147483648 is one more than
    /// an int holds, and 86400 is the longest wait in seconds that a step accepts.
    /// </summary>
    private static JsonNode? OddValue(Random rng) => rng.Next(16) switch
    {
        0 => null,
        1 => JsonValue.Create(true),
        2 => JsonValue.Create(""),
        3 => JsonValue.Create(new string('x', 5000)),
        4 => JsonValue.Create(-1),
        5 => JsonValue.Create(2147483648L),
        6 => JsonValue.Create(1e308),
        7 => JsonValue.Create(-1e308),
        8 => JsonValue.Create(1e-320),
        9 => JsonValue.Create(long.MinValue),
        10 => JsonValue.Create(0.5),
        11 => new JsonArray(1, "a", null),
        12 => new JsonObject { ["do"] = "wait" },
        13 => JsonValue.Create(OddTargets[rng.Next(OddTargets.Length)]),
        14 => JsonValue.Create(86400),
        _ => new JsonArray(),
    };

    /// <summary>Every node below the root with the parent that holds it, to pick one from.</summary>
    private static void Collect(JsonNode node, List<(JsonNode parent, object key)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList())
            {
                // Recorded even when the value is null, so nulls can be replaced or removed too;
                // only the descent needs a real node. The root is never listed, as it has no
                // parent to change it through.
                into.Add((o, k));
                if (v != null) Collect(v, into);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, i));
                if (a[i] != null) Collect(a[i]!, into);
            }
    }

    /// <summary>
    /// The key is a string for an object and an int for an array, as Collect recorded it. The value
    /// must not already belong to a tree.
    /// </summary>
    private static void Put(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }

    private static JsonNode? Get(JsonNode parent, object key) => parent is JsonObject o ? o[(string)key] : ((JsonArray)parent)[(int)key];

    /// <summary>One mutated file; the same seed gives the same file.</summary>
    internal static string Mutate(int seed)
    {
        // Every choice below draws from this one generator, so adding, removing or reordering a
        // draw changes the files that the seeds stand for.
        var rng = new Random(seed);
        string text = Kept[rng.Next(Kept.Length)];
        int kind = rng.Next(8);
        // The cut keeps from 0 to Length - 1 characters, so at least the last one is lost, and the
        // text may be empty.
        if (kind == 0) return text[..rng.Next(text.Length)];
        if (kind == 1)
        {
            var sb = new StringBuilder(text);
            // Overwrites one to three characters and keeps the length. The 11 is the number of
            // characters in the literal and has to change with it.
            for (int n = rng.Next(1, 4); n > 0; n--) sb[rng.Next(sb.Length)] = "{}[]\",:x0-."[rng.Next(11)];
            return sb.ToString();
        }
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var nodes = new List<(JsonNode parent, object key)>();
        Collect(root, nodes);
        // Makes one to three edits. The check on Count matters after removals, which can leave the
        // root empty. An edit may also pick a node inside a subtree that an earlier edit replaced,
        // and then it does not show in the result.
        for (int n = rng.Next(1, 4); n > 0 && nodes.Count > 0; n--)
        {
            var (parent, key) = nodes[rng.Next(nodes.Count)];
            if (kind == 5 && rng.Next(2) == 0)
            {
                // A wait or timeout the checks allow, but that must not run for a simulated day.
                var durations = nodes.FindAll(x => x.key is "seconds" or "timeout" or "frames");
                if (durations.Count > 0) (parent, key) = durations[rng.Next(durations.Count)];
            }
            switch (kind)
            {
                case 2 or 3:
                    Put(parent, key, OddValue(rng));
                    break;
                case 4:
                    // Kind 4 keeps the shape plausible: a step name is swapped for another step
                    // name and a target for another target, so the file gets past the first checks
                    // more often. Any other node simply receives an odd target string.
                    if (parent is JsonObject po && key is "do") po["do"] = OddSteps[rng.Next(OddSteps.Length)];
                    else if (parent is JsonObject pt && key is "target" or "until" or "equalsTarget") pt[(string)key] = OddTargets[rng.Next(OddTargets.Length)];
                    else Put(parent, key, JsonValue.Create(OddTargets[rng.Next(OddTargets.Length)]));
                    break;
                // Must stand before the plain case 5, which takes what this guard lets through.
                // The frames value is 24 * 60 * 60 * 60 = 5184000, which at 60 frames a second is
                // the same day as 86400 seconds. The step is valid, so it is the run's ceiling
                // that has to stop it.
                case 5 when parent is JsonObject lo && key is "seconds" or "timeout" or "frames":
                    // As long as a step may ask for: a simulated day.
                    lo[(string)key] = (string)key == "frames" ? 24 * 60 * 60 * 60 : 24 * 60 * 60;
                    break;
                case 5:
                    // Numbers are replaced by ones beyond a range: 1e300 fits no float,
                    // -2147483649 is one below the smallest int, and 3.4e38 lies just inside what
                    // a float can hold.
                    if (Get(parent, key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
                        Put(parent, key, JsonValue.Create(rng.Next(3) switch { 0 => 1e300, 1 => -2147483649.0, _ => 3.4e38 }));
                    else Put(parent, key, JsonValue.Create(1e30));
                    break;
                case 6:
                    if (parent is JsonObject ro) ro.Remove((string)key);
                    else ((JsonArray)parent).RemoveAt((int)key);
                    // Removing an array element moves the later ones down, so recorded indexes
                    // would be wrong or out of range. After removing index 1 of three, for
                    // example, index 2 no longer exists. The list is therefore rebuilt before the
                    // next edit.
                    nodes.Clear();
                    Collect(root, nodes);
                    break;
                default:
                {
                    // Deep nesting, past what the parser takes and just within it.
                    int depth = rng.Next(2) == 0 ? rng.Next(2, 60) : rng.Next(60, 3000);
                    string nested = new string('[', depth) + "1" + new string(']', depth);
                    // The nesting is spliced in as text after the tree has been written out, so no
                    // tree that deep has to be built or serialized. Returning here means this kind
                    // makes a single edit.
                    Put(parent, key, JsonValue.Create("@@NESTED@@"));
                    return root.ToJsonString().Replace("\"@@NESTED@@\"", nested, StringComparison.Ordinal);
                }
            }
        }
        return root.ToJsonString();
    }

    [Fact]
    public void Mutated_scenarios_end_in_time_with_one_line_and_nothing_escapes()
    {
        var problems = new List<string>();
        int[] codes = new int[3];
        for (int seed = 1; seed <= Cases; seed++)
        {
            string json = Mutate(seed);
            var o = new StringWriter();
            var e = new StringWriter();
            int code = -1;
            Exception? escaped = null;
            // A folder for each seed keeps prefs and dumps written by one case from affecting the
            // next.
            string baseDir = Path.Combine(_dir, seed.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(baseDir);
            // The last argument asks for a 16 MB stack, since the input can be nested thousands of
            // levels deep and a stack overflow cannot be caught.
            var run = new Thread(() =>
            {
                // An exception left unhandled on this thread would end the whole test process, so
                // it is carried out in a variable and reported with its seed.
                try { code = ScenarioRunner.RunText(json, null, o, e, baseDir, runCeilingFrames: CeilingFrames); }
                catch (Exception ex) { escaped = ex; }
            }, 16 << 20);
            run.IsBackground = true;
            run.Start();
            // Once Join succeeds the thread has ended, and code, escaped and both writers can be
            // read. After a timeout the thread may still be writing to them, so the case is
            // abandoned without a look at its output.
            if (!run.Join(TimeSpan.FromSeconds(10)))
            {
                problems.Add($"seed {seed}: no answer within 10 s");
                continue;
            }
            if (escaped != null)
            {
                problems.Add($"seed {seed}: {escaped.GetType().Name} escaped: {escaped.Message}");
                continue;
            }
            string[] outLines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string[] errLines = e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            int bad = errLines.Count(l => l.StartsWith("Bad scenario", StringComparison.Ordinal));
            // Null means the outcome has the right form. A code that was never set is still -1 and
            // falls to the last arm, so only 0, 1 and 2 reach the codes array as an index.
            string? why = code switch
            {
                0 => outLines.Any(l => l.StartsWith("Scenario passed", StringComparison.Ordinal)) ? null : "exit 0 without saying it passed",
                1 => outLines.Count(l => l.StartsWith("Step ", StringComparison.Ordinal)) == 1 && bad == 0 ? null : "exit 1 without one line naming the step",
                2 => bad == 1 && !errLines.Any(l => l.Contains("   at ", StringComparison.Ordinal)) ? null : "exit 2 without one 'Bad scenario' line",
                _ => $"exit {code}",
            };
            // The output is flattened to one line so that each problem takes one row of the final
            // message, which shows at most 40 of them.
            if (why != null) problems.Add($"seed {seed}: {why}: {o}{e}".ReplaceLineEndings(" | "));
            else codes[code]++;
        }
        Assert.True(problems.Count == 0, $"{problems.Count} of {Cases} cases went wrong (passed {codes[0]}, failed {codes[1]}, bad file {codes[2]}):\n"
            + string.Join("\n", problems.Take(40)));
    }
}
