using System.Numerics;

namespace Lintas.Content.Scenes;

/// <summary>
/// A road's centre line: a smooth curve through the file's control points (centripetal Catmull-Rom, so bends never
/// overshoot into loops), sampled about every two metres and measured along its length.
/// </summary>
public sealed class RoadLine
{
    private const float SampleSpacing = 2f;

    private readonly Vector3[] _points;
    private readonly float[] _distance;

    public RoadLine(IReadOnlyList<Vector3> control)
    {
        if (control.Count < 2) throw new ArgumentException("a road needs two points or more");
        var pts = new List<Vector3> { control[0] };
        for (int i = 0; i < control.Count - 1; i++)
        {
            var p0 = i > 0 ? control[i - 1] : control[i] * 2 - control[i + 1];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = i + 2 < control.Count ? control[i + 2] : control[i + 1] * 2 - control[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / SampleSpacing));
            for (int k = 1; k <= n; k++) pts.Add(CatmullRom(p0, p1, p2, p3, k / (float)n));
        }
        _points = [.. pts];
        _distance = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _distance[i] = _distance[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public float Length => _distance[^1];
    public IReadOnlyList<Vector3> Points => _points;
    public float DistanceAt(int i) => _distance[i];

    /// <summary>The point at distance <paramref name="s"/> along the line, <paramref name="side"/> metres to its right
    /// as a driver going along it sees it (negative: to the left).</summary>
    public Vector3 At(float s, float side = 0f)
    {
        var (p, dir) = Frame(s);
        return p + Right(dir) * side;
    }

    /// <summary>The travel direction at distance <paramref name="s"/>, flat.</summary>
    public Vector3 Direction(float s) => Frame(s).dir;

    // The world is right-handed with Y up: seen along +Z, the right-hand side is -X.
    public static Vector3 Right(Vector3 dir) => Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X));

    /// <summary>The heading in degrees about the vertical (0 = +Z, 90 = +X) of a flat direction.</summary>
    public static float HeadingOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;

    /// <summary>The distance along the line of the point nearest to <paramref name="p"/>.</summary>
    public float Nearest(Vector3 p)
    {
        float best = float.MaxValue, bestS = 0;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
            float d = Vector3.DistanceSquared(a + ab * t, p);
            if (d < best) { best = d; bestS = _distance[i] + t * (_distance[i + 1] - _distance[i]); }
        }
        return bestS;
    }

    private (Vector3 p, Vector3 dir) Frame(float s)
    {
        s = Math.Clamp(s, 0, Length);
        int lo = 0, hi = _distance.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_distance[mid] <= s) lo = mid; else hi = mid;
        }
        float seg = _distance[hi] - _distance[lo];
        float t = seg > 0 ? (s - _distance[lo]) / seg : 0;
        var dir = _points[hi] - _points[lo];
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitZ;
        return (Vector3.Lerp(_points[lo], _points[hi], t), Vector3.Normalize(dir));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }
}
