using System.Diagnostics;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Raylib;

namespace Lintas.Bench;

/// <summary>Frame time of the window backend for a road scene with a few thousand objects, per quality level.
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lintas.Bench -- render [objects]`.</summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int objects = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 3000;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The render bench needs a display; run it under xvfb-run");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "lintas-render-bench");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        RenderTestScene.Register(engine, night: true, lampsOn: true, extraObjects: objects, withUi: true, rain: true);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench: {objects} extra objects at {engine.Screen.Width}x{engine.Screen.Height}, {Environment.ProcessorCount} cores"));
        foreach (int level in new[] { 0, 2, 3, 5 })
        {
            engine.Quality.SetLevel(level);
            for (int i = 0; i < 60; i++) host.StepFrame(1f / 60f);
            const int frames = 240;
            var times = new double[frames];
            double step = 0, submit = 0, finish = 0;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
#pragma warning disable RS0030 // the bench measures real time
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.StepFrame(1f / 60f);
                times[i] = sw.Elapsed.TotalMilliseconds;
                var ft = host.LastFrameTimes;
                step += ft.step; submit += ft.submit; finish += ft.finish;
            }
#pragma warning restore RS0030
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            Array.Sort(times);
            double mean = times.Average();
            var s = host.LastStats;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {QualitySettings.LevelNames[level],-9} mean {mean,6:0.00} ms  median {times[frames / 2],6:0.00} ms  p95 {times[(int)(frames * 0.95)],6:0.00} ms  ({1000 / mean,5:0} FPS)  renderers {s.Renderers} drawn {s.Drawn} culled {s.Culled} lights {s.Lights} rain {s.RainDrops}  alloc {alloc / frames} B/frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"            engine step {step / frames:0.00} ms, draw calls {submit / frames:0.00} ms, GL finish + present {finish / frames:0.00} ms, batches {s.Batches} (cull+batch {s.PrepareMs:0.00} ms, opaque {s.OpaqueMs:0.00} ms)"));
            // The last frame of each level, to compare pictures between changes.
            host.Screenshot(Path.Combine(data, $"level-{level}.png"));
        }
        Console.WriteLine($"  pictures in {data}");
        return 0;
    }
}
