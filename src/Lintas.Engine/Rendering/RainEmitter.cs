using System.Numerics;

namespace Lintas.Engine;

/// <summary>
/// Falling rain in a box around its object; the box moves with the object, so rain that rides on the bus or the
/// camera follows the player. The backend draws the streaks; the quality level may draw fewer than
/// <see cref="MaxDrops"/>.
/// </summary>
public sealed class RainEmitter : Component
{
    public int MaxDrops { get; set; } = 1500;
    /// <summary>Width, height and depth of the box, centred on the object.</summary>
    public Vector3 Area { get; set; } = new(40f, 20f, 40f);
    /// <summary>Metres per second.</summary>
    public float FallSpeed { get; set; } = 14f;
    /// <summary>Length of one streak in metres.</summary>
    public float DropLength { get; set; } = 0.6f;
    public Color Color { get; set; } = new(0.75f, 0.8f, 0.9f, 0.55f);
    /// <summary>Sideways drift in metres per second (wind).</summary>
    public Vector3 Wind { get; set; } = new(0.8f, 0f, 0.3f);

    /// <summary>Position of drop <paramref name="index"/> at time <paramref name="time"/>, relative to the box centre.
    /// Drops are placed by a hash of their index, so nothing is stored per drop and the pattern never repeats visibly.</summary>
    public Vector3 DropOffset(int index, float time)
    {
        uint h = Hash((uint)index);
        float fx = (h & 0xFFFF) / 65535f;
        float fz = (h >> 16) / 65535f;
        uint h2 = Hash(h ^ 0x9E3779B9u);
        float phase = (h2 & 0xFFFF) / 65535f;
        float speedJitter = 0.85f + 0.3f * ((h2 >> 16) / 65535f);
        float h0 = Area.Y;
        float fall = time * FallSpeed * speedJitter / MathF.Max(h0, 0.01f);
        float fy = 1f - Frac(phase + fall);
        var drift = Wind * (fy * h0 / MathF.Max(FallSpeed, 0.01f));
        return new Vector3((Frac(fx + drift.X / MathF.Max(Area.X, 0.01f)) - 0.5f) * Area.X,
            (fy - 0.5f) * h0,
            (Frac(fz + drift.Z / MathF.Max(Area.Z, 0.01f)) - 0.5f) * Area.Z);
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
