namespace Lintas.Game.Bus;

/// <summary>What a bus's destination boards show besides a city's name.</summary>
public static class BusSignTexts
{
    /// <summary>No trip planned yet (a bus in the garage before the first trip).</summary>
    public const string NoTrip = "LINTAS NUSANTARA";
}
