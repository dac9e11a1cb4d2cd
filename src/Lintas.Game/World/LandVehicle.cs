using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;

namespace Lintas.Game.World;

/// <summary>A traffic car: spins its tyres with its speed and, ten seconds after its run ends, drives it again.</summary>
public sealed class LandVehicle : Component
{
    public PathFollower? splMv;
    public float moveSpeed;
    public Transform? initNode;
    public AudioSource? carHorn;
    public Transform?[] tires = [];

    /// <summary>The car's front trigger, which registers itself.</summary>
    internal LandVehicleDet? detector;

    protected override void Awake() => splMv = GetComponent<PathFollower>();

    protected override void Update()
    {
        if (splMv == null) return;
        float deg = splMv.CurrentSpeed * Time.DeltaTime;
        for (int i = 0; i < tires.Length; i++) tires[i]?.Rotate(new Vector3(deg, 0f, 0f));
    }

    public void VehicleOff()
    {
        if (splMv != null)
        {
            splMv.StopMoving();
            splMv.Path = null;
        }
        GameObject.SetActive(false);
        Invoke(nameof(VehicleOn), 10f);
    }

    public void VehicleOn()
    {
        if (initNode != null) Transform.SetPositionAndRotation(initNode.Position, initNode.Rotation);
        GameObject.SetActive(true);
        if (splMv == null) return;
        splMv.Path = initNode?.Parent?.GameObject.GetComponent<PathRoute>();
        // A car that ran out of road while crawling behind another comes back with the road ahead clear.
        if (moveSpeed > 0f) splMv.Speed = moveSpeed;
        splMv.StartMoving();
    }
}
