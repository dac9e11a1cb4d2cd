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
        // Coming back onto the rails of a closed crossing would put the car in the train's way, and no stop area
        // lies ahead of it there: it waits out the train instead.
        if (StartsOnClosedCrossing())
        {
            Invoke(nameof(VehicleOn), 1f);
            return;
        }
        if (initNode != null) Transform.SetPositionAndRotation(initNode.Position, initNode.Rotation);
        GameObject.SetActive(true);
        if (splMv == null) return;
        splMv.Path = initNode?.Parent?.GameObject.GetComponent<PathRoute>();
        // A car that ran out of road while crawling behind another comes back with the road ahead clear.
        if (moveSpeed > 0f) splMv.Speed = moveSpeed;
        splMv.StartMoving();
    }

    private bool StartsOnClosedCrossing()
    {
        var path = initNode?.Parent?.GameObject.GetComponent<PathRoute>();
        if (splMv == null || path == null || path.NodeCount == 0) return false;
        int start = Math.Clamp(splMv.StartNodeIndex, 0, path.NodeCount - 1);
        var spot = path.NodePosition(start);
        var ahead = start + 1 < path.NodeCount ? path.NodePosition(start + 1) - spot : Vector3.Zero;
        ahead.Y = 0;
        float half = GetComponent<BoxCollider>() is { } box ? box.Size.Z / 2 : 2f;
        var front = ahead.LengthSquared() > 1e-6f ? spot + Vector3.Normalize(ahead) * half : spot;
        return OnClosedCrossing(spot) || OnClosedCrossing(front);
    }

    private static bool OnClosedCrossing(Vector3 at)
    {
        if (!Physics.Raycast(at + new Vector3(0, 8f, 0), -Vector3.UnitY, out var hit, 10f, hitTriggers: true)) return false;
        var go = hit.Collider.GameObject;
        return go.Name == TrainPost.KeepClearName && go.GetComponentInParent<TrainPost>() is { StopsTraffic: true };
    }
}
