namespace Lintas.Game.Trips;

/// <summary>One CityNew route function's tables, by local departure and destination.</summary>
public sealed record NewCityRoutes(RouteKind Kind, int[] Groups, string Prefix, int[] FirstSpawn, int[] FirstStop,
    int[][] Border, int[][] SecondSpawn, int[][] DropStop, bool Barrier6)
{
    public int Size => FirstSpawn.Length;

    public string Label(int from, int to) => Prefix + TripModel.N(from + 1) + " > " + Prefix + TripModel.N(to + 1);
}
