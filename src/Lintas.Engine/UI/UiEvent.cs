namespace Lintas.Engine.UI;

/// <summary>A list of listeners added in code, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; those take effect next time.
        int n = _listeners.Count;
        if (n == 1) { _listeners[0](); return; }
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot) l();
    }

    /// <summary>Calls the listeners for a button's <paramref name="what"/> (click, press, release). One that throws
    /// is logged with its component and the button, and the rest still run: a faulty handler must not take the
    /// game down with it.</summary>
    internal void Invoke(Component source, string what)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        if (n == 1) { Call(_listeners[0], source, what); return; }
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot) Call(l, source, what);
    }

    private static void Call(Action listener, Component source, string what)
    {
        var scene = source.GameObject.Scene;
        try
        {
            listener();
        }
        catch (Exception ex) when (!scene.Engine.RethrowComponentExceptions)
        {
            string owner = listener.Target is Component c ? c.GetType().Name : listener.Method.DeclaringType?.Name ?? "handler";
            scene.ReportFailure(owner, what, source.GameObject.Name, ex);
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot) l(value);
    }
}
