using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>The trigger in front of a traffic car: the car crawls, and may sound its horn, while the bus, another
/// car or a lowered crossing arm is ahead.</summary>
public sealed class LandVehicleDet : Component
{
    public const float CrawlSpeed = 0.05f;

    [SceneSet] public LandVehicle? landVhcl;

    // Obstacles in the trigger now. Speeding up on a leave does not look at them; the delayed resume does, so a car
    // whose obstacle came back within that second does not drive on into it. A car ahead that its pool switches
    // off at its path's end sends no leave, so the frame step lets it go.
    private readonly List<Collider> _ahead = new(4);

    /// <summary>How many obstacles stand in the trigger.</summary>
    public int ObstaclesAhead => _ahead.Count;

    internal static bool IsObstacle(Collider other)
    {
        // Only something solid is in the way: another car's own front trigger is not, or two cars side by side
        // at a junction would each wait for the other for good.
        if (other.IsTrigger) return false;
        var go = other.GameObject;
        if (Blocks(go.Tag)) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject != go && Blocks(body.GameObject.Tag);
    }

    private static bool Blocks(string tag) => tag is "Player" or "Car" or "TrainPole";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsObstacle(other)) return;
        if (!_ahead.Contains(other)) _ahead.Add(other);
        PauseMoveCar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsObstacle(other)) return;
        _ahead.Remove(other);
        Left();
    }

    protected override void Update()
    {
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            var c = _ahead[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) continue;
            _ahead.RemoveAt(i);
            Left();
        }
    }

    private void Left()
    {
        if (landVhcl?.splMv == null) return;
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
        if (landVhcl?.splMv != null) landVhcl.splMv.Speed = _ahead.Count > 0 ? CrawlSpeed : landVhcl.moveSpeed;
    }

    // A car switched off at its path's end comes back with nothing in front.
    protected override void OnDisable() => _ahead.Clear();
}
