using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Raylib;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Game.Trips;
using Lintas.Platform.Vehicle;

namespace Lintas.Bench;

/// <summary>
/// Frame time in the window as a player meets it: each driving scene loaded as the first trip from it would, the
/// test driver steering the bus along its route line, at 1280x720, for a while at each level. Prints per scene and
/// level the median and the 99th percentile of the frame time and, at Auto, the scale it settled on (where it
/// stood at the end) and the least it used; the table goes into the README. Under each figure a profile line
/// says where the frame went (the median of each phase, draw calls, vertices, and the CPU time per frame of the
/// drawing thread and of all threads, which the machine's load disturbs least).
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lintas.Bench -- scenes`
/// (options: `--scenes "City 1,City 3"`, `--seconds S`, `--levels 6,3`, `--no-readme`).
/// </summary>
internal static class ScenesBench
{
    private const string TableStart = "<!-- scenes table -->";
    private const string TableEnd = "<!-- /scenes table -->";
    private const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        float seconds = 60f;
        int[] levels = [QualitySettings.Auto, QualitySettings.High];
        string[]? only = null;
        bool writeReadme = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels" when i + 1 < args.Length:
                    levels = Array.ConvertAll(args[++i].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
                    break;
                case "--scenes" when i + 1 < args.Length: only = args[++i].Split(',', StringSplitOptions.TrimEntries); break;
                case "--no-readme": writeReadme = false; break;
                default: Console.Error.WriteLine($"scenes: unknown option '{args[i]}'"); return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The scenes bench needs a display; run it under xvfb-run");
            return 1;
        }
        foreach (var l in levels)
            if ((uint)l >= (uint)QualitySettings.LevelNames.Count)
            {
                Console.Error.WriteLine($"scenes: no level {l}; the levels are 0 to {QualitySettings.LevelNames.Count - 1}");
                return 2;
            }

        var data = Directory.CreateTempSubdirectory("lintas-scenes-bench-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = data });
            GameStartup.Install(engine);
            var names = new List<string>();
            foreach (var n in engine.Scenes.Names)
                if (n.StartsWith("City", StringComparison.Ordinal) && (only == null || Array.IndexOf(only, n) >= 0)) names.Add(n);
            if (only != null && names.Count < only.Length)
            {
                Console.Error.WriteLine($"scenes: not every one of '{string.Join(',', only)}' is a driving scene");
                return 2;
            }
            var p = engine.Prefs;
            p.SetInt("GDPRset", 1);
            p.SetInt("SelectedTrfc", 2);
            p.SetInt("SelectedTime", 1);
            p.SetInt("SelectedRain", 2);
            p.SetInt("CurrentMoney", 100000);
            p.SetFloat("FuelCapacity", 200f);
            p.SetInt("DayNightTimeLong", 600);
            using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
            engine.Boot(names[0]);
            var model = TripModel.Current;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv,
                $"scenes bench: {names.Count} scenes, {seconds:0} s each at {string.Join(", ", Array.ConvertAll(levels, l => QualitySettings.LevelNames[l]))}, {engine.Screen.Width}x{engine.Screen.Height}, traffic 2, midday, no rain, {Environment.ProcessorCount} cores, load {LoadAverage()}"));

            var rows = new List<Row>();
            foreach (var name in names)
                foreach (var level in levels)
                {
                    var row = Measure(host, model, name, level, seconds);
                    rows.Add(row);
                    var scale = level == QualitySettings.Auto ? string.Create(inv, $"  scale {row.Settled * 100:0} % (least {row.Least * 100:0} %)") : "";
                    var note = row.Note != null ? "  (" + row.Note + ")" : "";
                    Console.WriteLine(string.Create(inv,
                        $"  {name,-10} {QualitySettings.LevelNames[level],-9} median {row.Median,6:0.00} ms  p99 {row.P99,6:0.00} ms ({row.P99 / row.Median:0.00}x){scale}  {row.Driven:0} m driven{note}  load {LoadAverage()}"));
                    Console.WriteLine(row.Profile);
                }
            var table = Table(rows, levels, seconds);
            Console.Write(table);
            if (writeReadme && only == null) ReadmeSection.Write(TableStart, TableEnd, table);
            else if (writeReadme) Console.WriteLine("  some scenes only: README left as it is");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private const int Minimap = 4;

    private sealed record Row(string Scene, int Level, double Median, double P99, float Settled, float Least, float Driven, string? Note, string Profile);

    /// <summary>Times every frame the host draws while the driver steps it.</summary>
    private sealed class TimedHost(DesktopHost inner, double[] times) : IFrameHost
    {
        private readonly Stopwatch _sw = new();
        /// <summary>Per timed frame: the phases of <see cref="FramePhases"/>, then renderers, drawn, draw calls, flushes.</summary>
        public readonly double[][] Parts = Array.ConvertAll(new int[17], _ => new double[times.Length]);
        public int Count { get; private set; }
        public float Least { get; private set; } = 1f;
        public bool Full => Count >= times.Length;
        public GameEngine Engine => inner.Engine;
        public bool CanScreenshot => false;
        public bool CloseRequested => inner.CloseRequested;
        public bool Screenshot(string path) => false;

        /// <summary>Frames drawn just after Auto moved its scale (a new off-screen picture), and their time.</summary>
        public int ScaleChanges { get; private set; }
        public double ScaleChangeMs { get; private set; }
        private float _lastScale = -1f;

        public void StepFrame(float deltaSeconds)
        {
            _sw.Restart();
            inner.StepFrame(deltaSeconds);
            double ms = _sw.Elapsed.TotalMilliseconds;
            float scale = inner.Quality.RenderScale;
            if (_lastScale >= 0f && scale != _lastScale && Count < times.Length)
            {
                ScaleChanges++;
                ScaleChangeMs += ms;
            }
            _lastScale = scale;
            if (Count < times.Length)
            {
                var f = inner.LastPhases;
                var st = inner.LastStats;
                double[] v = [f.Step, f.Collect, f.Shadow, f.Mirrors, f.Insets, f.Scene, f.Ui, f.Finish, st.Renderers, st.Drawn, st.Batches, st.Flushes, st.PrepareMs, st.OpaqueMs, st.Vertices, st.CellsMs, st.Baked];
                for (int k = 0; k < v.Length; k++) Parts[k][Count] = v[k];
                times[Count++] = ms;
            }
            Least = MathF.Min(Least, Engine.Quality.AutoScale);
        }
    }

    private static Row Measure(DesktopHost host, TripModel model, string name, int level, float seconds)
    {
        var engine = host.Engine;
        engine.Quality.SetLevel(level);
        if (model.FirstTripStartingIn(name) is { } trip)
        {
            engine.Prefs.SetInt("SelectedFrom", trip.from);
            engine.Prefs.SetInt("SelectedTo", trip.to);
        }
        engine.Scenes.LoadScene(name);
        // The load, the bus's preparation half a second in, the traffic placed: not timed, but drawn, so what the
        // driver's first frames see is built.
        for (int i = 0; i < 180; i++) host.StepFrame(Step);
        var panel = BusOtherBtns.instance;
        if (panel != null && panel.onHandBrake) panel.HandBraking();
        panel?.ChangeGearStatus(3);
        // The line lights once passengers board; the bench drives without them.
        var line = GameMgr.instance?.pathLine;
        if (line != null) line.Enabled = true;

        var times = new double[(int)(seconds / Step)];
        var timed = new TimedHost(host, times);
        var cpuAll = Process.GetCurrentProcess().TotalProcessorTime;
        double cpuMain = ThreadCpuMs();
        var driver = new AutoDriver(timed);
        string? note = null;
        float driven = 0f;
        while (!timed.Full)
        {
            int before = timed.Count;
            float from = driver.Progress;
            var why = driver.Drive(() => timed.Full, seconds, Step);
            driven += MathF.Max(0f, driver.Progress - from);
            if (timed.Full) break;
            // At the end of the line, or with no line at all: the rest of the time stands where it is. A stop in
            // the pick-up zone the bus starts short of is driven on from.
            if (timed.Count == before || why != null)
            {
                note = (why ?? "at the end of the line") + string.Create(CultureInfo.InvariantCulture, $", standing from {timed.Count * Step:0} s");
                while (!timed.Full) timed.StepFrame(Step);
            }
        }
        double mainPerFrame = (ThreadCpuMs() - cpuMain) / times.Length;
        // What a frame with a minimap pass costs over one without (a skipped pass takes a few µs): the pass's
        // own time when nothing overlaps it.
        var withInset = new List<double>();
        var without = new List<double>();
        for (int k = 0; k < times.Length; k++) (timed.Parts[Minimap][k] > 0.2 ? withInset : without).Add(times[k]);
        double allPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAll).TotalMilliseconds / times.Length;
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        string[] names = ["step", "collect", "shadow", "mirrors", "minimap", "3D", "HUD", "finish"];
        var profile = new StringBuilder("    medians:");
        for (int k = 0; k < timed.Parts.Length; k++)
        {
            var part = timed.Parts[k];
            Array.Sort(part);
            double m = part[part.Length / 2];
            if (k < names.Length) profile.Append(inv, $" {names[k]} {m:0.00}");
            else if (k == 12) profile.Append(inv, $" | prepare {m:0.00} opaque");
            else if (k == 13) profile.Append(inv, $" {m:0.00} vertices");
            else if (k == 15) profile.Append(inv, $" cells {m:0.00} ms");
            else if (k == 16) profile.Append(inv, $" baked {m:0}");
            else profile.Append(inv, $" {(k == 8 ? "| renderers" : k == 9 ? "drawn" : k == 10 ? "calls" : k == 11 ? "flushes" : "")} {m:0}");
        }
        // The minimap is drawn one frame in three: its share is the mean, not the median.
        double insetMean = 0;
        foreach (var x in timed.Parts[Minimap]) insetMean += x;
        profile.Append(inv, $" | minimap mean {insetMean / timed.Parts[Minimap].Length:0.00} ms");
        if (withInset.Count > 0 && without.Count > 0)
        {
            withInset.Sort();
            without.Sort();
            double pass = 0;
            foreach (var x in timed.Parts[Minimap]) if (x > 0.2) pass += x;
            profile.Append(inv,
                $", a frame with it {withInset[withInset.Count / 2] - without[without.Count / 2]:0.00} ms over one without (its pass {pass / withInset.Count:0.00} ms)");
        }
        if (timed.ScaleChanges > 0)
            profile.Append(inv, $" | {timed.ScaleChanges} scale changes, the frame after each {timed.ScaleChangeMs / timed.ScaleChanges:0.0} ms on average");
        // CPU time is what the machine's load disturbs least: the drawing thread's own, and every thread's
        // (the driver's raster threads with it), per frame.
        profile.Append(inv, $" | cpu per frame: this thread {mainPerFrame:0.00} ms, all {allPerFrame:0.00} ms");
        double median = (times[times.Length / 2 - 1] + times[times.Length / 2]) / 2;
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        return new Row(name, level, median, p99, engine.Quality.AutoScale, timed.Least, driven, note, profile.ToString());
    }

    private static string Table(List<Row> rows, int[] levels, float seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("| scene |");
        foreach (var l in levels) sb.Append(inv, $" {QualitySettings.LevelNames[l]} median | p99 |");
        sb.AppendLine(" Auto's scale |");
        sb.Append("|---|");
        foreach (var _ in levels) sb.Append("---|---|");
        sb.AppendLine("---|");
        for (int i = 0; i < rows.Count;)
        {
            var scene = rows[i].Scene;
            sb.Append(inv, $"| {scene} |");
            string scale = "";
            for (; i < rows.Count && rows[i].Scene == scene; i++)
            {
                var r = rows[i];
                sb.Append(inv, $" {r.Median:0.0} ms | {r.P99:0.0} ms ({r.P99 / r.Median:0.00}×) |");
                if (r.Level == QualitySettings.Auto) scale = string.Create(inv, $"{r.Settled * 100:0} % (least {r.Least * 100:0} %)");
            }
            sb.Append(inv, $" {scale} |").AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine(string.Create(inv,
            $"Frame time of {seconds:0} s of fixed frames per scene and level, the test driver on the route line, 1280×720, traffic 2, midday, no rain; machine load {LoadAverage()} at the end."));
        return sb.ToString();
    }

    /// <summary>The calling thread's processor time so far, from the kernel's own count (in ticks of 10 ms).</summary>
    private static double ThreadCpuMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the name: state is field 3, user and system time fields 14 and 15.
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts[0] + " " + parts[1] + " " + parts[2];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
