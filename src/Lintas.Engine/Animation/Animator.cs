using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// Boolean parameters driving small motions defined by content: each track moves a transform between a pose for
/// false and a pose for true at a given speed (a door swings, a passenger sits, a barrier arm lowers). Swing
/// tracks oscillate for as long as the animator is enabled (wipers).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _params = new(StringComparer.Ordinal);
    private readonly List<AnimatorTrack> _tracks = new();

    public IReadOnlyList<AnimatorTrack> Tracks => _tracks;
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => _params[name] = value;
    public bool GetBool(string name) => _params.TryGetValue(name, out var v) && v;
    public bool HasParameter(string name) => _params.ContainsKey(name);
    public IReadOnlyDictionary<string, bool> Parameters => _params;

    /// <summary>Declares a parameter with its starting value.</summary>
    public Animator Parameter(string name, bool initial = false)
    {
        _params[name] = initial;
        return this;
    }

    public Animator AddTrack(AnimatorTrack track)
    {
        _tracks.Add(track);
        if (track.Parameter != null && !_params.ContainsKey(track.Parameter)) _params[track.Parameter] = false;
        return this;
    }

    protected override void Update()
    {
        float dt = GameObject.Scene.Engine.Time.DeltaTime * Speed;
        foreach (var t in _tracks) t.Advance(t.Parameter == null || GetBool(t.Parameter), dt);
    }
}

/// <summary>One motion of an animator. Without a parameter it swings back and forth between its poses.</summary>
public sealed class AnimatorTrack
{
    public AnimatorTrack(Transform target, string? parameter, Vector3 offPosition, Quaternion offRotation, Vector3 onPosition, Quaternion onRotation, float seconds)
    {
        Target = target;
        Parameter = parameter;
        OffPosition = offPosition;
        OffRotation = offRotation;
        OnPosition = onPosition;
        OnRotation = onRotation;
        Seconds = Math.Max(0.01f, seconds);
    }

    /// <summary>A track that only rotates its target about its local pose.</summary>
    public static AnimatorTrack Rotate(Transform target, string? parameter, Vector3 offEuler, Vector3 onEuler, float seconds) =>
        new(target, parameter, target.LocalPosition, MathUtil.Euler(offEuler), target.LocalPosition, MathUtil.Euler(onEuler), seconds);

    public static AnimatorTrack Move(Transform target, string? parameter, Vector3 offPosition, Vector3 onPosition, float seconds) =>
        new(target, parameter, offPosition, target.LocalRotation, onPosition, target.LocalRotation, seconds);

    public Transform Target { get; }
    public string? Parameter { get; }
    public Vector3 OffPosition { get; }
    public Quaternion OffRotation { get; }
    public Vector3 OnPosition { get; }
    public Quaternion OnRotation { get; }
    public float Seconds { get; }
    /// <summary>0 at the off pose, 1 at the on pose.</summary>
    public float Weight { get; private set; }
    private float _swingDir = 1f;

    internal void Advance(bool on, float dt)
    {
        float step = dt / Seconds;
        if (Parameter == null)
        {
            Weight += step * _swingDir;
            if (Weight >= 1f) { Weight = 1f; _swingDir = -1f; }
            else if (Weight <= 0f) { Weight = 0f; _swingDir = 1f; }
        }
        else Weight = MathUtil.MoveTowards(Weight, on ? 1f : 0f, step);
        float s = Weight * Weight * (3f - 2f * Weight);
        Target.LocalPosition = Vector3.Lerp(OffPosition, OnPosition, s);
        Target.LocalRotation = Quaternion.Slerp(OffRotation, OnRotation, s);
    }
}
