using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.World;

/// <summary>
/// Where roads meet: the priority road's lanes run through the box, the give-way arms' lanes end in it and their
/// cars turn onto one of the exits. A give-way car goes when the box is empty, its way out is clear and no car on
/// the priority road would reach the box within its gap; a priority car goes unless the box ahead is taken or its
/// way out is full. Only one car from a give-way arm is in the box at a time.
/// </summary>
public sealed class TrafficJunction : Component
{
    /// <summary>Metres from the centre to the box's edge.</summary>
    public float radius = 6f;
    /// <summary>The lanes coming into the box with priority: the priority road's, running through or ending here.</summary>
    public LandVehicleTraffic?[] priorityLanes = [];
    public LandVehicleTraffic?[] giveWayLanes = [];
    /// <summary>Where the scene gives priority to a road that ends here: its lanes that end in the box (they have
    /// priority and turn onto the exits), and the lanes running through that give way there instead.</summary>
    public LandVehicleTraffic?[] priorityEnds = [];
    public LandVehicleTraffic?[] giveWayThrough = [];
    /// <summary>Where a car from a give-way arm may go, the node it heads for just past the box, and how many of
    /// the turning cars take each (shares; any scale).</summary>
    public LandVehicleTraffic?[] exits = [];
    public int[] exitNodes = [];
    public float[] exitShares = [];
    /// <summary>Lanes that leave the box along an arm that ends nowhere else (a spur): a car that turned onto the
    /// priority road elsewhere turns off into one, so the cars the arms feed in do not pile up on it.</summary>
    public LandVehicleTraffic?[] spurLanes = [];
    /// <summary>Lanes that leave the box along an arm, spurs and links alike: where a car on the priority road may
    /// turn off, and the share of the priority road's cars that do.</summary>
    public LandVehicleTraffic?[] armLanes = [];
    public float turnShare;
    /// <summary>The junction's traffic lights, or null where give-way rules hold.</summary>
    public TrafficLights? lights;

    /// <summary>Metres between the box's edge and the front of a car waiting at the line.</summary>
    public const float LineGap = 1f;
    /// <summary>Seconds a give-way car waits, with its way out clear, before the priority road lets it in: a dense
    /// stream would otherwise leave it at the line for good.</summary>
    public const float Courtesy = 8f;
    /// <summary>Seconds after which a turn still in the box no longer holds the priority road.</summary>
    public const float ClaimTimeout = 12f;
    /// <summary>A car slower than this in the way out counts as standing there.</summary>
    public const float StandingSpeed = 0.5f;
    /// <summary>Metres within which a priority car is looked at for the gap.</summary>
    public const float LookOut = 90f;

    private LandVehicle? _claim;
    private float _claimSince;
    private LandVehicle? _asks;

    public Vector3 Centre => Transform.Position;

