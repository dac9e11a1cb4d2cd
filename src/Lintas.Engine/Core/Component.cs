using System.Collections;
using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls <see cref="Awake"/> when the component is
/// created (all components of a scene before any starts), <see cref="Start"/> once before its first frame, then
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while it is enabled on an active object.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool IsAwake { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool InStartQueue;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAwake && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value) GameObject.Scene.OnComponentEnabled(this);
                else CallOnDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => GameObject = go;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void CallAwake() { IsAwake = true; Awake(); }
    internal void CallStart() { IsStarted = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds. Pending calls are never cancelled and run even if the object was deactivated.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Scene.ScheduleInvoke(this, methodName, delay);

    /// <summary>Calls the operation after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        GameObject.Scene.ScheduleInvoke(this, methodName, delay, repeatRate);

    public bool IsInvoking(string methodName) => GameObject.Scene.IsInvoking(this, methodName);

    /// <summary>Starts a timed routine: its first step runs now, later steps between frames after each wait.
    /// It stops when its object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Scene.StartCoroutine(this, routine);

    /// <summary>Starts a timed routine like <see cref="StartCoroutine"/>, for a caller that never stops it by hand: no
    /// handle comes back, so the engine reuses the routine's record once it is done.</summary>
    public void RunRoutine(IEnumerator routine) => GameObject.Scene.StartRoutine(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) routine.Stop();
    }

    public void StopAllCoroutines() => GameObject.Scene.StopCoroutines(this);

    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate();
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Instantiate(parent);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    public static void Destroy(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed) obj.Scene.Destroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component != null && !component.IsDestroyed) component.GameObject.Scene.Destroy(component);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.ActiveScene?.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.ActiveScene?.FindObjectsOfType<T>(includeInactive) ?? [];

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
