using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>
/// The shared meshes of the trees. Trunks and crowns are in unit space (they take the place and size of the
/// primitives they replace, colliders and all) and are shaded in greys, so the piece's material colour is the
/// leaf or bark colour; palms and bananas are whole plants in their own colours. A few variants of each, picked
/// by the caller, keep a row of trees from looking stamped.
/// </summary>
internal static class Flora
{
    public const int Variants = 3;

    private static Color Grey(float v) => new(v, v, v, 1f);

    /// <summary>A crown of leaves filling a unit sphere (radius 0.5 about the origin): clumps round a core.</summary>
    public static Mesh Crown(int variant) => Crowns.Value[variant % Variants];

    /// <summary>A wide crown of several clumps over a spreading top, for broadleaf shade trees.</summary>
    public static Mesh WideCrown(int variant) => WideCrowns.Value[variant % Variants];

    /// <summary>A pine's tiers of needles: base of diameter 1 at y = 0, tip at y = 1.</summary>
    public static Mesh PineCrown(int variant) => Pines.Value[variant % Variants];

    /// <summary>A trunk in a unit cylinder's place (y from -0.5 to 0.5), flared at the foot.</summary>
    public static readonly Mesh Trunk = MakeTrunk();

    /// <summary>A coconut palm 1 m to its crown's foot scale: a leaning ringed trunk, drooping fronds, nuts.</summary>
    public static Mesh Palm(int variant) => Palms.Value[variant % Variants];

    /// <summary>A banana plant about 3.5 m tall: a short stem under a fan of broad leaves.</summary>
    public static Mesh Banana(int variant) => Bananas.Value[variant % Variants];

    private static readonly Lazy<Mesh[]> Crowns = new(() => Make((v, k) => Clumps(k, v, 4 + v, 0.5f, 0.32f, "crown"), v => OneBlob(v, 0.5f, "crown")));
    private static readonly Lazy<Mesh[]> WideCrowns = new(() => Make((v, k) => Clumps(k, v, 5 + v, 0.5f, 0.28f, "wide crown", flat: 0.62f), v => OneBlob(v, 0.5f, "wide crown", flat: 0.62f)));
    private static readonly Lazy<Mesh[]> Pines = new(() => Make(MakePine));
    private static readonly Lazy<Mesh[]> Palms = new(() => Make(MakePalm));
    private static readonly Lazy<Mesh[]> Bananas = new(() => Make(MakeBanana));

    /// <summary>Trees from afar are their plain version: a crown of fewer facets, fronds in fewer steps.</summary>
    public const float PlainFrom = 60f;

    /// <summary>From this far a crown's clumps are under a few pixels each: one lumpy blob of its size stands for
    /// them, and a trunk is a plain post.</summary>
    public const float BlobFrom = 200f;

    private static Mesh[] Make(Func<int, MeshKit, Mesh> build, Func<int, Mesh>? far = null)
    {
        var all = new Mesh[Variants];
        for (int v = 0; v < Variants; v++)
        {
            var plain = build(v, new MeshKit { Plain = true });
            all[v] = build(v, new MeshKit()).WithFar(far == null ? plain : plain.WithFar(far(v), BlobFrom), PlainFrom);
        }
        return all;
    }

    private static Mesh OneBlob(int variant, float reach, string name, float flat = 1f)
    {
        var k = new MeshKit { Plain = true };
        k.Blob(Matrix4x4.Identity, new Vector3(reach * 0.92f, reach * 0.8f * flat, reach * 0.92f), Grey(0.8f), 8, 5, 0.25f, variant, Grey(0.55f));
        return k.Build(name + " " + variant + " far");
    }

