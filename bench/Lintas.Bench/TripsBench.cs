using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lintas.App.Scenario;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Trips;

namespace Lintas.Bench;

/// <summary>
/// Every trip the planner offers, driven headless through the scenario runner from the menu's planner to the
/// fare: the planner's buttons, boarding at the departure stop, `autodrive` along each scene's route line and
/// across each border, and the fare at the destination. Prints each trip's simulated and real time and how many
/// finished; `--sample` drives the kept sample, `--only 6-13` named trips; `--scenes` times each driving scene's load instead; `--write DIR` writes the kept sample.
/// </summary>
internal static class TripsBench
{
    /// <summary>The kept sample: old map east and west (both ends of the chain and the middle), each island
    /// group's route function, both legs of each, and the pair 5 and 6 both ways.</summary>
    public static readonly (int from, int to)[] Sample =
    [
        (6, 17), (17, 6), (9, 12), (14, 10), (15, 16),
        (0, 3), (3, 0), (25, 24), (5, 6), (6, 5),
        (18, 22), (21, 19), (29, 31), (31, 30),
    ];

    public static int Run(string[] args)
    {
        // --replays DIR (with any selection of trips): record each trip into DIR, then verify every replay.
        string? replays = null;
        int at = Array.IndexOf(args, "--replays");
        if (at >= 0)
        {
            if (at + 1 >= args.Length)
            {
                Console.Error.WriteLine("trips: --replays needs a folder");
                return 2;
            }
            replays = Path.GetFullPath(args[at + 1]);
            Directory.CreateDirectory(replays);
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        if (args.Length > 0 && args[0] is not ("--scenes" or "--gridlock" or "--lost" or "--write" or "--sample" or "--only"))
        {
            // Anything else (--help among them) would otherwise start the quarter-hour run of every trip.
            Console.Error.WriteLine("trips [--sample | --only 6-13 ... | --replays DIR | --scenes | --gridlock SECONDS [--traffic 1|2] [--bus lifted|stop] [SCENE...] | --lost SECONDS [SCENE] | --write DIR]");
            return args[0] is "--help" or "-h" ? 0 : 2;
        }
        var model = Model();
        if (args.Length > 0 && args[0] == "--scenes") return Scenes(model);
        if (args.Length > 0 && args[0] == "--gridlock") return Gridlock(model, args);
        if (args.Length > 0 && args[0] == "--lost")
            return Lost(model, args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 1080f, args.Length > 2 ? args[2] : "City 2");
        if (args.Length > 1 && args[0] == "--write") return Write(model, args[1]);
        var trips = args.Length > 0 && args[0] == "--sample" ? [.. Sample] : model.AllowedTrips();
        // --only 6-13 8-9 …: the named trips alone, for chasing one that fails.
        if (args.Length > 1 && args[0] == "--only")
        {
            trips = [];
            foreach (var a in args[1..])
            {
                var p = a.Split('-');
                trips.Add((int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)));
            }
        }
        int finished = 0;
        double simTotal = 0, realTotal = 0;
        var failed = new List<string>();
        foreach (var (f, t) in trips)
        {
            string name = $"{model.Cities[f].Name} -> {model.Cities[t].Name}";
            string scenario = TripScenario(model, f, t);
            if (replays != null) scenario = scenario.Replace("{\n  \"seed\"", "{\n  \"record\": true,\n  \"seed\"", StringComparison.Ordinal);
            var (ok, sim, real, why) = Drive(scenario, replays);
            simTotal += sim;
            realTotal += real;
            if (ok) finished++;
            else failed.Add($"{name}: {why}");
            Console.WriteLine($"trips: {name,-34} {(ok ? "finished" : "FAILED  ")} {sim,8:0.0} s simulated {real,7:0.00} s real");
        }
        foreach (var f in failed) Console.WriteLine("trips: failed " + f);
        Console.WriteLine($"trips: {finished} of {trips.Count} finished; {simTotal / 60:0.0} min simulated, {realTotal:0.0} s real");
        if (replays != null) return VerifyAll(replays) && finished == trips.Count ? 0 : 1;
        return finished == trips.Count ? 0 : 1;
    }

    private static TripModel Model()
    {
        using var probe = new HeadlessHost();
        GameStartup.Install(probe.Engine);
        return TripModel.Current;
    }

