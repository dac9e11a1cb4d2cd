using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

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

    /// <summary>Whether it stands at a line because the junction's light is red or amber for it.</summary>
    public bool atRed { get; private set; }

    // The junction it last went into (so it does not stop again inside it), the one whose line it waits at and
    // since when, and the exit it takes at the end of a give-way arm.
    private TrafficJunction? _passed;
    private TrafficJunction? _waitingAt;
    private float _waitSince;
    private int _exit = -1;
    private float _half;
    // A car that turned onto the priority road from an arm: where it came in, and the junction it turns off at.
    private TrafficJunction? _cameIn;
    private TrafficJunction? _offAt;
    // A car on the priority road that turns off into an arm: the junction it chose at, the arm, whether the turn
    // crosses the oncoming lane, and since when it has been at that junction's line.
    private TrafficJunction? _turnAt;
    private LandVehicleTraffic? _turnInto;
    private LandVehicleTraffic? _offInto;
    private bool _across;
    private float _turnSince;

    private enum Pass { None, Out, By, In }

    // Overtaking a standing bus: pulling out into the other lane, going by, pulling back in ahead of it.
    private Pass _pass;
    private float _side;
    private float _nextLook;

    /// <summary>Seconds the bus must have stood before a car behind it goes round.</summary>
    public const float BusStandsBeforeOvertaking = 5f;
    /// <summary>Metres across to the other lane's middle.</summary>
    public const float LaneWidth = 3.5f;
    /// <summary>Metres per second across while pulling out or in.</summary>
    public const float SideSpeed = 2.5f;
    private float PassSpeed => Math.Max(moveSpeed, 10f);

    /// <summary>Metres of the bus's half length, and of room left ahead of it before pulling back in.</summary>
    public const float BusHalf = 6.5f;
    public const float PullInRoom = 5f;
    /// <summary>Metres around a junction or a level crossing within which no car overtakes.</summary>
    public const float NoOvertakingReach = 25f;

    /// <summary>Whether it is out of its lane to go round the standing bus.</summary>
    public bool overtaking => _pass != Pass.None;
    /// <summary>How many times it has gone round the bus and pulled back in.</summary>
    public int overtakes { get; private set; }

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
        TurnOff();
        Overtake();
    }

    /// <summary>At the middle of the box it turns off into the spur, heading for the spur lane's first node.</summary>
    private void TurnOff()
    {
        var j = _offAt;
        if (j == null || splMv == null || _pass != Pass.None) return;
        if (j.Distance(Transform.Position) > 2f && HeadingFor(j)) return;
        _offAt = null;
        _cameIn = null;
        var spur = _offInto ?? j.spurLanes[j.spurLanes.Length == 1 ? 0 : Rng.Range(0, j.spurLanes.Length)];
        _offInto = null;
        if (spur?.pathManager is not { } path) return;
        lane = spur;
        splMv.Continue(path, 0);
    }

    /// <summary>Behind a bus that has stood a while: round it by the other lane when that is clear far enough.</summary>
    private void Overtake()
    {
        var mv = splMv!;
        if (_pass == Pass.None)
        {
            if (detector is not { BusAhead: true } || atLine || !mv.IsMoving) return;
            if (LandVehicleList.instance is not { busStoodFor: >= BusStandsBeforeOvertaking }) return;
            // The question costs a look along the road; a car stuck behind the bus asks twice a second.
            if (Time.TimeSinceStart < _nextLook) return;
            _nextLook = Time.TimeSinceStart + 0.5f;
            if (!MayOvertake()) return;
            _pass = Pass.Out;
        }
        var bus = LandVehicleList.Bus;
        float dt = Time.DeltaTime;
        switch (_pass)
        {
            case Pass.Out:
                _side = Math.Min(LaneWidth, _side + SideSpeed * dt);
                Hold(1f);
                if (_side >= LaneWidth) _pass = Pass.By;
                break;
            case Pass.By:
                Hold(PassSpeed);
                if (bus == null || Ahead(bus.Transform.Position) < -(BusHalf + HalfLength + PullInRoom)) _pass = Pass.In;
                break;
            case Pass.In:
                _side = Math.Max(0f, _side - SideSpeed * dt);
                Hold(PassSpeed);
                if (_side <= 0f)
                {
                    _pass = Pass.None;
                    overtakes++;
                    if (LandVehicleList.instance is { } list) list.overtakes++;
                    // Back in its lane: the detector's own rule sets the pace again.
                    mv.Speed = detector != null && detector.Waiting ? LandVehicleDet.CrawlSpeed : moveSpeed;
                }
                break;
        }
        mv.SideOffset = _side;
    }

    private void Hold(float speed)
    {
        if (splMv!.Speed != speed) splMv.Speed = speed;
    }

    /// <summary>Metres from the car to <paramref name="p"/> along its way (negative: behind it).</summary>
    private float Ahead(Vector3 p)
    {
        var d = Way();
        var off = p - Transform.Position;
        return off.X * d.X + off.Z * d.Z;
    }

    /// <summary>The unit direction it drives, seen from above.</summary>
    private Vector3 Way()
    {
        var mv = splMv;
        if (mv?.Path is not { } path || path.NodeCount < 2) return Vector3.Zero;
        int next = Math.Clamp(mv.NextNode, 1, path.NodeCount - 1);
        var d = path.NodePosition(next) - path.NodePosition(next - 1);
        d.Y = 0f;
        float len = d.Length();
        return len < 1e-4f ? Vector3.Zero : d / len;
    }

    /// <summary>Whether it may go round the bus now: the bus in its lane just ahead, the road left to run long
    /// enough, no junction or level crossing on the way, and the other lane clear over the distance the pass
    /// takes, oncoming cars' own travel in that time included.</summary>
    private bool MayOvertake()
    {
        var bus = LandVehicleList.Bus;
        var list = LandVehicleList.instance;
        var mv = splMv;
        if (bus == null || list == null || mv?.Path is not { } path) return false;
        var way = Way();
        if (way == Vector3.Zero) return false;
        var right = new Vector3(-way.Z, 0f, way.X);
        var p = Transform.Position;
        var toBus = bus.Transform.Position - p;
        float busAhead = toBus.X * way.X + toBus.Z * way.Z;
        if (busAhead < 0f || MathF.Abs(toBus.X * right.X + toBus.Z * right.Z) > 2.5f) return false;
        float needed = busAhead + BusHalf + HalfLength + PullInRoom;
        float speed = PassSpeed;
        float seconds = 2f * LaneWidth / SideSpeed + needed / speed;
        // The lane must run on past the pull-in: a car that ran out of road out of its lane would vanish there.
        float left = Vector3.Distance(p, path.NodePosition(Math.Min(mv.NextNode, path.NodeCount - 1)));
        for (int i = mv.NextNode + 1; i < path.NodeCount && left < needed + speed * LaneWidth / SideSpeed; i++)
            left += Vector3.Distance(path.NodePosition(i - 1), path.NodePosition(i));
        if (left < needed + speed * LaneWidth / SideSpeed) return false;
        var spots = list.noOvertaking;
        for (int i = 0; i < spots.Count; i++)
        {
            var off = spots[i] - p;
            float a = off.X * way.X + off.Z * way.Z;
            float across = MathF.Abs(off.X * right.X + off.Z * right.Z);
            if (a > -NoOvertakingReach && a < needed + speed * LaneWidth / SideSpeed + NoOvertakingReach && across < NoOvertakingReach) return false;
        }
        var cars = list.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == this || !c.GameObject.ActiveInHierarchy || c.splMv is not { } f) continue;
            var off = c.Transform.Position - p;
            float a = off.X * way.X + off.Z * way.Z;
            float across = off.X * right.X + off.Z * right.Z;
            if (across < LaneWidth - 2f || across > LaneWidth + 2f) continue;
            // In the other lane: oncoming cars close the way by their own travel while the pass lasts.
            // One that has gone by is no matter, unless it is another car going round the bus.
            if (a < 0f && !c.overtaking) continue;
            float reach = needed + 10f + f.CurrentSpeed * seconds;
            if (a > -15f && a < reach) return false;
        }
        return true;
    }

    /// <summary>At a junction's line: a give-way arm's car waits for its turn, a priority car for room.</summary>
    private void Junctions()
    {
        var l = lane;
        if (l == null || splMv == null || !splMv.IsMoving) return;
        var p = Transform.Position;
        float reach = HalfLength + TrafficJunction.LineGap;
        bool hold = false, red = false;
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
                Went(end);
                _passed = end;
                _waitingAt = null;
            }
            else
            {
                hold = true;
                red = end.lights != null && !end.lights.GreenFor(priority: end.HasPriority(l));
            }
        }
        var through = l.throughJunctions;
        for (int i = 0; i < through.Length && !hold; i++)
        {
            var j = through[i];
            if (j == null || j == _passed) continue;
            float d = j.Distance(p);
            // Already in the box (it came out of a turn there): through it.
            if (d > j.radius + reach || d < j.radius || !HeadingFor(j)) continue;
            if (_turnAt != j) Choose(j);
            // An arm with no room: straight on instead of standing at the line for it, holding the road up.
            if (_turnInto != null && !j.ArmOpen(this, _turnInto))
            {
                j.Withdraw(this);
                _turnInto = null;
            }
            var arm = _turnInto;
            float waited = Time.TimeSinceStart - _turnSince;
            if (arm != null ? j.MayTurnOff(this, arm, _across, waited) : j.MayPass(this, waited))
            {
                if (arm != null && LandVehicleList.instance is { } list)
                {
                    list.turnedOff++;
                    if (_across && _heldAt == Held.Line) list.gaveWayTurning++;
                }
                Went(j);
                _passed = j;
                _turnAt = null;
                _turnInto = null;
                if (arm != null)
                {
                    _offAt = j;
                    _offInto = arm;
                }
                // Turning off crosses or cuts the other stream: with the bus near or coming, go straight on instead.
                else if (_cameIn != null && j != _cameIn && j.spurLanes.Length > 0 && !j.BusNear()) _offAt = j;
            }
            else
            {
                hold = true;
                red = j.lights != null && !j.lights.GreenFor(priority: !j.GivesWay(l));
            }
        }
        if (hold) _heldAt = red ? Held.Red : Held.Line;
        atRed = red;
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

    /// <summary>At a junction's line on the priority road: whether to turn off into an arm there, and whether that
    /// turn crosses the oncoming lane (traffic keeps left, so a turn to the right does). A car that came in from
    /// an arm keeps to its own rule, and none turns with the bus near.</summary>
    private void Choose(TrafficJunction j)
    {
        _turnAt = j;
        _turnSince = Time.TimeSinceStart;
        _turnInto = _cameIn == null && !j.GivesWay(lane) && !j.BusNear() ? j.PickTurn() : null;
        _across = false;
        if (_turnInto?.Transform is not { ChildCount: > 0 } arm) return;
        var way = Way();
        var exit = arm.GetChild(0).Position - j.Centre;
        exit.Y = 0f;
        float e = exit.Length();
        // Nearly straight on or back is no turn into an arm.
        if (way == Vector3.Zero || e < 1e-3f || MathF.Abs(Cross(way, exit)) / e < 0.5f)
        {
            _turnInto = null;
            return;
        }
        // The junction's centre is on the priority road's middle: an arm on the other side of it from the car's own
        // lane is reached across the oncoming lane.
        _across = Cross(way, Transform.Position - j.Centre) * Cross(way, exit) < 0f;
    }

    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    private enum Held { No, Line, Red }

    // Why it stood at the line it now leaves, for the scene's tally.
    private Held _heldAt;

    private void Went(TrafficJunction j)
    {
        if (LandVehicleList.instance is { } list)
        {
            if (_heldAt == Held.Red) list.wentAtGreen++;
            else if (_heldAt == Held.Line && j.lights == null && (lane?.endJunction == j || j.GivesWay(lane))) list.gaveWay++;
        }
        _heldAt = Held.No;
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
        EndPass();
        // At the end of a give-way arm the car turns onto its exit instead of leaving the road.
        if (lane?.endJunction is { } j && splMv != null && _exit >= 0 && _exit < j.exits.Length
            && j.exits[_exit] is { pathManager: { } onto } exitLane)
        {
            int node = j.exitNodes[_exit];
            _exit = -1;
            lane = exitLane;
            _cameIn = j;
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
        _cameIn = null;
        _offAt = null;
        _offInto = null;
        _turnAt = null;
        _turnInto = null;
        atLine = false;
        atRed = false;
        _heldAt = Held.No;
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
        EndPass();
        _waitingAt?.Withdraw(this);
        _waitingAt = null;
        _turnAt?.Withdraw(this);
        _turnAt = null;
        _turnInto = null;
    }

    private void EndPass()
    {
        _pass = Pass.None;
        _side = 0f;
        if (splMv != null) splMv.SideOffset = 0f;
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
