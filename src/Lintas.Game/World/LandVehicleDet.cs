using System.Numerics;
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

    // A crossing's stop area in the trigger, that crossing, and whether the car waits for it. The area is there
    // whether the crossing is open or not; it holds the car while the crossing stops traffic, and a car it holds
    // stays held even if it creeps out of the area, or it would drive onto the rails with the train coming.
    private Collider? _stopArea;
    private TrainPost? _crossing;
    private bool _held;
    // The road over the rails of a crossing in the trigger. A car with it ahead and no stop area is past the area:
    // while the crossing stops traffic it drives on at its own speed at once instead of easing off a car ahead.
    private Collider? _railsArea;
    private TrainPost? _rails;
    // At an open crossing's stop area a car waits while the road beyond the rails is jammed: crawling in a queue
    // over the rails, it would be stuck there when the next train comes.
    private bool _noRoom;
    // A resume is on its way (one of possibly several), and the car eases off until it comes.
    private bool _resuming;

    /// <summary>Metres ahead of the car's front in which a crawling car means no room beyond the rails.</summary>
    public const float RoomAhead = 40f;

    /// <summary>Whether a crossing that stops traffic holds the car.</summary>
    public bool WaitsForCrossing => _held;

    /// <summary>Whether the bus is in the trigger.</summary>
    public bool BusAhead
    {
        get
        {
            for (int i = 0; i < _ahead.Count; i++)
            {
                var c = _ahead[i];
                if (c.GameObject.CompareTag("Player") || c.AttachedRigidbody?.GameObject.CompareTag("Player") == true) return true;
            }
            return false;
        }
    }

    /// <summary>The first traffic car in the trigger, or null.</summary>
    public LandVehicle? CarAhead
    {
        get
        {
            for (int i = 0; i < _ahead.Count; i++)
            {
                var c = _ahead[i];
                var car = c.AttachedRigidbody?.GameObject.GetComponent<LandVehicle>() ?? c.GameObject.GetComponent<LandVehicle>();
                if (car != null && car != landVhcl) return car;
            }
            return null;
        }
    }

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

    private static bool IsStopArea(Collider c) => c.IsTrigger && c.GameObject.CompareTag("TrainPole");

    private static bool IsRails(Collider c) => c.IsTrigger && c.GameObject.Name == TrainPost.KeepClearName;

    private bool OnTheRails() => _stopArea == null && _rails is { StopsTraffic: true };

    private static bool Blocks(string tag) => tag is "Player" or "Car" or "TrainPole";

    protected override void Awake()
    {
        if (landVhcl != null) landVhcl.detector = this;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsRails(other))
        {
            _railsArea = other;
            _rails = other.GetComponentInParent<TrainPost>();
            return;
        }
        if (IsStopArea(other))
        {
            _stopArea = other;
            _crossing = other.GetComponentInParent<TrainPost>();
            if (!_held && _crossing is { StopsTraffic: true })
            {
                _held = true;
                PauseMoveCar();
            }
            return;
        }
        if (!IsObstacle(other)) return;
        if (!_ahead.Contains(other)) _ahead.Add(other);
        if (Waits()) PauseMoveCar();
    }

    /// <summary>Whether anything in the trigger holds the car up. Two cars that each have the other in front (side
    /// by side where roads meet) would crawl into each other for minutes; the one further west, or south, goes.</summary>
    private bool Waits()
    {
        if (_held || _noRoom || landVhcl is { atLine: true }) return true;
        for (int i = 0; i < _ahead.Count; i++)
            if (!GoesFirst(_ahead[i])) return true;
        return false;
    }

    /// <summary>Whether anything in the trigger, or a junction's line, holds the car up.</summary>
    internal bool Waiting => Waits();

    private bool GoesFirst(Collider other)
    {
        var me = landVhcl;
        var them = Of(other);
        var det = them?.detector;
        if (me == null || them == null || them == me || det == null || !det.Holds(me)) return false;
        // One held at a junction's line waits for the box to clear: the other, in or by the box, goes first.
        if (them.atLine != me.atLine) return them.atLine;
        var a = me.Transform.Position;
        var b = them.Transform.Position;
        return a.X < b.X || (a.X == b.X && a.Z < b.Z);
    }

    /// <summary>Whether this trigger has <paramref name="car"/> in it.</summary>
    internal bool Holds(LandVehicle car)
    {
        for (int i = 0; i < _ahead.Count; i++)
        {
            var c = _ahead[i];
            if (c.GameObject == car.GameObject || c.AttachedRigidbody?.GameObject == car.GameObject) return true;
        }
        return false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == _railsArea)
        {
            _railsArea = null;
            _rails = null;
            return;
        }
        if (other == _stopArea)
        {
            _stopArea = null;
            if (!_held) _crossing = null;
            if (_noRoom)
            {
                _noRoom = false;
                if (!Waits()) Left();
            }
            return;
        }
        if (!IsObstacle(other)) return;
        _ahead.Remove(other);
        Left(Of(other)?.splMv?.CurrentSpeed ?? 0f);
    }

    private static LandVehicle? Of(Collider c) => c.AttachedRigidbody?.GameObject.GetComponent<LandVehicle>() ?? c.GameObject.GetComponent<LandVehicle>();

    protected override void Update()
    {
        if (_crossing != null && _crossing.StopsTraffic != _held)
        {
            // The bell has started, or the arms have begun to rise.
            _held = !_held;
            if (_held) PauseMoveCar();
            else
            {
                if (_stopArea == null) _crossing = null;
                if (!Waits()) Left();
            }
        }
        bool noRoom = _stopArea != null && !_held && Jammed();
        if (noRoom != _noRoom)
        {
            _noRoom = noRoom;
            if (noRoom) PauseMoveCar();
            else if (!Waits()) Left();
        }
        // The bell started while it was easing off on the rails with nothing ahead: on at its own speed now.
        if (_rails != null && _resuming && landVhcl?.splMv is { } easing && OnTheRails() && !Waits()) easing.Speed = landVhcl.moveSpeed;
        // Crawling with nothing in front, nothing holding it and no resume to come: whatever left, it left unseen
        // (the bus swinging across the lane where roads meet), and the car would crawl there for good.
        if (_ahead.Count == 0 && !_resuming && landVhcl?.splMv is { Speed: CrawlSpeed } && !Waits()) Left();
        if (_ahead.Count == 0) return;
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            var c = _ahead[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) continue;
            _ahead.RemoveAt(i);
            Left();
        }
        // The car that goes first moves off as if its way had cleared.
        if (_ahead.Count > 0 && landVhcl?.splMv is { } mv && mv.Speed == CrawlSpeed && !Waits()) Left();
    }

    /// <summary>Whether a car crawls or stands within <see cref="RoomAhead"/> of this car's front, in its lane.</summary>
    private bool Jammed()
    {
        var car = landVhcl;
        if (car == null) return false;
        var dir = car.Transform.Forward;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return false;
        dir = Vector3.Normalize(dir);
        float half = GetComponent<BoxCollider>() is { } box ? box.Size.Z / 2 : 0f;
        // From just ahead of the car's own front, through triggers, to the first solid thing.
        var from = Transform.Position - dir * (half - 0.1f);
        if (!Physics.Raycast(from, dir, out var hit, RoomAhead)) return false;
        var other = hit.Rigidbody?.GameObject.GetComponent<LandVehicle>();
        return other != null && other != car && other.splMv is { } f && f.CurrentSpeed < 1f;
    }

    /// <summary>Metres per second a car eases off at for the second after its way clears.</summary>
    public const float EaseOffSpeed = 1f;

    /// <summary>The way ahead has cleared: ease off for a second, then on at its own speed. Behind a car that drove
    /// out of the trigger it eases off at that car's pace: at walking pace each time, a queue that had caught up
    /// with a slower car would crawl on at 1 m/s for good.</summary>
    private void Left(float leader = 0f)
    {
        if (landVhcl?.splMv == null) return;
        // Waiting at a closed crossing it does not inch forward each time a car ahead moves off.
        if (_held) return;
        if (OnTheRails() && !Waits())
        {
            landVhcl.splMv.Speed = landVhcl.moveSpeed;
            return;
        }
        // Something else still in the trigger: walking pace, as before, until the resume looks again.
        float pace = Waits() ? EaseOffSpeed : leader;
        landVhcl.splMv.Speed = Math.Clamp(pace, EaseOffSpeed, Math.Max(EaseOffSpeed, landVhcl.moveSpeed));
        _resuming = true;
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
        _resuming = false;
        if (landVhcl?.splMv != null) landVhcl.splMv.Speed = Waits() ? CrawlSpeed : landVhcl.moveSpeed;
    }

    // A car switched off at its path's end comes back with nothing in front.
    protected override void OnDisable()
    {
        _ahead.Clear();
        _stopArea = null;
        _crossing = null;
        _held = false;
        _noRoom = false;
        _resuming = false;
        _railsArea = null;
        _rails = null;
    }
}
