using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>The trigger in front of a traffic car: the car crawls, and may sound its horn, while the bus, another
/// car or a lowered crossing arm is ahead.</summary>
public sealed class LandVehicleDet : Component
{
    public const float CrawlSpeed = 0.05f;

    [SceneSet] public LandVehicle? landVhcl;

    internal static bool IsObstacle(Collider other)
    {
        var go = other.GameObject;
        if (Blocks(go.Tag)) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject != go && Blocks(body.GameObject.Tag);
    }

    private static bool Blocks(string tag) => tag is "Player" or "Car" or "TrainPole";

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsObstacle(other)) PauseMoveCar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsObstacle(other) || landVhcl?.splMv == null) return;
        landVhcl.splMv.Speed = 1f;
        Invoke(nameof(ResumeMoveCar), 1f);
    }

    public void PauseMoveCar()
    {
        if (landVhcl?.splMv == null) return;
        landVhcl.splMv.Speed = CrawlSpeed;
        var horn = landVhcl.carHorn;
        if (Rng.Range(0, 3) != 1 && horn != null) horn.PlayOneShot(horn.Clip);
    }

    public void ResumeMoveCar()
    {
        if (landVhcl?.splMv != null) landVhcl.splMv.Speed = landVhcl.moveSpeed;
    }
}
