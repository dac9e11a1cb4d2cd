namespace Lintas.Game.Trips;

/// <summary>An island group; its road pieces are named prefix + (number + offset), or are links by position when the prefix is null.</summary>
public readonly record struct IslandGroup(int No, string Name, int First, int Last, string? RoadPrefix, int RoadOffset, RouteKind Routes);
