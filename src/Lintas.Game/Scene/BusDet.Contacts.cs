using System.Collections;
using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Scene;

/// <summary>Bodies the bus runs into: traffic vanishes while touched, a train throws the bus and costs money.</summary>
public sealed partial class BusDet
{
    public const int TrainCharge = 100;
    public const float TrainImpulse = 500f;

    protected override void OnCollisionEnter(Collision collision)
    {
        PlayHit();
        var other = collision.GameObject;
        if (other.CompareTag("Car")) other.SetActive(false);
        else if (other.CompareTag("Train")) StartCoroutine(TrainHitRoutine());
    }

    protected override void OnCollisionExit(Collision collision)
    {
        PlayHit();
        var other = collision.GameObject;
        if (other.CompareTag("Car")) other.SetActive(true);
    }

    private static void PlayHit()
    {
        var hit = BusLiv.instance?.hitAu;
        hit?.Play();
    }

    internal IEnumerator TrainHitRoutine()
    {
        var mgr = GameMgr.instance;
        if (mgr != null) mgr.isSank = true;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * TrainImpulse, ForceMode.Impulse);
        yield return new WaitForSeconds(0.1f);
        if (own != null) own.Enabled = true;
        GCanv.instance?.SetNewMoney(TrainCharge, false);
    }
}
