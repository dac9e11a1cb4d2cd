using System.Diagnostics;
using System.Globalization;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>The long monkey run: `monkey [--driving] [ACTIONS] [FIRST-SEED] [SEEDS]`, headless. It stops at the first
/// error with its seed, presses the trip's shortcut keys (Enter, X, P, Space, G, 9, Home and the pad's A, B, Y) half of
/// the time it presses a key, and counts locked buses and fares paid twice. `--driving` keeps it in the driving
/// scenes: a random trip at its departure or its destination every 2 000 actions and whenever it leaves for the menu.</summary>
internal static class MonkeyBench
{
    private static readonly Key[] TripKeys =
        [Key.Enter, Key.X, Key.P, Key.Space, Key.G, Key.Digit9, Key.Home, Key.PadA, Key.PadB, Key.PadY];

    // In the driving scenes Home would end nearly every trip within seconds: the keys that work a trip come up
    // four times as often, and the way home is tapped one time in ten.
    private static readonly Key[] DrivingKeys =
    [
        .. Repeat([Key.Enter, Key.X, Key.P, Key.Space, Key.G, Key.Digit9, Key.PadA, Key.PadB, Key.PadY], 4), Key.Home,
    ];

    private static Key[] Repeat(Key[] keys, int times) => [.. Enumerable.Repeat(keys, times).SelectMany(k => k)];

    private static bool IsWayHome(Lintas.Engine.UI.Button b) =>
        b == Lintas.Game.Bus.BusOtherBtns.instance?.homeBtn || b == Lintas.Game.Bus.BusOtherBtns.instance?.homeOutFuelBtn;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        bool driving = args.Length > 0 && args[0] == "--driving";
        if (driving) args = args[1..];
        int actions = args.Length > 0 ? int.Parse(args[0], inv) : driving ? 100_000 : 200_000;
        int firstSeed = args.Length > 1 ? int.Parse(args[1], inv) : 1;
        int seeds = args.Length > 2 ? int.Parse(args[2], inv) : 5;
        int failed = 0, locks = 0, paidTwice = 0;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var dir = Directory.CreateTempSubdirectory("lintas-monkey-").FullName;
            try
            {
                using var host = new HeadlessHost(new EngineOptions { DataDir = dir, Seed = seed, RethrowComponentExceptions = true });
                GameStartup.Install(host.Engine);
                host.Boot();
                var watch = new TripWatch(host, seed);
                var monkey = new Monkey(host, seed)
                {
                    MayBeMissing = IsDrivingScene,
                    FavouriteKeys = driving ? DrivingKeys : TripKeys,
                    Rarely = driving ? IsWayHome : null,
                    AfterAction = () => watch.AfterAction(driving),
                };
                if (driving) monkey.NextScene = watch.StartTrip;
                var sw = Stopwatch.StartNew();
                bool ok = monkey.Run(actions, sceneEvery: driving ? 2_000 : 5_000);
                sw.Stop();
                Console.WriteLine(string.Create(inv,
                    $"monkey seed {seed}: {monkey.Actions} actions, {monkey.Frames} frames in {sw.Elapsed.TotalSeconds:0.0} s ({monkey.Actions / sw.Elapsed.TotalSeconds:0} actions/s); scenes {string.Join(", ", monkey.ScenesVisited)}"));
                Console.WriteLine(string.Create(inv,
                    $"  locked buses {watch.Locks}, fares paid twice {watch.PaidTwice}; {watch.TripsStarted} trips set up, {watch.ZoneVisits} times put in a stop zone, {watch.PassengerPresses} passenger presses ({watch.ZoneChangesMidWalk} saw the stop zone change mid-walk), {watch.FinishPanels} finish panels, {watch.Payouts} payouts"));
                foreach (var f in watch.Findings) Console.WriteLine("  " + f);
                locks += watch.Locks;
                paidTwice += watch.PaidTwice;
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
        Console.WriteLine(string.Create(inv, $"monkey: {seeds} seeds, {failed} failed, locked buses {locks}, fares paid twice {paidTwice}"));
        return failed == 0 && locks == 0 && paidTwice == 0 ? 0 : 1;
    }

    private static bool IsDrivingScene(string name) =>
        (name.StartsWith("City ", StringComparison.Ordinal) || name.StartsWith("CityNew ", StringComparison.Ordinal))
        && int.TryParse(name.AsSpan(name.IndexOf(' ', StringComparison.Ordinal) + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
