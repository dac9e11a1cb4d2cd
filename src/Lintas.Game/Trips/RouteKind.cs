/*
 * Tells TripModel which route tables supply a trip's legs.
 */
namespace Lintas.Game.Trips;

public enum RouteKind { None, OldMap, One, Two, Three, PalLam }
