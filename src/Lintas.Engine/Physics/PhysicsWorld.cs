using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Lintas.Engine;

/// <summary>
/// The scene's physics world. Steps at the engine's fixed step in the library's deterministic mode and
/// delivers contact begin/end and trigger enter/exit to the components of both objects between frames.
/// Triggers are ours: the library's contact is discarded and each step's overlaps are diffed against the
/// last. Pairs the library does not test (kinematic or static against kinematic or static) are tested
/// here, and a pair nobody could test this step (sleeping bodies) keeps its state.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private const float TouchSlop = -0.005f;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    // Of the bodies, the dynamic ones and the others that moved this step: the steps after the read walk these
    // few, not the thousands of still pieces of a scene.
    private readonly List<PhysicsBody> _dynamicBodies = new();
    private readonly List<PhysicsBody> _movedBodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _byObject = new();
    // Bodies of objects that were switched off, kept without shapes so switching them on again (a traffic car coming
    // back) costs no new library body.
    private readonly Dictionary<GameObject, PhysicsBody> _parked = new();
    private readonly List<Collider> _collectScratch = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new();
    private readonly HashSet<Collider> _frozen = new();
    private Dictionary<long, Pair> _state = new();
    private Dictionary<long, Pair> _next = new();
    private readonly Dictionary<long, Pair> _observed = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _viewPost;
    private bool _rayTriggers;
    private bool _rayViews;
    private PhysicsBody? _rayIgnore;
    private PhysicsBody? _rayIgnoreToo;
    private float _accumulator;
    private int _nextColliderId = 1;
    private int _pairRoom;
    private bool _bodiesDirty;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World { SolveMode = SolveMode.Deterministic };
        _world.NarrowPhaseFilter = new ContactFilter(this);
        _rayPre = RayPre;
        // The library reports a start inside a shape as a hit with no normal; a view looks out of it instead.
        _viewPost = r => r.Normal.LengthSquared() > 0;
    }

    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToV(_world.Gravity);
        set => _world.Gravity = PhysicsConvert.ToJ(value);
    }

    /// <summary>Runs once per fixed step before the solver, with the step length: vehicles push their wheels here.</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Bodies the world holds (objects with a rigid body or colliders).</summary>
    public int BodyCount => _bodies.Count;
    internal int ParkedCount => _parked.Count;

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int ContactCount => _state.Count;

    internal void Step(float dt)
    {
        float fixedDt = _scene.Engine.Time.FixedDeltaTime;
        if (fixedDt <= 0) return;
        _accumulator += dt;
        int guard = 0;
        while (_accumulator >= fixedDt - 1e-6f && guard++ < 8)
        {
            _accumulator -= fixedDt;
            FixedStep(fixedDt);
        }
        if (guard >= 8) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        WriteInterpolated(fixedDt);
    }

    private void FixedStep(float dt)
    {
        StepCount++;
        if (_bodiesDirty) RemoveEmptyBodies();
        int moving = 0;
        _dynamicBodies.Clear();
        _movedBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Body == null || b.ShapesDirty || b.MotionDirty || b.MassDirty) b.Sync(_world, _shapeOwners, dt);
            ReadTransform(b, dt);
            if (b.HasRigidbody) moving += b.Colliders.Count;
            if (b.IsDynamic) _dynamicBodies.Add(b);
            else if (b.MovedThisStep && b.Body != null) _movedBodies.Add(b);
        }
        MakePairRoom(moving);
        BeforeStep?.Invoke(dt);
        _observed.Clear();
        _world.Step(dt, false);
        for (int i = 0; i < _dynamicBodies.Count; i++) WriteTransform(_dynamicBodies[i]);
        TestUnsolvedPairs();
        DiffAndDeliver();
    }

    /// <summary>Pairs run to about one per moving collider (a car on its road piece, its detector over the car ahead).
    /// The pair tables get room for twice that while the traffic is placed, all three at once, so that a busy moment
    /// late in a scene does not grow them then.</summary>
    private void MakePairRoom(int movingColliders)
    {
        int want = 2 * movingColliders + 64;
        if (want <= _pairRoom) return;
        _pairRoom = Math.Max(want, 2 * _pairRoom);
        _observed.EnsureCapacity(_pairRoom);
        _state.EnsureCapacity(_pairRoom);
        _next.EnsureCapacity(_pairRoom);
        // Every moving body may be off the road at once, and a step's events are a fraction of its pairs.
        _parked.EnsureCapacity(movingColliders);
        _events.EnsureCapacity(_pairRoom / 4);
    }

    private void ReadTransform(PhysicsBody b, float dt)
    {
        var body = b.Body!;
        var t = b.Transform;
        b.MovedThisStep = false;
        b.Teleported = false;
        if (t.Version == b.WrittenVersion)
        {
            if (b.HasRigidbody && !b.IsDynamic && (body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0))
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var target = t.Position;
        var targetRot = t.Rotation;
        b.WrittenVersion = t.Version;
        if (b.IsDynamic)
        {
            if (t.Parent != null && t.Parent == b.WrittenParent && t.LocalPosition == b.WrittenLocalPosition && t.LocalRotation == b.WrittenLocalRotation)
            {
                // Riding on something that moved (a bus parented to its ferry): it goes along as the parent moved,
                // keeping its own motion since the pose we last drew; contacts and all.
                var turn = targetRot * Quaternion.Inverse(b.WrittenWorldRotation);
                var moved = b.CurrPosition - b.WrittenWorldPosition;
                var before = b.PrevPosition - b.WrittenWorldPosition;
                b.CurrPosition = target + Vector3.Transform(moved, turn);
                b.CurrRotation = Quaternion.Normalize(turn * b.CurrRotation);
                b.PrevPosition = target + Vector3.Transform(before, turn);
                b.PrevRotation = Quaternion.Normalize(turn * b.PrevRotation);
                body.Position = PhysicsConvert.ToJ(b.CurrPosition);
                body.Orientation = PhysicsConvert.ToJ(b.CurrRotation);
                return;
            }
            // Content put the body somewhere (a recovery): take it there; velocities stay.
            body.Position = PhysicsConvert.ToJ(target);
            body.Orientation = PhysicsConvert.ToJ(targetRot);
            b.PrevPosition = b.CurrPosition = target;
            b.PrevRotation = b.CurrRotation = targetRot;
            b.Teleported = true;
            return;
        }
        b.MovedThisStep = true;
        var current = PhysicsConvert.ToV(body.Position);
        var delta = target - current;
        if (!b.HasRigidbody || delta.Length() > 60f * dt)
        {
            // Static colliders and long jumps (a car put back at its first node) move without sweeping.
            body.Position = PhysicsConvert.ToJ(target);
            body.Orientation = PhysicsConvert.ToJ(targetRot);
            if (b.HasRigidbody)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        // Kinematic bodies sweep to the transform's pose over the step, so what they meet is pushed.
        if (!body.IsActive) body.SetActivationState(true);
        body.Velocity = PhysicsConvert.ToJ(delta / dt);
        var dq = targetRot * Quaternion.Inverse(PhysicsConvert.ToQ(body.Orientation));
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float len = axis.Length();
        body.AngularVelocity = len > 1e-6f && angle > 1e-6f ? PhysicsConvert.ToJ(axis / len * (angle / dt)) : JVector.Zero;
    }

    private static void WriteTransform(PhysicsBody b)
    {
        var body = b.Body!;
        b.PrevPosition = b.CurrPosition;
        b.PrevRotation = b.CurrRotation;
        b.CurrPosition = PhysicsConvert.ToV(body.Position);
        b.CurrRotation = PhysicsConvert.ToQ(body.Orientation);
        var t = b.Transform;
        t.Position = b.CurrPosition;
        t.Rotation = b.CurrRotation;
        Remember(b, t);
    }

    private static void Remember(PhysicsBody b, Transform t)
    {
        b.WrittenWorldPosition = t.Position;
        b.WrittenWorldRotation = t.Rotation;
        b.WrittenVersion = t.Version;
        b.WrittenParent = t.Parent;
        b.WrittenLocalPosition = t.LocalPosition;
        b.WrittenLocalRotation = t.LocalRotation;
    }

    private void WriteInterpolated(float fixedDt)
    {
        // Drawn poses run one step behind the simulation and blend towards it, so uneven frames look even.
        float alpha = Math.Clamp(_accumulator / fixedDt, 0f, 1f);
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            var b = _dynamicBodies[i];
            if (!b.IsDynamic || b.Body == null || b.Rigidbody!.Interpolation != RigidbodyInterpolation.Interpolate) continue;
            var t = b.Transform;
            if (t.Version != b.WrittenVersion) continue;
            t.Position = Vector3.Lerp(b.PrevPosition, b.CurrPosition, alpha);
            t.Rotation = Quaternion.Slerp(b.PrevRotation, b.CurrRotation, alpha);
            Remember(b, t);
        }
    }

    // ---- registration ----

    private PhysicsBody GetOrCreate(GameObject go)
    {
        if (!_byObject.TryGetValue(go, out var b))
        {
            if (_parked.Remove(go, out var parked))
            {
                b = parked;
                b.Unpark();
            }
            else
            {
                b = new PhysicsBody(go);
            }
            _byObject[go] = b;
            _bodies.Add(b);
        }
        return b;
    }

    private static Rigidbody? OwningRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Owner != null) return;
        if (c.PhysicsId == 0)
        {
            c.PhysicsId = _nextColliderId++;
            _ = c.AsContact;
        }
        _frozen.Remove(c);
        var rb = OwningRigidbody(c);
        var b = rb?.Body ?? GetOrCreate(c.GameObject);
        Attach(c, b);
    }

    private static void Attach(Collider c, PhysicsBody b)
    {
        c.Owner = b;
        b.Colliders.Add(c);
        b.ShapesDirty = true;
    }

    private void Detach(Collider c)
    {
        var b = c.Owner;
        if (b == null) return;
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
        c.Owner = null;
        c.Shape = null;
        if (b.Colliders.Count == 0 && b.Rigidbody == null) _bodiesDirty = true;
    }

    /// <summary>A collider switched off keeps its pairs as they were until it is back (<paramref name="ended"/> false);
    /// one whose object went inactive or was destroyed ends its pairs.</summary>
    internal void RemoveCollider(Collider c, bool ended)
    {
        if (c.Owner == null)
        {
            if (ended) _frozen.Remove(c);
            return;
        }
        Detach(c);
        if (ended) _frozen.Remove(c);
        else _frozen.Add(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        var b = GetOrCreate(rb.GameObject);
        b.Rigidbody = rb;
        rb.Body = b;
        b.MotionDirty = true;
        // Colliders below now move with this body.
        _collectScratch.Clear();
        rb.GameObject.CollectInChildren(_collectScratch, includeInactive: false);
        foreach (var c in _collectScratch)
        {
            if (c.Owner == null || c.Owner == b) continue;
            if (OwningRigidbody(c) != rb) continue;
            Detach(c);
            Attach(c, b);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        rb.Body = null;
        b.Rigidbody = null;
        b.MotionDirty = true;
        // Switched off with its object (a traffic car at its path's end): the colliders below go off with it in a
        // moment, so they get no body of their own meanwhile and keep their shapes for the way back.
        bool goingOff = !rb.GameObject.ActiveInHierarchy;
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            if (c.GameObject == b.Owner) continue;
            Detach(c);
            if (!goingOff) AddCollider(c);
        }
        if (b.Colliders.Count == 0) _bodiesDirty = true;
    }

    /// <summary>An object destroyed while switched off takes its kept body with it.</summary>
    internal void ForgetParked(GameObject go)
    {
        if (_parked.Remove(go, out var b)) b.Destroy(_world, _shapeOwners);
    }

    private void RemoveEmptyBodies()
    {
        _bodiesDirty = false;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.Colliders.Count > 0 || b.Rigidbody != null) continue;
            _bodies.RemoveAt(i);
            _byObject.Remove(b.Owner);
            if (b.Owner.IsDestroyed || b.Body == null)
            {
                b.Destroy(_world, _shapeOwners);
            }
            else
            {
                b.Park(_shapeOwners);
                _parked[b.Owner] = b;
            }
        }
    }

    // ---- contacts and triggers ----

    private readonly record struct Pair(Collider A, Collider B, bool Trigger);

    private enum EventKind
    {
        ContactBegin,
        ContactEnd,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B);

    private static long KeyOf(Collider a, Collider b) =>
        a.PhysicsId < b.PhysicsId ? ((long)a.PhysicsId << 32) | (uint)b.PhysicsId : ((long)b.PhysicsId << 32) | (uint)a.PhysicsId;

    private void Observe(Collider a, Collider b)
    {
        if (a == b || a.Owner == b.Owner) return;
        _observed[KeyOf(a, b)] = new Pair(a, b, a.IsTrigger || b.IsTrigger);
    }

    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!world._shapeOwners.TryGetValue(shapeA, out var a) || !world._shapeOwners.TryGetValue(shapeB, out var b)) return true;
            if (a.ViewOnly || b.ViewOnly) return false;
            bool trigger = a.IsTrigger || b.IsTrigger;
            if (penetration >= TouchSlop) world.Observe(a, b);
            return !trigger;
        }
    }

    /// <summary>The library solves only pairs with a dynamic body; overlaps among the others are found here,
    /// for every body that moved this step.</summary>
    private void TestUnsolvedPairs()
    {
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            for (int ci = 0; ci < b.Colliders.Count; ci++)
            {
                var c = b.Colliders[ci];
                var shape = c.Shape;
                if (shape == null) continue;
                var box = shape.WorldBoundingBox;
                // Each hit is tested as the tree finds it: a box as long as a train covers thousands of pieces, and a list
                // of them would grow whenever a box covered more than ever before.
                var sink = new OverlapSink(this, b, c, shape);
                _world.DynamicTree.Query(ref sink, box);
            }
        }
    }

    private void TestOverlap(PhysicsBody b, Collider c, RigidBodyShape shape, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape other || !_shapeOwners.TryGetValue(other, out var oc)) return;
        var ob = oc.Owner;
        // Awake dynamic bodies are the library's to test; asleep ones it skips, so they are tested here.
        if (ob == null || ob == b || ob.Body == null || (ob.IsDynamic && ob.IsAwake)) return;
        if (c.ViewOnly || oc.ViewOnly) return;
        bool trigger = c.IsTrigger || oc.IsTrigger;
        if (!trigger && !b.HasRigidbody && !ob.HasRigidbody) return;
        var body = b.Body!;
        var obody = ob.Body;
        if (!NarrowPhase.Overlap(shape, other, body.Orientation, obody.Orientation, body.Position, obody.Position)) return;
        Observe(c, oc);
        // The library wakes it at its next step, not during this query.
        if (ob.IsDynamic && !trigger) ob.WakeUp();
    }

    private readonly struct OverlapSink(PhysicsWorld world, PhysicsBody body, Collider collider, RigidBodyShape shape) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => world.TestOverlap(body, collider, shape, item);
    }

    private bool Known(Collider c) => !c.IsDestroyed && !c.GameObject.IsDestroyed && (c.Owner != null || _frozen.Contains(c));

    private static bool Tested(PhysicsBody? a, PhysicsBody? b) =>
        a?.Teleported != true && b?.Teleported != true &&
        ((a != null && (a.MovedThisStep || (a.IsDynamic && a.IsAwake))) ||
        (b != null && (b.MovedThisStep || (b.IsDynamic && b.IsAwake))));

    private void DiffAndDeliver()
    {
        _next.Clear();
        foreach (var kv in _observed) _next[kv.Key] = kv.Value;
        foreach (var kv in _state)
        {
            if (_next.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (!Known(p.A) || !Known(p.B)) continue;
            // A switched-off collider holds its pairs; a pair nobody could test (both asleep or still) holds too.
            if (_frozen.Contains(p.A) || _frozen.Contains(p.B) || !Tested(p.A.Owner, p.B.Owner)) _next[kv.Key] = p;
        }
        _events.Clear();
        foreach (var kv in _next)
            if (!_state.ContainsKey(kv.Key))
                _events.Add(new PhysicsEvent(kv.Value.Trigger ? EventKind.TriggerEnter : EventKind.ContactBegin, kv.Value.A, kv.Value.B));
        foreach (var kv in _state)
            if (!_next.ContainsKey(kv.Key))
                _events.Add(new PhysicsEvent(kv.Value.Trigger ? EventKind.TriggerExit : EventKind.ContactEnd, kv.Value.A, kv.Value.B));
        (_state, _next) = (_next, _state);
        if (_events.Count == 0) return;
        // Stable order, whatever the dictionaries did: by pair, then begin before end.
        _events.Sort(static (x, y) =>
        {
            long kx = KeyOf(x.A, x.B), ky = KeyOf(y.A, y.B);
            return kx != ky ? kx.CompareTo(ky) : x.Kind.CompareTo(y.Kind);
        });
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Send(e.Kind, e.A, e.B);
            Send(e.Kind, e.B, e.A);
        }
        _events.Clear();
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its rigid body's object) about <paramref name="other"/>.</summary>
    private void Send(EventKind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        SendTo(go, kind, other);
        var rbGo = self.Owner?.Owner;
        if (rbGo != null && rbGo != go) SendTo(rbGo, kind, other);
    }

    private void SendTo(GameObject go, EventKind kind, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsAwake) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin: c.OnCollisionEnter(other.AsContact); break;
                    case EventKind.ContactEnd: c.OnCollisionExit(other.AsContact); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!_scene.Engine.RethrowComponentExceptions)
            {
                _scene.ReportFailure(c.GetType().Name, kind.ToString(), go.Name, ex);
            }
            if (comps.Count <= i) break;
        }
    }

    /// <summary>Whether two colliders touch or overlap after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => a.PhysicsId != 0 && b.PhysicsId != 0 && _state.ContainsKey(KeyOf(a, b));

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, bool hitTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, hitTriggers, null);

    /// <summary>A ray that passes through <paramref name="ignore"/>'s own colliders (a wheel looking for the road).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers, Rigidbody? ignore) =>
        Cast(origin, direction, out hit, maxDistance, hitTriggers, false, ignore);

    /// <summary>What a view along the ray meets first: solid colliders and view-only ones, never triggers, and
    /// nothing of <paramref name="ignore"/> or <paramref name="ignoreToo"/> (the bus and the ferry it rides); a start
    /// inside a shape does not count as meeting it.</summary>
    public bool ViewCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore, Rigidbody? ignoreToo = null)
    {
        _rayIgnoreToo = ignoreToo?.Body;
        bool found = Cast(origin, direction, out hit, maxDistance, false, true, ignore);
        _rayIgnoreToo = null;
        return found;
    }

    private bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers, bool views, Rigidbody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0) return false;
        var dir = direction / len;
        _rayTriggers = hitTriggers;
        _rayViews = views;
        _rayIgnore = ignore?.Body;
        bool found = _world.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), maxDistance, _rayPre, views ? _viewPost : null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, PhysicsConvert.ToV(normal), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s, out var c)) return false;
        if (c.Owner == null || c.Owner == _rayIgnore || (_rayIgnoreToo != null && c.Owner == _rayIgnoreToo)) return false;
        if (c.ViewOnly) return _rayViews;
        return !c.IsTrigger || _rayTriggers;
    }

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
        _bodies.Clear();
        _byObject.Clear();
        _parked.Clear();
        _shapeOwners.Clear();
        _state.Clear();
        _frozen.Clear();
    }
}
