using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lintas.Engine;
using Lintas.Engine.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Frame time of the window backend on the road test scene, for several object counts at every quality level,
/// side by side with a naive immediate-mode reference of the same objects at the same camera. Configurations run
/// in interleaved rounds so drift on a shared machine hits them alike; each figure is the median over rounds of
/// a round's median frame, each ratio the median of the rounds' ratios. The table goes into the README.
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lintas.Bench -- render`
/// (options: `--counts 0,500`, `--rounds N`, `--frames N`, `--no-readme`, `--levels 3` to time only those levels
/// and `-1` for the reference, e.g. to compare two builds' whole-process CPU time).
/// </summary>
internal static class RenderBench
{
    private const string TableStart = "<!-- render table -->";
    private const string TableEnd = "<!-- /render table -->";

    public static int Run(string[] args)
    {
        int[] counts = [0, 500, 1000, 3000, 5000];
        int[]? only = null;
        int rounds = 5, frames = 40;
        bool writeReadme = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--counts" when i + 1 < args.Length: counts = ParseCounts(args[++i]); break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--frames" when i + 1 < args.Length: frames = Math.Max(5, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--levels" when i + 1 < args.Length: only = ParseCounts(args[++i]); writeReadme = false; break;
                case "--no-readme": writeReadme = false; break;
                default:
                    // The old form: one bare count.
                    if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var n)) counts = [n];
                    else { Console.Error.WriteLine($"render: unknown option '{args[i]}'"); return 2; }
                    break;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The render bench needs a display; run it under xvfb-run");
            return 1;
        }
        int levels = QualitySettings.Auto; // the fixed levels: Auto moves its scale while the rounds run
        var ours = new double[counts.Length, levels];
        var ratio = new double[counts.Length, levels];
        var naive = new double[counts.Length];
        var data = Path.Combine(Path.GetTempPath(), "lintas-render-bench");
        DesktopHost.KeepWindowOpen = true;
        try
        {
            for (int c = 0; c < counts.Length; c++)
                MeasureCount(counts[c], rounds, frames, data, c, ours, ratio, naive, only);
        }
        finally
        {
            DesktopHost.KeepWindowOpen = false;
            DesktopHost.CloseKeptWindow();
        }
        var table = Table(counts, ours, ratio, naive, rounds, frames);
        Console.WriteLine();
        Console.Write(table);
        Console.WriteLine($"  pictures in {data}");
        if (writeReadme) WriteReadme(table);
        return 0;
    }

    private static int[] ParseCounts(string s)
    {
        var parts = s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var r = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = int.Parse(parts[i], CultureInfo.InvariantCulture);
        return r;
    }

    private static void MeasureCount(int objects, int rounds, int frames, string data, int c, double[,] ours, double[,] ratio, double[] naive, int[]? only)
    {
        int levels = QualitySettings.Auto; // the fixed levels: Auto moves its scale while the rounds run
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        RenderTestScene.Register(engine, night: true, lampsOn: true, extraObjects: objects, withUi: true, rain: true);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench: {objects} extra objects at {engine.Screen.Width}x{engine.Screen.Height}, {Environment.ProcessorCount} cores, {rounds} rounds of {frames} frames"));
        // Let still objects settle into their merged meshes at every level before anything is timed.
        for (int level = 0; level < levels; level++)
        {
            if (only != null && Array.IndexOf(only, level) < 0) continue;
            engine.Quality.SetLevel(level);
            for (int i = 0; i < 60; i++) host.StepFrame(1f / 60f);
        }
        var ourRounds = new double[levels, rounds];
        var ratioRounds = new double[levels, rounds];
        var naiveRounds = new double[rounds];
        var times = new double[frames];
        var detail = new string[levels];
        for (int r = 0; r < rounds; r++)
        {
            naiveRounds[r] = only != null && Array.IndexOf(only, -1) < 0 ? 1 : Measure(host, null, times);
            for (int level = 0; level < levels; level++)
            {
                if (only != null && Array.IndexOf(only, level) < 0) { detail[level] = ""; continue; }
                engine.Quality.SetLevel(level);
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                ourRounds[level, r] = Measure(host, level, times);
                long alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (frames + Settle);
                ratioRounds[level, r] = ourRounds[level, r] / naiveRounds[r];
                if (r == rounds - 1)
                {
                    var s = host.LastStats;
                    var ft = host.LastFrameTimes;
                    detail[level] = string.Create(CultureInfo.InvariantCulture,
                        $"  {QualitySettings.LevelNames[level],-9} {Median(ourRounds, level, rounds),6:0.00} ms  renderers {s.Renderers} drawn {s.Drawn} baked {s.Baked} batches {s.Batches} flushes {s.Flushes} lights {s.Lights} rain {s.RainDrops}  step {ft.step:0.00} issue {ft.submit:0.00} finish+present {ft.finish:0.00} ms (cull+batch {s.PrepareMs:0.00})  alloc {alloc} B/frame");
                    host.Screenshot(Path.Combine(data, string.Create(CultureInfo.InvariantCulture, $"level-{level}-{objects}.png")));
                }
            }
        }
        naive[c] = Median(naiveRounds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  naive     {naive[c],6:0.00} ms"));
        for (int level = 0; level < levels; level++)
        {
            ours[c, level] = Median(ourRounds, level, rounds);
            ratio[c, level] = Median(ratioRounds, level, rounds);
            if (detail[level].Length > 0) Console.WriteLine(detail[level]);
        }
    }

    private const int Settle = 10;

    /// <summary>Median frame time in ms: the reference when <paramref name="level"/> is null, else our frame.</summary>
    private static double Measure(DesktopHost host, int? level, double[] times)
    {
        // A few unmeasured frames after a switch: a new scale reallocates the off-screen target.
        for (int i = 0; i < Settle; i++) Step(host, level);
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            Step(host, level);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    private static void Step(DesktopHost host, int? level)
    {
        if (level == null) host.StepReferenceFrame(1f / 60f);
        else host.StepFrame(1f / 60f);
    }

    private static double Median(double[] values)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        int n = v.Length;
        return n % 2 == 1 ? v[n / 2] : (v[n / 2 - 1] + v[n / 2]) / 2;
    }

    private static double Median(double[,] values, int row, int n)
    {
        var v = new double[n];
        for (int i = 0; i < n; i++) v[i] = values[row, i];
        return Median(v);
    }

    private static string Table(int[] counts, double[,] ours, double[,] ratio, double[] naive, int rounds, int frames)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("| objects | naive |");
        for (int l = 0; l < QualitySettings.Auto; l++) sb.Append(' ').Append(QualitySettings.LevelNames[l]).Append(" |");
        sb.AppendLine();
        sb.Append("|---|---|");
        for (int l = 0; l < QualitySettings.Auto; l++) sb.Append("---|");
        sb.AppendLine();
        for (int c = 0; c < counts.Length; c++)
        {
            sb.Append(inv, $"| {counts[c]:#,0} | {naive[c]:0.0} ms |");
            for (int l = 0; l < QualitySettings.Auto; l++) sb.Append(inv, $" {ours[c, l]:0.0} ({ratio[c, l]:0.0#}×) |");
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.Append(inv, $"Frame time in ms, median of {rounds} interleaved rounds of {frames} frames; in brackets the ratio to the naive reference.");
        sb.AppendLine();
        return sb.ToString();
    }

    private static void WriteReadme(string table) => ReadmeSection.Write(TableStart, TableEnd, table);
}
