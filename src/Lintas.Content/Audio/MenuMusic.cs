/*
 * Renders short note scores into audio clips the first time Clips is read, and keeps them for
 * later reads. Render converts note names to pitches through Midi and Freq, then adds chord pad,
 * bass, melody and hi-hat into one sample buffer. The chord list alone fixes a piece's length, and
 * every layer is cut off at that end.
 */
using System.Globalization;
using Lintas.Engine;

namespace Lintas.Content.Audio;

/// <summary>
/// The menu's music, composed here as notes and rendered to samples: a melody, a bass, a soft chord pad and a
/// light hi-hat. Three pieces of our own; rendered once per run.
/// </summary>
public static class MenuMusic
{
    /// <summary>
    /// Melody and Chords should cover the same time: 16 chords make 64 beats, and the melody's
    /// beats must add up to 64 too. Extra notes are cut off, and a short melody leaves the end
    /// without a lead.
    /// </summary>
    private sealed record Piece(string Name, int Bpm, string Melody, string Chords, SoundSynth.Wave Lead, bool Bell);

    // Melody: note+octave or "r" for a rest, ":" beats. Chords: a root note and "m" for minor, one per bar (4 beats).
    private static readonly Piece[] Pieces =
    [
        new("Jalan Pagi", 112,
            "E5:1 G5:1 A5:2 G5:1 E5:1 D5:2 C5:1 D5:1 E5:1 G5:1 E5:4 " +
            "A5:1 G5:1 E5:1 D5:1 C5:2 D5:2 E5:1 D5:1 C5:1 A4:1 C5:4 " +
            "E5:1 G5:1 A5:2 C6:1 A5:1 G5:2 E5:1 G5:1 A5:1 G5:1 E5:4 " +
            "D5:1 E5:1 G5:1 E5:1 D5:2 C5:2 D5:1 C5:1 A4:1 G4:1 C5:4",
            "C G Am F C G Am F C G Am F F G C C", SoundSynth.Wave.Triangle, false),
        new("Senja di Pantura", 92,
            "A4:2 C5:1 E5:1 D5:2 C5:2 B4:1 C5:1 D5:2 E5:4 " +
            "F5:2 E5:1 D5:1 C5:2 B4:2 A4:1 B4:1 C5:1 B4:1 A4:4 " +
            "E5:2 G5:1 E5:1 D5:2 C5:2 D5:1 E5:1 F5:2 E5:4 " +
            "C5:1 D5:1 E5:1 C5:1 B4:2 G4:2 A4:8",
            "Am F C G Am F C G Am F C G Dm G Am Am", SoundSynth.Wave.Sine, false),
        new("Pelabuhan", 100,
            "D5:1 E5:1 G5:1 A5:1 B5:2 A5:2 G5:1 E5:1 D5:2 E5:4 " +
            "G5:1 A5:1 B5:1 D6:1 B5:2 A5:2 G5:1 A5:1 E5:2 D5:4 " +
            "B4:1 D5:1 E5:1 G5:1 A5:2 G5:2 E5:1 D5:1 B4:2 D5:4 " +
            "E5:1 G5:1 A5:1 B5:1 A5:1 G5:1 E5:2 D5:8",
            "G Em C D G Em C D G Em C D C D G G", SoundSynth.Wave.Sine, true),
    ];

    /// <summary>
    /// Must stay lazy: static fields are initialised in textual order, so rendering at once would
    /// run before NoteNames below is set.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Rendered = new(() => Array.ConvertAll(Pieces, Render));

    public static IReadOnlyList<AudioClip> Clips => Rendered.Value;

    /// <summary>
    /// The position is the number of semitones above C. Only sharps are listed, so B flat must be
    /// written as A#.
    /// </summary>
    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// Note 69 is A4 at 440 Hz, and 12 semitones double the pitch, so 81 gives 880 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static int Midi(string note)
    {
        // Walks back over the trailing digits to split name from octave: 'A#4' becomes 'A#' and 4.
        // A4 gives 9 + 12 * 5 = 69.
        int octaveAt = note.Length - 1;
        while (octaveAt > 0 && char.IsDigit(note[octaveAt - 1])) octaveAt--;
        string name = note[..octaveAt];
        int octave = int.Parse(note[octaveAt..], CultureInfo.InvariantCulture);
        return Array.IndexOf(NoteNames, name) + 12 * (octave + 1);
    }

