/*
 * Reacts to the bus entering and leaving trigger colliders, choosing the case by the collider's
 * tag. Entering a stop, fuel station or ferry deck records what the zone refers to and shows the
 * matching button; leaving hides that button again. The ferry exit relies on the ferry that the
 * deck zone recorded earlier, and the sea starts a delayed charge with its notice.
 */
using System.Collections;
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Scene;

/// <summary>Trigger volumes the bus drives into: stops, fuel stations, ferry deck and exit, the sea.</summary>
public sealed partial class BusDet
{
    public const int SeaCharge = 100;

    protected override void OnTriggerEnter(Collider other)
    {
        var panel = BusOtherBtns.instance;
        var body = BusLiv.instance;
        switch (other.Tag)
        {
            case "PassengerLoad":
                if (body != null) body.passengerPrt = WaitingGroup(other.Transform);
                // Back in the bay with everyone aboard, or at a drop-off with nobody: no button to press.
                Show(panel?.psgrBtn, body != null && body.CanLoadUnload());
                break;
            case "PassengerUnload":
                if (body != null)
                {
                    body.exitPoint = true;
                    // At a drop-off passengerPrt points at the body's own passengerSitPrt, where a
                    // pick-up points it at the stop's waiting group. exitPoint stays true until
                    // the bus leaves this zone.
                    body.passengerPrt = body.passengerSitPrt;
                }
                Show(panel?.psgrBtn, body != null && body.CanLoadUnload());
                break;
            case "POM":
                fuelpointPrt = other.Transform;
                Show(panel?.fuelBtn, true);
                break;
            case "Kapal":
                shipMove = other.Transform.Parent;
                Show(panel?.shipBtn, true);
                break;
            case "KapalOut":
                // shipMove is set on entering the deck zone and cleared on leaving it, so a spawn
                // point is found only while that deck is still recorded; otherwise startPosRot
                // keeps its earlier value.
                var ferryHome = shipMove?.Parent?.Find("SpawnPointShip");
                if (shipMove != null && ferryHome != null && GameMgr.instance != null) GameMgr.instance.startPosRot = ferryHome;
                break;
            case "Laut":
                StartCoroutine(Sinking());
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var panel = BusOtherBtns.instance;
        switch (other.Tag)
        {
            case "PassengerLoad":
                Show(panel?.psgrBtn, false);
                break;
            case "PassengerUnload":
                if (BusLiv.instance != null) BusLiv.instance.exitPoint = false;
                Show(panel?.psgrBtn, false);
                break;
            case "POM":
                fuelpointPrt = other.Transform;
                Show(panel?.fuelBtn, false);
                break;
            case "Kapal":
                shipMove = null;
                Show(panel?.shipBtn, false);
                break;
        }
    }

    /// <summary>The stop's waiting group: child 1 of the zone's grandparent.</summary>
    internal static Transform? WaitingGroup(Transform zone)
    {
        var stop = zone.Parent?.Parent;
        // A zone nested less than two levels deep, or a stop with fewer than two children, gives
        // null, which the caller stores as it is.
        return stop != null && stop.ChildCount > 1 ? stop.GetChild(1) : null;
    }

    private static void Show(Lintas.Engine.UI.Button? button, bool on) => button?.GameObject.SetActive(on);

    private IEnumerator Sinking()
    {
        yield return new WaitForSeconds(1f);
        // The HUD is looked up after the wait, so the charge and the notice go to the instance
        // registered at that moment.
        var hud = GCanv.instance;
        hud?.SetNewMoney(SeaCharge, false);
        if (GameMgr.instance != null) GameMgr.instance.isSank = true;
        hud?.ShowWreck(hud.seaWarn);
    }
}
