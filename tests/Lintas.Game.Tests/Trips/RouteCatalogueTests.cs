/*
 * Checks what the game manager switches on and off in a driving scene for a given trip. A test
 * builds a RouteScene, which writes the trip into the engine's preferences, boots a scene on a
 * headless host and makes sure ShowPath has run; the test then reads the active paths, borders,
 * barriers, zones and spawn point back and compares them with the typed tables. Rows turns the
 * old-map table into bit sets of cities, and AllLabels gathers the path names of both maps so that
 * the scene holds an object for each. The preferences must be written before the boot, because the
 * manager works from the stored trip. The table-wide tests collect mismatches in a list and assert
 * once at the end.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Game.Trips;

namespace Lintas.Game.Tests.Trips;

/// <summary>
/// The route catalogue against the route tables as printed: every old-map row for every trip that passes its
/// region, every cell of the four CityNew functions, and the irregular labels. The expected values are the tables
/// below, not the trip model under test.
/// </summary>
public class RouteCatalogueTests
{
    // Region | role | departure | destination | path | border | spawn, with the three open cells filled in.
    private const string OldMapTable = """
| 0 | departure, eastbound | Lam | Cil | "Lam > Cil" | 3 | 4 |
| 0 | departure, eastbound | Lam | Jak–Tab | "Lam > All" | 2 | 4 |
| 0 | arrival from the east | Cil | Lam | "Cil > Lam" | — | 3 |
| 0 | arrival from the east | Jak–Tab | Lam | "All > Lam" | — | 2 |
| 1 | departure, eastbound | Cil | Jak–Tab | "Cil > All" | 3 | 4 |
| 1 | departure, westbound | Cil | Lam | "Cil > Lam" | 1 | 4 |
| 1 | arrival from the west | Lam | Cil | "Lam > Cil" | — | 1 |
| 1 | arrival from the east | Jak–Tab | Cil | "All > Cil" | — | 3 |
| 1 | transit, eastbound | Lam | Jak–Tab | "Lam > All" | 2 | 0 |
| 1 | transit, westbound | Jak–Tab | Lam | "All > Lam" | 0 | 2 |
| 2 | departure, eastbound | Jak | Cir–Tab | "Jak > All" | 2 | 4 |
| 2 | departure, westbound | Jak | Lam, Cil | "Jak > Lam, Cil" | 1 | 4 |
| 2 | arrival from the west | Lam, Cil | Jak | "Lam, Cil > Jak" | — | 1 |
| 2 | arrival from the east | Cir–Tab | Jak | "All > Jak" | — | 2 |
| 2 | transit, eastbound | Lam, Cil | Cir–Tab | "Lam, Cil > All" | 3 | 1 |
| 2 | transit, westbound | Cir–Tab | Lam, Cil | "All > Lam, Cil" | 1 | 3 |
| 3 | departure, eastbound | Cir | Sem–Tab | "Cir >  All" | 3 | 4 |
| 3 | departure, westbound | Cir | Lam, Cil | "Cir > Lam, Cil" | 1 | 4 |
| 3 | departure, westbound | Cir | Jak | "Cir > Jak" | 0 | 4 |
| 3 | arrival from the west | Lam, Cil | Cir | "Lam, Cil > Cir" | — | 1 |
| 3 | arrival from the west | Jak | Cir | "Jak > Cir" | — | 0 |
| 3 | arrival from the east | Sem–Tab | Cir | "All > Cir" | — | 3 |
| 3 | transit, eastbound | Lam, Cil | Sem–Tab | "Lam, Cil > All" | 3 | 1 |
| 3 | transit, eastbound | Jak | Sem–Tab | "Jak >  All" | 2 | 0 |
| 3 | transit, westbound | Sem–Tab | Lam, Cil | "All > Lam, Cil" | 1 | 3 |
| 3 | transit, westbound | Sem–Tab | Jak | "All > Jak" | 0 | 2 |
| 4 | departure, eastbound | Sem | Sol–Tab | "Sem > All" | 3 | 4 |
| 4 | departure, westbound | Sem | Lam, Cil, Cir | "Sem > Lam, Cil, Cir" | 1 | 4 |
| 4 | departure, westbound | Sem | Jak | "Sem > Jak" | 0 | 4 |
| 4 | arrival from the west | Lam, Cil, Cir | Sem | "Lam, Cil, Cir > Sem" | — | 1 |
| 4 | arrival from the west | Jak | Sem | "Jak > Sem" | — | 0 |
| 4 | arrival from the east | Sol–Tab | Sem | "All > Sem" | — | 3 |
| 4 | transit, eastbound | Lam, Cil, Cir | Sol–Tab | "Lam, Cil,Cir > All" | 2 | 1 |
| 4 | transit, eastbound | Jak | Sol–Tab | "Jak > All" | 3 | 0 |
| 4 | transit, westbound | Sol–Tab | Lam, Cil, Cir | "All > Lam, Cil, Cir" | 1 | 2 |
| 4 | transit, westbound | Sol–Tab | Jak | "All > Jak" | 0 | 3 |
| 5 | departure, eastbound | Sol | Nga–Tab | "Sol > All" | 3 | 4 |
| 5 | departure, westbound | Sol | Lam, Cil, Cir | "Sol > Lam, Cil, Cir" | 0 | 4 |
| 5 | departure, westbound | Sol | Jak, Sem | "Sol > Jak, Sem" | 1 | 4 |
| 5 | arrival from the west | Lam, Cil, Cir | Sol | "Lam, Cil, Cir > Sol" | — | 0 |
| 5 | arrival from the west | Jak, Sem | Sol | "Jak, Sem > Sol" | — | 1 |
| 5 | arrival from the east | Nga–Tab | Sol | "All > Sol" | — | 3 |
| 5 | transit, eastbound | Lam, Cil, Cir | Nga–Tab | "Lam, Cil, Cir > All" | 2 | 0 |
| 5 | transit, eastbound | Jak, Sem | Nga–Tab | "Jak, Sem > All" | 3 | 1 |
| 5 | transit, westbound | Nga–Tab | Lam, Cil, Cir | "All > Lam, Cil, Cir" | 0 | 2 |
| 5 | transit, westbound | Nga–Tab | Jak, Sem | "All > Jak, Sem" | 1 | 3 |
| 6 | departure, eastbound | Nga | Moj–Tab | "Nga > All" | 2 | 4 |
| 6 | departure, westbound | Nga | Lam, Cil, Cir | "Nga > Lam, Cil, Cir" | 0 | 4 |
| 6 | departure, westbound | Nga | Jak, Sem, Sol | "Nga > Jak, Sem, Sol" | 1 | 4 |
| 6 | arrival from the west | Lam, Cil, Cir | Nga | "Lam, Cil, Cir > Nga" | — | 0 |
| 6 | arrival from the west | Jak, Sem, Sol | Nga | "Jak, Sem, Sol > Nga" | — | 1 |
| 6 | arrival from the east | Moj–Tab | Nga | "All > Nga" | — | 2 |
| 6 | transit, eastbound | Lam, Cil, Cir | Moj–Tab | "Lam, Cil, Cir > All" | 3 | 0 |
| 6 | transit, eastbound | Jak, Sem, Sol | Moj–Tab | "Jak, Sem, Sol > All" | 2 | 1 |
| 6 | transit, westbound | Moj–Tab | Lam, Cil, Cir | "All > Lam, Cil, Cir" | 0 | 3 |
| 6 | transit, westbound | Moj–Tab | Jak, Sem, Sol | "All > Jak, Sem, Sol" | 1 | 2 |
| 7 | departure, eastbound | Moj | Sur–Tab | "Moj > All" | 2 | 4 |
| 7 | departure, westbound | Moj | Lam, Cil, Cir | "Moj > Lam, Cil, Cir" | 1 | 4 |
| 7 | departure, westbound | Moj | Jak, Sem, Sol, Nga | "Moj > Jak, Sem, Sol, Nga" | 0 | 4 |
| 7 | arrival from the west | Lam, Cil, Cir | Moj | "Lam, Cil, Cir > Moj" | — | 1 |
| 7 | arrival from the west | Jak, Sem, Sol, Nga | Moj | "Jak, Sem, Sol, Nga > Moj" | — | 0 |
| 7 | arrival from the east | Sur–Tab | Moj | "All > Moj" | — | 2 |
| 7 | transit, eastbound | Lam, Cil, Cir | Sur–Tab | "Lam, Cil, Cir > All" | 3 | 1 |
| 7 | transit, eastbound | Jak, Sem, Sol, Nga | Sur–Tab | "Jak, Sem, Sol, Nga > All" | 2 | 0 |
| 7 | transit, westbound | Sur–Tab | Lam, Cil, Cir | "All > Lam, Cil, Cir" | 1 | 3 |
| 7 | transit, westbound | Sur–Tab | Jak, Sem, Sol, Nga | "All > Jak, Sem, Sol, Nga" | 0 | 2 |
| 8 | departure, eastbound | Sur | Pro–Tab | "Sur > All" | 3 | 4 |
| 8 | departure, westbound | Sur | Lam, Cil, Cir | "Sur > Lam, Cil, Cir" | 1 | 4 |
| 8 | departure, westbound | Sur | Jak, Sem, Sol, Nga, Moj | "Sur > Jak, Sem, Sol, Nga, Moj" | 0 | 4 |
| 8 | arrival from the west | Lam, Cil, Cir | Sur | "Lam, Cil, Cir > Sur" | — | 1 |
| 8 | arrival from the west | Jak, Sem, Sol, Nga, Moj | Sur | "Jak, Sem, Sol, Nga, Moj > Sur" | — | 0 |
| 8 | arrival from the east | Pro–Tab | Sur | "All > Sur" | — | 3 |
| 8 | transit, eastbound | Lam, Cil, Cir | Pro–Tab | "Lam, Cil, Cir > All" | 3 | 1 |
| 8 | transit, eastbound | Jak, Sem, Sol, Nga, Moj | Pro–Tab | "Jak, Sem, Sol, Nga, Moj > All" | 2 | 0 |
| 8 | transit, westbound | Pro–Tab | Lam, Cil, Cir | "All > Lam, Cil, Cir" | 1 | 3 |
| 8 | transit, westbound | Pro–Tab | Jak, Sem, Sol, Nga, Moj | "All > Jak, Sem, Sol, Nga, Moj" | 0 | 2 |
| 9 | departure, eastbound | Pro | Ban, Tab | "Pro > All" | 2 | 4 |
| 9 | departure, westbound | Pro | Lam, Cil, Cir, Sur | "Pro > Lam, Cil, Cir, Sur" | 1 | 4 |
| 9 | departure, westbound | Pro | Jak, Sem, Sol, Nga, Moj | "Pro > Jak, Sem, Sol, Nga, Moj" | 0 | 4 |
| 9 | arrival from the west | Lam, Cil, Cir, Sur | Pro | "Lam, Cil, Cir, Sur > Pro" | — | 1 |
| 9 | arrival from the west | Jak, Sem, Sol, Nga, Moj | Pro | "Jak, Sem, Sol, Nga, Moj > Pro" | — | 0 |
| 9 | arrival from the east | Ban, Tab | Pro | "All > Pro" | — | 2 |
| 9 | transit, eastbound | Lam, Cil, Cir, Sur | Ban, Tab | "Lam, Cil, Cir, Sur > All" | 3 | 1 |
| 9 | transit, eastbound | Jak, Sem, Sol, Nga, Moj | Ban, Tab | "Jak, Sem, Sol, Nga, Moj > All" | 2 | 0 |
| 9 | transit, westbound | Ban, Tab | Lam, Cil, Cir, Sur | "All > Lam, Cil, Cir, Sur" | 1 | 3 |
| 9 | transit, westbound | Ban, Tab | Jak, Sem, Sol, Nga, Moj | "All > Jak, Sem, Sol, Nga, Moj" | 0 | 2 |
| 10 | departure, eastbound | Ban | Tab | "Ban > Tab" | 2 | 4 |
| 10 | departure, westbound | Ban | Lam, Cil, Cir, Sur | "Ban > Lam, Cil, Cir, Sur" | 1 | 4 |
| 10 | departure, westbound | Ban | Jak, Sem, Sol, Nga, Moj, Pro | "Ban > Jak, Sem, Sol, Nga, Moj, Pro" | 0 | 4 |
| 10 | arrival from the west | Lam, Cil, Cir, Sur | Ban | "Lam, Cil, Cir, Sur > Ban" | — | 1 |
| 10 | arrival from the west | Jak, Sem, Sol, Nga, Moj, Pro | Ban | "Jak, Sem, Sol, Nga, Moj, Pro > Ban" | — | 0 |
| 10 | arrival from the east | Tab | Ban | "Tab > Ban" | — | 2 |
| 10 | transit, eastbound | Lam, Cil, Cir, Sur | Tab | "Lam, Cil, Cir, Sur > Tab" | 2 | 1 |
| 10 | transit, eastbound | Jak, Sem, Sol, Nga, Moj, Pro | Tab | "Jak, Sem, Sol, Nga, Moj, Pro > Tab" | 3 | 0 |
| 10 | transit, westbound | Tab | Lam, Cil, Cir, Sur | "Tab > Lam, Cil, Cir, Sur" | 1 | 2 |
| 10 | transit, westbound | Tab | Jak, Sem, Sol, Nga, Moj, Pro | "Tab > Jak, Sem, Sol, Nga, Moj, Pro" | 0 | 3 |
| 11 | departure, westbound | Tab | Lam, Cil, Cir, Sur, Ban | "Lam, Cil, Cir, Sur, Ban > Tab" | 0 | 4 |
| 11 | departure, westbound | Tab | Jak, Sem, Sol, Nga, Moj, Pro | "Jak, Sem, Sol, Nga, Moj, Pro > Tab" | 1 | 4 |
| 11 | arrival from the west | Lam, Cil, Cir, Sur, Ban | Tab | "Tab > Lam, Cil, Cir, Sur, Ban" | — | 0 |
| 11 | arrival from the west | Jak, Sem, Sol, Nga, Moj, Pro | Tab | "Tab > Jak, Sem, Sol, Nga, Moj, Pro" | — | 1 |
""";

    /// <summary>
    /// The position in this array is the city's number on the old map, from west to east, and also
    /// the number of the region it lies in. Set relies on the order to expand ranges and uses the
    /// position as a bit number. The stored preferences use position plus 6, so Lam is 6 and Tab is
    /// 17.
    /// </summary>
    private static readonly string[] Abbr = ["Lam", "Cil", "Jak", "Cir", "Sem", "Sol", "Nga", "Moj", "Sur", "Pro", "Ban", "Tab"];

    // (first-leg spawn, first-leg stop) by departure, then border, second-leg spawn and drop stop by departure and destination.
    private static readonly (int kind, string prefix, int[] spawn, int[] stop, int[][] border, int[][] spawn2, int[][] drop, bool barrier6)[] NewCity =
    [
        (0, "B", [7, 8, 9, 7, 8, 9], [0, 1, 2, 0, 1, 2], [[-1, 2, 5, 6, 3, 4], [6, -1, 3, 5, 1, 2], [5, 3, -1, 2, 4, 1], [6, 2, 5, -1, 3, 4], [6, 1, 3, 5, -1, 2], [5, 3, 1, 2, 4, -1]], [[-1, 3, 3, 3, 3, 3], [5, -1, 2, 1, 4, 3], [5, 2, -1, 1, 2, 3], [5, 5, 1, -1, 4, 0], [5, 4, 2, 1, -1, 3], [5, 2, 3, 1, 2, -1]], [[-1, 0, 0, 0, 0, 0], [0, -1, 2, 0, 1, 2], [0, 1, -1, 0, 1, 2], [0, 1, 2, -1, 1, 2], [0, 1, 2, 0, -1, 2], [0, 1, 2, 0, 1, -1]], false),
        (1, "B", [6, 7, 8, 7, 8], [0, 1, 2, 1, 2], [[-1, 4, 5, 3, 3], [3, -1, 4, 3, 5], [5, 3, -1, 5, 4], [3, 3, 4, -1, 5], [5, 3, 4, 5, -1]], [[-1, 4, 5, 3, 4], [5, -1, 4, 3, 5], [3, 3, -1, 3, 4], [5, 3, 4, -1, 5], [3, 3, 4, 3, -1]], [[-1, 1, 2, 0, 1], [0, -1, 2, 0, 1], [0, 1, -1, 0, 1], [0, 0, 2, -1, 1], [0, 1, 1, 0, -1]], false),
        (2, "Bs", [6, 7, 8], [0, 1, 2], [[-1, 3, 3], [3, -1, 5], [4, 5, -1]], [[-1, 1, 0], [2, -1, 5], [0, 3, -1]], [[-1, 1, 2], [0, -1, 2], [0, 1, -1]], true),
    ];

    // The cities each function serves: (first city of a group, function).
    private static readonly (int first, int kind)[] NewCityGroups = [(0, 0), (23, 0), (18, 1), (29, 2)];

    /// <summary>
    /// Read from the test output folder on first use and then shared by the tests, so the file is
    /// loaded once however many hundred scenes are built.
    /// </summary>
    private static readonly Lazy<TripModel> Shipped = new(() => TripModel.Load(Path.Combine(AppContext.BaseDirectory, "assets", "data", "trips.json")));

    /// <summary>The shipped trip rules, installed in this thread's engine when one is running (the game manager asks
    /// the engine for them).</summary>
    internal static TripModel Model()
    {
        // HasCurrent is tested first because installing needs a running engine. A caller without
        // one still gets the model, only not installed, and an engine that already has a model
        // keeps it.
        if (GameEngine.HasCurrent && !TripModel.IsInstalled) TripModel.Install(GameEngine.Current, Shipped.Value);
        return Shipped.Value;
    }

    /// <summary>A driving scene cut down to what the catalogue switches: ten spawn points, seven borders and barriers,
    /// the zones, and one path object per label of every table.</summary>
    private sealed class RouteScene : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the engine already exists when
        /// the constructor installs the trip model and writes the preferences. Component exceptions
        /// are rethrown so that a failure inside the manager reaches the test instead of looking
        /// like a scene where nothing was switched.
        /// </summary>
        public readonly HeadlessHost Host = new(new EngineOptions { RethrowComponentExceptions = true });
        public GameMgr Mgr = null!;

        /// <summary>
        /// The city numbers are the stored ones, not positions in a table: old-map callers pass 6
        /// to 17, CityNew callers the numbers of their group. A second value of 1 asks for the
        /// second leg of a CityNew trip.
        /// </summary>
        public RouteScene(string scene, int region, int from, int to, int second)
        {
            // Called for its side effect: it installs the shipped rules in the engine just
            // created, which has to happen before the boot lets the manager ask for them.
            Model();
            var p = Host.Engine.Prefs;
            p.SetInt(PrefKeys.SelectedFrom, from);
            p.SetInt(PrefKeys.SelectedTo, to);
            p.SetInt(PrefKeys.IsSecondRoute, second);
            Host.Engine.Scenes.Register(scene, _ => Build(region));
            // Booting runs the registered callback, and Build assigns Mgr there. Before this line
            // Mgr is still null.
            Host.Boot(scene);
            // Where the game manager's creation already ran the catalogue, it is not run twice.
            if (Mgr.busSpawnPnt == null) Mgr.ShowPath();
        }

        /// <summary>
        /// Sets the starting state against which the tests measure. Borders start inactive and
        /// barriers active, so opening border 3 shows as border 3 turned on and barrier 3 turned
        /// off. Paths and zones start inactive, so whatever is active afterwards was switched on by
        /// the manager.
        /// </summary>
        private void Build(int region)
        {
            var root = new GameObject("GameMgr");
            // Children are created in number order, so a child's index under its parent equals the
            // border, barrier or spawn number in the tables. Open and Spawn depend on that.
            Transform Parent(string name, int n, bool active, string prefix)
            {
                var t = new GameObject(name, root.Transform).Transform;
                for (int i = 0; i < n; i++) new GameObject(prefix + i, t).SetActive(active);
                return t;
            }
            var spawns = Parent("SpawnPoints", 10, true, "Spawn ");
            var borders = Parent("Borders", 7, false, "Border ");
            var blocks = Parent("Barriers", 7, true, "Barrier ");
            var paths = new GameObject("Paths", root.Transform).Transform;
            // With an object for each label, a wrong choice by the manager shows up as the wrong
            // active path and can be named in the failure message, rather than ending in a lookup
            // that finds nothing.
            foreach (var label in AllLabels())
            {
                var path = new GameObject(label, paths);
                // The renderer starts disabled, so LineDrawn can only become true when the manager
                // enables the line itself. Activating the path object is not enough, and old-map
                // departures rely on that difference.
                path.AddComponent<LineRenderer>().Enabled = false;
                path.SetActive(false);
            }
            GameObject Zone(string name)
            {
                var z = new GameObject(name, root.Transform);
                z.SetActive(false);
                return z;
            }
            // Kept in the field so that the constructor and the tests can reach the manager after
            // the boot. The references below stand in for what a full scene would have wired up.
            Mgr = new GameObject("Manager").AddComponent<GameMgr>();
            Mgr.regionNo = region;
            Mgr.busObjs = [new Prefab("Bus", () => new GameObject("Bus"))];
            Mgr.spawnPntPrt = spawns;
            // Filled in child order, so the index of a transform in this array is the spawn number
            // printed in the tables.
            Mgr.spawnPnts = [.. Enumerable.Range(0, 10).Select(spawns.GetChild)];
            Mgr.nextRegCsrPrt = borders;
            Mgr.blockPrt = blocks;
            Mgr.busPathsPrt = paths;
            Mgr.pickPoint = Zone("Pick");
            Mgr.dropPoint = Zone("Drop");
            Mgr.pickPointNew = [Zone("Pick0"), Zone("Pick1"), Zone("Pick2")];
            Mgr.dropPointNew = [Zone("Drop0"), Zone("Drop1"), Zone("Drop2")];
        }

        /// <summary>
        /// Returns the names of the active paths, not just the first, so a path left on beside the
        /// right one makes the comparison fail.
        /// </summary>
        public string[] ActivePaths() => Children(Mgr.busPathsPrt!).Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();
        /// <summary>
        /// Gives the child numbers whose active flag equals the argument, in ascending order.
        /// Opened borders are asked for with true and opened barriers with false, since a barrier
        /// opens by being switched off.
        /// </summary>
        public int[] Open(Transform parent, bool active) =>
            Enumerable.Range(0, parent.ChildCount).Where(i => parent.GetChild(i).GameObject.ActiveSelf == active).ToArray();
        /// <summary>
        /// The number of the chosen spawn point, or -1 while the manager has chosen none, because
        /// the array holds no null entry.
        /// </summary>
        public int Spawn => Array.IndexOf(Mgr.spawnPnts, Mgr.busSpawnPnt);
        /// <summary>
        /// False both when no line was picked and when the picked line is still disabled. The
        /// old-map test therefore checks pathLine separately.
        /// </summary>
        public bool LineDrawn => Mgr.pathLine is { Enabled: true };

        public void Dispose() => Host.Dispose();
    }

    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    /// <summary>
    /// Parsed once, on first use. The row for region 1, transit eastbound, Lam to Jak–Tab becomes
    /// region 1, role "transit", from 1 (bit 0), to 4092 (bits 2 to 11), path "Lam &gt; All",
    /// border 2 and spawn 0.
    /// </summary>
    private static readonly Lazy<List<(int region, string role, int from, int to, string path, int border, int spawn)>> Rows = new(() =>
    {
        var rows = new List<(int, string, int, int, string, int, int)>();
        foreach (var line in OldMapTable.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first Trim also removes a carriage return left by the split on line feeds. The
            // outer bars go next, so the cells count from 0 for the region to 6 for the spawn.
            // Trimming touches only the ends of a cell, so a double space inside a label survives.
            var c = line.Trim().Trim('|').Split('|').Select(x => x.Trim()).ToArray();
            // Arrival rows print a dash because the trip ends there and no border opens. It
            // becomes -1, which the test later turns into an empty list of borders.
            int border = c[5] == "—" ? -1 : int.Parse(c[5], System.Globalization.CultureInfo.InvariantCulture);
            // Only the first word of the role is kept, so "departure, eastbound" gives "departure"
            // and "arrival from the west" gives "arrival". The direction is already implied by the
            // two city sets.
            rows.Add((int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), c[1].Split(',', ' ')[0], Set(c[2]), Set(c[3]), c[4].Trim('"'), border,
                int.Parse(c[6], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return rows;
    });

    /// <summary>
    /// Turns a cell of the table into a bit set with bit i for Abbr[i], so that a trip can be
    /// matched with a single AND. "Lam, Cil, Cir" gives 1 + 2 + 8 = 11, and "Sem–Tab" gives bits 4
    /// to 11, which is 4080.
    /// </summary>
    private static int Set(string cities)
    {
        int set = 0;
        foreach (var part in cities.Split(',').Select(s => s.Trim()))
        {
            // The separator is an en dash, as in the table, not a hyphen. A single city yields one
            // piece, so the first and last ends are the same and the range covers one bit.
            var ends = part.Split('–');
            int a = Array.IndexOf(Abbr, ends[0]), b = Array.IndexOf(Abbr, ends[^1]);
            // Stops on an abbreviation missing from Abbr, which would give -1, and on a range
            // written from east to west, which would otherwise add no cities and leave a hole in
            // the table.
            Assert.True(a >= 0 && b >= a, part);
            for (int i = a; i <= b; i++) set |= 1 << i;
        }
        return set;
    }

    /// <summary>
    /// Joins the labels of both maps. The set is needed because labels repeat between regions and
    /// because two of the CityNew tables share the prefix "B"; without it the scene would hold
    /// several objects of the same name.
    /// </summary>
    private static IEnumerable<string> AllLabels()
    {
        var labels = new HashSet<string>(Rows.Value.Select(r => r.path));
        // The length of the spawn array is the number of cities in the table. Indices count from 0
        // and labels from 1, so f = 0 and t = 2 give "B1 > B3" for the first leg and "B1 > B3-c"
        // for the second.
        foreach (var (_, prefix, spawn, _, _, _, _, _) in NewCity)
            for (int f = 0; f < spawn.Length; f++)
                for (int t = 0; t < spawn.Length; t++)
                    if (f != t) { labels.Add($"{prefix}{f + 1} > {prefix}{t + 1}"); labels.Add($"{prefix}{f + 1} > {prefix}{t + 1}-c"); }
        // The largest table stops at B6, so the loops above cannot produce a label with B7.
        foreach (var l in new[] { "B6 > B7", "B7 > B6" }) { labels.Add(l); labels.Add(l + "-c"); }
        return labels;
    }

    /// <summary>
    /// Walks each ordered pair of different cities through the regions from departure to
    /// destination, both included, with a fresh scene per region. Jak to Sem, for example, is a
    /// departure in region 2 ("Jak &gt; All"), a transit in region 3 ("Jak &gt;  All") and an
    /// arrival in region 4 ("Jak &gt; Sem").
    /// </summary>
    [Fact]
    public void Every_old_map_trip_shows_in_each_region_it_passes_the_row_of_the_table()
    {
        var failures = new List<string>();
        int checkedRegions = 0;
        for (int f = 0; f < 12; f++)
            for (int t = 0; t < 12; t++)
            {
                if (f == t) continue;
                int step = t > f ? 1 : -1;
                // The bound is one step past the destination so that the arrival region is visited
                // too. Going west to Lam, the loop ends at -1.
                for (int r = f; r != t + step; r += step)
                {
                    // Exactly one row must match. None means a hole in the table and two mean
                    // overlapping city sets, and either would make the expected value meaningless.
                    // The role is left out of the filter so that it can be checked on its own
                    // below.
                    var rows = Rows.Value.Where(x => x.region == r && (x.from & (1 << f)) != 0 && (x.to & (1 << t)) != 0).ToList();
                    string trip = $"{Abbr[f]} to {Abbr[t]} in region {r}";
                    if (rows.Count != 1) { failures.Add($"{trip}: the table has {rows.Count} rows"); continue; }
                    var row = rows[0];
                    string role = r == f ? "departure" : r == t ? "arrival" : "transit";
                    if (row.role != role) failures.Add($"{trip}: row is a {row.role}, the trip makes it a {role}");
                    // The second-leg flag plays no part on the old map.
                    using var s = new RouteScene("City " + (r + 1), r, f + 6, t + 6, second: (f + t) % 2);
                    // Counted only once a row was found and a scene was built, so skipped regions
                    // do not help to reach the minimum asserted at the end.
                    checkedRegions++;
                    var got = (paths: string.Join("|", s.ActivePaths()), line: s.LineDrawn, spawn: s.Spawn,
                        borders: string.Join(",", s.Open(s.Mgr.nextRegCsrPrt!, true)), barriers: string.Join(",", s.Open(s.Mgr.blockPrt!, false)),
                        pick: s.Mgr.pickPoint!.ActiveSelf, drop: s.Mgr.dropPoint!.ActiveSelf);
                    string b = row.border < 0 ? "" : row.border.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    // One border number serves for both borders and barriers, as they open
                    // together. The line is expected to be drawn on transit and arrival but not on
                    // departure, where the pick zone is shown instead; the drop zone belongs to
                    // the arrival alone.
                    var want = (paths: row.path, line: role != "departure", spawn: row.spawn, borders: b, barriers: b,
                        pick: role == "departure", drop: role == "arrival");
                    if (got != want) failures.Add($"{trip}: expected {want}, got {got}");
                    // On a departure the line is disabled but must still be the one on the path
                    // named in the row, which the comparison above cannot see.
                    if (s.Mgr.pathLine == null || s.Mgr.pathLine.GameObject.Name != row.path) failures.Add($"{trip}: the path line is not \"{row.path}\"'s");
                }
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // Guards against loops that pass because they hardly ran. The 132 trips cross 704 regions
        // when each finds its row.
        Assert.True(checkedRegions > 600, $"only {checkedRegions} regions checked");
    }

    /// <summary>
    /// Each leg needs two asserts: the literal pins the result for 0 to 2, and the equality carries
    /// it over to 23 to 25. The equality alone would also hold if both trips were wrong in the same
    /// way.
    /// </summary>
    [Fact]
    public void Sulawesi_23_to_25_drives_exactly_like_Sumatra_0_to_2()
    {
        static string Seen(int from, int to, int second)
        {
            using var s = new RouteScene("CityNew 1", 0, from, to, second);
            return $"{string.Join("|", s.ActivePaths())} spawn {s.Spawn} borders {string.Join(",", s.Open(s.Mgr.nextRegCsrPrt!, true))} " +
                   $"pick {Array.FindIndex(s.Mgr.pickPointNew, z => z!.ActiveSelf)} drop {Array.FindIndex(s.Mgr.dropPointNew, z => z!.ActiveSelf)}";
        }
        Assert.Equal("B1 > B3 spawn 7 borders 5 pick 0 drop -1", Seen(0, 2, 0));
        Assert.Equal(Seen(0, 2, 0), Seen(23, 25, 0));
        // The second leg opens no border, so the joined list is empty and leaves two spaces in the
        // text. No pick zone is active, which FindIndex reports as -1.
        Assert.Equal("B1 > B3-c spawn 3 borders  pick -1 drop 0", Seen(0, 2, 1));
        Assert.Equal(Seen(0, 2, 1), Seen(23, 25, 1));
    }

    /// <summary>
    /// Runs both legs of each ordered pair in the four groups, each leg in a scene of its own. The
    /// first table is used twice, for the cities from 0 and those from 23, so f and t are positions
    /// in the table and first + f is the stored number.
    /// </summary>
    [Fact]
    public void Every_cell_of_the_CityNew_tables_switches_its_border_spawn_stop_and_label()
    {
        var failures = new List<string>();
        foreach (var (first, kind) in NewCityGroups)
        {
            var (_, prefix, spawn, stop, border, spawn2, drop, barrier6) = NewCity[kind];
            // The groups starting at 18 and 29 are driven in the second scene, those starting at 0
            // and 23 in the first.
            string scene = first is 18 or 29 ? "CityNew 2" : "CityNew 1";
            for (int f = 0; f < spawn.Length; f++)
                for (int t = 0; t < spawn.Length; t++)
                {
                    if (f == t) continue;
                    string trip = $"{first + f} to {first + t}";
                    string label = $"{prefix}{f + 1} > {prefix}{t + 1}";
                    using (var s = new RouteScene(scene, 0, first + f, first + t, 0))
                    {
                        var got = (string.Join("|", s.ActivePaths()), s.LineDrawn, s.Spawn, string.Join(",", s.Open(s.Mgr.nextRegCsrPrt!, true)),
                            string.Join(",", s.Open(s.Mgr.blockPrt!, false)), Array.FindIndex(s.Mgr.pickPointNew, z => z!.ActiveSelf),
                            Array.FindIndex(s.Mgr.dropPointNew, z => z!.ActiveSelf));
                        // Where the table sets barrier6, barrier 6 opens beside the one at the
                        // border, although border 6 itself stays off. For 29 to 30 the border is 3
                        // and the barriers are "3,6". The numbers are sorted because Open returns
                        // them in ascending order.
                        var barriers = barrier6 ? string.Join(",", new[] { border[f][t], 6 }.Distinct().Order()) : $"{border[f][t]}";
                        var want = (label, true, spawn[f], $"{border[f][t]}", barriers, stop[f], -1);
                        if (got != want) failures.Add($"{trip} first leg: expected {want}, got {got}");
                        // The manager must end up with positions inside the group instead of the
                        // stored numbers, so 29 to 31 becomes 0 and 2.
                        if (s.Mgr.selectedFrom != f || s.Mgr.selectedTo != t) failures.Add($"{trip}: not rebased to {f} and {t}");
                    }
                    using (var s = new RouteScene(scene, 0, first + f, first + t, 1))
                    {
                        var got = (string.Join("|", s.ActivePaths()), s.LineDrawn, s.Spawn, string.Join(",", s.Open(s.Mgr.nextRegCsrPrt!, true)),
                            string.Join(",", s.Open(s.Mgr.blockPrt!, false)), Array.FindIndex(s.Mgr.pickPointNew, z => z!.ActiveSelf),
                            Array.FindIndex(s.Mgr.dropPointNew, z => z!.ActiveSelf));
                        // On the second leg the spawn depends on both cities instead of the
                        // departure alone, no border opens, and a drop zone replaces the pick
                        // zone. For 29 to 30 that means "Bs1 > Bs2-c", spawn 3, barrier 6 and drop
                        // zone 1.
                        var want = (label + "-c", true, spawn2[f][t], "", barrier6 ? "6" : "", -1, drop[f][t]);
                        if (got != want) failures.Add($"{trip} second leg: expected {want}, got {got}");
                    }
                }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// City 6 lies beyond the six-city table, so this pair has its expected values written out
    /// here. The same stored number means Lam in the old-map scenes.
    /// </summary>
    [Theory]
    [InlineData(5, 6, "B6 > B7", 4, 7, 0, 1, 1)]
    [InlineData(6, 5, "B7 > B6", 2, 8, 1, 3, 0)]
    public void Palembang_and_Bandar_Lampung_are_one_CityNew_trip_either_way(int from, int to, string label, int border, int spawn, int stop, int spawn2, int drop)
    {
        using (var s = new RouteScene("CityNew 1", 0, from, to, 0))
        {
            Assert.Equal([label], s.ActivePaths());
            Assert.Equal([border], s.Open(s.Mgr.nextRegCsrPrt!, true));
            Assert.Equal([border], s.Open(s.Mgr.blockPrt!, false));
            Assert.Equal(spawn, s.Spawn);
            Assert.True(s.Mgr.pickPointNew[stop]!.ActiveSelf);
            Assert.True(s.LineDrawn);
        }
        using (var s = new RouteScene("CityNew 1", 0, from, to, 1))
        {
            Assert.Equal([label + "-c"], s.ActivePaths());
            Assert.Equal(spawn2, s.Spawn);
            Assert.True(s.Mgr.dropPointNew[drop]!.ActiveSelf);
            // The pick zone with the same number must stay off, so that switching the wrong one of
            // the two sets is noticed.
            Assert.False(s.Mgr.pickPointNew[drop]!.ActiveSelf);
        }
    }

    /// <summary>
    /// The label is the key by which a path object is found, so spacing counts. Only "Cir &gt; All"
    /// is asserted to be absent: the single-spaced "Jak &gt; All" is a proper label in regions 2
    /// and 4.
    /// </summary>
    [Fact]
    public void The_irregular_labels_stay_exactly_as_printed()
    {
        var labels = new HashSet<string>(Model().OldMapRows.Select(r => r.Path));
        Assert.Contains("Cir >  All", labels);
        Assert.Contains("Jak >  All", labels);
        Assert.Contains("Lam, Cil,Cir > All", labels);
        Assert.Contains("Tab > Lam, Cil, Cir, Sur, Ban", labels);
        Assert.DoesNotContain("Cir > All", labels);
        // Stored 9 to 13 is Cir to Moj, an eastbound departure in region 3, which shows that the
        // double space also reaches the scene.
        using var s = new RouteScene("City 4", 3, 9, 13, 0);
        Assert.Equal(["Cir >  All"], s.ActivePaths());
    }

    /// <summary>
    /// The stored trip is a valid one, Lam to Tab, and crosses the whole chain of regions 0 to 11.
    /// Only region 12 is out of range, so nothing else can explain the empty result.
    /// </summary>
    [Fact]
    public void A_region_number_outside_the_chain_switches_nothing()
    {
        using var s = new RouteScene("City 13", 12, 6, 17, 0);
        Assert.Empty(s.ActivePaths());
        Assert.Empty(s.Open(s.Mgr.nextRegCsrPrt!, true));
        Assert.Null(s.Mgr.busSpawnPnt);
    }

    /// <summary>
    /// The cases are a departure above the range, one below it, a trip from a city to itself, and a
    /// destination past Tab, which is 17. Each must fall back to 6 to 7, Lam to Cil.
    /// </summary>
    [Theory]
    [InlineData(40, 3)]
    [InlineData(-1, 7)]
    [InlineData(6, 6)]
    [InlineData(7, 20)]
    public void A_stored_trip_the_map_never_offers_drives_the_scene_s_own_first_trip_and_says_so_once(int from, int to)
    {
        using var s = new RouteScene("City 1", 0, from, to, 0);
        Assert.Equal(["Lam > Cil"], s.ActivePaths());
        Assert.Equal(4, s.Spawn);
        // The replacement is written back to the preferences together with its income, so later
        // readers see the trip that is actually driven and not the rejected one.
        Assert.Equal(6, s.Host.Engine.Prefs.GetInt(PrefKeys.SelectedFrom));
        Assert.Equal(7, s.Host.Engine.Prefs.GetInt(PrefKeys.SelectedTo));
        Assert.Equal(850, s.Host.Engine.Prefs.GetInt(PrefKeys.PotentialIncome));
        Assert.Single(s.Host.Engine.Log.Entries, e => e.Message.Contains("is not a trip of the map", StringComparison.Ordinal));
    }
}
