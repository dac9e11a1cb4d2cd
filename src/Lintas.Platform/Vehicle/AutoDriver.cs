using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// A test driver: follows the route line the scene shows by pure pursuit, through the same named inputs a
/// player's devices drive ("gas", "brake", "steer"), slowing for sharp turns and braking into stop zones.
/// It stops when the bus stands in a stop zone, when the condition holds, or at the end of the line.
/// Where the line crosses a ferry's deck it parks on the deck, asks <see cref="Board"/> to sail, rides along and
/// asks <see cref="Disembark"/> to set off again once the ferry has landed. It keeps its distance behind traffic
/// in its lane, and noses into a car that has not moved off for a while; it does not overtake or dodge.
/// </summary>
public sealed class AutoDriver
{
    public static readonly string[] StopZoneTags = ["PassengerLoad", "PassengerUnload"];
    public const string DeckTag = "Kapal";
    public const string CarTag = "Car";

    private readonly IFrameHost _host;
    private readonly List<Vector3> _route = new();
    private readonly List<float> _arc = new();
    private readonly HashSet<Collider> _leaving = new();
    // Barrier arms across the route line: the animator that lowers each and where along the line it stands.
    private readonly List<(Animator arm, string param, float arc)> _barriers = new();
    // Ferry decks the route line crosses, and those already sailed on.
    private readonly List<Collider> _decks = new();
    private readonly HashSet<Collider> _sailed = new();
    // Traffic cars, switched on and off by their pools as they come and go.
    private readonly List<Collider> _cars = new();
    private float _progress;

    public AutoDriver(IFrameHost host) => _host = host;

    /// <summary>Asked once the bus stands still on a ferry deck: start the crossing, as the ship button does;
    /// false when it could not (the driver asks again a moment later). Without it the driver stops on the deck.</summary>
    public Func<bool>? Board { get; set; }

    /// <summary>Asked when the ferry has landed and let the bus go: make it ready to drive (the handbrake).</summary>
    public Action? Disembark { get; set; }

    public float CruiseKmh { get; set; } = 40f;
    public float LateralAccel { get; set; } = 1.8f;
    public float StopDecel { get; set; } = 1.4f;

    /// <summary>Metres along the route line the driver has reached.</summary>
    public float Progress => _progress;
    public float RouteLength => _arc.Count > 0 ? _arc[^1] : 0f;

