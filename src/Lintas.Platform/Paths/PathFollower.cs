using System.Numerics;
using Lintas.Engine;

namespace Lintas.Platform.Paths;

/// <summary>
/// Moves its object along a <see cref="PathRoute"/> at <see cref="Speed"/> metres per second, from
/// <see cref="StartNodeIndex"/> to the last node, facing the way it goes. It reports the start of its movement
/// and the end of its path. Kinematic bodies on the object follow it, so they still push and touch.
/// </summary>
public sealed class PathFollower : Component
{
    private int _nextNode;
    private bool _autoStartPending;
    private bool _everActivated;
    private float _speed;
    // The part of the object's position that is its side offset, not the path.
    private Vector3 _applied;

    public PathRoute? Path { get; set; }
    public int StartNodeIndex { get; set; }

    /// <summary>Cruising speed; setting it changes the current speed at once.</summary>
    public float Speed
    {
        get => _speed;
        set { _speed = Math.Max(0f, value); CurrentSpeed = _speed; }
    }

    public float CurrentSpeed { get; private set; }
    public bool IsMoving { get; private set; }
    /// <summary>Whether the object turns to face along the path.</summary>
    public bool FaceAlongPath { get; set; } = true;
    /// <summary>Start moving from the start node the first time the object is switched on (traffic cars).</summary>
    public bool StartOnFirstActivation { get; set; }

    public PathEvent OnStartMoving { get; } = new();
    public PathEvent OnEndOfPath { get; } = new();

    /// <summary>Metres to the right of the path, across the way it goes: a car pulled out into the other lane.</summary>
    public float SideOffset { get; set; }

    /// <summary>Index of the node it is heading for.</summary>
    public int NextNode => _nextNode;

    /// <summary>Puts the object at the start node and sets off towards the end of the path.</summary>
    public void StartMoving()
    {
        if (Path == null || Path.NodeCount == 0) return;
        int start = Math.Clamp(StartNodeIndex, 0, Path.NodeCount - 1);
        Transform.Position = Path.NodePosition(start);
        _applied = Vector3.Zero;
        _nextNode = start + 1;
        IsMoving = true;
        CurrentSpeed = _speed;
        if (FaceAlongPath && _nextNode < Path.NodeCount) Face(Path.NodePosition(_nextNode) - Transform.Position);
        OnStartMoving.Invoke();
        if (_nextNode >= Path.NodeCount) Arrive();
    }

    /// <summary>Carries on from where the object is along another path, heading for its node
    /// <paramref name="nextNode"/>, without jumping to a node first (a car turning from one road onto another).</summary>
    public void Continue(PathRoute path, int nextNode)
    {
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
        Path = path;
        _nextNode = Math.Clamp(nextNode, 0, path.NodeCount);
        IsMoving = true;
        CurrentSpeed = _speed;
        if (_nextNode >= path.NodeCount) Arrive();
    }

    public void StopMoving()
    {
        IsMoving = false;
        CurrentSpeed = 0f;
    }

    public void ChangeSpeed(float speed) => Speed = speed;

    protected override void OnEnable()
    {
        if (_everActivated || !StartOnFirstActivation) return;
        _everActivated = true;
        _autoStartPending = true;
    }

    protected override void Update()
    {
        if (_autoStartPending && Path != null)
        {
            _autoStartPending = false;
            StartMoving();
        }
        if (!IsMoving || Path == null) return;
        float step = CurrentSpeed * GameObject.Scene.Engine.Time.DeltaTime;
        var pos = Transform.Position - _applied;
        // Facing and position are set together at the end: one walk over the car's parts, not two.
        var facing = Vector3.Zero;
        while (step > 0f && _nextNode < Path.NodeCount)
        {
            var target = Path.NodePosition(_nextNode);
            var d = target - pos;
            float dist = d.Length();
            if (dist > step)
            {
                pos += d / dist * step;
                if (FaceAlongPath) facing = d;
                step = 0f;
                break;
            }
            pos = target;
            step -= dist;
            _nextNode++;
        }
        if (SideOffset != 0f || _applied != Vector3.Zero) _applied = Across(pos) * SideOffset;
        if (facing.LengthSquared() > 1e-8f) Transform.SetPositionAndRotation(pos + _applied, MathUtil.LookRotation(facing, Vector3.UnitY));
        else Transform.Position = pos + _applied;
        if (_nextNode >= Path.NodeCount) Arrive();
    }

    /// <summary>The unit vector to the right of the segment it drives, seen from above.</summary>
    private Vector3 Across(Vector3 pos)
    {
        var path = Path!;
        int n = path.NodeCount;
        if (n < 2) return Vector3.Zero;
        int next = Math.Clamp(_nextNode, 1, n - 1);
        var d = path.NodePosition(next) - path.NodePosition(next - 1);
        if (d.X * d.X + d.Z * d.Z < 1e-6f) d = path.NodePosition(next) - pos;
        d.Y = 0f;
        float len = d.Length();
        return len < 1e-4f ? Vector3.Zero : new Vector3(-d.Z, 0f, d.X) / len;
    }

    private void Arrive()
    {
        IsMoving = false;
        CurrentSpeed = 0f;
        OnEndOfPath.Invoke();
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}
