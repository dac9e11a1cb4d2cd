using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Game.Trips;

namespace Lintas.App;

/// <summary>A driving scene opened straight from the command line skips the planner, so the store gets what the
/// planner would have written; otherwise a fresh data folder starts a bus with no fuel, no trip and no day.</summary>
internal static class DirectStart
{
    public const string MenuScene = "Menu";

    public static void PrepareStore(GameEngine engine, string scene)
    {
        if (scene == MenuScene || scene == engine.Scenes.FirstScene) return;
        var prefs = engine.Prefs;
        var model = TripModel.Current;
        // A planned trip (or one under way) is the player's: leave it, fuel and all.
        if (model.IsAllowed(prefs.GetInt(PrefKeys.SelectedFrom), prefs.GetInt(PrefKeys.SelectedTo))) return;

        engine.MakeCurrent();
        if (model.FirstTripStartingIn(scene) is var (from, to))
        {
            prefs.SetInt(PrefKeys.SelectedFrom, from);
            prefs.SetInt(PrefKeys.SelectedTo, to);
            prefs.SetString(PrefKeys.SelectedFromName, model.Cities[from].Name);
            prefs.SetString(PrefKeys.SelectedToName, model.Cities[to].Name);
            prefs.SetInt(PrefKeys.PotentialIncome, model.Income(from, to));
        }
        // Money only where the store has none at all; the menu's first run would give the same.
        if (!prefs.HasKey(PrefKeys.CurrentMoney)) prefs.SetInt(PrefKeys.CurrentMoney, MenuDesign.StartingMoney);
        PrefKeys.StartFreshTrip(MenuDesign.DayMinutes, MenuDesign.TankLitres);
    }
}
