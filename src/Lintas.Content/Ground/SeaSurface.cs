using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Ground;

/// <summary>The sea's surface: one flat sheet at the water level with a ripple picture that repeats every few
/// metres, a little larger than the water it stands for so its drift never bares an edge.</summary>
public static class SeaSurface
{
    public const float RipplePeriod = 12f;
    private const int RipplePixels = 128;

    private static readonly Lazy<Texture2D> SharedRipples = new(MakeRipples, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The ripple picture: long soft crests across the wind, light and dark, repeating at its edges.</summary>
    public static Texture2D Ripples => SharedRipples.Value;

    public static GameObject Build(Transform parent, string name, float width, float depth, float level, Color colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, level, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = Sheet(width + 2 * RipplePeriod, depth + 2 * RipplePeriod);
        // The picture's average is about 0.85; the colour is lifted to keep the water the tone it is given.
        mr.Material.Color = new Color(MathF.Min(1, colour.R / 0.85f), MathF.Min(1, colour.G / 0.85f), MathF.Min(1, colour.B / 0.85f), colour.A);
        mr.Material.MainTexture = Ripples;
        mr.Material.Smoothness = 0.85f;
        mr.CastShadows = false;
        var swell = go.AddComponent<SeaSwell>();
        swell.rest = go.Transform.LocalPosition;
        return go;
    }

    /// <summary>A flat sheet facing up, its picture repeating every <see cref="RipplePeriod"/> metres.</summary>
    private static Mesh Sheet(float w, float d)
    {
        float hw = w / 2, hd = d / 2, u = w / RipplePeriod, v = d / RipplePeriod;
        return new Mesh("sea",
            [new(-hw, 0, -hd), new(hw, 0, -hd), new(-hw, 0, hd), new(hw, 0, hd)],
            [0, 2, 1, 1, 2, 3],
            [new(0, 0), new(u, 0), new(0, v), new(u, v)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
    }

    private static Texture2D MakeRipples()
    {
        var tex = new Texture2D(RipplePixels, RipplePixels, "sea ripples");
        var noise = new GroundNoise(4242);
        const int N = RipplePixels;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Crests run mostly across one axis; the noise bends and breaks them. Whole-number wave counts
                // over the picture keep its edges meeting.
                float fx = x / (float)N, fy = y / (float)N;
                float warp = Tiled(noise, fx, fy, 4) * 2f - 1f;
                float crest = MathF.Sin((fy * 9f + warp * 0.35f) * MathF.Tau) * 0.5f + 0.5f;
                float chop = Tiled(noise, fx, fy, 16);
                float k = 0.7f + 0.2f * crest * crest + 0.12f * chop;
                if (crest > 0.93f && chop > 0.55f) k = 1f;
                tex.SetPixel(x, y, new Color(k, k, MathF.Min(1f, k * 1.02f), 1f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Noise that repeats over the picture: the lattice wraps every <paramref name="cells"/> cells.</summary>
    private static float Tiled(GroundNoise n, float fx, float fy, int cells)
    {
        float x = fx * cells, y = fy * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float tx = x - ix, ty = y - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float H(int a, int b) => n.Hash(((a % cells) + cells) % cells + cells * 1000, ((b % cells) + cells) % cells);
        float a0 = H(ix, iy), b0 = H(ix + 1, iy), c0 = H(ix, iy + 1), d0 = H(ix + 1, iy + 1);
        return a0 + (b0 - a0) * tx + (c0 - a0) * ty + (a0 - b0 - c0 + d0) * tx * ty;
    }
}
