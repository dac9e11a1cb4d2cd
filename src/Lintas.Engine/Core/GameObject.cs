/*
 * Keeps a scene object's components and its two active flags, and searches components on the
 * object, below it and above it. SetActive and HierarchyChanged both end in RefreshActive, which
 * recomputes the effective flag from the parent's and passes it down the tree, telling the scene
 * of changes while its callbacks are live. AddComponent ties a component to the object before
 * handing it to the scene. The searches skip destroyed components but still return disabled ones.
 */
namespace Lintas.Engine;

/// <summary>A named, taggable scene object with a transform and components. It lives in the scene that was being
/// built or was active when it was made.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>
    /// Needs a current engine on this thread, otherwise Current throws. The object is registered as
    /// a root first, and only then moved under a parent.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = GameEngine.Current.Scenes.ConstructionScene;
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // A destroyed object keeps its last flags, and setting the same value again raises no
        // callbacks.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void HierarchyChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        // Reads the parent's stored flag, so parents must be refreshed before children. With its
        // own flag true under an inactive parent, the result is true && false = false, and
        // ActiveSelf stays true for when the parent returns.
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // The flag above is stored even when callbacks are not live, so searches and later
            // refreshes still see the right state.
            if (Scene.CallbacksLive)
            {
                if (now) Scene.OnObjectActivated(this);
                else Scene.OnObjectDeactivated(this);
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // RemoveComponent leaves the component's GameObject set, so a removed component cannot be
        // added again, here or elsewhere.
        if (component.GameObject != null) throw new InvalidOperationException("A component belongs to one object");
        component.Attach(this);
        // Listed before the scene is told, so code run from that call can already find the
        // component.
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of adding wins; T may be an interface, since only a class
        // constraint applies.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state all the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The active object of the loaded scene with this exact name, or a path "Root/Child/…" from a root.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Scenes.ActiveScene?.Find(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.ActiveScene?.FindWithTag(tag);

    public override string ToString() => Name;
}
