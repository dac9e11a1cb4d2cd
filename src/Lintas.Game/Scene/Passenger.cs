/*
 * Runs the end of a passenger's walk on or off the bus. OnStartMoving and OnEndMoving read
 * exitPoint on the shared BusLiv instance to tell alighting from boarding. Boarding seats each
 * walker, but bus flags, the path line and the saved preference change only for the one marked
 * isLastPas, so group state switches once.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Menu;

namespace Lintas.Game.Scene;

/// <summary>One walking passenger of a stop's waiting group, or of the seated group walking out.</summary>
public sealed class Passenger : Component
{
    public const float SeatHeight = 1.126f;

    /// <summary>
    /// Marks the walker whose arrival completes the group; without one, pasStillMove is not cleared
    /// here.
    /// </summary>
    public bool isLastPas;

    public void OnStartMoving()
    {
        var body = BusLiv.instance;
        if (body != null && body.exitPoint) GetComponent<Animator>()?.SetBool("Sit", false);
    }

    public void OnEndMoving()
    {
        var body = BusLiv.instance;
        if (body == null) return;
        if (!body.exitPoint) Boarded(body);
        else if (isLastPas) Alighted(body);
    }

    private void Boarded(BusLiv body)
    {
        GetComponent<Animator>()?.SetBool("Sit", true);
        var p = Transform.LocalPosition;
        // Only the height changes; X and Z stay where the walk ended.
        Transform.LocalPosition = new Vector3(p.X, SeatHeight, p.Z);
        if (!isLastPas) return;
        body.pasStillMove = false;
        body.hasPassenger = true;
        SetPathLine(true);
        SwitchPassenger();
        Prefs.SetInt(PrefKeys.BusHasPassenger, 1);
    }

    private void Alighted(BusLiv body)
    {
        body.pasStillMove = false;
        body.hasPassenger = false;
        // The group stays at the stop when the bus drives off.
        body.passengerSitPrt?.SetParent(null, true);
        SetPathLine(false);
        Prefs.SetInt(PrefKeys.BusHasPassenger, 0);
        // The warning panel waits three seconds, and is scheduled before the HUD check so a
        // missing HUD does not cancel it.
        Invoke(nameof(TurnOnFinishWarn), 3f);
        var hud = GCanv.instance;
        if (hud == null) return;
        if (hud.fromCityTxt != null) hud.fromCityTxt.Value = "---";
        if (hud.toCityTxt != null) hud.toCityTxt.Value = "---";
        if (hud.potIncomeTxt != null) hud.potIncomeTxt.Value = "---";
    }

    public void SwitchPassenger()
    {
        var body = BusLiv.instance;
        if (body == null) return;
        body.SetPassengersSitOn();
        body.passengerPrt?.GameObject.SetActive(false);
    }

    public void TurnOnFinishWarn() => GCanv.instance?.ShowWaitingPanel(GCanv.instance.finishWarn);

    private static void SetPathLine(bool on)
    {
        var line = GameMgr.instance?.pathLine;
        if (line != null) line.Enabled = on;
    }
}
