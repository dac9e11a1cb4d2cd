namespace Lintas.Game.Trips;

public readonly record struct TripCity(int No, string Name, int Group, string Scene, int Local, string? Abbr);
