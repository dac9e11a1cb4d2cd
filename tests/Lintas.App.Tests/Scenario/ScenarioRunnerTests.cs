/*
 * Exercises the scenario language from end to end by running small JSON scenarios through
 * ScenarioRunner.RunText against the real game scenes. The three outcomes are kept apart: 0 when
 * the steps pass, 1 with a line on standard output when a step fails, and 2 with a message on
 * standard error when the file itself is wrong. Run is the way in for the tests, and relative
 * paths in a scenario land in the temporary folder it passes along. Where a test expects success
 * it puts the output in the assertion message, so a failure names the step.
 */
using System.Text.Json;
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

public sealed class ScenarioRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder, and the prefs
    /// saved in it, are never shared between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-runner-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) Run(string json)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ScenarioRunner.RunText(json, null, o, e, _dir);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The two waits bracket the delay after the click: at 1.9 s the scene must still be Splash,
    /// and by 1.9 + 0.2 = 2.1 s it must be Menu. A delay that became shorter or longer would fail
    /// one of the two steps.
    /// </summary>
    [Fact]
    public void Accepting_consent_stores_the_flag_and_reaches_the_menu_two_seconds_later()
    {
        var (code, stdout, _) = Run("""
            { "dataDir": "data", "steps": [
              { "do": "expect", "target": "Spl.gdpr", "active": true },
              { "do": "click", "target": "Spl.accBut" },
              { "do": "expect", "pref": "GDPRset", "equals": 1 },
              { "do": "expect", "target": "#GDPR", "active": false },
              { "do": "wait", "seconds": 1.9 },
              { "do": "expect", "scene": "Splash" },
              { "do": "waitScene", "scene": "Menu", "timeout": 0.2 },
              { "do": "dump", "path": "out/state.json" }
            ] }
            """);
        Assert.Equal(0, code);
        Assert.Contains("Scenario passed: 8 steps", stdout);
        // The dump path is relative and its "out" folder does not exist beforehand, so this also
        // shows that the runner resolves the path under its base folder and creates what is
        // missing.
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "out/state.json")));
        Assert.Equal("Menu", dump.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, dump.RootElement.GetProperty("prefs").GetProperty("GDPRset").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dir, "data", "prefs.json")));
    }

    /// <summary>
    /// The same check is made twice, with the pref changed in between. Step 3 passes while the pref
    /// says "Accept", and step 5 must fail once it says "Decline", which shows that equalsTarget
    /// really compares and does not merely find the object.
    /// </summary>
    [Fact]
    public void EqualsTarget_compares_the_text_an_object_carries()
    {
        var (code, stdout, _) = Run("""
            { "steps": [
              { "do": "wait", "frames": 2 },
              { "do": "setPref", "key": "Label", "string": "Accept" },
              { "do": "expect", "pref": "Label", "equalsTarget": "#Accept" },
              { "do": "setPref", "key": "Label", "string": "Decline" },
              { "do": "expect", "pref": "Label", "equalsTarget": "#Accept" }
            ] }
            """);
        Assert.Equal(1, code);
        Assert.StartsWith("Step 5 (", stdout.Trim());
        Assert.Contains("\"Accept\"", stdout);
    }

    /// <summary>
    /// These steps are well formed and fail only against the running game, hence exit 1. The
    /// message gives both the expected and the found value where there is one to show.
    /// </summary>
    [Theory]
    [InlineData("""{ "do": "expect", "scene": "City 1" }""", "expected scene \"City 1\", found \"Splash\"")]
    [InlineData("""{ "do": "expect", "pref": "GDPRset", "equals": 1 }""", "expected int 1, found 0")]
    [InlineData("""{ "do": "expect", "target": "Spl.gdpr", "active": false }""", "expected inactive, found active")]
    [InlineData("""{ "do": "expect", "target": "#Accept", "text": "OK" }""", "expected text \"OK\", found \"Accept\"")]
    [InlineData("""{ "do": "expect", "target": "#Nothing", "active": true }""", "no object named 'Nothing'")]
    [InlineData("""{ "do": "expect", "target": "#GDPR[0][9]", "active": true }""", "has 3 children, not child 9")]
    [InlineData("""{ "do": "waitUntil", "scene": "Menu", "timeout": 1 }""", "not within 1 s")]
    [InlineData("""{ "do": "expect", "log": "never said" }""", "expected a log line containing")]
    [InlineData("""{ "do": "expect", "target": "Spl.accBut", "color": [1, 0, 0, 1] }""", "expected colour [1, 0, 0, 1]")]
    public void A_wrong_expectation_exits_1_with_one_line_naming_the_step(string step, string message)
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones insert a
        // value. The opening wait lets the scene start, and makes the step under test number 2.
        var (code, stdout, _) = Run($$"""{ "steps": [ { "do": "wait", "frames": 2 }, {{step}} ] }""");
        Assert.Equal(1, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Step 2 (", line);
        Assert.Contains(message, line);
    }

    /// <summary>
    /// Here the fault lies in the file, so the code is 2 and the message goes to standard error.
    /// The cases go beyond syntax: target types, members, operations and their argument counts are
    /// checked against the game's own types, and a step with no check or with several is refused.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("""{ "steps": [ { "do": "jump" } ] }""", "unknown step 'jump'")]
    [InlineData("""{ "steps": [ { "do": "click", "target": "Nope.button" } ] }""", "unknown target type 'Nope'")]
    [InlineData("""{ "steps": [ { "do": "expect", "target": "Spl.nothing", "active": true } ] }""", "Spl has no field or property 'nothing'")]
    [InlineData("""{ "steps": [ { "do": "call", "target": "Spl.Fly" } ] }""", "no operation 'Fly'")]
    [InlineData("""{ "steps": [ { "do": "call", "target": "Spl.AccGDPR", "args": [1] } ] }""", "Spl.AccGDPR takes no arguments, not 1")]
    [InlineData("""{ "steps": [ { "do": "call", "target": "HomeMenu.SelectTo" } ] }""", "HomeMenu.SelectTo takes 1 argument, not 0")]
    [InlineData("""{ "steps": [ { "do": "expect", "target": "Spl.gdpr", "active": true, "text": "x" } ] }""", "several checks")]
    [InlineData("""{ "steps": [ { "do": "expect", "target": "Spl.gdpr" } ] }""", "has no check")]
    [InlineData("""{ "steps": [ { "do": "hold", "input": "jetpack", "seconds": 1 } ] }""", "unknown input 'jetpack'")]
    [InlineData("""{ "steps": [ { "do": "key", "key": "Hyper" } ] }""", "unknown key 'Hyper'")]
    [InlineData("""{ "steps": [ { "do": "key" } ] }""", "'key' needs a string 'key'")]
    [InlineData("""{ "ads": "sometimes", "steps": [] }""", "ads mode")]
    [InlineData("""{ "scene": "Atlantis", "steps": [] }""", "no scene named")]
    public void A_bad_file_exits_2_with_a_clear_message(string json, string message)
    {
        var (code, _, stderr) = Run(json);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void A_key_step_goes_through_the_key_file_of_the_runs_data_folder_and_a_shortcut_clicks_its_button()
    {
        // The key file has to exist before the run starts, in the folder that the scenario names
        // as its dataDir. It moves the lamps to J, so the J step passes only if this file was
        // read.
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "keys.txt"), "lamps = J\n");
        // The prefs choose the trip that City 1 starts with. The teleport brings up the loading
        // warning, and the key "return" must then do the work of a click on its button, which the
        // change to City 2 proves.
        var (code, stdout, stderr) = Run("""
            { "dataDir": "data",
              "prefs": { "GDPRset": 1, "SelectedFrom": 6, "SelectedTo": 7, "FuelCapacity": 100.0, "SelectedTrfc": 0, "BusHasPassenger": 1 },
              "scene": "City 1",
              "steps": [
                { "do": "wait", "seconds": 1 },
                { "do": "key", "key": "J" },
                { "do": "expect", "target": "BusOtherBtns.lampsOn", "equals": true },
                { "do": "teleport", "target": "GameMgr.nextRegCsrPrt[3]" },
                { "do": "waitUntil", "target": "GCanv.loadingMapWarn", "active": true, "timeout": 3 },
                { "do": "key", "key": "return" },
                { "do": "waitScene", "scene": "City 2", "timeout": 3 }
              ] }
            """);
        Assert.True(code == 0, stdout + stderr);
    }

    /// <summary>
    /// The first steps look at the prefs before any wait, so they must have been set before the
    /// first scene started. CurrentTimeOfDay is 0.5, and |0.5 - 0.51| = 0.01 lies within the
    /// tolerance of 0.02. With consent already stored the panel stays hidden and Menu comes within
    /// 1.5 + 0.1 s without a click.
    /// </summary>
    [Fact]
    public void Header_prefs_version_and_network_reach_the_game_before_the_first_scene()
    {
        var (code, stdout, _) = Run("""
            { "version": "9.9.9", "network": false, "seed": 5,
              "prefs": { "GDPRset": 3, "CurrentMoney": 5000, "CurrentTimeOfDay": 0.5, "SelectedFromName": "Medan" },
              "steps": [
                { "do": "expect", "target": "Spl.gdpr", "active": false },
                { "do": "expect", "pref": "CurrentMoney", "equals": 5000 },
                { "do": "expect", "pref": "CurrentTimeOfDay", "equals": 0.5 },
                { "do": "expect", "pref": "CurrentTimeOfDay", "near": 0.51, "tol": 0.02 },
                { "do": "expect", "pref": "SelectedFromName", "equals": "Medan" },
                { "do": "expect", "pref": "CustomLiveryPath", "absent": true },
                { "do": "setPref", "key": "CustomLiveryPath", "string": "/tmp/x.png" },
                { "do": "expect", "pref": "CustomLiveryPath", "absent": false },
                { "do": "expect", "target": "Application.Version", "equals": "9.9.9" },
                { "do": "wait", "seconds": 1.5 },
                { "do": "waitScene", "scene": "Menu", "timeout": 0.1 }
              ] }
            """);
        Assert.True(code == 0, stdout);
    }

    /// <summary>
    /// The same button is reached by name path, by field and by child index: #GDPR[0][2] is the
    /// third child of the first child. Setting Spl.gdpr to null before the call shows that set
    /// writes to the live component, and that AccGDPR still stores consent and leads to the menu
    /// without the panel.
    /// </summary>
    [Fact]
    public void Set_and_call_reach_live_components_and_targets_walk_children()
    {
        var (code, stdout, _) = Run("""
            { "steps": [
              { "do": "expect", "target": "#GDPR/Card/Accept", "interactable": true },
              { "do": "expect", "target": "Spl.accBut", "equalsTarget": "#GDPR/Card/Accept" },
              { "do": "expect", "target": "#GDPR[0][2]/Text", "text": "Accept" },
              { "do": "expect", "target": "Spl.accBut", "enabled": true },
              { "do": "expect", "target": "#Sun", "member": "intensity", "above": 1 },
              { "do": "expect", "target": "#Main Camera", "member": "position", "equals": [0, 3, 12] },
              { "do": "set", "target": "Spl.gdpr", "value": null },
              { "do": "call", "target": "Spl.AccGDPR" },
              { "do": "expect", "pref": "GDPRset", "equals": 1 },
              { "do": "waitUntil", "scene": "Menu", "timeout": 2.1 }
            ] }
            """);
        Assert.True(code == 0, stdout);
    }

    /// <summary>
    /// The stored consent hides the panel, so the button exists but cannot be pressed. That is a
    /// failed step with exit 1, not a bad file, because the target itself is valid.
    /// </summary>
    [Fact]
    public void Pressing_a_covered_or_hidden_button_fails_the_step()
    {
        var (code, stdout, _) = Run("""
            { "prefs": { "GDPRset": 1 }, "steps": [ { "do": "click", "target": "Spl.accBut" } ] }
            """);
        Assert.Equal(1, code);
        Assert.Contains("the button is hidden", stdout);
    }
}