    /// <summary>Drives until done; null on success, otherwise what went wrong.</summary>
    public string? Drive(Func<bool>? until, float timeoutSeconds, float step)
    {
        var engine = _host.Engine;
        var bus = BusVehicle.ActivePlayer;
        if (bus == null) return "there is no bus to drive";
        var line = FindRouteLine(engine, bus.Transform.Position);
        if (line == null) return "the scene shows no route line";
        LoadRoute(line);
        _progress = NearestArc(bus.Transform.Position, 0f, RouteLength);
        var zones = FindStopZones(engine);
        FindBarriers(engine);
        FindDecks(engine);
        FindCars(engine);
        _heldFor = 0f;
        _carsIgnoredUntil = 0f;
        var scene = engine.Scenes.ActiveScene;
        // A stop the bus stands in when it sets off (it has just loaded passengers there) counts once it has left it.
        _leaving.Clear();
        foreach (var z in zones)
            if (Touches(bus, z)) _leaving.Add(z);
        int frames = (int)MathF.Ceiling(timeoutSeconds / step);
        float standing = 0f, boardWait = 0f;
        var input = engine.Input;
        try
        {
            for (int f = 0; f <= frames; f++)
            {
                if (until != null && until()) return null;
                // A new scene (the next region) ends the drive; the runner's next step takes it from there.
                if (engine.Scenes.ActiveScene != scene) return null;
                bus = BusVehicle.ActivePlayer;
                if (bus == null) return "the bus went away while driving";
                var pos = bus.Transform.Position;
                float kmh = bus.ForwardSpeedKmh;
                if (Ferry(bus, kmh, step, ref boardWait) is { } sailing)
                {
                    if (sailing == FerryState.Landed)
                    {
                        // The ferry carried the bus over the sea: pick the line up again where it stands now.
                        _progress = NearestArc(pos, _progress, RouteLength);
                        Disembark?.Invoke();
                    }
                    else
                    {
                        input.HoldAction("gas", 0f);
                        input.HoldAction("brake", sailing == FerryState.Riding ? 0f : 1f);
                        input.HoldAction("steer", 0f);
                        if (f < frames) _host.StepFrame(step);
                        continue;
                    }
                }
                _progress = NearestArc(pos, _progress - 2f, _progress + 30f);

                var zone = ZoneAhead(zones, bus, out float zoneDist, out bool inside);
                bool atEnd = RouteLength - _progress < 4f;
                if ((inside || (atEnd && until == null)) && MathF.Abs(kmh) < 0.5f)
                {
                    standing += step;
                    if (standing > 0.3f) return null;
                }
                else standing = 0f;

                float target = CruiseKmh;
                float k = MaxCurvatureAhead(_progress, 10f + MathF.Max(kmh, 0f));
                if (k > 1e-4f) target = MathF.Min(target, MathF.Sqrt(LateralAccel / k) * 3.6f);
                if (zone != null) target = MathF.Min(target, inside ? 0f : MathF.Sqrt(2f * StopDecel * MathF.Max(0f, zoneDist - 2f)) * 3.6f);
                // A car ahead in the lane: keep a gap that leaves room to stop behind it.
                _heldBy = null;
                if (_progress >= _carsIgnoredUntil && CarAhead(pos) is float carDist)
                {
                    float behind = MathF.Sqrt(2f * StopDecel * MathF.Max(0f, carDist - CarGap)) * 3.6f;
                    if (behind < target) _heldBy = _carAhead;
                    target = MathF.Min(target, behind);
                }
                // A car that will not move off is driven into, as a player would nose past it; traffic the bus
                // touches gets out of its way.
                _heldFor = _heldBy != null && MathF.Abs(kmh) < 2f ? _heldFor + step : 0f;
                if (_heldFor > CarPatience)
                {
                    _carsIgnoredUntil = _progress + 25f;
                    _heldFor = 0f;
                }
                // A ferry on the line: roll on slowly and park in the middle of its deck.
                if (DeckAhead() is float deckDist)
                    target = MathF.Min(target, deckDist > 0.5f ? MathF.Max(3f, MathF.Sqrt(2f * StopDecel * deckDist) * 3.6f) : 0f);
                // A lowered arm ahead is a red light: stop short of it and wait, as a driver does at a crossing.
                if (ClosedBarrierAhead() is float barrierDist)
                    target = MathF.Min(target, MathF.Sqrt(2f * StopDecel * MathF.Max(0f, barrierDist - BarrierGap)) * 3.6f);
                if (atEnd || RouteLength - _progress < 30f && until == null)
                    target = MathF.Min(target, MathF.Sqrt(2f * StopDecel * MathF.Max(0f, RouteLength - _progress - 2f)) * 3.6f);

                float err = target - kmh;
                float gas = target > 0.5f ? Math.Clamp(err * 0.12f, 0f, 1f) : 0f;
                float brake = err < -1.5f || target <= 0.5f ? Math.Clamp(-err * 0.08f + (target <= 0.5f ? 0.4f : 0f), 0f, 1f) : 0f;

                float look = Math.Clamp(6f + 0.45f * MathF.Abs(kmh), 8f, 22f);
                var aim = PointAt(_progress + look);
                var local = Vector3.Transform(aim - pos, Quaternion.Inverse(bus.Transform.Rotation));
                float lx = local.X, lz = -local.Z;
                float dist2 = lx * lx + lz * lz;
                float wheelBase = WheelBase(bus);
                float curvature = dist2 > 1e-3f ? 2f * lx / dist2 : 0f;
                float delta = MathF.Atan(wheelBase * curvature) * MathUtil.Rad2Deg;
                float limit = MathUtil.Lerp(bus.MaxSteerAngle, bus.HighSpeedSteerAngle, MathF.Abs(kmh) / bus.TopSpeedKmh);
                float steer = Math.Clamp(delta / MathF.Max(limit, 1f), -1f, 1f);

                input.HoldAction("gas", gas);
                input.HoldAction("brake", brake);
                input.HoldAction("steer", steer);
                if (f < frames) _host.StepFrame(step);
            }
        }
        finally
        {
            input.ReleaseAction("gas");
            input.ReleaseAction("brake");
            input.ReleaseAction("steer");
        }
        var b = BusVehicle.ActivePlayer;
        string why = b != null && b.SpeedKmh < 1f && _progress < 5f ? " (the bus did not move: is the handbrake on?)" : "";
        if (_heldBy != null) why += $" (waiting behind the car {_heldBy.GameObject.Name} at {_heldBy.Transform.Position.X:0}, {_heldBy.Transform.Position.Z:0})";
        return $"autodrive ran out of time after {timeoutSeconds:0.#} s at {_progress:0} m of {RouteLength:0} m of the route line{why}";
    }

