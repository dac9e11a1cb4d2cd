using Lintas.Engine;

namespace Lintas.Content.Audio;

/// <summary>
/// The bus's own sounds, all synthesised: engine, horns and the multi-tone horn's tunes, doors, handbrake, the
/// signal's tick-tock, wipers, air brake, clicks and footsteps. Made once per run and shared by every bus.
/// </summary>
public static class BusSounds
{
    private const int Rate = SoundSynth.Rate;

    /// <summary>Melodies of the multi-tone horn, as note frequencies and beats; each press plays the next.</summary>
    private static readonly (string name, float beat, float[] notes)[] Tunes =
    [
        ("telolet-1", 0.16f, [523f, 659f, 784f, 659f, 784f, 1047f]),
        ("telolet-2", 0.14f, [784f, 659f, 523f, 659f, 784f, 784f, 880f]),
        ("telolet-3", 0.18f, [440f, 554f, 659f, 880f, 659f, 880f]),
        ("telolet-4", 0.12f, [659f, 784f, 880f, 1047f, 880f, 784f, 659f, 784f]),
        ("telolet-5", 0.2f, [587f, 740f, 880f, 740f, 587f, 880f]),
    ];

    private static readonly Lazy<AudioClip[]> TuneClips = new(() => Array.ConvertAll(Tunes, t => Melody(t.name, t.beat, t.notes)));

    private static readonly Lazy<AudioClip[]> Holders = new(() =>
    [
        Horn(),
        TuneClips.Value[0],
        SoundSynth.Tones("empty-fuel", 0.5f, SoundSynth.Wave.Sine, 0.35f, 880f),
        SignalTickTock(),
        Wipers(),
        SoundSynth.Noise("air-brake", 1.0f, 3f, 0.6f, 0.5f, 12),
        SoundSynth.Noise("hit", 0.5f, 9f, 0.05f, 1f, 13),
    ]);

    /// <summary>The seven sounds of a bus, in the order of its holders under "BusAudios": horn, multi-tone horn,
    /// empty tank, turn-signal ticking, wipers, air brake, collision.</summary>
    public static IReadOnlyList<AudioClip> HolderClips => Holders.Value;

    /// <summary>The multi-tone horn's tunes.</summary>
    public static AudioClip[] TeloletTunes => TuneClips.Value;

    private static readonly Lazy<AudioClip> EngineClip = new(Engine);
    private static readonly Lazy<AudioClip> DoorClip = new(() => Door("door"));
    private static readonly Lazy<AudioClip> HandbrakeClip = new(Handbrake);
    private static readonly Lazy<AudioClip> ClickClip = new(() => Click("click", 2400f, 0.03f));
    private static readonly Lazy<AudioClip> LampClickClip = new(() => Click("lamp-click", 1200f, 0.05f));
    private static readonly Lazy<AudioClip> StepsClip = new(MakeFootsteps);

    /// <summary>One engine cycle that loops; its pitch follows the engine speed.</summary>
    public static AudioClip EngineLoop => EngineClip.Value;
    public static AudioClip DoorHiss => DoorClip.Value;
    public static AudioClip HandbrakeHiss => HandbrakeClip.Value;
    public static AudioClip ButtonClick => ClickClip.Value;
    public static AudioClip LampClick => LampClickClip.Value;
    public static AudioClip Footsteps => StepsClip.Value;

