using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Scene;

namespace Lintas.Game.World;

/// <summary>A ferry: carries the bus along its sea path with the wide camera, doors closing behind it and opening
/// ahead on arrival.</summary>
public sealed class Ship : Component
{
    public const string DoorParam = "Open";
    public const string DeckTag = "Kapal";

    [SceneSet] public AudioSource? shipEngine;
    [SceneSet] public AudioSource? shipHorn;
    [SceneSet] public Animator? frontDoor;
    [SceneSet] public Animator? backDoor;
    [SceneSet] public GameObject? detector;
    /// <summary>The walls the closed doors make across the deck's ends; on while their door is shut.</summary>
    [SceneSet(Optional = true)] public Collider? frontDoorShut;
    [SceneSet(Optional = true)] public Collider? backDoorShut;

    protected override void Awake()
    {
        backDoor?.SetBool(DoorParam, true);
        if (backDoorShut != null) backDoorShut.Enabled = false;
    }

    public void OnStartMoving()
    {
        shipEngine?.Play();
        var gm = GameMgr.instance;
        if (gm?.busCam != null)
        {
            gm.busCam.TpsOffset = gm.shipTpsCamOff;
            gm.busCam.TpsDistance = gm.shipTpsCamDis;
            gm.busCam.TopDistance = gm.shipTopCamDis;
        }
        detector?.SetActive(false);
        backDoor?.SetBool(DoorParam, false);
        if (backDoorShut != null) backDoorShut.Enabled = true;
    }

    public void OnEndMoving()
    {
        shipEngine?.Stop();
        PlayHorn();
        frontDoor?.SetBool(DoorParam, true);
        if (frontDoorShut != null) frontDoorShut.Enabled = false;
        var gm = GameMgr.instance;
        if (gm == null) return;
        gm.RestoreBusCamera();
        var panel = BusOtherBtns.instance;
        if (panel != null && panel.sailingShip == Transform) panel.sailingShip = null;
        // A bus the crane already took off rides with nothing; it is not this ferry's to let go.
        if (gm.bus == null || gm.bus.Transform.Parent != Transform) return;
        gm.bus.Transform.SetParent(null, true);
        var rb = gm.bus.GetComponent<Rigidbody>();
        if (rb != null) rb.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    public void PlayHorn()
    {
        if (shipHorn != null) shipHorn.PlayOneShot(shipHorn.Clip);
        Invoke(nameof(PlayHorn), 5f);
    }

    /// <summary>Whether the bus's whole footprint lies on the ferry's deck, so that nothing of it hangs over the ramp
    /// when the ferry sails. A ferry without a boxed deck cannot tell, and takes the bus.</summary>
    public static bool Holds(Transform ferry, GameObject bus)
    {
        BoxCollider? deck = null;
        for (int i = 0; i < ferry.ChildCount && deck == null; i++)
        {
            var child = ferry.GetChild(i).GameObject;
            if (child.CompareTag(DeckTag)) deck = child.GetComponent<BoxCollider>();
        }
        var body = bus.GetComponent<BoxCollider>();
        if (deck == null || body == null) return true;
        var half = body.Size * 0.5f;
        var deckHalf = deck.Size * 0.5f;
        for (int c = 0; c < 4; c++)
        {
            var corner = body.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, 0, (c & 2) == 0 ? -half.Z : half.Z);
            var onDeck = deck.Transform.InverseTransformPoint(bus.Transform.TransformPoint(corner)) - deck.Center;
            if (MathF.Abs(onDeck.X) > deckHalf.X || MathF.Abs(onDeck.Z) > deckHalf.Z) return false;
        }
        return true;
    }
}