    /// <summary>Counts the simulated time the runner steps.</summary>
    private sealed class CountingHost(GameEngine engine) : IFrameHost
    {
        private readonly HeadlessHost _inner = new(engine, ScenarioRunner.Step);
        public double Simulated { get; private set; }
        public GameEngine Engine => _inner.Engine;
        public bool CanScreenshot => false;
        public bool CloseRequested => false;
        public bool Screenshot(string path) => false;

        public void StepFrame(float deltaSeconds)
        {
            Simulated += deltaSeconds;
            _inner.StepFrame(deltaSeconds);
        }
    }

    /// <summary>Plays every replay in the folder back and compares its end; prints each one's size and verify
    /// time, the largest file and the verify time of the longest trip.</summary>
    private static bool VerifyAll(string dir)
    {
        var files = Directory.GetFiles(dir, "*" + Lintas.App.Replays.Replay.Extension).Order(StringComparer.Ordinal).ToList();
        int passed = 0;
        long largest = 0;
        string largestName = "";
        int longest = -1;
        double longestSecs = 0;
        string longestName = "";
        foreach (var file in files)
        {
            var o = new StringWriter();
            var sw = Stopwatch.StartNew();
            int code = Lintas.App.Replays.ReplayVerify.Run(file, o, o);
            sw.Stop();
            var r = Lintas.App.Replays.Replay.Load(file);
            long size = new FileInfo(file).Length;
            if (code == 0) passed++;
            if (size > largest) (largest, largestName) = (size, r.TripName);
            if (r.Frames > longest) (longest, longestSecs, longestName) = (r.Frames, sw.Elapsed.TotalSeconds, r.TripName);
            Console.WriteLine($"replays: {r.TripName,-34} {size,7} bytes {r.Frames / 3600.0,6:0.0} min {sw.Elapsed.TotalSeconds,6:0.00} s  {o.ToString().Trim()}");
        }
        Console.WriteLine($"replays: {passed} of {files.Count} verified; largest {largest} bytes ({largestName}); longest trip {longestName}, {longest / 3600.0:0.0} min, verified in {longestSecs:0.00} s");
        return passed == files.Count && files.Count > 0;
    }

