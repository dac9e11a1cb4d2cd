using Lintas.Engine;
using Lintas.Game.Scene;

namespace Lintas.Game.World;

/// <summary>A ferry: carries the bus along its sea path with the wide camera, doors closing behind it and opening
/// ahead on arrival.</summary>
public sealed class Ship : Component
{
    public const string DoorParam = "Open";

    [SceneSet] public AudioSource? shipEngine;
    [SceneSet] public AudioSource? shipHorn;
    [SceneSet] public Animator? frontDoor;
    [SceneSet] public Animator? backDoor;
    [SceneSet] public GameObject? detector;

    protected override void Awake() => backDoor?.SetBool(DoorParam, true);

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
    }

    public void OnEndMoving()
    {
        shipEngine?.Stop();
        PlayHorn();
        frontDoor?.SetBool(DoorParam, true);
        var gm = GameMgr.instance;
        if (gm == null) return;
        if (gm.busCam != null)
        {
            gm.busCam.TpsOffset = gm.defTpsCamOff;
            gm.busCam.TpsDistance = gm.defTpsCamDis;
            gm.busCam.TopDistance = gm.defTopCamDis;
        }
        if (gm.bus == null) return;
        gm.bus.Transform.SetParent(null, true);
        var rb = gm.bus.GetComponent<Rigidbody>();
        if (rb != null) rb.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    public void PlayHorn()
    {
        if (shipHorn != null) shipHorn.PlayOneShot(shipHorn.Clip);
        Invoke(nameof(PlayHorn), 5f);
    }
}
