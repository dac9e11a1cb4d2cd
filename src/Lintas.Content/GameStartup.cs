using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Game.Trips;
using Lintas.Content.Scenes;
using Lintas.Platform;

namespace Lintas.Content;

/// <summary>
/// The one start-up sequence of the game, shared by the window, the scenario runner, the benches and the tests: the
/// trip rules, then the packages' services, then every scene by name. Nothing is left to be made on first use.
/// </summary>
public static class GameStartup
{
    public static string TripsPath => Path.Combine(AppContext.BaseDirectory, "assets", "data", "trips.json");

    // The file is read once per process: the model never changes once read, so every engine shares one copy.
    private static readonly Lazy<TripModel> Trips = new(() => TripModel.Load(TripsPath), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The trip rules as the game ships them, for work off the engine's thread (the map's labels).</summary>
    public static TripModel ShippedTrips => Trips.Value;

    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.HasService<TripModel>()) TripModel.Install(engine, Trips.Value);
        PlatformServices.Install(engine);
        engine.SetService(new DrivingFixedLayer(build => Driving.DrivingLayer.Build(build.Manager)));
        GameContent.Register(engine.Scenes);
        engine.Texts.Language = LanguageOf(engine);
    }

    /// <summary>The player's choice of language, or on a fresh install the system's locale.</summary>
    public static string LanguageOf(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var chosen = engine.Prefs.GetString(Lintas.Game.Menu.PrefKeys.Language);
        return chosen is ShippedTexts.English or ShippedTexts.Indonesian ? chosen : ShippedTexts.Normalize(engine.Options.SystemLocale);
    }
}