    private static (bool ok, double sim, double real, string why) Drive(string scenario, string? keepReplays = null)
    {
        CountingHost? host = null;
        var o = new StringWriter();
        var e = new StringWriter();
        var dir = Directory.CreateTempSubdirectory("lintas-trips-").FullName;
        var sw = Stopwatch.StartNew();
        try
        {
            int code = ScenarioRunner.RunText(scenario, engine => host = new CountingHost(engine), o, e, dir, keepReplays != null ? dir : null);
            sw.Stop();
            string why = (o.ToString() + e.ToString()).ReplaceLineEndings(" ").Trim();
            if (code != 0 && host != null) why += " " + Around(host.Engine);
            return (code == 0, host?.Simulated ?? 0, sw.Elapsed.TotalSeconds, why);
        }
        finally
        {
            var kept = Path.Combine(dir, Lintas.App.Replays.ReplayFolder.Name);
            if (keepReplays != null && Directory.Exists(kept))
                foreach (var f in Directory.GetFiles(kept)) File.Move(f, Path.Combine(keepReplays, Path.GetFileName(f)), overwrite: true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Where the bus stood when a drive failed, and the traffic near it, for chasing a stuck trip.</summary>
    private static string Around(GameEngine engine)
    {
        var bus = Lintas.Platform.Vehicle.BusVehicle.ActivePlayer;
        var scene = engine.Scenes.ActiveScene;
        if (bus == null || scene == null) return "";
        var p = bus.Transform.Position;
        var sb = new StringBuilder().Append(CultureInfo.InvariantCulture, $"[{scene.Name}: bus at ({p.X:0}, {p.Z:0}) {bus.ForwardSpeedKmh:0} km/h");
        foreach (var car in scene.FindObjectsOfType<Lintas.Game.World.LandVehicle>(includeInactive: false))
        {
            var c = car.Transform.Position;
            float d = System.Numerics.Vector3.Distance(c, p);
            if (d < 40) sb.Append(CultureInfo.InvariantCulture, $"; car {car.GameObject.Name} {d:0} m at ({c.X:0}, {c.Z:0}) speed {car.splMv?.Speed:0.00}");
        }
        return sb.Append(']').ToString();
    }

    private static int Write(TripModel model, string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (f, t) in Sample)
        {
            string file = Path.Combine(dir, $"trips-{Slug(model.Cities[f].Name)}-{Slug(model.Cities[t].Name)}.json");
            File.WriteAllText(file, TripScenario(model, f, t));
            Console.WriteLine("trips: wrote " + file);
        }
        return 0;
    }

    private static string Slug(string name) => name.ToLowerInvariant().Replace(' ', '-');

    /// <summary>The scenes a trip loads in order (an island-group trip loads its scene twice).</summary>
    public static List<string> ScenesOf(TripModel model, int f, int t)
    {
        var kind = model.RouteKindFor(f, t);
        string first = model.SceneFor(f, t);
        if (kind != RouteKind.OldMap) return [first, first];
        int lf = model.Cities[f].Local, lt = model.Cities[t].Local, dir = lt > lf ? 1 : -1;
        var scenes = new List<string>();
        for (int r = lf; r != lt + dir; r += dir) scenes.Add("City " + TripModel.N(r + 1));
        return scenes;
    }

    /// <summary>A scenario that plays one trip as a player would: planner, boarding, every border, the fare.</summary>
    public static string TripScenario(TripModel model, int f, int t)
    {
        var scenes = ScenesOf(model, f, t);
        int fare = model.Income(f, t);
        var s = new StringBuilder();
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        void Step(string json) => s.Append("    ").Append(json).Append(",\n");
        s.Append("{\n  \"seed\": ").Append(N(100 + f * 32 + t)).Append(",\n  \"network\": true,\n  \"ads\": \"complete\",\n  \"steps\": [\n");
        Step("{ \"do\": \"click\", \"target\": \"Spl.accBut\" }");
        Step("{ \"do\": \"waitScene\", \"scene\": \"Menu\", \"timeout\": 3 }");
        Step("{ \"do\": \"wait\", \"frames\": 2 }");
        Step("{ \"do\": \"setPref\", \"key\": \"CurrentMoney\", \"int\": 1000 }");
        Step("{ \"do\": \"click\", \"target\": \"HomeMenu.playBtn\" }");
        Step($"{{ \"do\": \"click\", \"target\": \"HomeMenu.fromCities[{N(f)}]\" }}");
        Step($"{{ \"do\": \"click\", \"target\": \"HomeMenu.toCities[{N(t)}]\" }}");
        Step("{ \"do\": \"click\", \"target\": \"HomeMenu.confirmPathBtn\" }");
        for (int i = 0; i < 5; i++) Step("{ \"do\": \"click\", \"target\": \"HomeMenu.nextStgBtn\" }");
        Step($"{{ \"do\": \"waitScene\", \"scene\": \"{scenes[0]}\", \"timeout\": 5 }}");
        Step("{ \"do\": \"wait\", \"seconds\": 1.5 }");
        // One rewarded video fills the tank for the whole trip; the fuel carries across borders.
        Step("{ \"do\": \"click\", \"target\": \"BusOtherBtns.unliGasBtn1\" }");
        Step("{ \"do\": \"click\", \"target\": \"BusOtherBtns.hndBrkBtn\" }");
        Step("{ \"do\": \"key\", \"key\": \"4\" }");
        // The bus starts just short of the stop; the line shows only once the passengers are on board.
        Step("{ \"do\": \"hold\", \"input\": \"gas\", \"value\": 0.8, \"seconds\": 5 }");
        Step("{ \"do\": \"hold\", \"input\": \"brake\", \"value\": 1.0, \"seconds\": 4 }");
        Step("{ \"do\": \"click\", \"target\": \"BusOtherBtns.psgrBtn\" }");
        Step("{ \"do\": \"waitUntil\", \"target\": \"BusLiv.hasPassenger\", \"equals\": true, \"timeout\": 60 }");
        Step("{ \"do\": \"click\", \"target\": \"BusOtherBtns.hndBrkBtn\" }");
        Step("{ \"do\": \"key\", \"key\": \"4\" }");
        for (int i = 0; i < scenes.Count - 1; i++)
        {
            Step($"{{ \"do\": \"expect\", \"scene\": \"{scenes[i]}\" }}");
            Step("{ \"do\": \"autodrive\", \"until\": \"GCanv.loadingMapWarn\", \"timeout\": 900 }");
            Step("{ \"do\": \"click\", \"target\": \"GCanv.loadingMapWarnBtn\" }");
            if (scenes[i + 1] == scenes[i])
                Step("{ \"do\": \"waitUntil\", \"target\": \"GameMgr.isSecondRoute\", \"equals\": 1, \"timeout\": 5 }");
            else
                Step($"{{ \"do\": \"waitScene\", \"scene\": \"{scenes[i + 1]}\", \"timeout\": 5 }}");
            Step("{ \"do\": \"wait\", \"seconds\": 1 }");
        }
        Step("{ \"do\": \"expect\", \"target\": \"GameMgr.dropPoint" + (scenes[0].StartsWith("CityNew", StringComparison.Ordinal) ? "New[" + N(DropStop(model, f, t)) + "]" : "") + "\", \"active\": true }");
        Step("{ \"do\": \"autodrive\", \"timeout\": 900 }");
        Step("{ \"do\": \"click\", \"target\": \"BusOtherBtns.psgrBtn\" }");
        Step("{ \"do\": \"waitUntil\", \"pref\": \"BusHasPassenger\", \"equals\": 0, \"timeout\": 60 }");
        Step("{ \"do\": \"waitUntil\", \"target\": \"GCanv.finishWarn\", \"active\": true, \"timeout\": 6 }");
        Step($"{{ \"do\": \"expect\", \"target\": \"GCanv.potIncomeFin\", \"text\": \"RP. {N(fare)}\" }}");
        Step("{ \"do\": \"click\", \"target\": \"GCanv.noRewFinBtn\" }");
        Step("{ \"do\": \"wait\", \"frames\": 3 }");
        // The fare is on the money; a knock from traffic on the way may have cost a little of the starting 1000.
        Step($"{{ \"do\": \"expect\", \"pref\": \"CurrentMoney\", \"above\": {N(500 + fare)} }}");
        s.Append("    { \"do\": \"waitScene\", \"scene\": \"Menu\", \"timeout\": 4 }\n  ]\n}\n");
        return s.ToString();
    }

    private static int DropStop(TripModel model, int f, int t)
    {
        var kind = model.RouteKindFor(f, t);
        if (kind == RouteKind.PalLam) return model.PairRouteFor(f, t)!.DropStop;
        var r = model.NewCityFor(kind)!;
        return r.DropStop[model.Cities[f].Local][model.Cities[t].Local];
    }

    /// <summary>A headless game with every driving scene registered, the settings applied and the first scene
    /// booted; <paramref name="run"/> gets it and the scene names, and the data folder goes afterwards.</summary>
    private static int WithDrivingScenes(Action<GameEngine> settings, Func<HeadlessHost, List<string>, int> run)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            var names = new List<string>();
            foreach (var n in host.Engine.Scenes.Names)
                if (n.StartsWith("City", StringComparison.Ordinal)) names.Add(n);
            settings(host.Engine);
            host.Boot(names[0]);
            host.RunFrames(2);
            return run(host, names);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Loads a scene as the first trip that starts in it would (its route shown).</summary>
    private static void LoadAsTrip(HeadlessHost host, TripModel model, string name)
    {
        if (model.FirstTripStartingIn(name) is { } trip)
        {
            host.Engine.Prefs.SetInt("SelectedFrom", trip.from);
            host.Engine.Prefs.SetInt("SelectedTo", trip.to);
        }
        host.Engine.Scenes.LoadScene(name);
    }

    /// <summary>Loads a scene as a trip would and lifts the bus out of the traffic's way; its traffic cars.</summary>
    private static Lintas.Game.World.LandVehicle[] LoadWithBusLifted(HeadlessHost host, TripModel model, string name)
    {
        LoadAsTrip(host, model, name);
        host.RunFrames(2);
        if (Lintas.Platform.Vehicle.BusVehicle.ActivePlayer is { } bus) Lift(bus);
        return host.Engine.Scenes.ActiveScene!.FindObjectsOfType<Lintas.Game.World.LandVehicle>(includeInactive: true);
    }

    /// <summary>Each driving scene's traffic for a while, at each traffic setting asked for, with the bus lifted out
    /// of the way or standing at its first stop for the first 10 minutes and then driving its route (lifted away
    /// where the route ends): one line per scene with how many cars stood still for 30 s or more, and the total. A
    /// car is not standing while it waits at a red light or a lowered arm, nor while it queues behind the bus in
    /// its first 10 minutes, nor in a queue behind one of those. Cars that wait for each other for good show here.</summary>
    private static int Gridlock(TripModel model, string[] args)
    {
        float seconds = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? float.Parse(args[1], CultureInfo.InvariantCulture) : 600f;
        var settings = new List<int>();
        var buses = new List<bool>();
        var only = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--traffic" && i + 1 < args.Length) settings.Add(int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--bus" && i + 1 < args.Length) buses.Add(args[++i] == "stop");
            else only.Add(args[i]);
        }
        if (settings.Count == 0) settings.AddRange([1, 2]);
        if (buses.Count == 0) buses.AddRange([false, true]);
        int total = 0;
        foreach (int setting in settings)
            foreach (bool atStop in buses)
                total += WithDrivingScenes(e =>
                {
                    e.Prefs.SetInt("SelectedTrfc", setting);
                    // A full tank: the bus drives its route after standing.
                    e.Prefs.SetFloat("FuelCapacity", 200f);
                    e.Prefs.SetFloat("FuelDefaultCapacity", 200f);
                }, (host, names) =>
                {
                    Console.WriteLine($"trips (gridlock): traffic {setting}, bus {(atStop ? "standing at its first stop for 10 min, then driving its route" : "lifted out of the way")}, {seconds:0} s");
                    int standing = 0;
                    foreach (var n in names)
                        if (only.Count == 0 || only.Contains(n)) standing += GridlockScene(host, model, n, seconds, atStop);
                    return standing;
                });
        Console.WriteLine($"standing total: {total}");
        return total == 0 ? 0 : 1;
    }

