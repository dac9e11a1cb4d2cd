/*
 * Takes the fixture and then each shipped scene, has SceneFuzz make cases from its text, and tries
 * them one at a time under a time limit. A case ends as built, refused or faulty. Faults are
 * counted and the run goes on, while a hang ends it at once. The exit code is 0 only when there
 * was neither.
 */
using System.Diagnostics;
using System.Globalization;
using Lintas.Content.Lint;
using Lintas.Content.Scenes;

namespace Lintas.Bench;

/// <summary>The long scene-file fuzz: `scenefuzz [CASES] [SEED] [LIMIT-SECONDS]` over the small test fixture and
/// every shipped scene; each case is bounded in time, and the run stops at the first hang. Prints the cases, the
/// seconds, the slowest case and every fault; FUZZ_SHOW=1 also prints every refusal.</summary>
internal static class SceneFuzzBench
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        // The count is per file, not for the whole run: `100 7` tries 100 cases on each file with
        // seed 7 and the default limit of 10 s.
        int cases = args.Length > 0 ? int.Parse(args[0], inv) : 400;
        int seed = args.Length > 1 ? int.Parse(args[1], inv) : 1;
        double limit = args.Length > 2 ? double.Parse(args[2], inv) : 10;
        var files = new List<string> { FindFixture() };
        // Folder listings come in no promised order; sorting keeps the file order the same from
        // run to run.
        files.AddRange(Directory.GetFiles(DrivingScenes.Folder, "*.json").Order(StringComparer.Ordinal));
        int faults = 0, total = 0, built = 0;
        var all = Stopwatch.StartNew();
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            var sw = Stopwatch.StartNew();
            double slowest = 0;
            string slowestCase = "";
            foreach (var c in SceneFuzz.Cases(File.ReadAllText(file), seed, cases))
            {
                var one = Stopwatch.StartNew();
                // Runs on a pool thread so that this one can stop waiting for it.
                var run = Task.Run(() => SceneFuzz.Try(c, name));
                if (!run.Wait(TimeSpan.FromSeconds(limit)))
                {
                    Console.WriteLine($"{name}: HANG past {limit} s in {SceneFuzz.Describe(c)}");
                    // A stuck task can't be stopped from here and would go on taking a core, which
                    // would spoil later timings.
                    return 1;
                }
                double s = one.Elapsed.TotalSeconds;
                if (s > slowest) (slowest, slowestCase) = (s, SceneFuzz.Describe(c));
                total++;
                if (run.Result.Built) built++;
                else if (Environment.GetEnvironmentVariable("FUZZ_SHOW") == "1") Console.WriteLine($"  refused {SceneFuzz.Describe(c)}: {run.Result.Refusal}");
                // Tested apart from Built, so a case counted as refused above can count as a fault
                // too.
                if (run.Result.Fault is { } problem)
                {
                    faults++;
                    Console.WriteLine($"{name}: FAULT {SceneFuzz.Describe(c)}: {problem}");
                }
            }
            Console.WriteLine(string.Create(inv, $"{name}: {cases} cases in {sw.Elapsed.TotalSeconds:0.0} s, slowest {slowest:0.00} s ({slowestCase})"));
        }
        Console.WriteLine(string.Create(inv, $"scenefuzz seed {seed}: {total} cases over {files.Count} files ({built} built and ran, {total - built} refused) in {all.Elapsed.TotalSeconds:0.0} s, {faults} faults"));
        // Refusals alone don't fail the run.
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// SceneLimitsBench starts from the same fixture.
    /// </summary>
    internal static string FindFixture()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Lintas.Content.Tests", "Lint", "Fixtures", "Good", "City 1.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the test fixture Good/City 1.json is not above the bench");
    }
}
