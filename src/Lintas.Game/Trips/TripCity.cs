namespace Lintas.Game.Trips;

/// <summary>A city of the planner: its number, name, island group, starting scene, number within its group, label
/// abbreviation on the old map, and place (degrees).</summary>
public readonly record struct TripCity(int No, string Name, int Group, string Scene, int Local, string? Abbr, float Lat, float Lon);
