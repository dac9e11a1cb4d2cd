namespace Lintas.Content.Ground;

/// <summary>Smooth seeded value noise on the ground plane: the same seed and place give the same value on every
/// machine, with no random source to carry around.</summary>
public readonly struct GroundNoise(int seed)
{
    private readonly uint _seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    /// <summary>Noise from 0 to 1 with features about <paramref name="scale"/> metres across.</summary>
    public float At(float x, float z, float scale)
    {
        x /= scale;
        z /= scale;
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float tx = x - fx, tz = z - fz;
        // Smootherstep, so slopes carry on across the lattice without creases.
        tx = tx * tx * tx * (tx * (tx * 6 - 15) + 10);
        tz = tz * tz * tz * (tz * (tz * 6 - 15) + 10);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    /// <summary>Several octaves summed, each half the size and half the weight of the one before, from 0 to 1.</summary>
    public float Fractal(float x, float z, float scale, int octaves)
    {
        float sum = 0, weight = 1, total = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave shifted, so their lattices do not line up.
            sum += At(x + i * 37.3f, z - i * 91.7f, scale) * weight;
            total += weight;
            weight *= 0.5f;
            scale *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A whole number's own value from 0 to 1: the same cell of a lattice always gets the same one.</summary>
    public float Hash(int x, int z)
    {
        uint h = _seed ^ (uint)x * 0x85EBCA6Bu ^ (uint)z * 0xC2B2AE35u;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
