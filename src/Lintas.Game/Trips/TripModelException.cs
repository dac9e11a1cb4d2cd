/*
 * Passes its message straight to ContentException, so handlers for that type catch it too.
 */
using Lintas.Engine;

namespace Lintas.Game.Trips;

public sealed class TripModelException(string message) : ContentException(message);