    /// <summary>Whether a car that stands is excused: at a red light or a lowered arm, behind the bus while it stands
    /// in its first 10 minutes, or queued behind a car that is.</summary>
    private static bool Excused(Lintas.Game.World.LandVehicle car, bool busStands)
    {
        var c = car;
        for (int k = 0; k < 64 && c != null; k++)
        {
            if (c.atRed || c.detector is { WaitsForCrossing: true } || (busStands && c.detector is { BusAhead: true })) return true;
            c = c.detector?.CarAhead;
            if (c == car) return false;
        }
        return false;
    }

    /// <summary>Counts, once a simulated second, the cars that have been still for 30 s or more.</summary>
    private sealed class StandWatch(string name, Lintas.Game.World.LandVehicle[] cars, Lintas.Game.World.TrafficJunction[] junctions)
    {
        private readonly System.Numerics.Vector3[] _last = new System.Numerics.Vector3[cars.Length];
        private readonly float[] _still = new float[cars.Length];
        private readonly bool[] _stood = new bool[cars.Length];
        public float T { get; private set; }
        public bool BusStands { get; set; }

        public void Second()
        {
            T += 1f;
            for (int i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                var p = car.Transform.Position;
                bool on = car.GameObject.ActiveInHierarchy;
                _still[i] = on && !Excused(car, BusStands) && System.Numerics.Vector3.Distance(p, _last[i]) < 0.2f ? _still[i] + 1f : 0f;
                _last[i] = p;
                if (_still[i] >= 30f && !_stood[i])
                {
                    _stood[i] = true;
                    Console.WriteLine($"trips (gridlock {name}): {car.GameObject.Name} on {car.lane?.Name} stands at ({p.X:0}, {p.Z:0}) from {T - 30:0} s");
                    foreach (var j in junctions) if (System.Numerics.Vector3.Distance(j.Centre, p) < 30) Console.WriteLine("   " + j.Describe());
                    Console.WriteLine("   head of its queue: " + Head(car, junctions));
                }
            }
        }

