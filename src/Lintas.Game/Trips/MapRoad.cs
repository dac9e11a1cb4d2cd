namespace Lintas.Game.Trips;

/// <summary>A road the planner's map draws between two neighbouring cities, through the given points (latitude,
/// longitude) so it keeps to the land; a ferry runs along a sea lane and names its strait.</summary>
public sealed record MapRoad(int A, int B, IReadOnlyList<(float Lat, float Lon)> Via, string? Ferry)
{
    public bool IsFerry => Ferry != null;
}
