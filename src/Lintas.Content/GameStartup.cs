using Lintas.Engine;
using Lintas.Game.Trips;
using Lintas.Platform;

namespace Lintas.Content;

/// <summary>
/// The one start-up sequence of the game, shared by the window, the scenario runner, the benches and the tests: the
/// trip rules, then the packages' services, then every scene by name. Nothing is left to be made on first use.
/// </summary>
public static class GameStartup
{
    public static string TripsPath => Path.Combine(AppContext.BaseDirectory, "assets", "data", "trips.json");

    private static readonly Lock TripsLock = new();

    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        lock (TripsLock)
        {
            if (!TripModel.IsInstalled) TripModel.Install(TripModel.Load(TripsPath));
        }
        PlatformServices.Install(engine);
        GameContent.Register(engine.Scenes);
    }
}