    private static float Hash(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    private static Mesh Clumps(MeshKit k, int variant, int count, float reach, float size, string name, float flat = 1f)
    {
        k.Blob(Matrix4x4.Identity, new Vector3(reach * 0.72f, reach * 0.7f * flat, reach * 0.72f), Grey(0.85f), 8, 6, 0.25f, variant, Grey(0.55f));
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + Hash(variant, i)) / count;
            float up = (Hash(i, variant + 7) - 0.35f) * 0.5f * flat;
            var at = new Vector3(MathF.Cos(a) * (reach - size) * 0.95f, up * reach, MathF.Sin(a) * (reach - size) * 0.95f);
            float sz = size * (0.8f + 0.4f * Hash(variant * 3, i));
            float tone = 0.78f + 0.22f * Hash(i * 5, variant);
            k.Blob(Matrix4x4.CreateTranslation(at), new Vector3(sz, sz * 0.85f * MathF.Max(flat, 0.7f), sz), Grey(tone), 7, 5, 0.3f, variant * 31 + i, Grey(tone * 0.6f));
        }
        return k.Build(name + " " + variant + (k.Plain ? " plain" : ""));
    }

    private static Mesh MakePine(int variant, MeshKit k)
    {
        // Three drooping tiers, each a cone narrower and higher than the last.
        for (int t = 0; t < 3; t++)
        {
            float baseY = t * 0.26f, radius = 0.5f * (1f - t * 0.24f), height = 0.5f - t * 0.04f;
            float tone = 0.7f + 0.1f * t + 0.05f * Hash(variant, t);
            k.Tube(Matrix4x4.CreateTranslation(0, baseY, 0), radius, 0.02f, height + (t == 2 ? 0.24f : 0f), Grey(tone), 12, caps: true, capColour: Grey(tone * 0.55f));
        }
        return k.Build("pine " + variant + (k.Plain ? " plain" : ""));
    }

    private static Mesh MakeTrunk()
    {
        Mesh Build(MeshKit k)
        {
            k.Tube(Matrix4x4.CreateTranslation(0, -0.5f, 0), 0.5f, 0.34f, 1f, Grey(0.95f), 9);
            k.Tube(Matrix4x4.CreateTranslation(0, -0.5f, 0), 0.75f, 0.45f, 0.12f, Grey(0.8f), 9);
            return k.Build(k.Plain ? "trunk plain" : "trunk");
        }
        var post = new MeshKit { Plain = true };
        post.Tube(Matrix4x4.CreateTranslation(0, -0.5f, 0), 0.55f, 0.34f, 1f, Grey(0.92f), 8, caps: false);
        return Build(new MeshKit()).WithFar(Build(new MeshKit { Plain = true }).WithFar(post.Build("trunk far"), BlobFrom), PlainFrom);
    }

    private static readonly Color Bark = new(0.5f, 0.4f, 0.28f, 1f);
    private static readonly Color Frond = new(0.22f, 0.5f, 0.2f, 1f);

    private static Mesh MakePalm(int variant, MeshKit k)
    {
        // The trunk curves away from upright in segments, ringed darker.
        float lean = 0.05f + 0.05f * variant;
        var top = Vector3.Zero;
        int segments = k.Plain ? 3 : 6;
        const float height = 6f;
        for (int i = 0; i < segments; i++)
        {
            float t = i / (float)segments;
            var from = new Vector3(lean * height * t * t, height * t, 0);
            var to = new Vector3(lean * height * (t + 1f / segments) * (t + 1f / segments), height * (t + 1f / segments), 0);
            var dir = Vector3.Normalize(to - from);
            var tilt = Matrix4x4.CreateRotationZ(-MathF.Atan2(dir.X, dir.Y)) * Matrix4x4.CreateTranslation(from);
            float r0 = 0.2f - 0.07f * t, r1 = 0.2f - 0.07f * (t + 1f / segments);
            k.Tube(tilt, r0, r1, Vector3.Distance(from, to) + 0.02f, i % 2 == 0 ? Bark : Bark * 0.85f, 7, caps: false);
            top = to;
        }
        var crown = Matrix4x4.CreateTranslation(top);
        k.Blob(crown, new Vector3(0.28f, 0.22f, 0.28f), Frond * 0.7f, 8, 5);
        int fronds = 8 + variant;
        for (int i = 0; i < fronds; i++)
        {
            float a = 360f * (i + 0.3f * Hash(variant, i)) / fronds;
            float pitch = -15f - 25f * Hash(i, variant);
            var place = Matrix4x4.CreateRotationX(pitch * MathUtil.Deg2Rad) * Matrix4x4.CreateRotationY(a * MathUtil.Deg2Rad) * crown;
            k.Leaf(place, 3.4f + 0.6f * Hash(i * 3, variant), 0.9f, 1.4f, Frond * (0.85f + 0.25f * Hash(variant, i * 7)), 5);
        }
        // The nuts are dots from afar.
        for (int i = 0; i < (k.Plain ? 0 : 3); i++)
        {
            float a = MathF.Tau * i / 3;
            k.Blob(Matrix4x4.CreateTranslation(top + new Vector3(MathF.Cos(a) * 0.22f, -0.22f, MathF.Sin(a) * 0.22f)), new Vector3(0.12f), new Color(0.45f, 0.42f, 0.15f, 1f), 5, 3);
        }
        return k.Build("palm " + variant + (k.Plain ? " plain" : ""));
    }

    private static Mesh MakeBanana(int variant, MeshKit k)
    {
        var stem = new Color(0.45f, 0.52f, 0.25f, 1f);
        var leaf = new Color(0.35f, 0.62f, 0.22f, 1f);
        k.Tube(Matrix4x4.Identity, 0.16f, 0.1f, 2.2f, stem, 7);
        var top = Matrix4x4.CreateTranslation(0, 2.1f, 0);
        int leaves = 6 + variant;
        for (int i = 0; i < leaves; i++)
        {
            float a = 360f * (i + 0.4f * Hash(i, variant)) / leaves;
            float pitch = -35f - 20f * Hash(variant, i);
            var place = Matrix4x4.CreateRotationX(pitch * MathUtil.Deg2Rad) * Matrix4x4.CreateRotationY(a * MathUtil.Deg2Rad) * top;
            // Old leaves go yellow-brown at the bottom of the fan.
            var c = i == 0 ? new Color(0.55f, 0.5f, 0.25f, 1f) : leaf * (0.85f + 0.3f * Hash(i * 7, variant));
            k.Leaf(place, 2f + 0.4f * Hash(i, variant * 5), 0.75f, 0.9f, c, 4);
        }
        return k.Build("banana " + variant + (k.Plain ? " plain" : ""));
    }
}
