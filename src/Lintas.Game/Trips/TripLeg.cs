namespace Lintas.Game.Trips;

/// <summary>Which stop zone a leg switches on: none on the way through, the pick-up or the drop-off.</summary>
public enum LegStop { None, Pick, Drop }

/// <summary>
/// One scene's part of a trip, decoded once from the trip rules: the path it shows (its line drawn at once or only
/// after boarding), the spawn point, the border it opens, the stop zone it switches on (-1 for the old map's one zone
/// each way, else the index of the island-group scene's zone) and whether it lifts barrier 6. The route catalogue
/// switches these objects and both lints check them.
/// </summary>
public sealed record TripLeg(string Scene, int Region, bool Second, string Path, bool DrawLine, int Spawn, int Border,
    LegStop Stop, int StopIndex, bool Eastbound, bool Barrier6)
{
    public bool OldMap => Region >= 0;

    public override string ToString() => OldMap
        ? $"{Scene} \"{Path}\" (region {Region}, {(Stop == LegStop.Pick ? "departure" : Stop == LegStop.Drop ? "arrival" : "transit")} {(Eastbound ? "east" : "west")}bound)"
        : $"{Scene} {(Second ? "second" : "first")} leg \"{Path}\"";
}
