/*
 * Times three views of one driving scene and prints a median frame time for each. The scene is
 * started with fixed trip settings and run for 120 steps before the camera and the mirrors are
 * looked up. Each round then goes through the three cases in turn, so slow drift of the machine
 * falls on all of them instead of on one. A pass sets the camera mode and the mirror cameras, runs
 * a few untimed frames, then times each step by itself. One engine and host serve all the passes,
 * so every pass must set both switches again.
 */
using System.Diagnostics;
using System.Globalization;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Raylib;
using Lintas.Platform.Vehicle;

namespace Lintas.Bench;

/// <summary>
/// Frame time in the cockpit of a real driving scene with the mirrors drawing against the same view with their
/// cameras off, and the follow view (where the mirrors are left out) for comparison; interleaved rounds, the
/// median of the rounds' median frames, and the bytes allocated a frame with the mirrors on.
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lintas.Bench -- cockpit`
/// (options: `--level L`, `--rounds N`, `--frames N`).
/// </summary>
internal static class CockpitBench
{
    public static int Run(string[] args)
    {
        int level = 3, rounds = 5, frames = 120;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // The value is parsed before the option's name is looked at. A value that is no
            // integer throws, and Program.Main turns that into the usage line and exit code 2.
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--level": level = v; break;
                // At least one round and ten frames, so the median lookups below always have an
                // element to read.
                case "--rounds": rounds = Math.Max(1, v); break;
                case "--frames": frames = Math.Max(10, v); break;
                default: Console.Error.WriteLine($"cockpit: unknown option '{args[i]}'"); return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The cockpit bench needs a display; run it under xvfb-run");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "lintas-cockpit-bench");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        GameStartup.Install(engine);
        var p = engine.Prefs;
        p.SetInt("GDPRset", 1); p.SetInt("SelectedFrom", 6); p.SetInt("SelectedTo", 7); p.SetFloat("FuelCapacity", 100f);
        p.SetInt("SelectedTime", 1); p.SetInt("SelectedRain", 2); p.SetInt("SelectedTrfc", 0);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot("City 1");
        engine.Quality.SetLevel(level);
        for (int i = 0; i < 120; i++) host.StepFrame(1f / 60f);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var mirrors = BusVehicle.ActivePlayer!.GameObject.GetComponentsInChildren<Camera>(true);

        string[] names = ["cockpit, mirrors on", "cockpit, mirrors off", "follow view"];
        var medians = new double[names.Length][];
        for (int c = 0; c < names.Length; c++) medians[c] = new double[rounds];
        var times = new double[frames];
        long bytes = 0;
        int drawn = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < names.Length; c++)
            {
                cam.Mode = c == 2 ? CameraMode.ThirdPerson : CameraMode.Cockpit;
                foreach (var m in mirrors) m.Enabled = c != 1;
                // Ten untimed frames let the switch of view or mirrors settle, so its one-off cost
                // stays out of the figures.
                for (int i = 0; i < 10; i++) host.StepFrame(1f / 60f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    sw.Restart();
                    host.StepFrame(1f / 60f);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                if (c == 0)
                {
                    // The allocation counter only grows, so the difference covers this pass alone.
                    // The sum runs over all rounds and is divided at the end by rounds * frames, 5
                    // * 120 = 600 by default.
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    drawn = host.LastMirrors.drawn;
                }
                Array.Sort(times);
                // The middle element after sorting: with 120 frames it is index 60, the 61st
                // fastest, so a few long frames don't move it. Sorting in place is fine because
                // the next pass overwrites the whole array.
                medians[c][r] = times[frames / 2];
            }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"cockpit bench: City 1 at noon, {QualitySettings.LevelNames[level]}, {engine.Screen.Width}x{engine.Screen.Height}, {rounds} rounds of {frames} frames"));
        for (int c = 0; c < names.Length; c++)
        {
            Array.Sort(medians[c]);
            Console.WriteLine(string.Create(inv, $"  {names[c],-22} median frame {medians[c][rounds / 2]:0.00} ms"));
        }
        Console.WriteLine(string.Create(inv,
            $"  mirrors drawn a frame in the cockpit {drawn} of {mirrors.Length}; allocated with the mirrors on {bytes / (double)(rounds * frames):0} bytes a frame"));
        return 0;
    }
}
