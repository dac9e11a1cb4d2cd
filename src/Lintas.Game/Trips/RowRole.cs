/*
 * Decides whether an old-map leg picks up, drops off or passes.
 */
namespace Lintas.Game.Trips;

public enum RowRole { Departure, Arrival, Transit }
