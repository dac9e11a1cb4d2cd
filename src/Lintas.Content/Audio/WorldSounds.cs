using Lintas.Engine;

namespace Lintas.Content.Audio;

/// <summary>The world's own sounds: car horns, the train's engine and horn, the crossing bell, the ferry's engine
/// and horn, and rain. Made from waves and noise once, shared by every scene.</summary>
public static class WorldSounds
{
    private const int Rate = SoundSynth.Rate;

    // Two-tone horns, one per car kind, from a thin motorbike beep to a deep truck horn.
    private static readonly (float seconds, SoundSynth.Wave wave, float[] freqs)[] HornVoices =
    [
        (0.45f, SoundSynth.Wave.Saw, [415f, 523f]),
        (0.5f, SoundSynth.Wave.Saw, [349f, 440f]),
        (0.45f, SoundSynth.Wave.Saw, [466f, 587f]),
        (0.8f, SoundSynth.Wave.Saw, [196f, 247f, 294f]),
        (0.25f, SoundSynth.Wave.Square, [740f]),
        (0.5f, SoundSynth.Wave.Square, [392f, 494f]),
    ];

    private static readonly Lazy<AudioClip[]> Horns = new(() =>
    {
        var clips = new AudioClip[HornVoices.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var (s, w, f) = HornVoices[i];
            clips[i] = SoundSynth.Tones("car-horn-" + i, s, w, 0.45f, f);
        }
        return clips;
    });

    private static readonly Lazy<AudioClip> TrainEngineClip = new(() => Engine("train-engine", 2f, 38f, 0.55f, 4f, 21));
    private static readonly Lazy<AudioClip> TrainHornClip = new(() => SoundSynth.Tones("train-horn", 1.8f, SoundSynth.Wave.Saw, 0.5f, 311f, 370f, 466f));
    private static readonly Lazy<AudioClip> BellClip = new(() => Bell("crossing-bell", 1f));
    private static readonly Lazy<AudioClip> ShipEngineClip = new(() => Engine("ship-engine", 3f, 24f, 0.5f, 1.5f, 31));
    private static readonly Lazy<AudioClip> ShipHornClip = new(() => SoundSynth.Tones("ship-horn", 2.2f, SoundSynth.Wave.Saw, 0.55f, 98f, 123f, 147f));
    private static readonly Lazy<AudioClip> RainClip = new(() => SoundSynth.Noise("rain", 4f, 0f, 0.35f, 0.25f, 41));

    public static int HornCount => HornVoices.Length;
    public static AudioClip CarHorn(int kind) => Horns.Value[kind % HornVoices.Length];
    public static AudioClip TrainEngine => TrainEngineClip.Value;
    public static AudioClip TrainHorn => TrainHornClip.Value;
    public static AudioClip CrossingBell => BellClip.Value;
    public static AudioClip ShipEngine => ShipEngineClip.Value;
    public static AudioClip ShipHorn => ShipHornClip.Value;
    public static AudioClip Rain => RainClip.Value;

    /// <summary>A looping engine: a low saw with its pulse (cylinders) and some rumble; whole periods so the loop is seamless.</summary>
    private static AudioClip Engine(string name, float seconds, float freq, float volume, float pulse, int seed)
    {
        var rumble = SoundSynth.Noise(name + "-rumble", seconds, 0f, 0.04f, 1f, seed).Samples;
        int n = (int)(seconds * Rate);
        float f = MathF.Round(freq * seconds) / seconds;
        float p = MathF.Round(pulse * seconds) / seconds;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float beat = 0.7f + 0.3f * SoundSynth.Osc(SoundSynth.Wave.Sine, p * t);
            s[i] = (SoundSynth.Osc(SoundSynth.Wave.Saw, f * t) * 0.6f + rumble[i] * 2.5f) * beat * volume;
        }
        // Ease the seam of the noise so the loop does not click.
        int fade = Math.Min(n / 2, Rate / 50);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Two strikes of a small bell per loop, as crossing bells ring.</summary>
    private static AudioClip Bell(string name, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float local = t % (seconds / 2);
            float env = MathF.Exp(-local * 9f) * Math.Min(1f, local / 0.002f);
            float v = SoundSynth.Osc(SoundSynth.Wave.Sine, 1250.0 * t) * 0.6f + SoundSynth.Osc(SoundSynth.Wave.Sine, 3130.0 * t) * 0.25f
                + SoundSynth.Osc(SoundSynth.Wave.Sine, 1890.0 * t) * 0.15f;
            s[i] = v * env * 0.5f;
        }
        return new AudioClip(name, s, Rate);
    }
}
