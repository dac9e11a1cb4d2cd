using Lintas.Engine;

namespace Lintas.Platform.Machine;

/// <summary>
/// The platform keeps the graphics level between launches in the store, under the key the graphics page marks,
/// so what is marked and what is drawn agree after a relaunch. The menu itself never re-applies it.
/// </summary>
public static class KeptQuality
{
    public const string Key = "SelectedGrph";

    /// <summary>At launch: draw the kept level, or record the level the platform starts with when none is kept.</summary>
    public static void Restore(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Prefs;
        if (prefs.TryGet(Key, out var v) && v.Kind == PrefKind.Int) engine.Quality.SetLevel(v.Int);
        else prefs.SetInt(Key, engine.Quality.Level);
    }
}
