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

    internal static string UsageFor(Func<string, string?> environment)
    {
        var lang = ShippedTexts.Normalize(Lintas.Platform.Machine.SystemLocale.Read(environment));
        return ShippedTexts.For(lang).TryGet("cli.usage", out var t) || ShippedTexts.For(ShippedTexts.English).TryGet("cli.usage", out t) ? t : BuiltInUsage;
    }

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
          --replay FILE                    play a recorded trip in the window: Space pauses, - and + change
                                           the speed (x0.25 to x8), C the camera, F9 the free camera, H the
                                           HUD, Enter takes over the wheel
          --headless --replay FILE --verify
                                           play a recorded trip as fast as possible and compare its end:
                                           exit 0 when it matches, 1 naming the first difference, 2 when the
                                           file is damaged or of another version or content
          --demo                           let the test driver drive random trips until a key is pressed
          --demo --headless --seconds N    drive the demo for N game seconds without a window
          --data-dir DIR                   keep the saved game and the player's files in DIR
                                           (default: $LINTAS_DATA_DIR, else $XDG_DATA_HOME/lintas-nusantara)
          --help                           show this text
        """;

    private static int Main(string[] args)
    {
        CommandLine cmd;
        try
        {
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

        if (cmd.Replay != null && cmd.Verify) return Replays.ReplayVerify.Run(cmd.Replay, Console.Out, Console.Error);
        if (cmd.Demo && cmd.Headless) return HeadlessDemo(cmd.Seconds!.Value);

        if (!cmd.Headless && Desktop.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        if (cmd.Scenario != null)
        {
            string? scenarioDir = null;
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
        if (cmd.Replay != null) return WatchReplay(cmd.Replay, dataDir);
        if (cmd.Demo)
        {
            // The demo's trips are not the player's: the store stays in memory.
            using var demoEngine = new GameEngine(new EngineOptions
            {
                Seed = SeedFromClock(),
                EchoLog = true,
                SystemLocale = Lintas.Platform.Machine.SystemLocale.Read(Environment.GetEnvironmentVariable),
            });
            using var demoLog = LogFile.Open(demoEngine, dataDir);
            GameStartup.Install(demoEngine);
            return Desktop.PlayDemo(demoEngine, dataDir, SeedFromClock());
        }
        using var engine = new GameEngine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = SeedFromClock(),
            EchoLog = true,
            SystemLocale = Lintas.Platform.Machine.SystemLocale.Read(Environment.GetEnvironmentVariable),
        });
        using var logFile = LogFile.Open(engine, dataDir);
        GameStartup.Install(engine);
        if (cmd.Scene != null && !engine.Scenes.Has(cmd.Scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{cmd.Scene}\". Scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        if (cmd.Scene != null) DirectStart.PrepareStore(engine, cmd.Scene);
        if (cmd.Screenshot != null) return Desktop.Screenshot(engine, dataDir, cmd.Scene, Path.GetFullPath(cmd.Screenshot), cmd.After);
        return Desktop.Play(engine, dataDir, cmd.Scene);
    }

    private static int HeadlessDemo(float seconds)
    {
        using var host = new Lintas.Engine.Hosting.HeadlessHost(new EngineOptions { Seed = 1 });
        GameStartup.Install(host.Engine);
        var demo = new Replays.Demo(host, seed: 1, seconds, Console.Out);
        demo.Run();
        return demo.Trips > 0 ? 0 : 1;
    }

    private static int WatchReplay(string file, string dataDir)
    {
        if (Replays.ReplayVerify.Open(file, Console.Error) is not { } replay) return 2;
        if (Replays.ReplayVerify.WhyNotPlayable(replay, AppServices.DefaultVersion, Replays.ContentHash.Current) is { } why)
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        // The store is the replay's, in memory; the window's settings and the log are the player's folder's.
        using var engine = new GameEngine(new EngineOptions { EchoLog = true });
        using var logFile = LogFile.Open(engine, dataDir);
        GameStartup.Install(engine);
        return Desktop.PlayReplay(engine, dataDir, replay);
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
    public string? Replay { get; init; }
    public bool Verify { get; init; }
    public bool Demo { get; init; }
    public float? Seconds { get; init; }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        bool afterGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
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
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs < 0 || !float.IsFinite(secs))
                        throw new ArgumentException($"--after needs a number of seconds, not '{v}'");
                    c = c with { After = secs };
                    afterGiven = true;
                    break;
                case "--scene": c = c with { Scene = Value() }; break;
                case "--data-dir": c = c with { DataDir = Value() }; break;
                case "--replay": c = c with { Replay = Value() }; break;
                case "--verify": c = c with { Verify = true }; break;
                case "--demo": c = c with { Demo = true }; break;
                case "--seconds":
                    var sv = Value();
                    if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0 || !float.IsFinite(n))
                        throw new ArgumentException($"--seconds needs a number of seconds above 0, not '{sv}'");
                    c = c with { Seconds = n };
                    break;
                default: throw new ArgumentException($"Unknown option '{a}'");
            }
        }
        if (c.Headless && c.Scenario == null && !(c.Replay != null && c.Verify) && !c.Demo)
            throw new ArgumentException("--headless goes with --scenario FILE, --replay FILE --verify or --demo");
        if (c.Verify && (c.Replay == null || !c.Headless)) throw new ArgumentException("--verify goes with --headless --replay FILE");
        if (c.Seconds != null && !(c.Demo && c.Headless)) throw new ArgumentException("--seconds goes with --demo --headless");
        if (c.Demo && c.Headless && c.Seconds == null) throw new ArgumentException("--demo --headless needs --seconds N");
        if (c.Replay != null && (c.Scenario != null || c.Demo || c.Screenshot != null || c.Scene != null))
            throw new ArgumentException("--replay cannot be used with --scenario, --demo, --screenshot or --scene");
        if (c.Demo && (c.Scenario != null || c.Screenshot != null || c.Scene != null))
            throw new ArgumentException("--demo cannot be used with --scenario, --screenshot or --scene");
        if (c.Lint && (c.Scenario != null || c.Screenshot != null || c.Scene != null)) throw new ArgumentException("--lint runs alone");
        if (afterGiven && c.Screenshot == null) throw new ArgumentException("--after goes with --screenshot FILE");
        if (c.Screenshot != null && c.Scenario != null) throw new ArgumentException("--screenshot and --scenario cannot be used together");
        return c;
    }
}
