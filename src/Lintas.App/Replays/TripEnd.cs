/*
 * Takes down where a trip stands and compares two such snapshots. Capture reads the engine and the
 * static instances of bus, HUD and passengers, with a default or stored value where one is
 * missing. FirstDifference is called on the end just reached, with the recorded end as its
 * argument; Mm and Angle set how closely position and heading must agree.
 */
using System.Globalization;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform.Vehicle;

namespace Lintas.App.Replays;

/// <summary>Where a trip stood at its last frame: what a replay must reach again to pass.</summary>
internal readonly record struct TripEnd(string Scene, float X, float Y, float Z, float Heading, int Money, float Fuel, int Passengers, float Clock)
{
    public static TripEnd Capture(GameEngine engine)
    {
        var bus = BusVehicle.ActivePlayer;
        var p = bus?.Transform.Position ?? default;
        float heading = 0f;
        if (bus != null)
        {
            var f = bus.Transform.Forward;
            // Measured from +Z towards +X: a forward of (1, 0, 0) gives 90, (0, 0, -1) gives 180.
            heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
        var hud = GCanv.instance;
        var liv = BusLiv.instance;
        int seated = 0;
        if (liv?.passengerSitPrt is { } sits)
            for (int i = 0; i < sits.ChildCount; i++)
                if (sits.GetChild(i).GameObject.ActiveSelf) seated++;
        // One number carries both facts: 12 active seats give 1012 with passengers aboard, 12
        // without.
        int passengers = (liv != null && liv.PassengersAboard ? 1000 : 0) + seated;
        var clock = engine.Scenes.ActiveScene?.FindObjectOfType<DayNightController>();
        return new TripEnd(engine.Scenes.ActiveScene?.Name ?? "", p.X, p.Y, p.Z, heading, engine.Prefs.GetInt(PrefKeys.CurrentMoney),
            hud?.fuelCap ?? engine.Prefs.GetFloat(PrefKeys.FuelCapacity), passengers, clock?._currentTimeOfDay ?? 0f);
    }

    /// <summary>The first thing that differs from <paramref name="want"/> (the recorded end), or null when they match:
    /// the bus to the millimetre and its heading to a hundredth of a degree.</summary>
    public string? FirstDifference(TripEnd want)
    {
        static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        if (Scene != want.Scene) return $"scene is \"{Scene}\", recorded \"{want.Scene}\"";
        if (Mm(X) != Mm(want.X) || Mm(Y) != Mm(want.Y) || Mm(Z) != Mm(want.Z))
            return $"bus position is ({F(X)}, {F(Y)}, {F(Z)}), recorded ({F(want.X)}, {F(want.Y)}, {F(want.Z)})";
        // The difference is folded first, so 359.995 against 0 counts as 0.005 deg and passes.
        if (MathF.Abs(Angle(Heading - want.Heading)) > 0.01f) return $"bus heading is {F(Heading)} deg, recorded {F(want.Heading)} deg";
        if (Money != want.Money) return $"money is {Money}, recorded {want.Money}";
        if (MathF.Abs(Fuel - want.Fuel) > 1e-3f) return $"fuel is {F(Fuel)}, recorded {F(want.Fuel)}";
        if (Passengers != want.Passengers) return $"passengers are {Passengers}, recorded {want.Passengers}";
        if (MathF.Abs(Clock - want.Clock) > 1e-5f) return $"clock is {Clock:0.00000}, recorded {want.Clock:0.00000}";
        return null;
    }

    /// <summary>
    /// Rounds to whole millimetres: 1.2346 and 1.2354 both give 1235, while 1.2344 gives 1234.
    /// </summary>
    private static long Mm(float v) => (long)Math.Round(v * 1000.0);

    public static float Angle(float deg)
    {
        // The remainder keeps its sign, so both ends need folding: 350 becomes -10, -350 becomes
        // 10.
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }
}
