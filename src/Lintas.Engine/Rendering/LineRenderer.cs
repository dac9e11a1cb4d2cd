using System.Numerics;

namespace Lintas.Engine;

/// <summary>A polyline drawn as a camera-facing ribbon (the route line).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];

    public float Width { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Points are in world space; otherwise local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Height above the points at which the line is drawn, so it does not sink into the road.</summary>
    public float Lift { get; set; } = 0.05f;

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int i) => _positions[i];
    public void SetPosition(int i, Vector3 p) => _positions[i] = p;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (_positions.Length != points.Length) _positions = new Vector3[points.Length];
        points.CopyTo(_positions);
    }

    public ReadOnlySpan<Vector3> Positions => _positions;
}