    private static AudioClip Melody(string name, float beat, float[] notes)
    {
        int per = (int)(beat * Rate);
        var s = new float[per * notes.Length + Rate / 10];
        for (int n = 0; n < notes.Length; n++)
        {
            // Three reeds a little out of tune with each other give the horn its brassy beat.
            for (int i = 0; i < per; i++)
            {
                double t = i / (double)Rate;
                float env = Math.Min(1f, i / (0.01f * Rate)) * Math.Min(1f, (per - i) / (0.015f * Rate));
                float f = notes[n];
                float v = SoundSynth.Osc(SoundSynth.Wave.Square, f * t) * 0.5f
                          + SoundSynth.Osc(SoundSynth.Wave.Saw, f * 1.005 * t) * 0.35f
                          + SoundSynth.Osc(SoundSynth.Wave.Saw, f * 0.497 * t) * 0.2f;
                s[n * per + i] = v * env * 0.4f;
            }
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Horn()
    {
        // A whole number of both tones' cycles, so the loop the held horn plays has no click.
        const float seconds = 0.5f;
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            s[i] = (SoundSynth.Osc(SoundSynth.Wave.Saw, 350 * t) + SoundSynth.Osc(SoundSynth.Wave.Saw, 440 * t)) * 0.25f;
        }
        return new AudioClip("horn", s, Rate);
    }

    /// <summary>The relay's tick and tock, 0.6 s apart like the lamp's blink; it loops while the signal runs.</summary>
    private static AudioClip SignalTickTock()
    {
        int n = (int)(0.6f * Rate);
        var s = new float[n];
        void Tick(int at, float freq, float vol)
        {
            int len = (int)(0.025f * Rate);
            for (int i = 0; i < len && at + i < n; i++)
            {
                double t = i / (double)Rate;
                s[at + i] += SoundSynth.Osc(SoundSynth.Wave.Square, freq * t) * MathF.Exp(-i / (0.004f * Rate)) * vol;
            }
        }
        Tick(0, 1900f, 0.4f);
        Tick((int)(0.35f * Rate), 1400f, 0.3f);
        return new AudioClip("signal-tick", s, Rate);
    }

    private static AudioClip Wipers()
    {
        // One sweep out and back in 1.4 s: two soft swishes and the motor's hum under them.
        int n = (int)(1.4f * Rate);
        var rng = new RandomSource(21);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y += (rng.Range(-1f, 1f) - y) * 0.05f;
            float sweep = MathF.Pow(MathF.Sin(MathF.PI * t / 0.7f), 2);
            s[i] = y * sweep * 0.5f + SoundSynth.Osc(SoundSynth.Wave.Sine, 95 * t) * 0.05f;
        }
        return new AudioClip("wipers", s, Rate);
    }

    private static AudioClip Engine()
    {
        // A diesel's firing pulses: 12 per loop of 0.25 s at idle, with a low rumble of noise.
        int n = (int)(0.25f * Rate);
        var rng = new RandomSource(31);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float phase = t * 48f % 1f;
            float pulse = MathF.Exp(-phase * 9f);
            y += (rng.Range(-1f, 1f) - y) * 0.2f;
            s[i] = (pulse * 0.5f + y * 0.25f) * (0.7f + 0.3f * SoundSynth.Osc(SoundSynth.Wave.Sine, 24 * t)) * 0.5f;
        }
        return new AudioClip("engine", s, Rate);
    }

    private static AudioClip Door(string name)
    {
        // A pneumatic hiss, then the leaf's thump at the stop.
        var hiss = SoundSynth.Noise(name, 0.9f, 3.5f, 0.7f, 0.35f, 41).Samples;
        int at = (int)(0.7f * Rate);
        for (int i = 0; at + i < hiss.Length; i++)
            hiss[at + i] += SoundSynth.Osc(SoundSynth.Wave.Sine, 70 * i / (double)Rate) * MathF.Exp(-i / (0.03f * Rate)) * 0.6f;
        return new AudioClip(name, hiss, Rate);
    }

    private static AudioClip Handbrake()
    {
        var s = SoundSynth.Noise("handbrake", 0.6f, 5f, 0.85f, 0.45f, 51).Samples;
        // The valve's click at the start.
        for (int i = 0; i < 200 && i < s.Length; i++) s[i] += MathF.Exp(-i / 30f) * 0.6f;
        return new AudioClip("handbrake", s, Rate);
    }

    private static AudioClip Click(string name, float freq, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = SoundSynth.Osc(SoundSynth.Wave.Triangle, freq * i / (double)Rate) * MathF.Exp(-i / (0.006f * Rate)) * 0.5f;
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip MakeFootsteps()
    {
        // Two steps a second, heel then toe, looped while someone walks.
        int n = Rate;
        var rng = new RandomSource(61);
        var s = new float[n];
        foreach (var at in new[] { 0f, 0.5f })
        {
            int start = (int)(at * Rate);
            float y = 0;
            for (int i = 0; i < (int)(0.08f * Rate); i++)
            {
                y += (rng.Range(-1f, 1f) - y) * 0.3f;
                s[start + i] += y * MathF.Exp(-i / (0.015f * Rate)) * 0.6f;
            }
        }
        return new AudioClip("footsteps", s, Rate);
    }
}
