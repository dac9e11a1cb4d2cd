/*
 * Pins down how the runner treats values of the wrong type, size or kind, and which limits it
 * applies. The tests insert a bad value into a step, the header or a path, run it through Run, and
 * compare the exit code and message. AssertOneLineNoTrace holds the rule they have in common: the
 * user sees one line and no exception text. The last tests cover two arguments that come from
 * outside the file, the ceiling on game time and the data folder.
 */
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

/// <summary>Values a careless hand puts in a scenario: each exits 2 with one line naming the step and the field,
/// never a trace, before the game has run a frame.</summary>
public sealed class ScenarioValueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-values-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null dataDir leaves the choice of folder to the scenario file. The default ceiling is as
    /// many frames as the longest wait a step may ask for, so it matters only to tests that pass a
    /// smaller one.
    /// </summary>
    private (int code, string stdout, string stderr) Run(string json, string? dataDir = null, int ceiling = ScenarioValues.MaxFrames)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ScenarioRunner.RunText(json, null, o, e, _dir, dataDir, ceiling);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Three spaces and "at" are how .NET begins a line of a stack trace, so finding them means
    /// that an exception was printed whole.
    /// </summary>
    private static void AssertOneLineNoTrace(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
    }

    /// <summary>
    /// The faulty step is second, and the empty standard output shows that the file was refused as
    /// a whole. The limit of 5184000 frames is 86400 s at 60 frames a second. For maxBytes the
    /// spelling counts too: 3e5 is 300000, well above the minimum, and is still refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "do": "wait", "frames": 1.5 }""", "step 2 (wait): 'frames' must be a whole number from 0 to 5184000, not 1.5")]
    [InlineData("""{ "do": "wait", "frames": 99999999999999 }""", "'frames' must be a whole number")]
    [InlineData("""{ "do": "wait", "frames": -3 }""", "'frames' must be a whole number")]
    [InlineData("""{ "do": "wait", "frames": "ten" }""", "'frames' must be a whole number from 0 to 5184000, not \"ten\"")]
    [InlineData("""{ "do": "wait", "seconds": 1e9 }""", "'seconds' must be a number from 0 to 86400")]
    [InlineData("""{ "do": "wait", "seconds": "soon" }""", "'seconds' must be a number")]
    [InlineData("""{ "do": "waitScene", "scene": "Menu", "timeout": 90000 }""", "'timeout' must be a number from 0 to 86400")]
    [InlineData("""{ "do": "waitUntil", "scene": "Menu", "timeout": -1 }""", "'timeout' must be a number from 0 to 86400")]
    [InlineData("""{ "do": "autodrive", "timeout": 1e300 }""", "'timeout' must be a number from 0 to 86400")]
    [InlineData("""{ "do": "hold", "input": "gas", "frames": 2.5 }""", "step 2 (hold gas): 'frames' must be a whole number")]
    [InlineData("""{ "do": "hold", "input": "H", "seconds": 1, "value": "full" }""", "'value' must be a number from -1000000 to 1000000, not \"full\"")]
    [InlineData("""{ "do": "setPref", "key": "CurrentMoney", "int": 1.5 }""", "'int' must be a whole number from -2147483648 to 2147483647, not 1.5")]
    [InlineData("""{ "do": "setPref", "key": "CurrentMoney", "int": 3000000000 }""", "'int' must be a whole number")]
    [InlineData("""{ "do": "setPref", "key": "FuelCapacity", "float": 1e39 }""", "'float' must be a number, not 1e39")]
    [InlineData("""{ "do": "dump", "path": " " }""", "'path' must name a file")]
    [InlineData("""{ "do": "screenshot", "path": "a.png", "maxBytes": 300 }""", "'maxBytes' must be a whole number of bytes, at least 20000")]
    [InlineData("""{ "do": "screenshot", "path": "a.png", "maxBytes": "small" }""", "'maxBytes' must be a whole number of bytes")]
    [InlineData("""{ "do": "screenshot", "path": "a.png", "maxBytes": 3e5 }""", "'maxBytes' must be a whole number of bytes")]
    public void A_malformed_value_in_a_step_exits_2_naming_the_step_and_the_field(string step, string message)
    {
        var (code, stdout, stderr) = Run($$"""{ "steps": [ { "do": "wait", "frames": 1 }, {{step}} ] }""");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        AssertOneLineNoTrace(stderr);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// Header faults belong to no step, so the message names the header field or the pref. A pref
    /// number must fit 32 bits: 99999999999 is too large for an int and 1e39 is beyond the largest
    /// float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "seed": 2.5, "steps": [] }""", "'seed' must be a whole number")]
    [InlineData("""{ "seed": 1e40, "steps": [] }""", "'seed' must be a whole number")]
    [InlineData("""{ "seed": "seven", "steps": [] }""", "'seed' must be a whole number")]
    [InlineData("""{ "prefs": { "CurrentMoney": 99999999999 }, "steps": [] }""", "pref 'CurrentMoney': 99999999999 does not fit a 32-bit integer")]
    [InlineData("""{ "prefs": { "RotSpeed": 1e39 }, "steps": [] }""", "pref 'RotSpeed': 1e39 does not fit a 32-bit float")]
    [InlineData("""{ "dataDir": "blocker/data", "steps": [] }""", "'dataDir' cannot be used as the data folder")]
    [InlineData("""{ "dataDir": "blocker", "steps": [] }""", "'dataDir' cannot be used as the data folder: it is a file")]
    [InlineData("""{ "dataDir": "", "steps": [] }""", "'dataDir' cannot be used as the data folder: it is empty")]
    public void A_malformed_header_value_exits_2_with_one_line(string json, string message)
    {
        // Written for each case, though only the two that mention "blocker" need it. One uses the
        // file itself as the data folder, the other a folder below it, and neither can be created.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "a file where a folder should be");
        var (code, _, stderr) = Run(json);
        Assert.Equal(2, code);
        AssertOneLineNoTrace(stderr);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void A_dump_path_that_cannot_be_written_exits_2_naming_the_step_and_the_field()
    {
        File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "a folder.json"));
        // Two ways for a path to be unwritable: the first has a file where its parent folder
        // should be, and the second is itself an existing folder. Both look like ordinary file
        // names, so only trying them against the disk can tell.
        foreach (var path in new[] { "blocker/state.json", "a folder.json" })
        {
            var (code, _, stderr) = Run($$"""{ "steps": [ { "do": "dump", "path": "{{path}}" } ] }""");
            Assert.Equal(2, code);
            AssertOneLineNoTrace(stderr);
            Assert.Contains("step 1 (dump " + path + "): 'path': cannot write", stderr);
        }
    }

    // In photo mode the world's clock stands still, but the frames the run steps count all the same.
    [Theory]
    [InlineData("", "Step 2 (wait)")]
    [InlineData("""{ "do": "key", "key": "F9" }, """, "Step 3 (wait)")]
    public void A_run_that_passes_its_ceiling_of_game_time_fails_with_one_line(string before, string failing)
    {
        // The ceiling is 100 frames, or 100 / 60 = 1.7 s when rounded. The first wait uses 60 and
        // the second would reach 120, so the run fails inside the second wait and the third never
        // starts. The F9 step in front only moves the failing step's number from 2 to 3.
        var (code, stdout, _) = Run("""{ "steps": [ """ + before + """{ "do": "wait", "frames": 60 }, { "do": "wait", "frames": 60 }, { "do": "wait", "frames": 1 } ] }""", ceiling: 100);
        Assert.Equal(1, code);
        AssertOneLineNoTrace(stdout);
        Assert.StartsWith(failing + " failed: the run passed its ceiling of 1.7 s of game time", stdout);
    }

    [Fact]
    public void The_command_lines_data_folder_wins_over_the_files_and_gets_the_saved_game()
    {
        // The file and the caller name different folders. Finding prefs.json in this one shows
        // where the game was saved, and the last assertion shows that the file's folder was not
        // even created.
        var mine = Path.Combine(_dir, "from-command-line");
        var (code, _, _) = Run("""{ "dataDir": "from-file", "steps": [ { "do": "setPref", "key": "CurrentMoney", "int": 5 }, { "do": "wait", "frames": 40 } ] }""", mine);
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(mine, "prefs.json")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "from-file")));
    }
}