    /// <summary>Who holds the box and the cars near it, for a report on traffic that stands.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"claim={_claim?.GameObject.Name}@{_claim?.Transform.Position} asks={_asks?.GameObject.Name}@{_asks?.Transform.Position};");
        foreach (var c in AllCars())
            if (c.GameObject.ActiveInHierarchy && Distance(c.Transform.Position) < radius + 15)
                sb.Append($" [{c.GameObject.Name} {c.lane?.Name} d={Distance(c.Transform.Position):0.0} v={c.splMv?.CurrentSpeed:0.00} line={c.atLine} det={c.detector?.ObstaclesAhead}]");
        return sb.ToString();
    }

    /// <summary>Metres from the centre on the ground.</summary>
    public float Distance(Vector3 p)
    {
        var c = Transform.Position;
        float dx = p.X - c.X, dz = p.Z - c.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Seconds of clear road a car of this length needs to turn in: longer cars take longer.</summary>
    public static float GapFor(float length) => 2.5f + length / 4f;

    /// <summary>Which exit a turning car takes, drawn by the shares.</summary>
    public int PickExit()
    {
        if (exits.Length == 0) return -1;
        float total = 0f;
        for (int i = 0; i < exits.Length; i++) total += i < exitShares.Length ? Math.Max(0f, exitShares[i]) : 1f;
        if (total <= 0f) return Rng.Range(0, exits.Length);
        float r = Rng.Range(0f, total);
        for (int i = 0; i < exits.Length; i++)
        {
            r -= i < exitShares.Length ? Math.Max(0f, exitShares[i]) : 1f;
            if (r < 0f) return i;
        }
        return exits.Length - 1;
    }

    /// <summary>The arm a car on the priority road turns off into here, drawn by the junction's share; null goes on.</summary>
    public LandVehicleTraffic? PickTurn()
    {
        if (armLanes.Length == 0 || turnShare <= 0f || Rng.Range(0f, 1f) >= turnShare) return null;
        return armLanes[armLanes.Length == 1 ? 0 : Rng.Range(0, armLanes.Length)];
    }

    /// <summary>Whether a car turning off into <paramref name="arm"/> would find room there past the box.</summary>
    public bool ArmOpen(LandVehicle car, LandVehicleTraffic arm) => WayOutClear(car, arm, 0, car.HalfLength);

    /// <summary>Asked each frame by a car on the priority road that turns off into an arm: as for going through,
    /// and a turn across the oncoming lane also waits for a gap in that stream and the box to itself, which it then
    /// holds. A dense stream stops for it after the same wait as for an arm's car.</summary>
    public bool MayTurnOff(LandVehicle car, LandVehicleTraffic arm, bool across, float waited)
    {
        if (!MayGo(car, arm, 0)) return false;
        if (!across) return true;
        if (BusNear())
        {
            if (_asks == car) _asks = null;
            return false;
        }
        if (lights == null && waited >= Courtesy && _asks == null) _asks = car;
        if (!BoxClear(car)) return false;
        if (!GapClear(car, car.lane) && (_asks != car || !PriorityStopped(car))) return false;
        _claim = car;
        _claimSince = Time.TimeSinceStart;
        if (_asks == car) _asks = null;
        return true;
    }

    /// <summary>Whether cars of <paramref name="lane"/>, which runs through the box, give way here.</summary>
    public bool GivesWay(LandVehicleTraffic? lane) => lane != null && Array.IndexOf(giveWayThrough, lane) >= 0;

    /// <summary>Asked each frame by a car at the line of a lane that ends in the box: true lets it in. A car of a
    /// priority road that ends here goes as one going through would; a give-way arm's car waits its turn.</summary>
    public bool MayTurnIn(LandVehicle car, int exit, float waited)
    {
        if (exit >= 0 && exit < exits.Length && Array.IndexOf(priorityEnds, car.lane) >= 0)
            return MayGo(car, exits[exit], exitNodes[exit]);
        return exit >= 0 && exit < exits.Length ? GiveWay(car, exits[exit], exitNodes[exit], waited) : GiveWay(car, null, -1, waited);
    }

    /// <summary>A car that gives way and goes on into <paramref name="lane"/> past the box (null: it has nowhere).</summary>
    private bool GiveWay(LandVehicle car, LandVehicleTraffic? lane, int node, float waited)
    {
        if (ClaimHeld(car)) return false;
        if (lights != null)
        {
            // The lights keep the priority road back while an arm has green: only the box and the way out count.
            if (!lights.GreenFor(priority: false) || lane == null
                || !WayOutClear(car, lane, node, car.HalfLength) || !BoxClear(car)) return false;
            _claim = car;
            _claimSince = Time.TimeSinceStart;
            return true;
        }
        if (lane == null || !WayOutClear(car, lane, node, car.HalfLength))
        {
            // Waiting for room ahead, not for the priority road: holding that road up would help nobody.
            if (_asks == car) _asks = null;
            return false;
        }
        // The bus keeps no gap and stops for no courtesy: a car never pulls out in front of it.
        if (BusNear())
        {
            // Nor does the priority road stop for it meanwhile: the bus would not, and the cars behind it wait.
            if (_asks == car) _asks = null;
            return false;
        }
        if (waited >= Courtesy && _asks == null) _asks = car;
        if (!BoxClear(car)) return false;
        if (_asks != car && !GapClear(car)) return false;
        if (_asks == car && !GapClear(car) && !PriorityStopped(car)) return false;
        _claim = car;
        _claimSince = Time.TimeSinceStart;
        if (_asks == car) _asks = null;
        return true;
    }

    /// <summary>A car from a give-way arm has left the line without going in (switched off, or its way out filled).</summary>
    public void Withdraw(LandVehicle car)
    {
        if (_asks == car) _asks = null;
        if (_claim == car) _claim = null;
    }

    /// <summary>Asked by a car running through the box at the line: true lets it through. On a lane that gives
    /// way here it waits its turn as an arm's car does (<paramref name="waited"/>: seconds at the line).</summary>
    public bool MayPass(LandVehicle car, float waited = 0f)
    {
        var lane = car.lane;
        int i = lane != null ? Array.IndexOf(exits, lane) : -1;
        if (GivesWay(lane)) return GiveWay(car, lane, i >= 0 ? exitNodes[i] : -1, waited);
        return MayGo(car, lane, i >= 0 ? exitNodes[i] : -1);
    }

    /// <summary>A car with priority goes on into <paramref name="lane"/> past the box (node -1: no look there).</summary>
    private bool MayGo(LandVehicle car, LandVehicleTraffic? lane, int node)
    {
        if (ClaimHeld(car)) return false;
        if (lights != null && !lights.GreenFor(priority: true)) return false;
        if (BusInBox()) return false;
        // A give-way car that has waited long enough and could go: the priority road stops for it.
        if (lights == null && _asks != null && _asks != car && _asks.GameObject.ActiveInHierarchy) return false;
        return node < 0 || WayOutClear(car, lane, node, car.HalfLength);
    }

    private bool ClaimHeld(LandVehicle asker)
    {
        var c = _claim;
        if (c == null || c == asker) return false;
        // The turn is done once it has left the box, or gone; a turn stuck in the box lets go after a while.
        if (!c.GameObject.ActiveInHierarchy || Time.TimeSinceStart - _claimSince > ClaimTimeout
            || (Distance(c.Transform.Position) > radius + c.HalfLength + 1f && !c.HeadingFor(this)))
        {
            _claim = null;
            return false;
        }
        return true;
    }

    /// <summary>Metres of the bus from its middle to its ends, and how far above the road it still counts.</summary>
    public const float BusHalfLength = 6.5f;

    /// <summary>Whether the bus has any part in the box: it goes where its driver takes it, and a car that turned
    /// in across it would wait for it while it waits for that car.</summary>
    public bool BusInBox()
    {
        var bus = LandVehicleList.Bus;
        if (bus == null) return false;
        var p = bus.Transform.Position;
        return OnThisRoad(p) && Distance(p) < radius + BusHalfLength;
    }

    /// <summary>Whether the bus is moving in or near the box, or coming at it, so that a car turning there could
    /// meet it. A standing bus only matters in the box, which <see cref="BusInBox"/> keeps cars out of.</summary>
    public bool BusNear()
    {
        if (LandVehicleList.Bus is not { } bus) return false;
        var p = bus.Transform.Position;
        // Lifted by the crane or fallen off the world: not on this road.
        if (!OnThisRoad(p)) return false;
        float kmh = bus.ForwardSpeedKmh;
        if (MathF.Abs(kmh) <= 1f) return false;
        float d = Distance(p);
        if (d < radius + BusNearRoom) return true;
        var to = Centre - p;
        // Coming: facing the box, forwards or in reverse.
        return d < BusNearLook && (bus.Transform.Forward.X * to.X + bus.Transform.Forward.Z * to.Z) * MathF.Sign(kmh) > 0f;
    }

    // The bus's own length past the box, and how far off a moving bus counts as coming (about 6 s at 40 km/h).
    private const float BusNearRoom = 14f, BusNearLook = 70f;

    private bool OnThisRoad(Vector3 p) => MathF.Abs(p.Y - Centre.Y) < 5f;

    /// <summary>No other car, nor the bus, has any part in the box.</summary>
    private bool BoxClear(LandVehicle asker)
    {
        if (BusInBox()) return false;
        var cars = Nearby();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            // A car held at a line stays there while the box is claimed, even one whose nose stopped over the edge:
            // counting it would leave it and the asker waiting for each other.
            if (c == asker || !c.GameObject.ActiveInHierarchy || c.atLine) continue;
            if (Distance(c.Transform.Position) >= radius + c.HalfLength) continue;
            // Nor one in the box that waits for the asker itself while the asker's way ahead is clear of it: it moves
            // only once the asker has gone, and the asker does not drive into it.
            if (c.detector?.CarAhead == asker && asker.detector is { } own && !own.Holds(c)) continue;
            return false;
        }
        return true;
    }

    /// <summary>No car on the priority road (but in <paramref name="own"/>, the lane of a car turning off it) would
    /// reach the box within the asker's gap.</summary>
    private bool GapClear(LandVehicle asker, LandVehicleTraffic? own = null)
    {
        float gap = GapFor(2f * asker.HalfLength);
        var cars = Nearby();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == asker || !c.GameObject.ActiveInHierarchy || !HasPriority(c.lane) || c.splMv == null) continue;
            if (own != null && c.lane == own) continue;
            float d = Distance(c.Transform.Position) - radius - c.HalfLength;
            if (d > LookOut || !c.HeadingFor(this)) continue;
            // A car standing short of the box (held at the line, or queued) is not coming.
            float v = c.splMv.CurrentSpeed;
            if (v < 0.5f) continue;
            if (d / v < gap) return false;
        }
        return true;
    }

    /// <summary>Every priority car near the box stands: the priority road has stopped for the asker.</summary>
    private bool PriorityStopped(LandVehicle asker)
    {
        var cars = Nearby();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == asker || !c.GameObject.ActiveInHierarchy || !HasPriority(c.lane) || c.splMv == null) continue;
            float d = Distance(c.Transform.Position) - radius - c.HalfLength;
            if (d < LineGap + 0.5f && c.HeadingFor(this) && c.splMv.CurrentSpeed >= 0.5f) return false;
        }
        return true;
    }

    /// <summary>No car stands in <paramref name="lane"/> just past the box, where a car going through would stop.</summary>
    private bool WayOutClear(LandVehicle asker, LandVehicleTraffic? lane, int node, float half)
    {
        if (lane?.pathManager is not { } path || path.NodeCount == 0) return true;
        var dir = path.NodePosition(Math.Clamp(node, 0, path.NodeCount - 1)) - Centre;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-4f) return true;
        dir = Vector3.Normalize(dir);
        float room = radius + 2f * half + 6f;
        var cars = Nearby();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == asker || c.lane != lane || !c.GameObject.ActiveInHierarchy || c.splMv == null) continue;
            var off = c.Transform.Position - Centre;
            off.Y = 0;
            float along = Vector3.Dot(off, dir);
            if (along <= 0f || along - c.HalfLength > room) continue;
            if (c.splMv.CurrentSpeed < StandingSpeed) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="lane"/> comes into the box with priority: a through lane of the priority
    /// road, or a lane of a priority road that ends here.</summary>
    public bool HasPriority(LandVehicleTraffic? lane)
    {
        if (lane == null) return false;
        for (int i = 0; i < priorityLanes.Length; i++)
            if (priorityLanes[i] == lane) return true;
        return false;
    }

    private static List<LandVehicle> AllCars() => LandVehicleList.instance is { } l ? l.cars : Empty;

    // The scene's cars that any question about the box can concern, gathered once a frame: the cars waiting at the
    // lines ask every frame, and a walk over the whole scene's traffic for each of them cost more than the rest.
    private readonly List<LandVehicle> _near = new(32);
    private int _nearFrame = -1;

    /// <summary>Metres from the box's edge beyond which no car matters to it: the gap's look-out and a car's length.</summary>
    private float NearReach => radius + LookOut + 10f;

    private List<LandVehicle> Nearby()
    {
        int frame = Time.FrameCount;
        if (frame == _nearFrame) return _near;
        _nearFrame = frame;
        _near.Clear();
        var all = AllCars();
        var c = Transform.Position;
        float r2 = NearReach * NearReach;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i].Transform.Position;
            float dx = p.X - c.X, dz = p.Z - c.Z;
            if (dx * dx + dz * dz <= r2) _near.Add(all[i]);
        }
        return _near;
    }

    private static readonly List<LandVehicle> Empty = new();
}
