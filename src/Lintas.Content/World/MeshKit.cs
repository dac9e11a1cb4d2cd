using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>
/// Builds one mesh out of many coloured pieces (rounded boxes, tubes, blobs), each vertex carrying its piece's
/// colour, so a model is one draw however many parts it shows. Pieces are placed by a rotation and translation;
/// sizes are given in metres, never through the placement, so normals stay true.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    /// <summary>Builds the plain version of a model, for when it is seen from afar: rounded edges square, tubes and
    /// blobs with half their sides, curved strips in fewer steps, no lug marks. The same calls build both versions,
    /// so the plain one keeps the model's shape and colours.</summary>
    public bool Plain { get; init; }

    /// <summary>From this far a model is drawn from its plain version.</summary>
    public const float PlainFrom = 45f;

    public Mesh Build(string name) => new(name, [.. _v], [.. _i], [.. _uv], [.. _n], [.. _c]);

    /// <summary>Models seen further than this are drawn as their stand-in.</summary>
    public const float FarFrom = 150f;

    /// <summary>A plain box over <paramref name="mesh"/>'s bounds in its average colour, reaching down to
    /// <paramref name="floor"/> when given: what the model reads as from far off.</summary>
    public static Mesh StandIn(Mesh mesh, float floor = float.MaxValue)
    {
        var sum = Vector4.Zero;
        if (mesh.Colors is { } cols)
            foreach (var c in cols) sum += new Vector4(c.R, c.G, c.B, 1f);
        var avg = sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, 1f) : Color.White;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        min.Y = MathF.Min(min.Y, floor);
        var k = new MeshKit();
        k.Box((min + max) / 2, max - min, avg);
        return k.Build(mesh.Name + " far");
    }

    private int Add(Vector3 p, Vector3 n, Vector2 uv, Color c, in Matrix4x4 m)
    {
        _v.Add(Vector3.Transform(p, m));
        var wn = Vector3.TransformNormal(n, m);
        _n.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(c);
        return _v.Count - 1;
    }

    private void Tri(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public static Matrix4x4 At(Vector3 position, Vector3 euler = default) =>
        Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    public void Box(Vector3 centre, Vector3 size, Color colour) => RoundedBox(Matrix4x4.CreateTranslation(centre), size, 0f, colour);

    public void Box(in Matrix4x4 place, Vector3 size, Color colour) => RoundedBox(place, size, 0f, colour);

    /// <summary>One flat rectangle facing the placement's +Z (a window pane, a painted sign): four vertices.</summary>
    public void Panel(in Matrix4x4 place, Vector2 size, Color colour)
    {
        var n = Vector3.UnitZ;
        float hx = size.X / 2, hy = size.Y / 2;
        int a = Add(new Vector3(-hx, -hy, 0), n, new Vector2(0, 1), colour, place);
        int b = Add(new Vector3(hx, -hy, 0), n, new Vector2(1, 1), colour, place);
        int c = Add(new Vector3(hx, hy, 0), n, new Vector2(1, 0), colour, place);
        int d = Add(new Vector3(-hx, hy, 0), n, new Vector2(0, 0), colour, place);
        Quad(a, b, c, d);
    }

    /// <summary>A box whose edges and corners are rounded to <paramref name="radius"/>. Each face's picture
    /// coordinates run over the whole face as a unit box's do, so a livery painted for a box fits it.</summary>
    public void RoundedBox(in Matrix4x4 place, Vector3 size, float radius, Color colour, int segments = 3)
    {
        var h = size / 2;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-4f) segments = 0;
        // Only a large rounding still shows from afar, and one step of it is enough there.
        if (Plain)
        {
            segments = r > 0.15f ? Math.Min(segments, 1) : 0;
            if (segments == 0) r = 0f;
        }
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var inner = h - new Vector3(r);
        foreach (var n in axes)
        {
            // The face's two spanning axes, wound counter-clockwise seen from outside (as the unit box is).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            float hu = MathF.Abs(Vector3.Dot(h, u)), hv = MathF.Abs(Vector3.Dot(h, v)), hn = MathF.Abs(Vector3.Dot(h, n));
            int count = 2 + 2 * segments;
            int start = _v.Count;
            for (int j = 0; j < count; j++)
            {
                float sv = Sample(j, segments, hv, r);
                for (int i = 0; i < count; i++)
                {
                    float su = Sample(i, segments, hu, r);
                    var p = n * hn + u * su + v * sv;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var d = p - clamped;
                    Vector3 normal = n;
                    if (r > 0 && d.LengthSquared() > 1e-10f)
                    {
                        normal = Vector3.Normalize(d);
                        p = clamped + normal * r;
                    }
                    var uv = new Vector2(su / (2 * hu) + 0.5f, 0.5f - sv / (2 * hv));
                    Add(p, normal, uv, colour, place);
                }
            }
            for (int j = 0; j + 1 < count; j++)
                for (int i = 0; i + 1 < count; i++)
                {
                    int a = start + j * count + i;
                    Quad(a, a + 1, a + count + 1, a + count);
                }
        }
    }

    /// <summary>Grid line <paramref name="k"/> across a face of half size <paramref name="half"/>: the band of
    /// <paramref name="r"/> at each edge gets <paramref name="segments"/> steps (pushed out onto the rounding
    /// afterwards), the flat middle none.</summary>
    private static float Sample(int k, int segments, float half, float r)
    {
        if (segments == 0) return k == 0 ? -half : half;
        if (k <= segments) return -half + r * k / segments;
        return half - r * (2 * segments + 1 - k) / segments;
    }

    /// <summary>A tube along the placement's Y axis from y = 0 to <paramref name="height"/>, narrowing from
    /// <paramref name="bottom"/> to <paramref name="top"/> radius, with its ends closed.</summary>
    public void Tube(in Matrix4x4 place, float bottom, float top, float height, Color colour, int sides = 8, bool caps = true, Color? capColour = null)
    {
        if (Plain) sides = Math.Max(4, sides / 2);
        float slope = (bottom - top) / MathF.Max(height, 1e-4f);
        int ring = _v.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.Tau * k / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Add(dir * bottom, n, new Vector2(k / (float)sides, 1), colour, place);
            Add(dir * top + new Vector3(0, height, 0), n, new Vector2(k / (float)sides, 0), colour, place);
        }
        for (int k = 0; k < sides; k++)
        {
            int a = ring + k * 2;
            Quad(a, a + 1, a + 3, a + 2);
        }
        if (!caps) return;
        var cc = capColour ?? colour;
        foreach (var (y, rad, up) in new[] { (0f, bottom, -1f), (height, top, 1f) })
        {
            if (rad <= 1e-4f) continue;
            int centre = Add(new Vector3(0, y, 0), new Vector3(0, up, 0), new Vector2(0.5f), cc, place);
            int first = _v.Count;
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * k / sides;
                Add(new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad), new Vector3(0, up, 0), new Vector2(0.5f), cc, place);
            }
            for (int k = 0; k < sides; k++)
            {
                int a = first + k, b = first + (k + 1) % sides;
                if (up > 0) Tri(centre, b, a); else Tri(centre, a, b);
            }
        }
    }

    /// <summary>A wheel lying along the placement's X axis: a dark tyre with a bright rim and hub on both faces.</summary>
    public void Wheel(in Matrix4x4 place, float radius, float width, Color tyre, Color rim, int sides = 14, int lugs = 4)
    {
        if (Plain)
        {
            sides = Math.Max(6, sides / 2);
            lugs = 0;
        }
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(width / 2, 0, 0) * place;
        Tube(turn, radius, radius, width, tyre, sides, caps: false);
        // Sidewalls as rings from the tread in to the rim, then the rim's disc with a raised hub.
        float rimR = radius * 0.62f;
        foreach (float face in new[] { -1f, 1f })
        {
            var n = new Vector3(face, 0, 0);
            float x = face * width / 2;
            int start = _v.Count;
            for (int k = 0; k <= sides; k++)
            {
                float a = MathF.Tau * k / sides;
                var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                Add(new Vector3(x, 0, 0) + dir * radius, n, Vector2.Zero, tyre, place);
                Add(new Vector3(x * 1.02f, 0, 0) + dir * rimR, n, Vector2.Zero, rim, place);
            }
            for (int k = 0; k < sides; k++)
            {
                int a = start + k * 2;
                if (face > 0) Quad(a, a + 2, a + 3, a + 1); else Quad(a, a + 1, a + 3, a + 2);
            }
            int centre = Add(new Vector3(x * 1.02f, 0, 0), n, Vector2.Zero, rim, place);
            for (int k = 0; k < sides; k++)
            {
                int a = start + k * 2 + 1, b = start + (k + 1) * 2 + 1;
                if (face > 0) Tri(centre, a, b); else Tri(centre, b, a);
            }
            if (Plain) continue;
            var hub = Matrix4x4.CreateRotationZ(-face * MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0, 0) * place;
            Tube(hub, radius * 0.22f, radius * 0.16f, 0.05f, rim * 0.8f, 6, caps: true);
            // Lug marks so the wheel's turn shows.
            for (int l = 0; l < lugs; l++)
            {
                float a = MathF.Tau * l / lugs;
                var at = new Vector3(x * 1.03f, MathF.Cos(a) * radius * 0.42f, MathF.Sin(a) * radius * 0.42f);
                var mark = Matrix4x4.CreateRotationY(face * MathF.PI / 2) * Matrix4x4.CreateTranslation(at) * place;
                Panel(mark, new Vector2(radius * 0.12f, radius * 0.12f), rim * 0.55f);
            }
        }
    }

    /// <summary>An ellipsoid about <paramref name="centre"/>; <paramref name="lumps"/> &gt; 0 roughens its surface
    /// from <paramref name="seed"/> (a crown of leaves, a bush).</summary>
    public void Blob(in Matrix4x4 place, Vector3 radii, Color colour, int slices = 10, int stacks = 7, float lumps = 0f, int seed = 0, Color? shade = null)
    {
        if (Plain)
        {
            slices = Math.Max(5, slices / 2);
            stacks = Math.Max(3, stacks / 2);
        }
        int start = _v.Count;
        var under = shade ?? colour;
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float th = MathF.Tau * (i % slices) / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                float k = 1f;
                if (lumps > 0 && j > 0 && j < stacks) k += lumps * Noise(i % slices, j, seed);
                var p = dir * radii * k;
                var n = Vector3.Normalize(dir / radii);
                // Lower leaves sit in their own shade.
                var c = Color.Lerp(under, colour, 0.5f + 0.5f * dir.Y);
                Add(p, n, Vector2.Zero, c, place);
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = start + j * row + i;
                Quad(a, a + row, a + row + 1, a + 1);
            }
    }

    private static float Noise(int i, int j, int seed)
    {
        uint h = (uint)(i * 73856093 ^ j * 19349663 ^ seed * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xffff) / 65535f - 0.5f;
    }

    /// <summary>A flat leaf or blade: a tapered strip from the placement's origin along its +Z, bending down by
    /// <paramref name="droop"/> metres at the tip, seen from both sides.</summary>
    public void Leaf(in Matrix4x4 place, float length, float width, float droop, Color colour, int steps = 4)
    {
        if (Plain) steps = Math.Min(steps, 2);
        int start = _v.Count;
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            float y = -droop * t * t;
            float w = width * (t < 0.3f ? 0.5f + t / 0.6f : 1.35f * (1 - t) + 0.05f) / 2;
            var n = Vector3.Normalize(new Vector3(0, 1, 2 * droop * t / MathF.Max(length, 1e-3f)));
            Add(new Vector3(-w, y, t * length), n, Vector2.Zero, colour, place);
            Add(new Vector3(w, y, t * length), n, Vector2.Zero, colour * 0.85f, place);
        }
        for (int k = 0; k < steps; k++)
        {
            int a = start + k * 2;
            Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>A pyramid roof or cone from a base rectangle at y = 0 to a ridge or point at <paramref name="height"/>:
    /// <paramref name="ridge"/> is the ridge's length along Z (0 for a point), <paramref name="lift"/> curls the
    /// eaves' ends up (a boat roof).</summary>
    public void Roof(in Matrix4x4 place, float width, float depth, float height, float ridge, Color colour, float lift = 0f, int steps = 6)
    {
        if (Plain) steps = lift > 0f ? Math.Min(steps, 3) : 1;
        // Built as strips from each eave edge up to the ridge, the ends of the ridge raised by the lift.
        float hw = width / 2, hd = depth / 2, hr = ridge / 2;
        Vector3 Ridge(float t) => new(0, height + lift * MathF.Pow(MathF.Abs(2 * t - 1), 3), -hr + ridge * t);
        Vector3 Eave(float t, float side) => new(side * hw, lift * 0.6f * MathF.Pow(MathF.Abs(2 * t - 1), 3), -hd + depth * t);
        foreach (float side in new[] { -1f, 1f })
        {
            int start = _v.Count;
            for (int k = 0; k <= steps; k++)
            {
                float t = k / (float)steps;
                var e = Eave(t, side);
                var r = Ridge(t);
                var n = Vector3.Normalize(new Vector3(side * height, hw, 0));
                Add(e, n, Vector2.Zero, colour, place);
                Add(r, n, Vector2.Zero, colour * 1.08f, place);
            }
            for (int k = 0; k < steps; k++)
            {
                int a = start + k * 2;
                if (side > 0) Quad(a, a + 2, a + 3, a + 1); else Quad(a, a + 1, a + 3, a + 2);
            }
        }
        // The hip ends: a triangle from each short eave to the ridge's end.
        foreach (float end in new[] { -1f, 1f })
        {
            float t = end < 0 ? 0f : 1f;
            var n = Vector3.Normalize(new Vector3(0, hd - hr, end * height));
            int a = Add(Eave(t, -1), n, Vector2.Zero, colour * 0.92f, place);
            int b = Add(Eave(t, 1), n, Vector2.Zero, colour * 0.92f, place);
            int c = Add(Ridge(t), n, Vector2.Zero, colour * 0.92f, place);
            if (end > 0) Tri(a, c, b); else Tri(a, b, c);
        }
    }
}
