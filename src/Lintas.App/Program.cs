/*
 * Turns the process arguments into one run of the app and its exit code. Parse builds an immutable
 * record and rejects contradictory options by throwing; Main then tries the modes in a fixed
 * order: help, lint, scenario, and last the windowed game or a screenshot. The first three return
 * before the player's data folder is resolved, and only the last two share the engine built here.
 * Code 2 means that the command line, the data folder or the scene name cannot be used; 1 means
 * that the run itself could not start or found problems.
 */
using System.Globalization;
using Lintas.App.Scenario;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Platform;

namespace Lintas.App;

internal static class Program
{
    /// <summary>The help, in the system locale's language; the English is built in for a table that cannot be read.</summary>
    internal static string Usage => UsageFor(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Takes the environment as a lookup function, so the language can be chosen without reading
    /// the process's own variables.
    /// </summary>
    internal static string UsageFor(Func<string, string?> environment)
    {
        // Three steps down: the locale's table, then the English one, then the constant. The
        // second TryGet overwrites t, so a miss in the first table leaves nothing behind.
        var lang = ShippedTexts.Normalize(Lintas.Platform.Machine.SystemLocale.Read(environment));
        return ShippedTexts.For(lang).TryGet("cli.usage", out var t) || ShippedTexts.For(ShippedTexts.English).TryGet("cli.usage", out t) ? t : BuiltInUsage;
    }

    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line, so moving those
    /// quotes shifts the whole help text.
    /// </summary>
    private const string BuiltInUsage = """
        Usage: play [options]
          (no options)                     play the game in a window
          --scenario FILE                  run a scenario file in the window at a fixed step
          --headless --scenario FILE       run a scenario file without a window, as fast as possible
          --screenshot FILE --after SECS   play SECS game seconds at the fixed 1/60 s step, however long
                                           the frames take, save the screen as a PNG and exit
          --scene NAME                     start in the scene NAME instead of the splash
          --lint                           check every scene against what its components and the route
                                           rows look for, print what was checked, exit 1 on a problem
          --data-dir DIR                   keep the saved game and the player's files in DIR
                                           (default: $LINTAS_DATA_DIR, else $XDG_DATA_HOME/lintas-nusantara)
          --help                           show this text
        """;

    private static int Main(string[] args)
    {
        CommandLine cmd;
        try
        {
            // Cross-checks between options throw here too, so "--help --headless" ends with an
            // error and code 2, not with code 0.
            cmd = CommandLine.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (cmd.Lint)
        {
            // All three checks run and print before the result is decided, so one run lists the
            // problems of each; a single problem in any of them gives 1.
            var report = Lintas.Content.Lint.ContentLint.Run();
            foreach (var p in report.Problems) Console.Error.WriteLine(p);
            Console.WriteLine("lint: " + report.Summary);
            var trips = Lintas.Content.Lint.TripLint.Run();
            foreach (var p in trips.Problems) Console.Error.WriteLine(p);
            Console.WriteLine("lint: " + trips.Summary);
            var texts = Lintas.Content.Lint.TextLint.Run();
            foreach (var p in texts.Problems) Console.Error.WriteLine(p);
            Console.WriteLine("lint: " + texts.Summary);
            return report.Problems.Count == 0 && trips.Problems.Count == 0 && texts.Problems.Count == 0 ? 0 : 1;
        }

        // Parse lets --headless through only with a scenario, so whatever passes below the
        // scenario branch needs a window and has been checked for a display.
        if (!cmd.Headless && Desktop.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        if (cmd.Scenario != null)
        {
            string? scenarioDir = null;
            // scenarioDir stays null when no --data-dir was given, and the runner gets that null;
            // a folder that was named but cannot serve stops the run instead of being replaced by
            // a default.
            if (cmd.DataDir != null && (scenarioDir = DataFolder.Check(cmd.DataDir, "--data-dir", out var bad)) == null)
            {
                Console.Error.WriteLine(bad);
                return 2;
            }
            // The window keeps its own settings in the scenario's folder, never in the player's.
            Func<GameEngine, Lintas.Engine.Hosting.IFrameHost>? window = cmd.Headless ? null : e => Desktop.OpenForScenario(e, e.Options.DataDir!);
            return ScenarioRunner.Run(cmd.Scenario, window, Console.Out, Console.Error, dataDir: scenarioDir);
        }

        if (DataFolder.Resolve(cmd.DataDir, out var problem) is not { } dataDir)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var engine = new GameEngine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = SeedFromClock(),
            EchoLog = true,
            SystemLocale = Lintas.Platform.Machine.SystemLocale.Read(Environment.GetEnvironmentVariable),
        });
        // Opened before Install so that what Install logs reaches the file; entries already logged
        // are copied in. Being declared after the engine, it is disposed first and leaves the
        // log's event while the engine still exists.
        using var logFile = LogFile.Open(engine, dataDir);
        GameStartup.Install(engine);
        // Must come before PrepareStore, which writes a trip, money and fuel to the store: a
        // mistyped scene name then changes nothing there.
        if (cmd.Scene != null && !engine.Scenes.Has(cmd.Scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{cmd.Scene}\". Scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        if (cmd.Scene != null) DirectStart.PrepareStore(engine, cmd.Scene);
        if (cmd.Screenshot != null) return Desktop.Screenshot(engine, dataDir, cmd.Scene, Path.GetFullPath(cmd.Screenshot), cmd.After);
        return Desktop.Play(engine, dataDir, cmd.Scene);
    }

    // Only the interactive game takes a fresh seed; scenarios and screenshots repeat exactly.
    private static int SeedFromClock() => Environment.TickCount;
}

/// <summary>The parsed command line.</summary>
internal sealed record CommandLine
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    public bool Lint { get; init; }
    public string? Scenario { get; init; }
    public string? Screenshot { get; init; }
    public float After { get; init; } = 3f;
    public string? Scene { get; init; }
    public string? DataDir { get; init; }

    /// <summary>
    /// Reads the arguments left to right; a repeated option keeps its last value. Any fault throws
    /// ArgumentException, whose message Main prints above the help.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        bool afterGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                // Only a leading "--" marks a missing value: "--scene --lint" fails here, while
                // "--after -1" takes "-1" and is refused by the range check.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Advances the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--headless": c = c with { Headless = true }; break;
                case "--lint": c = c with { Lint = true }; break;
                case "--scenario": c = c with { Scenario = Value() }; break;
                case "--screenshot": c = c with { Screenshot = Value() }; break;
                case "--after":
                    var v = Value();
                    // NaN passes "secs < 0", so the finite test is what stops it, along with
                    // infinity. The invariant culture makes "1.5" valid and "1,5" an error under
                    // any locale.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs < 0 || !float.IsFinite(secs))
                        throw new ArgumentException($"--after needs a number of seconds, not '{v}'");
                    c = c with { After = secs };
                    // After has a default of 3, so the record alone cannot tell "--after 3" from
                    // no --after; the check below needs this flag.
                    afterGiven = true;
                    break;
                case "--scene": c = c with { Scene = Value() }; break;
                case "--data-dir": c = c with { DataDir = Value() }; break;
                default: throw new ArgumentException($"Unknown option '{a}'");
            }
        }
        // These checks wait until the loop is over, so the order of options does not matter.
        if (c.Headless && c.Scenario == null) throw new ArgumentException("--headless goes with --scenario FILE");
        if (c.Lint && (c.Scenario != null || c.Screenshot != null || c.Scene != null)) throw new ArgumentException("--lint runs alone");
        if (afterGiven && c.Screenshot == null) throw new ArgumentException("--after goes with --screenshot FILE");
        if (c.Screenshot != null && c.Scenario != null) throw new ArgumentException("--screenshot and --scenario cannot be used together");
        return c;
    }
}
