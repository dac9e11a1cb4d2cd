/*
 * Checks the scene content from three sides: the lint report, the object tree a region builds, and
 * the refusal of broken scene files. The lint runs once over the registered scenes and must be
 * clean, then over two fixture folders, where one of them must give an exact message. The layout
 * test boots City 1 from the Good folder in a headless host and compares children by index. The
 * broken files are mostly made from that same City 1.json by text replacement, so the fixture's
 * exact wording is part of these tests.
 */
using Lintas.Content.Lint;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Xunit.Abstractions;

namespace Lintas.Content.Tests.Lint;

public class ContentLintTests(ITestOutputHelper output)
{
    /// <summary>
    /// The files are read from beside the test assembly, so a fixture has to be copied to the build
    /// output to be found.
    /// </summary>
    private static string Fixtures(string name) => Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", name);

    [Fact]
    public void Every_registered_scene_holds_what_its_components_look_for()
    {
        var report = ContentLint.Run();
        output.WriteLine(report.Summary);
        Assert.True(report.Problems.Count == 0, report.Summary + "\n" + string.Join("\n", report.Problems));
        // A lint that looked at nothing would also report no problem; the floor of 40 references
        // rules that out.
        Assert.True(report.References >= 40, report.Summary);
    }

    [Fact]
    public void A_path_label_changed_by_one_blank_fails_with_the_scene_and_the_label()
    {
        // Keeps the problems that speak of a row and drops other findings, so what else the lint
        // says of a fixture folder does not decide this test.
        static List<string> RouteProblems(string folder) =>
            [.. ContentLint.Run(["City 1"], s => DrivingScenes.RegisterAll(s, Fixtures(folder))).Problems.Where(p => p.Contains("row ", StringComparison.Ordinal))];

        Assert.Empty(RouteProblems("Good"));
        var problem = Assert.Single(RouteProblems("Blank"));
        Assert.Equal("City 1: row \"Lam > Cil\" (region 0, departure eastbound): busPathsPrt has no path named \"Lam > Cil\"", problem);
    }

    [Fact]
    public void The_fixture_region_builds_the_names_and_parents_the_game_manager_expects()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        // Comes after the install and before the boot, so that City 1 is built from the fixture
        // folder.
        DrivingScenes.RegisterAll(host.Engine.Scenes, Fixtures("Good"));
        host.Boot("City 1");
        // Where the static instance is not set, the first manager found in the scene is used; with
        // none there the index throws and the test fails here.
        var mgr = Lintas.Game.Scene.GameMgr.instance ?? host.Scene!.FindObjectsOfType<Lintas.Game.Scene.GameMgr>(true)[0];
        Assert.Equal(5, mgr.spawnPntPrt!.ChildCount);
        Assert.Equal(4, mgr.nextRegCsrPrt!.ChildCount);
        Assert.Equal(4, mgr.blockPrt!.ChildCount);
        // The first run's trip, Bandar Lampung to Cilegon, leaves by border 3: its barrier is off, every other on.
        Assert.Equal((6, 7), (host.Engine.Prefs.GetInt("SelectedFrom"), host.Engine.Prefs.GetInt("SelectedTo")));
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(i => mgr.blockPrt.GetChild(i).GameObject.ActiveSelf));
        // The exact reverse of the barriers: index 3, whose barrier is off, is the one index that
        // is on here.
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(i => mgr.nextRegCsrPrt.GetChild(i).GameObject.ActiveSelf));
        // Both spelling and order count, since the children are read by index 0 to 3.
        Assert.Equal(["Lam > Cil", "Lam > All", "Cil > Lam", "All > Lam"], Enumerable.Range(0, 4).Select(i => mgr.busPathsPrt!.GetChild(i).Name));
        Assert.Equal("PassengerLoad", mgr.pickPoint!.Tag);
        Assert.Equal("PassengerUnload", mgr.dropPoint!.Tag);
        // The waiting group is child 1 of the pick-up zone's grandparent; the last of them arrives last.
        var group = mgr.pickPoint.Transform.Parent!.Parent!.GetChild(1);
        Assert.Equal(3, group.ChildCount);
        Assert.True(group.GetChild(2).GameObject.GetComponent<Lintas.Game.Scene.Passenger>()!.isLastPas);
        Assert.NotNull(host.Scene!.Find("TandaParkir"));
        Assert.NotNull(host.Scene.FindWithTag("POM"));
        Assert.NotNull(host.Scene.FindWithTag("Laut"));
    }

    /// <summary>
    /// Each row holds the file's text, the piece the failure must name and a part of the problem
    /// text. The first two are whole documents; the others change one spot of the good file, so
    /// that one thing is wrong. A width of 80, for example, breaks the limit of 3 to 40 metres.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "{ \"roads\": [", "broken.json", "is not valid JSON" },
        { "{ \"kind\": \"oldMap\" }", "broken.json", "has no \"roads\"" },
        { Replace("\"width\": 8 },", "\"width\": 80 },"), "roads[0].width", "needs a width from 3 to 40 metres" },
        { Replace("\"template\": \"house\"", "\"template\": \"castle\""), "scatter[0].template", "names the unknown template 'castle'" },
        { Replace("\"name\": \"All > Lam\"", "\"name\": \"Lam > All\""), "paths[\"Lam > All\"]", "repeats a name another path has" },
        { Replace("\"s\": 390, \"side\": -2 }, \"reverse\"", "\"s\": 9000, \"side\": -2 }, \"reverse\""), "spawnPoints[2].at.s", "lies off the road" },
        { Replace("\"kind\": \"oldMap\"", "\"kind\": \"island\""), "kind", "is 'island'" },
        { Replace("[{ \"road\": 0, \"from\": 390, \"to\": 200, \"side\": -2 }]", "[[1, 2]]"), "paths[\"All > Lam\"].points", "needs two points or more" },
    };

    private static string Replace(string what, string with)
    {
        var good = File.ReadAllText(Path.Combine(Fixtures("Good"), "City 1.json"));
        // Replacing a text that is not there returns the file unchanged, and a good file would
        // then pass for a broken one. This stops such a row while the cases are being built.
        Assert.Contains(what, good, StringComparison.Ordinal);
        // Replaces all matches, so a search text needs enough of its surroundings to hit the
        // intended spot, as the spawn point row does by running on to "reverse".
        return good.Replace(what, with, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_scene_file_names_the_file_and_the_piece_and_the_game_stays_where_it_was(string json, string piece, string problem)
    {
        using var host = Scenes.SceneFileHost.LoadAfterPlaceholder(json, "Broken", "broken.json");
        // The scene loaded before the broken one must still be the current one, with its object in
        // place.
        Assert.Equal("Before", host.Scene!.Name);
        Assert.NotNull(host.Scene.Find("Still here"));
        // Value throws when no failure was recorded, so a file that loads by mistake fails the
        // test here.
        var reason = host.Engine.Scenes.LastFailure!.Value.reason;
        Assert.StartsWith("broken.json: ", reason, StringComparison.Ordinal);
        Assert.Contains(piece, reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
        // The log line is the scene's name followed by the same reason, so both start the problem
        // with the file name.
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Scene 'Broken' cannot be loaded: broken.json: ", StringComparison.Ordinal));
    }
}
