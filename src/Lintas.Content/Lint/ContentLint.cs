using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Game.Trips;

namespace Lintas.Content.Lint;

/// <summary>
/// Builds every registered scene headless and reports, by scene and name, what its components look for and do not
/// find: scene-set fields left empty, lookups by child index or name that miss, errors logged while it starts, and
/// every route row for the scene whose path, spawn point, border, barrier or zone is not there.
/// </summary>
public static class ContentLint
{
    public sealed record Report(int Scenes, int References, int Rows, IReadOnlyList<string> Problems)
    {
        public string Summary => $"{Scenes} scenes, {References} references, {Rows} catalogue rows" +
                                 (Problems.Count == 0 ? "" : $": {Problems.Count} problems");
    }

    /// <summary>Lints the named scenes (default: every registered one); <paramref name="register"/> may add or replace scenes.</summary>
    public static Report Run(IEnumerable<string>? sceneNames = null, Action<SceneManager>? register = null)
    {
        List<string> names;
        using (var probe = new HeadlessHost())
        {
            GameStartup.Install(probe.Engine);
            register?.Invoke(probe.Engine.Scenes);
            names = sceneNames?.ToList() ?? [.. probe.Engine.Scenes.Names];
        }
        int refs = 0, rows = 0;
        var problems = new List<string>();
        foreach (var name in names)
        {
            var (r, n, p) = LintScene(name, register);
            refs += r;
            rows += n;
            problems.AddRange(p.Select(x => $"{name}: {x}"));
        }
        return new Report(names.Count, refs, rows, problems);
    }

