using System.Diagnostics;
using System.Globalization;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>The long monkey run: `monkey [ACTIONS] [FIRST-SEED] [SEEDS]`, headless, every registered scene;
/// prints actions per second and stops at the first error with its seed.</summary>
internal static class MonkeyBench
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int actions = args.Length > 0 ? int.Parse(args[0], inv) : 200_000;
        int firstSeed = args.Length > 1 ? int.Parse(args[1], inv) : 1;
        int seeds = args.Length > 2 ? int.Parse(args[2], inv) : 5;
        int failed = 0;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var dir = Directory.CreateTempSubdirectory("lintas-monkey-").FullName;
            try
            {
                using var host = new HeadlessHost(new EngineOptions { DataDir = dir, Seed = seed, RethrowComponentExceptions = true });
                GameStartup.Install(host.Engine);
                host.Boot();
                var monkey = new Monkey(host, seed) { MayBeMissing = IsDrivingScene };
                var sw = Stopwatch.StartNew();
                bool ok = monkey.Run(actions, sceneEvery: 5_000);
                sw.Stop();
                Console.WriteLine(string.Create(inv,
                    $"monkey seed {seed}: {monkey.Actions} actions, {monkey.Frames} frames in {sw.Elapsed.TotalSeconds:0.0} s ({monkey.Actions / sw.Elapsed.TotalSeconds:0} actions/s); scenes {string.Join(", ", monkey.ScenesVisited)}"));
                if (!ok)
                {
                    Console.WriteLine("  FAILED " + monkey.Failure);
                    failed++;
                }
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static bool IsDrivingScene(string name) =>
        (name.StartsWith("City ", StringComparison.Ordinal) || name.StartsWith("CityNew ", StringComparison.Ordinal))
        && int.TryParse(name.AsSpan(name.IndexOf(' ', StringComparison.Ordinal) + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
