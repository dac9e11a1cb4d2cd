namespace Lintas.Game.Trips;

/// <summary>Two cities of different groups that are still one trip, with the scene and map group that serve it.</summary>
public sealed record CityPair(int A, int B, string Scene, int RoadGroup, RouteKind Routes);
