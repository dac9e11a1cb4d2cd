using System.Collections;
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    /// <summary>Below this the bus stands, as far as boarding goes (metres per second).</summary>
    public const float StandSpeed = 0.15f;
    /// <summary>How long the ferry button waits for a rolling bus to stand before it gives up.</summary>
    public const float StandTimeout = 8f;

    /// <summary>The ferry the bus sails on: set when it boards, cleared when the ferry lands or the crane lifts the
    /// bus off.</summary>
    public Transform? sailingShip;
    private bool _boarding;

    /// <summary>Boarding the ferry: the bus rides on the deck as its child while the ferry crosses. It boards braked
    /// however it stood, and only standing with all of it on the deck: a bus that rolls is braked to a stand first,
    /// one that hangs over the ramp would fall when the ferry leaves.</summary>
    public void ShipGo()
    {
        if (!onHandBrake) HandBraking();
        shipBtn?.GameObject.SetActive(false);
        var ship = BusDet.instance?.shipMove;
        var bus = GameMgr.instance?.bus;
        if (ship == null || bus == null || _boarding || sailingShip != null) return;
        if (Rolling(bus)) StartCoroutine(BoardOnceStanding(ship, bus));
        else Board(ship, bus);
    }

    private IEnumerator BoardOnceStanding(Transform ship, GameObject bus)
    {
        _boarding = true;
        float waited = 0f;
        while (Rolling(bus) && waited < StandTimeout && BusDet.instance?.shipMove == ship)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        _boarding = false;
        // Rolled off the deck while braking: the deck took its button along.
        if (BusDet.instance?.shipMove != ship) yield break;
        if (Rolling(bus)) shipBtn?.GameObject.SetActive(true);
        else Board(ship, bus);
    }

    private void Board(Transform ship, GameObject bus)
    {
        if (!Ship.Holds(ship, bus))
        {
            GCanv.instance?.ShowBoardWarn();
            shipBtn?.GameObject.SetActive(true);
            return;
        }
        ship.GameObject.GetComponent<PathFollower>()?.StartMoving();
        bus.Transform.SetParent(ship, true);
        var body = bus.GetComponent<Rigidbody>();
        if (body != null) body.Interpolation = RigidbodyInterpolation.None;
        sailingShip = ship;
        GCanv.instance?.boardWarn?.SetActive(false);
    }

    private static bool Rolling(GameObject bus)
    {
        var body = bus.GetComponent<Rigidbody>();
        return body != null && body.Velocity.LengthSquared() > StandSpeed * StandSpeed;
    }

    /// <summary>The crane lifts a sailing bus off its ferry onto the far side's land: the ferry sails on to the far
    /// dock and stays there, so the near side would leave the bus with no way across.</summary>
    private void TakeOffFerry(GameMgr? mgr)
    {
        var ship = sailingShip;
        if (ship == null || mgr == null) return;
        sailingShip = null;
        if (mgr.bus != null && mgr.bus.Transform.Parent == ship) mgr.bus.Transform.SetParent(null, true);
        var far = ship.Parent?.Find("SpawnPointShip");
        if (far != null) mgr.startPosRot = far;
        mgr.RestoreBusCamera();
    }
}
