using Lintas.Engine;

namespace Lintas.Content.Audio;

/// <summary>Small sounds made from waves and noise, so the game ships no recorded sound of anyone else's.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    public enum Wave { Sine, Triangle, Square, Saw }

    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = (float)Math.Sin(i * 2 * Math.PI / TableSize);
        return t;
    }

    public static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => SineTable[(int)(p * TableSize) & (TableSize - 1)],
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.7f : -0.7f,
            _ => (float)(2 * p - 1) * 0.8f,
        };
    }

    /// <summary>A chord of tones with a short attack and release.</summary>
    public static AudioClip Tones(string name, float seconds, Wave wave, float volume, params float[] freqs)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float env = Math.Min(1f, (float)t / 0.02f) * Math.Min(1f, (float)(seconds - t) / 0.05f);
            float v = 0;
            foreach (var f in freqs) v += Osc(wave, f * t);
            s[i] = v / freqs.Length * env * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Filtered noise with an exponential decay: hiss, thumps, swishes.</summary>
    public static AudioClip Noise(string name, float seconds, float decay, float smooth, float volume, int seed)
    {
        var rng = new RandomSource(seed);
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y += (rng.Range(-1f, 1f) - y) * smooth;
            s[i] = y * MathF.Exp(-t * decay) * volume * Math.Min(1f, t / 0.005f);
        }
        return new AudioClip(name, s, Rate);
    }

    private static readonly Lazy<AudioClip[]> BusSounds = new(() =>
    [
        Tones("horn", 0.7f, Wave.Saw, 0.5f, 370f, 466f),
        Tones("telolet", 1.2f, Wave.Square, 0.45f, 523f, 659f, 784f),
        Tones("empty-fuel", 0.5f, Wave.Sine, 0.4f, 880f),
        Tones("signal-tick", 0.06f, Wave.Square, 0.35f, 1800f),
        Noise("wipers", 0.8f, 2f, 0.08f, 0.4f, 11),
        Noise("air-brake", 1.0f, 3f, 0.6f, 0.5f, 12),
        Noise("hit", 0.5f, 9f, 0.05f, 1f, 13),
    ]);

    /// <summary>The seven sounds of a bus, in the order of its sound holders: horn, multi-tone horn, empty tank,
    /// turn-signal tick, wipers, air brake, collision.</summary>
    public static IReadOnlyList<AudioClip> BusAudioClips => BusSounds.Value;
}