    private static float WheelBase(BusVehicle bus)
    {
        float front = 0, rear = 0;
        foreach (var w in bus.Wheels)
        {
            if (w.Steered) front = w.LocalMount.Z;
            else rear = w.LocalMount.Z;
        }
        return MathF.Max(1f, MathF.Abs(rear - front));
    }

    /// <summary>The shown route line: an active, enabled line renderer, the one passing nearest the bus.</summary>
    public static LineRenderer? FindRouteLine(GameEngine engine, Vector3 near)
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene == null) return null;
        LineRenderer? best = null;
        float bestD = float.MaxValue;
        foreach (var l in scene.FindObjectsOfType<LineRenderer>())
        {
            if (!l.IsActiveAndEnabled || l.PositionCount < 2) continue;
            for (int i = 0; i < l.PositionCount; i++)
            {
                var p = l.UseWorldSpace ? l.GetPosition(i) : l.Transform.TransformPoint(l.GetPosition(i));
                float d = Vector3.DistanceSquared(p, near);
                if (d < bestD) { bestD = d; best = l; }
            }
        }
        return best;
    }

    private void LoadRoute(LineRenderer line)
    {
        _route.Clear();
        _arc.Clear();
        float s = 0;
        for (int i = 0; i < line.PositionCount; i++)
        {
            var p = line.UseWorldSpace ? line.GetPosition(i) : line.Transform.TransformPoint(line.GetPosition(i));
            if (_route.Count > 0)
            {
                float d = Vector3.Distance(_route[^1], p);
                if (d < 0.01f) continue;
                s += d;
            }
            _route.Add(p);
            _arc.Add(s);
        }
    }

    private Vector3 PointAt(float s)
    {
        if (_route.Count == 1) return _route[0];
        s = Math.Clamp(s, 0f, RouteLength);
        int i = 1;
        while (i < _arc.Count - 1 && _arc[i] < s) i++;
        float seg = _arc[i] - _arc[i - 1];
        float t = seg > 1e-6f ? (s - _arc[i - 1]) / seg : 0f;
        return Vector3.Lerp(_route[i - 1], _route[i], t);
    }

    private float NearestArc(Vector3 pos, float from, float to)
    {
        float best = from, bestD = float.MaxValue;
        for (int i = 1; i < _route.Count; i++)
        {
            if (_arc[i] < from || _arc[i - 1] > to) continue;
            var a = _route[i - 1];
            var ab = _route[i] - a;
            var flat = new Vector3(ab.X, 0, ab.Z);
            float len2 = flat.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(new Vector3(pos.X - a.X, 0, pos.Z - a.Z), flat) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = FlatDistSq(q, pos);
            if (d < bestD) { bestD = d; best = _arc[i - 1] + (_arc[i] - _arc[i - 1]) * t; }
        }
        return Math.Max(best, 0f);
    }

    private float MaxCurvatureAhead(float s, float span)
    {
        float max = 0;
        for (float d = 0; d < span; d += 4f)
        {
            var a = PointAt(s + d);
            var b = PointAt(s + d + 4f);
            var c = PointAt(s + d + 8f);
            var u = new Vector2(b.X - a.X, b.Z - a.Z);
            var v = new Vector2(c.X - b.X, c.Z - b.Z);
            float lu = u.Length(), lv = v.Length();
            if (lu < 1e-3f || lv < 1e-3f) continue;
            float cross = (u.X * v.Y - u.Y * v.X) / (lu * lv);
            float dot = Vector2.Dot(u, v) / (lu * lv);
            float angle = MathF.Abs(MathF.Atan2(cross, dot));
            max = MathF.Max(max, angle / ((lu + lv) * 0.5f));
        }
        return max;
    }

    private static bool Touches(BusVehicle bus, Collider zone)
    {
        var world = bus.GameObject.Scene.Physics;
        foreach (var bc in bus.GameObject.GetComponents<Collider>())
            if (world.AreTouching(bc, zone)) return true;
        return false;
    }

    /// <summary>Squared distance on the ground plane: heights (a deck, a car's body) do not count.</summary>
    private static float FlatDistSq(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private enum FerryState { Parking, Riding, Landed }

    /// <summary>What the ferry asks of the driver now: park and board, ride along, or drive off once landed;
    /// null to drive on as usual.</summary>
    private FerryState? Ferry(BusVehicle bus, float kmh, float step, ref float boardWait)
    {
        foreach (var deck in _decks)
        {
            if (_sailed.Contains(deck)) continue;
            var ferry = deck.Transform.Parent!;
            if (bus.Transform.Parent == ferry)
            {
                _boarded.Add(deck);
                return FerryState.Riding;
            }
            if (_boarded.Contains(deck))
            {
                // The ferry let the bus go at the far side.
                _sailed.Add(deck);
                return FerryState.Landed;
            }
            if (Board == null || !Touches(bus, deck) || DeckDistance(deck, bus.Transform.Position) > DeckSlack) continue;
            if (MathF.Abs(kmh) > 0.3f) return FerryState.Parking;
            boardWait -= step;
            if (boardWait <= 0f)
            {
                Board();
                boardWait = 1f;
            }
            return FerryState.Parking;
        }
        return null;
    }

    // How far from the deck's middle the bus may stand and still sail: the deck holds it whole.
    private const float DeckSlack = 6f;
    private readonly HashSet<Collider> _boarded = new();

    /// <summary>Distance along the line from the bus's place to the middle of the deck (negative once past).</summary>
    private float DeckDistance(Collider deck, Vector3 busPos)
    {
        float at = NearestArc(deck.Transform.Position, _progress - 20f, _progress + 80f);
        float bus = NearestArc(busPos, _progress - 20f, _progress + 80f);
        return MathF.Abs(at - bus);
    }

    /// <summary>How far along the line the middle of the next deck to sail on lies; null when none is near.</summary>
    private float? DeckAhead()
    {
        if (Board == null) return null;
        float? best = null;
        foreach (var deck in _decks)
        {
            if (_sailed.Contains(deck)) continue;
            var p = deck.Transform.Position;
            float s = NearestArc(p, _progress - 20f, _progress + 80f);
            var q = PointAt(s);
            if (FlatDistSq(q, p) > 16f) continue;
            float d = s - _progress;
            if (d < -DeckSlack || d > 80f) continue;
            if (best == null || d < best) best = MathF.Max(d, 0f);
        }
        return best;
    }

    // Centre to centre: half a bus, half a car and a few metres between.
    private const float CarGap = 13f;
    private const float CarLane = 2.2f;

    private void FindCars(GameEngine engine)
    {
        _cars.Clear();
        var scene = engine.Scenes.ActiveScene;
        if (scene == null) return;
        foreach (var c in scene.FindObjectsOfType<Collider>(true))
            if (!c.IsTrigger && c.GameObject.CompareTag(CarTag)) _cars.Add(c);
    }

    /// <summary>How far along the line the nearest car ahead in the bus's lane stands, going the line's way; null
    /// when none is within reach. Cars crossing the line are left to give way themselves.</summary>
    private float? CarAhead(Vector3 busPos)
    {
        float? best = null;
        foreach (var car in _cars)
        {
            if (!car.IsActiveAndEnabled) continue;
            var p = car.Transform.Position;
            if (FlatDistSq(p, busPos) > 60f * 60f) continue;
            float s = NearestArc(p, _progress, _progress + 55f);
            float d = s - _progress;
            if (d <= 0.5f) continue;
            var q = PointAt(s);
            if (FlatDistSq(q, p) > CarLane * CarLane) continue;
            var along = PointAt(s + 2f) - PointAt(s - 2f);
            var fwd = car.Transform.Forward;
            float la = MathF.Sqrt(along.X * along.X + along.Z * along.Z), lf = MathF.Sqrt(fwd.X * fwd.X + fwd.Z * fwd.Z);
            // Only a car going the line's way: one coming the other way where the line cuts a corner across its
            // lane waits for the bus itself.
            if (la < 1e-3f || lf < 1e-3f || (along.X * fwd.X + along.Z * fwd.Z) / (la * lf) < 0.64f) continue;
            if (best == null || d < best)
            {
                best = d;
                _carAhead = car;
            }
        }
        return best;
    }

    private Collider? _carAhead, _heldBy;
    private float _heldFor, _carsIgnoredUntil;
    private const float CarPatience = 12f;

    private void FindDecks(GameEngine engine)
    {
        _decks.Clear();
        _sailed.Clear();
        _boarded.Clear();
        var scene = engine.Scenes.ActiveScene;
        if (scene == null) return;
        foreach (var c in scene.FindObjectsOfType<Collider>())
            if (c.IsTrigger && c.GameObject.CompareTag(DeckTag) && c.Transform.Parent != null) _decks.Add(c);
    }

    public const string BarrierTag = "TrainPole";
    private const float BarrierGap = 9f;

    /// <summary>The arms tagged as barriers whose crossing lies on the route line, lowered by their parent's animator.</summary>
    private void FindBarriers(GameEngine engine)
    {
        _barriers.Clear();
        var scene = engine.Scenes.ActiveScene;
        if (scene == null) return;
        foreach (var c in scene.FindObjectsOfType<Collider>())
        {
            if (!c.GameObject.CompareTag(BarrierTag)) continue;
            var hinge = c.Transform.Parent;
            var anim = hinge?.GameObject.GetComponent<Animator>();
            var post = hinge?.Parent;
            // The parameter that lowers the arm is the one its motion answers to.
            string? param = anim != null && anim.Tracks.Count > 0 ? anim.Tracks[0].Parameter : null;
            if (anim == null || param == null || post == null) continue;
            float arc = NearestArc(post.Position, 0f, RouteLength);
            if (Vector3.Distance(PointAt(arc), post.Position) < 8f) _barriers.Add((anim, param, arc));
        }
    }

    private float? ClosedBarrierAhead()
    {
        float? best = null;
        foreach (var (arm, param, arc) in _barriers)
        {
            float d = arc - _progress;
            if (!arm.GetBool(param) || d < BarrierGap - 3f || d > 60f) continue;
            if (best == null || d < best) best = d;
        }
        return best;
    }

    private static List<Collider> FindStopZones(GameEngine engine)
    {
        var list = new List<Collider>();
        var scene = engine.Scenes.ActiveScene;
        if (scene == null) return list;
        foreach (var c in scene.FindObjectsOfType<Collider>())
            if (c.IsTrigger && Array.IndexOf(StopZoneTags, c.GameObject.Tag) >= 0) list.Add(c);
        return list;
    }

    /// <summary>The nearest active stop zone that lies on the route ahead, its distance along the route, and
    /// whether the bus stands in it.</summary>
    private Collider? ZoneAhead(List<Collider> zones, BusVehicle bus, out float distance, out bool inside)
    {
        distance = float.MaxValue;
        inside = false;
        Collider? best = null;
        var world = bus.GameObject.Scene.Physics;
        var busCols = bus.GameObject.GetComponents<Collider>();
        foreach (var z in zones)
        {
            if (!z.IsActiveAndEnabled) continue;
            if (_leaving.Contains(z))
            {
                if (Touches(bus, z)) continue;
                _leaving.Remove(z);
            }
            foreach (var bc in busCols)
            {
                if (!world.AreTouching(bc, z)) continue;
                inside = true;
                distance = 0;
                return z;
            }
            var zp = z.Transform.Position;
            float s = NearestArc(zp, _progress, _progress + 120f);
            var onRoute = PointAt(s);
            if (Vector3.DistanceSquared(new Vector3(onRoute.X, 0, onRoute.Z), new Vector3(zp.X, 0, zp.Z)) > 64f) continue;
            float d = s - _progress;
            if (d >= 0 && d < distance) { distance = d; best = z; }
        }
        return best;
    }
}