    private static (int refs, int rows, List<string> problems) LintScene(string name, Action<SceneManager>? register)
    {
        var problems = new List<string>();
        var dir = Directory.CreateTempSubdirectory("lintas-lint-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            var engine = host.Engine;
            GameStartup.Install(engine);
            register?.Invoke(engine.Scenes);
            var model = TripModel.Current;
            if (!engine.Scenes.Has(name)) return (0, 0, ["is not registered"]);
            // A driving scene starts as the first trip the planner offers from it, as after a menu visit.
            if (model.FirstTripStartingIn(name) is { } trip)
            {
                engine.Prefs.SetInt(PrefKeys.SelectedFrom, trip.from);
                engine.Prefs.SetInt(PrefKeys.SelectedTo, trip.to);
            }
            host.Boot(name);
            if (engine.Scenes.LastFailure is { } failure) return (0, 0, [$"cannot be built: {failure.reason}"]);
            host.RunFrames(3);
            var scene = engine.Scenes.ActiveScene!;
            if (scene.Name != name) problems.Add($"left for '{scene.Name}' within three frames");
            foreach (var e in engine.Log.Entries)
                if (e.Level == LogLevel.Error) problems.Add("logged: " + e.Message);
            var audit = SceneSetAudit.Run(scene);
            problems.AddRange(audit.Empty);
            problems.AddRange(scene.LookupMisses);
            int rows = 0;
            var mgr = scene.FindObjectsOfType<GameMgr>(includeInactive: true).FirstOrDefault();
            if (mgr != null) rows = CheckRoutes(name, mgr, model, problems);
            return (audit.Checked, rows, problems);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int CheckRoutes(string scene, GameMgr mgr, TripModel model, List<string> problems)
    {
        int rows = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Problem(string s)
        {
            if (seen.Add(s)) problems.Add(s);
        }

        if (scene.StartsWith("City ", StringComparison.Ordinal) && !scene.StartsWith("CityNew ", StringComparison.Ordinal))
        {
            if (int.TryParse(scene[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && mgr.regionNo != n - 1)
                Problem($"GameMgr.regionNo is {mgr.regionNo}; the scene {scene} is region {n - 1}");
            foreach (var row in model.OldMapRows)
            {
                if (row.Region != mgr.regionNo) continue;
                rows++;
                string what = $"row \"{row.Path}\" (region {row.Region}, {row.Role.ToString().ToLowerInvariant()} {(row.Eastbound ? "east" : "west")}bound)";
                Path(mgr, row.Path, what, Problem);
                Spawn(mgr, row.Spawn, what, Problem);
                if (row.Border != TripModel.NoBorder)
                {
                    var censor = Border(mgr, row.Border, what, Problem);
                    if (censor != null && censor.isNextRegion != row.Eastbound)
                        Problem($"{what}: border {row.Border} leads {(censor.isNextRegion ? "east" : "west")}, the row goes {(row.Eastbound ? "east" : "west")}");
                    Barrier(mgr, row.Border, what, Problem);
                }
                if (row.Role == RowRole.Departure) Zone(mgr.pickPoint, "pickPoint", "PassengerLoad", what, Problem);
                if (row.Role == RowRole.Arrival) Zone(mgr.dropPoint, "dropPoint", "PassengerUnload", what, Problem);
            }
            return rows;
        }

        foreach (var (f, t) in model.AllowedTrips())
        {
            if (model.SceneFor(f, t) != scene) continue;
            string trip = $"trip {f} to {t}";
            var kind = model.RouteKindFor(f, t);
            int border, spawn1, stop1, spawn2, stop2;
            string label;
            bool barrier6 = false;
            if (kind == RouteKind.PalLam)
            {
                var r = model.PairRouteFor(f, t);
                if (r == null) { Problem($"{trip}: no pair route row"); continue; }
                (border, spawn1, stop1, spawn2, stop2, label) = (r.Border, r.FirstSpawn, r.FirstStop, r.SecondSpawn, r.DropStop, r.Label);
            }
            else
            {
                var routes = model.NewCityFor(kind);
                if (routes == null) { Problem($"{trip}: no route function serves it"); continue; }
                int lf = model.Cities[f].Local, lt = model.Cities[t].Local;
                (border, spawn1, stop1, spawn2, stop2, label) = (routes.Border[lf][lt], routes.FirstSpawn[lf], routes.FirstStop[lf],
                    routes.SecondSpawn[lf][lt], routes.DropStop[lf][lt], routes.Label(lf, lt));
                barrier6 = routes.Barrier6;
            }
            rows += 2;
            string first = $"{trip} first leg \"{label}\"", second = $"{trip} second leg \"{label}-c\"";
            Path(mgr, label, first, Problem);
            Spawn(mgr, spawn1, first, Problem);
            Border(mgr, border, first, Problem);
            Barrier(mgr, border, first, Problem);
            Zone(Slot(mgr.pickPointNew, stop1), $"pickPointNew[{stop1}]", "PassengerLoad", first, Problem);
            Path(mgr, label + "-c", second, Problem);
            Spawn(mgr, spawn2, second, Problem);
            Zone(Slot(mgr.dropPointNew, stop2), $"dropPointNew[{stop2}]", "PassengerUnload", second, Problem);
            if (barrier6) Barrier(mgr, 6, first, Problem);
        }
        return rows;
    }

    private static GameObject? Slot(GameObject?[] zones, int i) => (uint)i < (uint)zones.Length ? zones[i] : null;

    private static void Path(GameMgr mgr, string label, string what, Action<string> problem)
    {
        var p = mgr.busPathsPrt?.Find(label);
        if (p == null) problem($"{what}: busPathsPrt has no path named \"{label}\"");
        else if (p.GameObject.GetComponent<LineRenderer>() is not { PositionCount: >= 2 }) problem($"{what}: path \"{label}\" has no line to show");
    }

    private static void Spawn(GameMgr mgr, int i, string what, Action<string> problem)
    {
        int count = mgr.spawnPntPrt?.ChildCount ?? 0;
        if ((uint)i >= (uint)count) problem($"{what}: spawn point {i} is missing (spawnPntPrt has {count})");
    }

    private static NextRegionCensor? Border(GameMgr mgr, int k, string what, Action<string> problem)
    {
        var parent = mgr.nextRegCsrPrt;
        if (parent == null || (uint)k >= (uint)parent.ChildCount)
        {
            problem($"{what}: border trigger {k} is missing (nextRegCsrPrt has {parent?.ChildCount ?? 0})");
            return null;
        }
        var censor = parent.GetChild(k).GameObject.GetComponent<NextRegionCensor>();
        if (censor == null) problem($"{what}: border {k} ('{parent.GetChild(k).Name}') is no border trigger");
        return censor;
    }

    private static void Barrier(GameMgr mgr, int k, string what, Action<string> problem)
    {
        var parent = mgr.blockPrt;
        if (parent == null || (uint)k >= (uint)parent.ChildCount)
            problem($"{what}: barrier {k} is missing (blockPrt has {parent?.ChildCount ?? 0})");
        else if (parent.GetChild(k).GameObject.GetComponent<BoxCollider>() == null)
            problem($"{what}: barrier {k} ('{parent.GetChild(k).Name}') does not close the road");
    }

    private static void Zone(GameObject? zone, string name, string tag, string what, Action<string> problem)
    {
        if (zone == null) problem($"{what}: {name} is missing");
        else if (!zone.CompareTag(tag)) problem($"{what}: {name} is tagged \"{zone.Tag}\", not \"{tag}\"");
    }
}