        /// <summary>The car at the front of the queue the car stands in (following the detectors), what holds it
        /// and the junction nearest it: where a standing queue starts.</summary>
        private static string Head(Lintas.Game.World.LandVehicle car, Lintas.Game.World.TrafficJunction[] junctions)
        {
            var c = car;
            int n = 0;
            while (n < 200 && c.detector?.CarAhead is { } next && next != car) { c = next; n++; }
            var p = c.Transform.Position;
            Lintas.Game.World.TrafficJunction? near = null;
            foreach (var j in junctions) if (near == null || j.Distance(p) < near.Distance(p)) near = j;
            return $"{n} cars ahead, {c.GameObject.Name} on {c.lane?.Name} at ({p.X:0}, {p.Z:0}) v={c.splMv?.CurrentSpeed:0.00} line={c.atLine} red={c.atRed} det={c.detector?.ObstaclesAhead} bus={c.detector?.BusAhead}"
                + (near != null ? $"; junction {near.GameObject.Name} {near.Distance(p):0} m off: {near.Describe()}" : "");
        }

        public int Stood
        {
            get
            {
                int m = 0;
                foreach (bool s in _stood) if (s) m++;
                return m;
            }
        }
    }

    /// <summary>One scene's run: how many cars stood still for 30 s or more at some time.</summary>
    private static int GridlockScene(HeadlessHost host, TripModel model, string name, float seconds, bool atStop)
    {
        const float BusStands = 600f;
        Lintas.Game.World.LandVehicle[] cars;
        if (atStop)
        {
            LoadAsTrip(host, model, name);
            host.RunFrames(2);
            cars = host.Engine.Scenes.ActiveScene!.FindObjectsOfType<Lintas.Game.World.LandVehicle>(includeInactive: true);
        }
        else cars = LoadWithBusLifted(host, model, name);
        var junctions = host.Engine.Scenes.ActiveScene!.FindObjectsOfType<Lintas.Game.World.TrafficJunction>(includeInactive: true);
        int arms = 0, lit = 0;
        foreach (var j in junctions)
        {
            arms += j.giveWayLanes.Length;
            if (j.lights != null) lit++;
        }
        Console.WriteLine($"trips (gridlock {name}): {junctions.Length} junctions ({lit} with lights), {arms} give-way lanes");
        var watch = new StandWatch(name, cars, junctions) { BusStands = atStop };
        int perSecond = host.FramesFor(1f);
        int frames = 0;
        // Frame by frame, a second's tally every second; false once the run's time is up.
        bool Tick()
        {
            if (++frames % perSecond == 0) watch.Second();
            return watch.T < seconds;
        }
        void Run(float s)
        {
            int n = host.FramesFor(s);
            for (int i = 0; i < n && Tick(); i++) host.RunFrames(1);
        }
        if (atStop)
        {
            Run(BusStands);
            watch.BusStands = false;
            if (watch.T < seconds)
            {
                string how = DriveRoute(host, Tick, seconds - watch.T);
                Console.WriteLine($"trips (gridlock {name}): the bus drove its route from {BusStands:0} s to {watch.T:0} s ({how})");
                if (Lintas.Platform.Vehicle.BusVehicle.ActivePlayer is { } bus) Lift(bus);
            }
        }
        Run(seconds - watch.T);
        int m = watch.Stood;
        Console.WriteLine($"{name}: {cars.Length} cars, {m} standing");
        return m;
    }

