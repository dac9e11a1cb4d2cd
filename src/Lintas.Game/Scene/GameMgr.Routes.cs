using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Game.Trips;

namespace Lintas.Game.Scene;

/// <summary>The route catalogue: which path, spawn point, border and zone serve the planned trip in this scene.
/// The rows come from the trip model; this file only switches what they name.</summary>
public sealed partial class GameMgr
{
    public void ShowPath()
    {
        var model = TripModel.Current;
        selectedFrom = Prefs.GetInt(PrefKeys.SelectedFrom);
        selectedTo = Prefs.GetInt(PrefKeys.SelectedTo);
        isSecondRoute = Prefs.GetInt(PrefKeys.IsSecondRoute);
        if (!model.IsAllowed(selectedFrom, selectedTo)) ReplaceUnknownTrip(model);

        switch (model.RouteKindFor(selectedFrom, selectedTo))
        {
            case RouteKind.PalLam: RoutesNewCityPalLam(); return;
            case RouteKind.One: RoutesNewCityOne(); return;
            case RouteKind.Two: RoutesNewCityTwo(); return;
            case RouteKind.Three: RoutesNewCityThree(); return;
        }

        var leg = model.OldMapLeg(regionNo, selectedFrom, selectedTo);
        // The scene's other readers expect the old map's local numbers.
        selectedFrom = LocalNumber(model, selectedFrom);
        selectedTo = LocalNumber(model, selectedTo);
        if (leg != null) ShowLeg(leg);
    }

    public void RoutesNewCityPalLam()
    {
        if (TripModel.Current.NewCityLeg(RouteKind.PalLam, selectedFrom, selectedTo, isSecondRoute != 0) is { } leg) ShowLeg(leg);
    }

    public void RoutesNewCityOne() => RoutesNewCity(RouteKind.One);

    public void RoutesNewCityTwo() => RoutesNewCity(RouteKind.Two);

    public void RoutesNewCityThree() => RoutesNewCity(RouteKind.Three);

    private void RoutesNewCity(RouteKind kind)
    {
        var model = TripModel.Current;
        var leg = model.NewCityLeg(kind, selectedFrom, selectedTo, isSecondRoute != 0);
        // Rebased to the group's local numbers and stored back, as the scene's other readers expect.
        if (model.IsCity(selectedFrom) && model.IsCity(selectedTo))
        {
            selectedFrom = model.Cities[selectedFrom].Local;
            selectedTo = model.Cities[selectedTo].Local;
        }
        if (leg != null) ShowLeg(leg);
    }

    private static int LocalNumber(TripModel model, int city) => model.IsCity(city) ? model.Cities[city].Local : city - 6;

    /// <summary>Switches on what one leg of the trip names in this scene.</summary>
    private void ShowLeg(TripLeg leg)
    {
        OpenBorder(leg.Border);
        SetSpawn(leg.Spawn);
        if (leg.OldMap)
        {
            if (leg.Stop != LegStop.None)
            {
                pickPoint?.SetActive(leg.Stop == LegStop.Pick);
                dropPoint?.SetActive(leg.Stop == LegStop.Drop);
            }
        }
        else SetStopZones(leg.StopIndex, pick: leg.Stop == LegStop.Pick);
        if (leg.Barrier6) SetBarrier(6, false);
        ShowPathObject(leg.Path, leg.DrawLine);
    }

    /// <summary>A stored trip that the planner never offers (a damaged store, say) is driven as the first trip that
    /// starts in this scene, so the scene is still playable; the store is set to match and the change is logged once.</summary>
    private void ReplaceUnknownTrip(TripModel model)
    {
        var sceneName = GameObject.Scene?.Name ?? "";
        var trip = model.FirstTripStartingIn(sceneName) ?? model.AllowedTrips()[0];
        Log.Warning($"Stored trip {selectedFrom} to {selectedTo} is not a trip of the map; driving {trip.from} to {trip.to} in '{sceneName}' instead");
        selectedFrom = trip.from;
        selectedTo = trip.to;
        Prefs.SetInt(PrefKeys.SelectedFrom, trip.from);
        Prefs.SetInt(PrefKeys.SelectedTo, trip.to);
        Prefs.SetString(PrefKeys.SelectedFromName, model.Cities[trip.from].Name);
        Prefs.SetString(PrefKeys.SelectedToName, model.Cities[trip.to].Name);
        Prefs.SetInt(PrefKeys.PotentialIncome, model.Income(trip.from, trip.to));
    }

    /// <summary>Activates the path object named exactly <paramref name="label"/>; its line is drawn at once unless the
    /// passengers still have to board (the old map's departure rows).</summary>
    private void ShowPathObject(string label, bool drawLine)
    {
        var path = busPathsPrt?.Find(label);
        if (path == null) return;
        pathLine = path.GameObject.GetComponent<LineRenderer>();
        if (drawLine && pathLine != null) pathLine.Enabled = true;
        path.GameObject.SetActive(true);
    }

    private void OpenBorder(int k)
    {
        if (k == TripModel.NoBorder) return;
        if (nextRegCsrPrt != null && (uint)k < (uint)nextRegCsrPrt.ChildCount) nextRegCsrPrt.GetChild(k).GameObject.SetActive(true);
        SetBarrier(k, false);
    }

    private void SetBarrier(int k, bool shut)
    {
        if (blockPrt != null && (uint)k < (uint)blockPrt.ChildCount) blockPrt.GetChild(k).GameObject.SetActive(shut);
    }

    private void SetSpawn(int i)
    {
        if ((uint)i < (uint)spawnPnts.Length) busSpawnPnt = spawnPnts[i];
    }

    private void SetStopZones(int stop, bool pick)
    {
        if ((uint)stop < (uint)pickPointNew.Length) pickPointNew[stop]?.SetActive(pick);
        if ((uint)stop < (uint)dropPointNew.Length) dropPointNew[stop]?.SetActive(!pick);
    }
}
