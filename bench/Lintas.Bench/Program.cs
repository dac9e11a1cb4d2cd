/*
 * Chooses a benchmark by the first argument, passes it the remaining ones and returns its result
 * as the process exit code. Main searches one table, which also supplies the help texts, so a new
 * benchmark needs only a new row there. Benchmarks parse their own arguments and let number errors
 * escape; Main catches those in one place.
 */
namespace Lintas.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Lintas.Bench -- NAME`.</summary>
internal static class Program
{
    /// <summary>
    /// The name is matched exactly, case included. Every run function takes the arguments after the
    /// name; the rows with a lambda drop them because their Run has no parameter.
    /// </summary>
    private static readonly (string name, string usage, Func<string[], int> run)[] Benches =
    [
        ("engine", "engine [objects] [frames]", EngineBench.Run),
        ("physics", "physics [cars] [frames]", PhysicsBench.Run),
        ("hud", "hud [--device keyboard|pad|pointer] [--sizes 1280x720,...]  (needs a display)", HudBench.Run),
        ("render", "render [--counts 0,500,...] [--rounds N] [--frames N] [--levels 0,1,...] [--no-readme]  (needs a display)", RenderBench.Run),
        ("menu", "menu [frames]", MenuBench.Run),
        ("monkey", "monkey [actions] [first seed] [seeds]", MonkeyBench.Run),
        ("world", "world [scene] [frames]", WorldBench.Run),
        ("driving", "driving [frames]", DrivingBench.Run),
        ("cockpit", "cockpit [--level L] [--rounds N] [--frames N]  (needs a display)", CockpitBench.Run),
        ("scenes", "scenes [--scenes \"City 1,City 3\"] [--seconds N] [--levels 6,3] [--no-readme]  (needs a display)", ScenesBench.Run),
        ("traffic", "traffic [--scene NAME] [--cars N] [--objects N] [--seconds N] [--level N]  (needs a display)", TrafficBench.Run),
        ("trips", "trips [--sample | --only 6-13 ... | --replays DIR | --scenes | --gridlock SECONDS | --write DIR]", TripsBench.Run),
        ("replaysize", "replaysize  (a half-hour replay of keyboard, pad and noise input)", ReplaySizeBench.Run),
        ("fuzz", "fuzz [flips] [first seed] [seeds]", FuzzBench.Run),
        ("scenefuzz", "scenefuzz [cases a file] [seed] [seconds a case]", SceneFuzzBench.Run),
        ("scenedocs", "scenedocs  (writes the templates part of docs/scene-files.md)", _ => SceneDocsBench.Run()),
        ("scenelimits", "scenelimits", _ => SceneLimitsBench.Run()),
    ];

    private static int Main(string[] args)
    {
        // Without arguments the engine benchmark runs with its defaults.
        string name = args.Length > 0 ? args[0] : "engine";
        string[] rest = args.Length > 0 ? args[1..] : [];
        if (name is "--help" or "-h")
        {
            // Help as the first argument lists all usages; after a benchmark's name, below, it
            // prints that one only.
            foreach (var b in Benches) Console.WriteLine(b.usage);
            return 0;
        }
        foreach (var (bench, usage, run) in Benches)
        {
            if (bench != name) continue;
            // Every benchmark runs for a while: a request for help must not start one.
            if (Array.Exists(rest, a => a is "--help" or "-h"))
            {
                Console.WriteLine(usage);
                return 0;
            }
            try
            {
                return run(rest);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                // Only number errors end here: "physics 60 x" prints the arguments, the parser's
                // message and the usage, then returns 2. Any other exception passes through, so a
                // real failure keeps its stack trace.
                Console.Error.WriteLine($"{name}: {string.Join(' ', rest)}: {ex.Message}");
                Console.Error.WriteLine(usage);
                return 2;
            }
        }
        // Reached only when no row matched, since each path through a matching row returns or
        // throws.
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Benchmarks: {string.Join(", ", Array.ConvertAll(Benches, b => b.name))}");
        return 2;
    }
}
