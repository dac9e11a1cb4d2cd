/*
 * Run takes the scene names from a short-lived probe host, then builds each scene in a headless
 * host of its own and gathers what is missing as text. LintScene does this for one scene; when the
 * scene holds a GameMgr, CheckRoutes goes on to compare the trip model's legs with the objects
 * that GameMgr points to, through one small helper per kind of object. Missing objects are added
 * to a list and not thrown, so later checks still run. The trip model is read after
 * GameStartup.Install.
 */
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
    /// <summary>
    /// The counts are sums over the scenes; one that is not registered or cannot be built still
    /// counts as a scene but adds no references or legs.
    /// </summary>
    public sealed record Report(int Scenes, int References, int Legs, IReadOnlyList<string> Problems)
    {
        public string Summary => $"{Scenes} scenes, {References} references, {Legs} trip legs" +
                                 (Problems.Count == 0 ? "" : $": {Problems.Count} problems");
    }

    /// <summary>Lints the named scenes (default: every registered one); <paramref name="register"/> may add or replace scenes.</summary>
    public static Report Run(IEnumerable<string>? sceneNames = null, Action<SceneManager>? register = null)
    {
        List<string> names;
        // The names are copied to a list inside this block, before the host they come from is
        // disposed. register runs here too, so scenes it adds are in the default list.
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
                // Stored before Boot, so that the choice is in place when the scene starts.
                engine.Prefs.SetInt(PrefKeys.SelectedFrom, trip.from);
                engine.Prefs.SetInt(PrefKeys.SelectedTo, trip.to);
            }
            host.Boot(name);
            if (engine.Scenes.LastFailure is { } failure) return (0, 0, [$"cannot be built: {failure.reason}"]);
            // The frames let start-up code run, so the log read below also holds errors from the
            // first updates, and a scene that loads another shows it by its changed name.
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
            // The host is declared inside the try block, so it is disposed before this delete. An
            // IOException only leaves the folder behind; the result stands.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int CheckRoutes(string scene, GameMgr mgr, TripModel model, List<string> problems)
    {
        // Several legs can miss the same object in the same words; each distinct text is reported
        // once.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Problem(string s)
        {
            if (seen.Add(s)) problems.Add(s);
        }

        // Scene numbers start at 1 and regions at 0, so "City 3" must hold regionNo 2.
        // NumberStyles.None takes digits only; a name with anything else after the space skips the
        // check.
        if (scene.StartsWith("City ", StringComparison.Ordinal) && !scene.StartsWith("CityNew ", StringComparison.Ordinal)
            && int.TryParse(scene[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && mgr.regionNo != n - 1)
            Problem($"GameMgr.regionNo is {mgr.regionNo}; the scene {scene} is region {n - 1}");

        // Every leg some trip drives in this scene, each once: the same legs the route catalogue switches on.
        var legs = new HashSet<TripLeg>();
        foreach (var (f, t) in model.AllowedTrips())
        {
            // A trip without legs names no scene itself, so it is reported under the one SceneFor
            // gives.
            var trip = model.LegsOf(f, t);
            if (trip.Count == 0 && model.SceneFor(f, t) == scene) Problem($"trip {f} to {t}: no route row serves it");
            foreach (var leg in trip)
                if (leg.Scene == scene) legs.Add(leg);
        }
        foreach (var leg in legs)
        {
            string what = leg.OldMap ? $"row \"{leg.Path}\" (region {leg.Region}, {Role(leg)} {(leg.Eastbound ? "east" : "west")}bound)" : $"leg \"{leg.Path}\"";
            Path(mgr, leg.Path, what, Problem);
            Spawn(mgr, leg.Spawn, what, Problem);
            if (leg.Border != TripModel.NoBorder)
            {
                // isNextRegion is true on a border that leads east, so on the old map it must
                // equal the row's Eastbound. Border returns null only after reporting the problem
                // itself, which skips this comparison.
                var censor = Border(mgr, leg.Border, what, Problem);
                if (leg.OldMap && censor != null && censor.isNextRegion != leg.Eastbound)
                    Problem($"{what}: border {leg.Border} leads {(censor.isNextRegion ? "east" : "west")}, the row goes {(leg.Eastbound ? "east" : "west")}");
                // Border and barrier share one index: child k of blockPrt belongs to child k of
                // nextRegCsrPrt.
                Barrier(mgr, leg.Border, what, Problem);
            }
            if (leg.Barrier6) Barrier(mgr, 6, what, Problem);
            if (leg.Stop == LegStop.None) continue;
            bool pick = leg.Stop == LegStop.Pick;
            string tag = pick ? "PassengerLoad" : "PassengerUnload";
            // An old-map scene has one zone of each kind; elsewhere StopIndex picks from an array,
            // so a pick-up leg with StopIndex 2 needs pickPointNew[2].
            if (leg.OldMap) Zone(pick ? mgr.pickPoint : mgr.dropPoint, pick ? "pickPoint" : "dropPoint", tag, what, Problem);
            else Zone(Slot(pick ? mgr.pickPointNew : mgr.dropPointNew, leg.StopIndex), $"{(pick ? "pickPointNew" : "dropPointNew")}[{leg.StopIndex}]", tag, what, Problem);
        }
        return legs.Count;
    }

    private static string Role(TripLeg leg) => leg.Stop switch { LegStop.Pick => "departure", LegStop.Drop => "arrival", _ => "transit" };

    /// <summary>
    /// As uint, a negative index turns huge (-1 becomes 4294967295), so one comparison rejects both
    /// ends of the range and gives null.
    /// </summary>
    private static GameObject? Slot(GameObject?[] zones, int i) => (uint)i < (uint)zones.Length ? zones[i] : null;

    private static void Path(GameMgr mgr, string label, string what, Action<string> problem)
    {
        // An unset parent and a missing child end in the same message. A path also needs two
        // points, since one point draws no line.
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
        // A child at the right index is not enough: it needs a BoxCollider to count as closing the
        // road.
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
