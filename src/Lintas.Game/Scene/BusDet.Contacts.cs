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

    // Switching a car off ends its contact at once, so bringing it back on that end would drop it straight back
    // onto the bus, every step. A car the bus ran into stays away until the bus has moved clear of it.
    private readonly List<GameObject> _hiddenCars = new(8);

    protected override void OnCollisionEnter(Collision collision)
    {
        PlayHit();
        var other = collision.GameObject;
        if (other.CompareTag("Car"))
        {
            other.SetActive(false);
            if (!_hiddenCars.Contains(other)) _hiddenCars.Add(other);
        }
        else if (other.CompareTag("Train")) StartCoroutine(TrainHitRoutine());
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var other = collision.GameObject;
        if (_hiddenCars.Contains(other)) return;
        PlayHit();
        if (other.CompareTag("Car")) other.SetActive(true);
    }

    protected override void Update()
    {
        for (int i = _hiddenCars.Count - 1; i >= 0; i--)
        {
            var car = _hiddenCars[i];
            if (car.IsDestroyed)
            {
                _hiddenCars.RemoveAt(i);
                continue;
            }
            if (Touching(car)) continue;
            _hiddenCars.RemoveAt(i);
            car.SetActive(true);
            PlayHit();
        }
    }

    /// <summary>Whether the car's box still reaches the bus's, by their bounding spheres on the ground.</summary>
    private bool Touching(GameObject car)
    {
        var a = Transform.Position;
        var b = car.Transform.Position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        float reach = Radius(GameObject) + Radius(car) + 0.5f;
        return dx * dx + dz * dz < reach * reach;
    }

    private static float Radius(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>();
        if (box == null) return 1f;
        var size = box.Size * go.Transform.LossyScale;
        return 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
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
        var hud = GCanv.instance;
        hud?.ShowWreck(hud.trainWarn);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * TrainImpulse, ForceMode.Impulse);
        yield return new WaitForSeconds(0.1f);
        if (own != null) own.Enabled = true;
        GCanv.instance?.SetNewMoney(TrainCharge, false);
    }
}
