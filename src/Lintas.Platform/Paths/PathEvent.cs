using Lintas.Engine;

namespace Lintas.Platform.Paths;

/// <summary>A report of the path follower that content connects to component operations by name, or code to actions.</summary>
public sealed class PathEvent
{
    private readonly List<(Component? target, string? method, Action? action)> _calls = new();

    public int Count => _calls.Count;

    public void AddListener(Action action) => _calls.Add((null, null, action));

    /// <summary>Calls the parameterless operation <paramref name="method"/> of <paramref name="target"/> each time.</summary>
    public void AddCall(Component target, string method) => _calls.Add((target, method, null));

    public void RemoveAll() => _calls.Clear();

    internal void Invoke()
    {
        int n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++)
        {
            var (target, method, action) = _calls[i];
            if (action != null) action();
            else if (target != null && method != null && !target.IsDestroyed) target.GameObject.Scene.CallByName(target, method);
        }
    }
}
