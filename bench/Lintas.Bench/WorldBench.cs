using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lintas.Content;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Raylib;
using Lintas.Game.World;

namespace Lintas.Bench;

/// <summary>
/// The world running in a driving scene: traffic at the densest setting, rain and the train, headless time and
/// bytes per frame; the same with the traffic pool doubled and quadrupled (the cost should grow with the cars, not
/// their square); and, under a display, the window's frame time beside the menu's.
/// `dotnet run -c Release --project bench/Lintas.Bench -- world [scene] [frames]`.
/// </summary>
internal static class WorldBench
{
    public static int Run(string[] args)
    {
        string? wanted = args.Length > 0 ? args[0] : null;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var dir = Directory.CreateTempSubdirectory("lintas-world-bench-").FullName;
        try
        {
            string scene = wanted ?? (HasScene("City 1") ? "City 1" : WorldTrialScene.Name);
            // City 2 carries the railway; City 1 the ferry.
            var scenes = wanted == null && HasScene("City 2") ? new[] { scene, "City 2" } : new[] { scene };
            foreach (var name in scenes)
            {
                // The machine is shared: the best of three runs is the scene's own cost. Bytes too: the first run of
                // a scene in a process also binds each by-name operation it calls (a train's end of run) once.
                var first = Headless(dir, name, 1, frames, out int cars);
                var m = first;
                double bytes = first.BytesPerFrame;
                for (int i = 0; i < 2; i++)
                {
                    var again = Headless(dir, name, 1, frames, out _);
                    if (again.MsPerFrame < m.MsPerFrame) m = again;
                    bytes = Math.Min(bytes, again.BytesPerFrame);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"world ({name}, traffic 2, rain, train): {m.MsPerFrame:0.0000} ms per frame headless ({m.CpuMsPerFrame:0.000} ms of CPU), {bytes:0.0} bytes per frame ({bytes * m.Frames:0} in {m.Frames}; the first run {first.BytesPerFrame * m.Frames:0}), {cars} cars"));
            }

            double baseMs = 0, baseCpu = 0;
            foreach (int k in new[] { 1, 2, 4 })
            {
                var s = Headless(dir, WorldTrialScene.Name, k, frames, out int n);
                if (k == 1) (baseMs, baseCpu) = (s.MsPerFrame, s.CpuMsPerFrame);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  traffic pool x{k}: {n} cars, {s.MsPerFrame:0.0000} ms per frame ({s.MsPerFrame / baseMs:0.00}x; CPU {s.CpuMsPerFrame:0.000} ms, {s.CpuMsPerFrame / baseCpu:0.00}x), {s.BytesPerFrame:0.0} bytes per frame ({s.BytesPerFrame * s.Frames:0} in {s.Frames})"));
            }

            if (Environment.GetEnvironmentVariable("DISPLAY") is null)
                Console.WriteLine("  (no display: run under xvfb-run for the window's frame times)");
            else
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  window 1280x720, default quality: {scene} {Window(dir, scene):0.00} ms per frame, Menu {Window(dir, "Menu"):0.00} ms per frame"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static bool HasScene(string name)
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Engine);
        return host.Engine.Scenes.Names.Contains(name);
    }

    private static void Settings(PrefStore p)
    {
        p.SetInt("GDPRset", 1);
        p.SetInt("SelectedTrfc", 2);
        p.SetInt("SelectedRain", 1);
        p.SetInt("SelectedTime", 0);
        p.SetInt("DayNightTimeLong", 600);
    }

    /// <summary>The scene, with <paramref name="pool"/> − 1 more copies of its first traffic road beside it.</summary>
    private static FrameMeasure Headless(string dir, string scene, int pool, int frames, out int cars)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
        GameStartup.Install(host.Engine);
        Settings(host.Engine.Prefs);
        string name = scene;
        if (pool > 1)
        {
            name = scene + " x" + pool.ToString(CultureInfo.InvariantCulture);
            host.Engine.Scenes.Register(name, s =>
            {
                WorldTrialScene.Build(s);
                for (int i = 1; i < pool; i++)
                {
                    float x = 12f * i * (i % 2 == 0 ? 1 : -1);
                    TrafficRoad.Build("TrafficCopy" + i, [new Vector3(x, 0, 185), new Vector3(x, 0, WorldTrialScene.NearShoreZ + 2)]);
                    TrafficRoad.Build("TrafficFarCopy" + i, [new Vector3(x, 0, WorldTrialScene.FarShoreZ - 2), new Vector3(x, 0, -885)]);
                }
            });
        }
        host.Boot(name);
        // Past the train's first start and every car's first outing.
        host.RunSeconds(12f);
        var m = FrameMeasure.Run(host, frames);
        cars = 0;
        foreach (var t in host.Scene!.FindObjectsOfType<LandVehicleTraffic>(true)) cars += t.pooledLandVhcl.Count;
        return m;
    }

    private static double Window(string dir, string scene)
    {
        using var engine = new GameEngine(new EngineOptions { DataDir = dir });
        GameStartup.Install(engine);
        Settings(engine.Prefs);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = dir, RememberWindowSize = false, Audio = false });
        engine.Boot(scene);
        // High, not the default Auto, so the figure stays the fixed level's and compares with earlier runs.
        engine.Quality.SetLevel(QualitySettings.High);
        for (int i = 0; i < 300; i++) host.StepFrame(1f / 60f);
        const int measured = 240;
#pragma warning disable RS0030 // the bench measures real time
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) host.StepFrame(1f / 60f);
        sw.Stop();
#pragma warning restore RS0030
        host.Screenshot(Path.Combine(Path.GetTempPath(), "lintas-world-bench-" + scene.Replace(' ', '-') + ".png"));
        return sw.Elapsed.TotalMilliseconds / measured;
    }
}
