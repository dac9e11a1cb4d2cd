/*
 * Registers a synthetic scene, lets it run for 300 frames unmeasured, then has FrameMeasure time
 * the requested number. Each object carries a renderer and a component that rewrites its transform
 * every frame, so the figure covers component updates and transform changes without a display.
 */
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
            // In degrees, 90 a second; scaled by 0.01 for the sine below, the height moves 0.9
            // radians a second.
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
                // Every fourth object has no parent: of 2000, 500 stand alone and 1500 hang under
                // Root, so both kinds of transform are measured.
                var go = new GameObject("o" + i, i % 4 == 0 ? null : root.Transform);
                go.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
                go.AddComponent<MeshRenderer>();
                go.AddComponent<Spinner>();
            }
        });
        host.Boot("Bench");
        host.RunFrames(300); // warm up the JIT and the lists

        var m = FrameMeasure.Run(host, frames);
        Console.WriteLine($"engine: {objects} objects with a frame-step component, {frames} frames");
        m.Print();
        return 0;
    }
}
