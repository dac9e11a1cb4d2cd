using System.Diagnostics;
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>10 000 frames of a scene of 2 000 objects, each with a frame-step component: time and bytes per frame.</summary>
internal static class EngineBench
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = MathUtil.Euler(0, _angle, 0);
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, MathF.Sin(_angle * 0.01f), Transform.LocalPosition.Z);
        }
    }

    public static int Run(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10000;
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Bench", _ =>
        {
            var root = new GameObject("Root");
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("o" + i, i % 4 == 0 ? null : root.Transform);
                go.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
                go.AddComponent<MeshRenderer>();
                go.AddComponent<Spinner>();
            }
        });
        host.Boot("Bench");
        host.RunFrames(300); // warm up the JIT and the lists

        var sw = Stopwatch.StartNew();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        sw.Stop();
        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"engine: {objects} objects with a frame-step component, {frames} frames");
        Console.WriteLine($"  {msPerFrame:0.0000} ms per frame ({1000 / msPerFrame:0} frames/s headless)");
        Console.WriteLine($"  {bytes / (double)frames:0.0} bytes allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        return 0;
    }
}
