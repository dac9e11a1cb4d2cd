namespace Lintas.Game.Trips;

/// <summary>The trip between the two paired cities, both legs.</summary>
public sealed record PairRoute(int From, int To, int Border, int FirstSpawn, int FirstStop, int SecondSpawn, int DropStop, string Label);