    /// <summary>The bus drives its route from where it stood: its handbrake off, in drive, the route line shown
    /// (as it is once the passengers are aboard), the test driver along it through the stop it stood at and on
    /// to the border or stop the line leads to; how and where that ended.</summary>
    private static string DriveRoute(HeadlessHost host, Func<bool> tick, float seconds)
    {
        var btns = Lintas.Game.Bus.BusOtherBtns.instance;
        var mgr = Lintas.Game.Scene.GameMgr.instance;
        if (btns == null || mgr?.pathLine == null) return "no panel or no route line";
        mgr.pathLine.Enabled = true;
        btns.HandBraking();
        btns.ChangeGearStatus(3);
        bool timeUp = false;
        string? err = null;
        float stood = 0f;
        // Done when the time is up, or when the bus has stood 25 s (at the border's barrier, which opens
        // only with passengers aboard, or at the line's end): then it is lifted away.
        bool Done()
        {
            timeUp = !tick();
            var bus = Lintas.Platform.Vehicle.BusVehicle.ActivePlayer;
            stood = bus != null && bus.SpeedKmh < 1f ? stood + host.Step : 0f;
            return timeUp || stood > 25f;
        }
        // The first drive may end in the stop the bus stood short of; the second leaves it.
        for (int leg = 0; leg < 2 && !timeUp && stood <= 25f && err == null; leg++)
            err = new Lintas.Platform.Vehicle.AutoDriver(host).Drive(Done, seconds, host.Step);
        var end = Lintas.Platform.Vehicle.BusVehicle.ActivePlayer?.Transform.Position ?? default;
        return (err ?? (timeUp ? "the run's time was up" : stood > 25f ? "it stood 25 s at the end of its way" : "at the end of its line"))
            + $", at ({end.X:0}, {end.Z:0})";
    }

    private static void Lift(Lintas.Platform.Vehicle.BusVehicle bus)
    {
        var rb = bus.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        bus.Transform.Position += new System.Numerics.Vector3(0, 60, 0);
    }

