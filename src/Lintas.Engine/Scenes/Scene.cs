/*
 * Runs the life of one scene's objects and components. Activation leads a component through Awake
 * and OnEnable into a queue for Start, and only started components get Update and LateUpdate. The
 * Run methods are the frame's phases; each walks its own list, and most work created during a
 * phase waits for that phase's next call. Destroy only queues its target; ProcessDestroyQueue
 * carries it out and then drops dead components from the frame lists, so those lists keep their
 * indices while they are walked. Lifecycle callbacks, by-name calls and routine steps run behind a
 * catch that logs the failure, unless the engine is set to rethrow.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lintas.Engine;

/// <summary>One loaded scene: its root objects, the frame lists of its components, pending delayed calls,
/// timed routines, render settings and physics world. A scene load replaces it whole.</summary>
public sealed class Scene
{
    /// <summary>
    /// Shared by all scenes and keyed by the concrete type, so the reflection in Overrides is not
    /// repeated for each component that awakes.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> OverrideCache = new();
    /// <summary>
    /// Null is stored too: a name that was not found is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, object?>?> MethodCache = new();

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    /// <summary>
    /// RunStarts swaps these two lists, so a component enabled from inside a Start lands in the
    /// list that is not being walked.
    /// </summary>
    private List<Component> _startQueue = new();
    private List<Component> _startWork = new();
    // Room for a busy road's worth of pending calls (every car off the road waits for one), so the first time that
    // many are pending, minutes into a scene, does not grow the list.
    private readonly List<PendingInvoke> _invokes = new(256);
    /// <summary>
    /// Working list of RunInvokes, kept apart from the pending calls because a call that runs may
    /// schedule new ones. Empty between runs.
    /// </summary>
    private readonly List<PendingInvoke> _dueInvokes = new(32);
    private readonly List<Coroutine> _coroutines = new(32);
    // Records of finished routines that nobody holds, taken again by the next routine started without a handle; a few
    // are made with the scene, so the first crossings of its train take spares.
    private readonly Stack<Coroutine> _idleRoutines = new(8);
    private readonly List<object> _destroyQueue = new();
    private readonly HashSet<(Type, string)> _missingMethodLogged = new();
    private readonly List<string> _lookupMisses = new();
    private readonly Dictionary<Type, Component> _registry = new();
    /// <summary>
    /// A counter and not a flag, so builds can nest; callbacks stay held back until the outermost
    /// one ends.
    /// </summary>
    private int _buildDepth;
    private long _invokeSeq;
    /// <summary>
    /// Set when a destroyed component may still sit in a frame list; ProcessDestroyQueue then
    /// compacts both lists and clears it.
    /// </summary>
    private bool _listsDirty;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Render = new RenderSettings();
        Physics = new PhysicsWorld(this);
        for (int i = 0; i < 4; i++) _idleRoutines.Push(new Coroutine());
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    /// <summary>
    /// Stays true after Unload, so ask CallbacksLive whether components may be called.
    /// </summary>
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }
    public RenderSettings Render { get; }
    public PhysicsWorld Physics { get; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Layout lookups by index or name that did not find what a component expects, in the order they happened.</summary>
    public IReadOnlyList<string> LookupMisses => _lookupMisses;

    /// <summary>Records a lookup miss; false when the same miss was recorded before.</summary>
    public bool RecordLookupMiss(string line)
    {
        if (_lookupMisses.Contains(line)) return false;
        _lookupMisses.Add(line);
        return true;
    }

    /// <summary>The component registered as <typeparamref name="T"/>, unless it was destroyed since.</summary>
    public T? Registered<T>() where T : Component =>
        _registry.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    /// <summary>
    /// The key is the type argument, not the component's runtime type, so Registered must be asked
    /// for the same T. A later registration replaces the earlier one, and an unloaded scene takes
    /// none.
    /// </summary>
    internal void Register<T>(T component) where T : Component
    {
        if (!IsUnloaded) _registry[typeof(T)] = component;
    }

    internal void Unregister<T>() where T : Component => _registry.Remove(typeof(T));

    /// <summary>
    /// While this is false, added components are left asleep; GoLive or ActivateBuilt wakes them
    /// later, when the whole tree is in place.
    /// </summary>
    internal bool CallbacksLive => IsLive && _buildDepth == 0 && !IsUnloaded;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// The index counts the roots without the moved one. With roots A, B, C, moving A to 5 leaves
    /// two, clamps 5 to 2 and gives B, C, A.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>
    /// Each call needs its own EndBuild; ActivateBuilt has to come after that, since it does
    /// nothing while a build is open.
    /// </summary>
    internal void BeginBuild() => _buildDepth++;
    internal void EndBuild() => _buildDepth--;

    internal void ActivateBuilt(GameObject root)
    {
        if (CallbacksLive) ActivateTree(root);
    }

    internal void GoLive()
    {
        // Set before the walk, so components added by an Awake during it already count as live and
        // awake at once.
        IsLive = true;
        // Roots may grow while components are created; new ones are created on their own.
        var snapshot = _roots.ToArray();
        foreach (var root in snapshot)
            if (!root.IsDestroyed) ActivateTree(root);
    }

    /// <summary>
    /// A parent's components awake before those of its children. An inactive object ends the walk
    /// for its whole subtree, which stays asleep until it is activated.
    /// </summary>
    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        OnObjectActivated(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !go.ActiveInHierarchy) continue;
            // Awake runs once in a component's life, while OnEnable follows on each activation.
            if (!c.IsAwake) AwakeComponent(c);
            // Awake may have disabled the component or deactivated its object, so the conditions
            // are read again.
            if (c.Enabled && !c.IsDestroyed && go.ActiveInHierarchy) EnableComponent(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsAwake && c.Enabled && !c.IsDestroyed) Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        // Routines are only stopped here, not taken out of the list: a routine may deactivate its
        // own object while RunCoroutines is walking that list. The sweep there removes them.
        for (int i = 0; i < _coroutines.Count; i++)
            if (_coroutines[i].Owner.GameObject == go) _coroutines[i].Stop();
    }

    internal void OnComponentAdded(Component c)
    {
        if (!CallbacksLive || !c.GameObject.ActiveInHierarchy) return;
        AwakeComponent(c);
        if (c.Enabled && !c.IsDestroyed) EnableComponent(c);
    }

    internal void OnComponentEnabled(Component c) => EnableComponent(c);

    /// <summary>
    /// The component joins the frame lists before its Awake, in the order components awake, and the
    /// IsStarted check holds its updates back until Start. It counts as awake even when Awake threw
    /// and the error was logged.
    /// </summary>
    private void AwakeComponent(Component c)
    {
        var flags = OverrideCache.GetOrAdd(c.GetType(), static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));
        if (flags.update) _updaters.Add(c);
        if (flags.late) _lateUpdaters.Add(c);
        Guard(c, "Awake", static x => x.CallAwake());
        c.IsAwake = true;
    }

    private void EnableComponent(Component c)
    {
        Guard(c, "OnEnable", static x => x.CallOnEnable());
        // OnEnable repeats but Start must not. The queue flag keeps a component that is switched
        // off and on before its Start from being queued twice.
        if (!c.IsStarted && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// Reflection gives the most derived declaration, so a type that leaves the method alone
    /// reports Component itself. Such a type never enters the frame list and costs nothing per
    /// frame; an override inherited from a class in between counts.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing, so guarding a call each frame allocates
    /// no delegate.
    /// </summary>
    private void Guard(Component c, string phase, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (!Engine.RethrowComponentExceptions)
        {
            ReportFailure(c.GetType().Name, phase, c.GameObject.Name, ex);
        }
    }

    /// <summary>Logs game code that threw out of an engine call, so the frame goes on without it.</summary>
    internal void ReportFailure(string component, string what, string objectName, Exception ex) =>
        Engine.Log.Error($"{component}.{what} on '{objectName}' in scene '{Name}' failed: {EngineLog.Describe(ex)}");

    // ---- frame phases ----

    internal void RunStarts()
    {
        // Each pass handles what the previous pass's Starts enabled, so those start in the same
        // frame. The limit of 64 keeps a chain in which each Start enables another component from
        // hanging the frame; the rest stays queued for the next call.
        for (int guard = 0; guard < 64 && _startQueue.Count > 0; guard++)
        {
            (_startQueue, _startWork) = (_startWork, _startQueue);
            for (int i = 0; i < _startWork.Count; i++)
            {
                var c = _startWork[i];
                // Cleared before the check: a component skipped because it is inactive now can be
                // queued again when it is next enabled.
                c.InStartQueue = false;
                if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                // Set before the call, so a Start that switches its component off and on does not
                // queue it again, and one that throws is not retried.
                c.IsStarted = true;
                Guard(c, "Start", static x => x.CallStart());
            }
            _startWork.Clear();
        }
    }

    internal void RunUpdates()
    {
        // The count is taken once, so components that awake during this walk are appended past it
        // and wait for the next one.
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c.IsStarted && c.IsActiveAndEnabled) Guard(c, "Update", static x => x.CallUpdate());
            else if (c.IsDestroyed) _listsDirty = true;
        }
    }

    internal void RunLateUpdates()
    {
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c.IsStarted && c.IsActiveAndEnabled) Guard(c, "LateUpdate", static x => x.CallLateUpdate());
            else if (c.IsDestroyed) _listsDirty = true;
        }
    }

    // ---- delayed calls by name ----

    private struct PendingInvoke
    {
        public Component Target;
        public string Method;
        /// <summary>
        /// On the clock of Engine.Time.TimeAsDouble, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Order of scheduling, which decides between calls due at the same moment.
        /// </summary>
        public long Seq;
    }

    /// <summary>
    /// A negative delay counts as zero. Even then the call does not run here but in RunInvokes, and
    /// if scheduled from within a due call, in the following RunInvokes.
    /// </summary>
    internal void ScheduleInvoke(Component target, string method, float delay, float repeat = 0f)
    {
        _invokes.Add(new PendingInvoke
        {
            Target = target,
            Method = method,
            Due = Engine.Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
            Seq = _invokeSeq++,
        });
    }

    /// <summary>
    /// Calls RunInvokes has already collected are not seen, so a method running as a delayed call
    /// does not find itself here, even when it repeats.
    /// </summary>
    internal bool IsInvoking(Component target, string method)
    {
        foreach (var p in _invokes)
            if (p.Target == target && p.Method == method) return true;
        return false;
    }

    internal int PendingInvokeCount => _invokes.Count;

    internal void RunInvokes()
    {
        // The margin absorbs rounding in summed time: ten steps of 0.1 add up to just under 1, and
        // a call due at 1 would otherwise slip by a frame.
        double now = Engine.Time.TimeAsDouble + 1e-9;
        // Backwards, so removing an entry does not make the loop skip its neighbour. The sort
        // below restores the order.
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            if (_invokes[i].Due <= now)
            {
                _dueInvokes.Add(_invokes[i]);
                _invokes.RemoveAt(i);
            }
        }
        if (_dueInvokes.Count == 0) return;
        // List.Sort is not stable, so equal due times need the sequence number to run in the order
        // they were scheduled.
        _dueInvokes.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        for (int i = 0; i < _dueInvokes.Count; i++)
        {
            var p = _dueInvokes[i];
            // Calls of a destroyed component are dropped here, at their due time. An earlier call
            // of this batch may also have unloaded the scene, which does not empty this list.
            if (p.Target.IsDestroyed || IsUnloaded) continue;
            CallByName(p.Target, p.Method);
            if (p.Repeat > 0f && !p.Target.IsDestroyed)
            {
                // Counted from the due time, not from now, so the rhythm does not drift: due at
                // 2.0 with a repeat of 0.5 and run at 2.03, it is next due at 2.5. After a long
                // frame it catches up by one call per RunInvokes.
                p.Due += p.Repeat;
                p.Seq = _invokeSeq++;
                _invokes.Add(p);
            }
        }
        _dueInvokes.Clear();
    }

    /// <summary>Calls a parameterless operation of a component by its name, as content and delayed calls do.</summary>
    public bool CallByName(Component target, string method)
    {
        var type = target.GetType();
        var call = MethodCache.GetOrAdd((type, method), static key => Bind(FindMethod(key.Item1, key.Item2)));
        if (call == null)
        {
            // Logged once per type and name in this scene, so a repeating call to a missing method
            // does not flood the log.
            if (_missingMethodLogged.Add((type, method)))
                Engine.Log.Error($"Trying to call {type.Name}.{method}, which does not exist or takes arguments");
            return false;
        }
        try
        {
            var result = call(target);
            // A method that returns an enumerator has run none of its body yet; starting it as a
            // routine is what executes it. Other results are dropped.
            if (result is IEnumerator routine) StartRoutine(target, routine);
        }
        catch (Exception ex) when (!Engine.RethrowComponentExceptions)
        {
            ReportFailure(type.Name, method, target.GameObject.Name, ex);
        }
        // True means the method was found, even if it threw and the failure was logged.
        return true;
    }

    /// <summary>A by-name call as a typed delegate. Reflection's own invoke builds a stub at the second call of each
    /// operation, which a delayed call minutes into a scene (a car back on its road) would pay for.</summary>
    private static Func<Component, object?>? Bind(MethodInfo? mi)
    {
        if (mi == null) return null;
        var ret = mi.ReturnType;
        // A delegate returning object cannot bind to a method that returns a value type such as
        // bool, since the result would need boxing, so these go through reflection's invoke.
        if (ret.IsValueType && ret != typeof(void)) return c => mi.Invoke(c, null);
        var make = typeof(Scene).GetMethod(ret == typeof(void) ? nameof(BindAction) : nameof(BindFunc), BindingFlags.NonPublic | BindingFlags.Static)!;
        // The declaring type becomes T, because the delegate's first parameter is the instance and
        // has to match the class that holds the method.
        return (Func<Component, object?>)make.MakeGenericMethod(mi.DeclaringType!).Invoke(null, [mi])!;
    }

    private static Func<Component, object?> BindAction<T>(MethodInfo mi) where T : class
    {
        var call = mi.CreateDelegate<Action<T>>();
        return c =>
        {
            // The compiler knows no conversion from Component to T, hence the step through object.
            // The cast holds because FindMethod took the method from the target's own type or one
            // of its bases.
            call((T)(object)c);
            return null;
        };
    }

    private static Func<Component, object?> BindFunc<T>(MethodInfo mi) where T : class
    {
        var call = mi.CreateDelegate<Func<T, object?>>();
        return c => call((T)(object)c);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Climbs class by class because reflection does not report a base class's private methods
        // on a derived type. The nearest declaration wins, and the walk stops short of object's
        // own methods.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi != null) return mi;
        }
        return null;
    }

    // ---- timed routines ----

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        // Not a reusable record: the caller keeps this handle, and a reused one would end up
        // controlling somebody else's routine.
        var co = new Coroutine(owner, routine);
        if (!CanStart(owner))
        {
            // The caller gets a stopped handle and not null, so it can use the result without a
            // check.
            co.Stop();
            return co;
        }
        // The first step runs inside this call, and a routine that finishes in it is never listed.
        StepGuarded(co);
        if (!co.IsDone) _coroutines.Add(co);
        return co;
    }

    /// <summary>Starts a routine whose handle nobody keeps, on a record the scene reuses: a routine that runs again and
    /// again (a level crossing closing for every train) then costs no new record.</summary>
    internal void StartRoutine(Component owner, IEnumerator routine)
    {
        if (!CanStart(owner)) return;
        Coroutine co;
        if (_idleRoutines.Count > 0)
        {
            co = _idleRoutines.Pop();
            co.Restart(owner, routine);
        }
        else
        {
            co = new Coroutine(owner, routine, reusable: true);
        }
        StepGuarded(co);
        if (!co.IsDone) _coroutines.Add(co);
        else _idleRoutines.Push(co);
    }

    private bool CanStart(Component owner)
    {
        if (owner.GameObject.ActiveInHierarchy && !owner.IsDestroyed) return true;
        Engine.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive");
        return false;
    }

    private void StepGuarded(Coroutine co)
    {
        try
        {
            co.Step(Engine.Time.TimeAsDouble, Engine.Time.FrameCount);
        }
        catch (Exception ex) when (!Engine.RethrowComponentExceptions)
        {
            // A routine that threw is stopped, so it is not stepped again; its record leaves the
            // list like that of any finished one.
            co.Stop();
            ReportFailure(co.Owner.GetType().Name, "routine", co.Owner.GameObject.Name, ex);
        }
    }

    /// <summary>
    /// Only marks the routines; taking them out here would disturb RunCoroutines when a running
    /// routine leads to this call.
    /// </summary>
    internal void StopCoroutines(Component owner)
    {
        foreach (var co in _coroutines)
            if (co.Owner == owner) co.Stop();
    }

    internal int RunningCoroutineCount
    {
        get
        {
            int n = 0;
            foreach (var c in _coroutines) if (!c.IsDone) n++;
            return n;
        }
    }

    internal void RunCoroutines()
    {
        double now = Engine.Time.TimeAsDouble;
        int frame = Engine.Time.FrameCount;
        // Routines started during this walk have already had their first step, so they lie past
        // the count and wait for the next call.
        int n = _coroutines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (co.Owner.IsDestroyed) co.Stop();
            if (co.Ready(now, frame)) StepGuarded(co);
            // Also catches routines stopped from elsewhere since the last walk, which are not
            // stepped but still have to be swept out.
            anyDone |= co.IsDone;
        }
        if (anyDone) RemoveDoneRoutines();
    }

    /// <summary>
    /// Compacts in place and keeps the order: with A and C done in A, B, C, D, the list becomes B,
    /// D and the last two slots are cut. Only reusable records go back to the spares, since others
    /// may still be held by a caller.
    /// </summary>
    private void RemoveDoneRoutines()
    {
        int kept = 0;
        for (int i = 0; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (!co.IsDone) _coroutines[kept++] = co;
            else if (co.Reusable) _idleRoutines.Push(co);
        }
        _coroutines.RemoveRange(kept, _coroutines.Count - kept);
    }

    // ---- destruction ----

    internal void Destroy(object target) => _destroyQueue.Add(target);

    internal void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count > 0)
        {
            // The count is read on each pass, so what an OnDestroy queues is destroyed in the same
            // run. Something queued twice is skipped the second time by the IsDestroyed checks.
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                switch (_destroyQueue[i])
                {
                    case GameObject go when !go.IsDestroyed:
                        DestroyTree(go, detach: true);
                        break;
                    case Component c when !c.IsDestroyed:
                        DestroyComponent(c);
                        // Needed only when a single component goes and its object lives on;
                        // DestroyTree leaves components on the dead object.
                        c.GameObject.RemoveComponent(c);
                        break;
                }
            }
            _destroyQueue.Clear();
        }
        if (_listsDirty)
        {
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _listsDirty = false;
        }
    }

    /// <summary>
    /// Children go before their parent's components, last child first. Only the top object is
    /// detached, since the parents of the others are destroyed with them.
    /// </summary>
    private void DestroyTree(GameObject go, bool detach)
    {
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].GameObject, detach: false);
        foreach (var c in go.Components) DestroyComponent(c);
        go.IsDestroyed = true;
        if (detach)
        {
            if (go.Transform.Parent == null) _roots.Remove(go);
            go.Transform.DetachForDestroy();
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // OnDisable goes only to a component that is in effect enabled, and one that never awoke
        // gets neither callback. Both run before the destroyed mark is set, so they still see a
        // live component.
        if (c.IsAwake && c.Enabled && c.GameObject.ActiveInHierarchy) Guard(c, "OnDisable", static x => x.CallOnDisable());
        if (c.IsAwake) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.IsDestroyed = true;
        _listsDirty = true;
        StopCoroutines(c);
    }

    internal void Unload()
    {
        // Works on a copy, because an OnDestroy may add or remove roots. Destruction is immediate
        // here and does not pass through the queue.
        foreach (var root in _roots.ToArray()) DestroyTree(root, detach: false);
        // Set only after the callbacks have run; from here on Register is ignored and no added
        // component awakes.
        IsUnloaded = true;
        _roots.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _startQueue.Clear();
        _invokes.Clear();
        _coroutines.Clear();
        _idleRoutines.Clear();
        _destroyQueue.Clear();
        _registry.Clear();
        Physics.Dispose();
    }

    // ---- lookups ----

    public GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // "/City/Bus/Door" becomes the root name "City" and the rest "Bus/Door", which is
            // looked up below that root. If the object found is inactive, the search goes on with
            // the next root of the same name.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in _roots)
            {
                if (root.Name != parts[0]) continue;
                var t = root.Transform.Find(parts[1]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object hides its whole subtree from the search, since nothing below it can
        // be active in the hierarchy.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Any object with this name, active or not, depth first in hierarchy order.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in AllObjects())
            if (go.Name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every object of the scene, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        // Pushed last to first, so that the first root is popped first; children below follow the
        // same rule.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // The walk is lazy: an object's children are read only when the caller asks for the
            // next one, so changes made to them in between are seen.
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => Name;
}