    private static AudioClip Render(Piece p)
    {
        const int rate = SoundSynth.Rate;
        double beat = 60.0 / p.Bpm;
        var chords = p.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Four beats per chord: 16 chords at 112 beats a minute last about 34.3 s.
        int total = (int)(chords.Length * 4 * beat * rate);
        var s = new float[total];

        // Chord pad and bass, one chord per bar.
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            bool minor = c.EndsWith('m');
            // Chords are rooted in octave 3. 'Am' gives 57 and the triad 57, 60, 64, which is A,
            // C, E; the bass plays 45, an octave below the root.
            int root = Midi(c.TrimEnd('m') + "3");
            double[] triad = [Freq(root), Freq(root + (minor ? 3 : 4)), Freq(root + 7)];
            double bassF = Freq(root - 12);
            // The start is computed from the bar number, not by adding up rounded lengths, so
            // rounding cannot build up into drift.
            int start = (int)(bar * 4 * beat * rate), len = (int)(4 * beat * rate);
            for (int i = 0; i < len && start + i < total; i++)
            {
                double t = i / (double)rate;
                // The pad fades to zero at both ends of the bar, which hides the jump where its
                // waves restart with the next chord.
                float env = Math.Min(1f, (float)t / 0.3f) * Math.Min(1f, (float)(4 * beat - t) / 0.3f);
                float pad = 0;
                foreach (var pf in triad) pad += SoundSynth.Osc(SoundSynth.Wave.Sine, pf * t);
                // Time within the beat, so the bass is struck anew on each of the bar's four beats
                // and dies away between them.
                double bt = t % beat;
                float bassEnv = MathF.Exp(-(float)bt * 3f);
                float bass = SoundSynth.Osc(SoundSynth.Wave.Triangle, bassF * t) * bassEnv;
                s[start + i] += pad * 0.05f * env + bass * 0.22f;
            }
        }

        // Melody.
        double at = 0;
        foreach (var tok in p.Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            double beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
            double dur = beats * beat;
            // A rest writes nothing, but its length is still added to the position below.
            if (parts[0] != "r")
            {
                double f = Freq(Midi(parts[0]));
                int start = (int)(at * rate), len = (int)(dur * rate);
                for (int i = 0; i < len && start + i < total; i++)
                {
                    double t = i / (double)rate;
                    // A quick attack, a decay that is faster for bells, and a 0.04 s release that
                    // reaches zero as the note ends, so that notes join without a click.
                    float env = Math.Min(1f, (float)t / 0.015f) * MathF.Exp(-(float)t * (p.Bell ? 2.2f : 0.9f)) * Math.Min(1f, (float)(dur - t) / 0.04f);
                    double vib = 1 + 0.004 * SoundSynth.Osc(SoundSynth.Wave.Sine, 5.5 * t);
                    float v = SoundSynth.Osc(p.Lead, f * vib * t);
                    // The overtone is not a whole multiple of the note, which sounds metallic, and
                    // it fades faster than the note itself.
                    if (p.Bell) v = v * 0.7f + SoundSynth.Osc(SoundSynth.Wave.Sine, f * 2.76 * t) * 0.3f * MathF.Exp(-(float)t * 4f);
                    s[start + i] += v * env * 0.3f;
                }
            }
            at += dur;
        }

        // A soft hi-hat on the off-beats.
        var rng = new RandomSource(p.Bpm);
        // Eight half-beats per bar; the even ones fall on the beat and are skipped, so 16 bars get
        // 64 hits.
        int hats = (int)(chords.Length * 8);
        for (int h = 0; h < hats; h++)
        {
            if (h % 2 == 0) continue;
            int start = (int)(h * beat / 2 * rate);
            for (int i = 0; i < rate / 20 && start + i < total; i++)
                s[start + i] += rng.Range(-1f, 1f) * 0.04f * MathF.Exp(-i / (float)rate * 60f);
        }

        // At the present gains the layers add up to about 0.71 at most, so this takes effect only
        // if they are raised.
        for (int i = 0; i < total; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(p.Name, s, rate);
    }
}
