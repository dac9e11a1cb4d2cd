using System.Diagnostics;
using System.Globalization;
using Lintas.Game.Tests.Fuzz;

namespace Lintas.Bench;

/// <summary>The long run over damaged files: `fuzz [FLIPS] [FIRST-SEED] [SEEDS]`: every structural mutation of each
/// picture and sound in the tests' fuzz files and FLIPS random ones per file and seed; prints cases, time and the
/// slowest case, and every fault.</summary>
internal static class FuzzBench
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int flips = args.Length > 0 ? int.Parse(args[0], inv) : 5_000;
        int firstSeed = args.Length > 1 ? int.Parse(args[1], inv) : 1;
        int seeds = args.Length > 2 ? int.Parse(args[2], inv) : 3;
        int faults = 0;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            using var fuzz = new FileFuzz();
            var sw = Stopwatch.StartNew();
            foreach (var file in FileFuzz.Seeds())
            {
                long start = sw.ElapsedMilliseconds;
                int before = fuzz.Cases;
                fuzz.RunOne(file, flips, seed);
                Console.WriteLine(string.Create(inv, $"  {Path.GetFileName(file),-24} {fuzz.Cases - before,6} cases {(sw.ElapsedMilliseconds - start) / 1000.0,6:0.0} s"));
            }
            Console.WriteLine(string.Create(inv,
                $"fuzz seed {seed}: {fuzz.Cases} cases in {sw.Elapsed.TotalSeconds:0.0} s ({fuzz.Cases / sw.Elapsed.TotalSeconds:0} a second), slowest {fuzz.Slowest.TotalMilliseconds:0} ms ({fuzz.SlowestCase}), {fuzz.Faults.Count} faults"));
            foreach (var f in fuzz.Faults) Console.WriteLine("  FAULT " + f);
            faults += fuzz.Faults.Count;
        }
        return faults == 0 ? 0 : 1;
    }
}
