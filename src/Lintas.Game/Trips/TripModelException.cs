namespace Lintas.Game.Trips;

public sealed class TripModelException(string message) : Exception(message);
