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

    /// <summary>The lane it drives now: a car that turned at a junction is on another lane than its pool's.</summary>
    public LandVehicleTraffic? lane;

    /// <summary>The car's front trigger, which registers itself.</summary>
    public LandVehicleDet? detector { get; internal set; }

    /// <summary>Whether it stands at a junction's line, waiting to go in.</summary>
    public bool atLine { get; private set; }

    // The junction it last went into (so it does not stop again inside it), the one whose line it waits at and
    // since when, and the exit it takes at the end of a give-way arm.
    private TrafficJunction? _passed;
    private TrafficJunction? _waitingAt;
    private float _waitSince;
    private int _exit = -1;
    private float _half;

    /// <summary>Half the car's length, from its body.</summary>
    public float HalfLength => _half > 0f ? _half : _half = GetComponent<BoxCollider>() is { } b ? b.Size.Z / 2f : 2f;

    protected override void Awake()
    {
        splMv = GetComponent<PathFollower>();
        LandVehicleList.instance?.cars.Add(this);
    }

    protected override void OnDestroy() => LandVehicleList.instance?.cars.Remove(this);

    protected override void Update()
    {
        if (splMv == null) return;
        float deg = splMv.CurrentSpeed * Time.DeltaTime;
        for (int i = 0; i < tires.Length; i++) tires[i]?.Rotate(new Vector3(deg, 0f, 0f));
        Junctions();
    }

    /// <summary>At a junction's line: a give-way arm's car waits for its turn, a priority car for room.</summary>
    private void Junctions()
    {
        var l = lane;
        if (l == null || splMv == null || !splMv.IsMoving) return;
        var p = Transform.Position;
        float reach = HalfLength + TrafficJunction.LineGap;
        bool hold = false;
        var end = l.endJunction;
        if (end != null && end != _passed && end.Distance(p) <= end.radius + reach)
        {
            if (_exit < 0) _exit = end.PickExit();
            if (_waitingAt != end)
            {
                _waitingAt = end;
                _waitSince = Time.TimeSinceStart;
            }
            if (end.MayTurnIn(this, _exit, Time.TimeSinceStart - _waitSince))
            {
                _passed = end;
                _waitingAt = null;
            }
            else hold = true;
        }
        var through = l.throughJunctions;
        for (int i = 0; i < through.Length && !hold; i++)
        {
            var j = through[i];
            if (j == null || j == _passed) continue;
            float d = j.Distance(p);
            // Already in the box (it came out of a turn there): through it.
            if (d > j.radius + reach || d < j.radius || !HeadingFor(j)) continue;
            if (j.MayPass(this)) _passed = j;
            else hold = true;
        }
        if (hold)
        {
            atLine = true;
            splMv.Speed = 0f;
        }
        else if (atLine)
        {
            atLine = false;
            splMv.Speed = detector != null && detector.Waiting ? LandVehicleDet.CrawlSpeed : moveSpeed;
        }
    }

    /// <summary>Whether the node it heads for lies on its way towards the junction's centre, not past it.</summary>
    internal bool HeadingFor(TrafficJunction j)
    {
        var mv = splMv;
        if (mv?.Path == null || mv.NextNode >= mv.Path.NodeCount) return false;
        var p = Transform.Position;
        var next = mv.Path.NodePosition(mv.NextNode) - p;
        var centre = j.Centre - p;
        return next.X * centre.X + next.Z * centre.Z > 0f;
    }

    public void VehicleOff()
    {
        // At the end of a give-way arm the car turns onto its exit instead of leaving the road.
        if (lane?.endJunction is { } j && splMv != null && _exit >= 0 && _exit < j.exits.Length
            && j.exits[_exit] is { pathManager: { } onto } exitLane)
        {
            int node = j.exitNodes[_exit];
            _exit = -1;
            lane = exitLane;
            splMv.Continue(onto, node);
            return;
        }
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
        lane = initNode?.Parent?.GameObject.GetComponent<LandVehicleTraffic>() ?? lane;
        _passed = null;
        _waitingAt = null;
        _exit = -1;
        atLine = false;
        GameObject.SetActive(true);
        if (splMv == null) return;
        splMv.Path = initNode?.Parent?.GameObject.GetComponent<PathRoute>();
        // A car that ran out of road while crawling behind another comes back with the road ahead clear.
        if (moveSpeed > 0f) splMv.Speed = moveSpeed;
        splMv.StartMoving();
    }

    // Switched off while it waited at a line: the junction stops counting on it.
    protected override void OnDisable()
    {
        _waitingAt?.Withdraw(this);
        _waitingAt = null;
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