    /// <summary>One driving scene's traffic at setting 2 left to itself (the bus lifted out of its way): how many
    /// cars are gone for good (switched off for longer than a respawn takes) after each simulated minute.</summary>
    private static int Lost(TripModel model, float seconds, string scene) => WithDrivingScenes(
        e => e.Prefs.SetInt("SelectedTrfc", 2),
        (host, names) =>
        {
            var cars = LoadWithBusLifted(host, model, scene);
            var off = new float[cars.Length];
            var was = new bool[cars.Length];
            var at = new System.Numerics.Vector3[cars.Length];
            int lost = 0, hits = 0;
            // Past every car's first outing before counting.
            host.RunSeconds(30f);
            for (int i = 0; i < cars.Length; i++) was[i] = cars[i].GameObject.ActiveSelf;
            // Frame by frame: a car switched off anywhere but at its path's end was hit (the bus is out of the way).
            float dt = host.Engine.Time.FixedDeltaTime;
            int perSecond = (int)MathF.Round(1f / dt);
            for (int s = 0; s < seconds; s++)
            {
                for (int f = 0; f < perSecond; f++)
                {
                    host.RunFrames(1);
                    for (int i = 0; i < cars.Length; i++)
                    {
                        bool on = cars[i].GameObject.ActiveSelf;
                        if (was[i] && !on)
                        {
                            var nodes = cars[i].lane?.Transform ?? cars[i].initNode?.Parent;
                            var end = nodes != null ? nodes.GetChild(nodes.ChildCount - 1).Position : at[i];
                            if (System.Numerics.Vector3.Distance(at[i], end) > 15f) hits++;
                        }
                        was[i] = on;
                        at[i] = cars[i].Transform.Position;
                    }
                }
                lost = 0;
                for (int i = 0; i < cars.Length; i++)
                {
                    off[i] = cars[i].GameObject.ActiveSelf ? 0f : off[i] + 1f;
                    // A car at its path's end is away 10 s; twice that is gone.
                    if (off[i] > 20f) lost++;
                }
                if ((s + 1) % 60 == 0) Console.WriteLine($"trips (lost {scene}): {(s + 1) / 60} min, {lost} of {cars.Length} cars gone, {hits} hit by the train");
            }
            Console.WriteLine($"trips (lost {scene}): {lost} of {cars.Length} cars gone after {seconds / 60f:0.#} min, {hits} hit by the train");
            return lost == 0 && hits == 0 ? 0 : 1;
        });

    /// <summary>Each driving scene's load: the file read and built and every component created, after one warm-up.</summary>
    private static int Scenes(TripModel model) => WithDrivingScenes(
        e =>
        {
            // The heaviest settings a player can choose: traffic 2, rain all the time.
            e.Prefs.SetInt("SelectedTrfc", 2);
            e.Prefs.SetInt("SelectedRain", 1);
        },
        (host, names) =>
        {
            double worst = 0, busiest = 0, busiestBytes = 0;
            string worstName = "", busiestName = "";
            // Two rounds: the first only warms the code up (the runtime compiles hot paths again after a while).
            for (int round = 0; round < 2; round++)
                foreach (var n in names)
                {
                    LoadAsTrip(host, model, n);
                    var sw = Stopwatch.StartNew();
                    host.RunFrames(1);
                    sw.Stop();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    // Steady state: past the start-up delays (the first train leaves 5 s in) and past the traffic pools
                    // placing their cars, which allocates for the first half minute or so.
                    host.RunSeconds(40f);
                    var m = FrameMeasure.Run(host, 600);
                    if (round == 0) continue;
                    if (ms > worst) (worst, worstName) = (ms, n);
                    if (m.MsPerFrame > busiest) (busiest, busiestName, busiestBytes) = (m.MsPerFrame, n, m.BytesPerFrame);
                    Console.WriteLine($"trips (scene {n}): load {ms:0.0} ms, {m.MsPerFrame:0.000} ms per frame ({m.CpuMsPerFrame:0.000} ms of CPU), {m.BytesPerFrame:0.0} bytes per frame ({m.BytesPerFrame * m.Frames:0} in {m.Frames})");
                }
            Console.WriteLine($"trips: slowest load {worstName}, {worst:0.0} ms; busiest frame {busiestName}, {busiest:0.000} ms, {busiestBytes:0.0} bytes");
            return worst <= 300 ? 0 : 1;
        });
}
