/*
 * Turns each clip into a 16-bit raylib sound on first use and plays it through aliases, which
 * share the sample data but have their own playback state. Play and Stop act on the one alias a
 * source owns, while PlayOneShot borrows an idle alias from a pool that belongs to the clip. Both
 * set volume, pitch and pan through Apply before starting. Update must run once a frame, since it
 * moves the listener, refreshes source voices, restarts loops and releases the voices of destroyed
 * sources.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Plays the engine's sources on the sound device: one voice per source, a small pool of voices per clip for
/// overlapping one-shots, loops restarted when they run out, volume from the source, the master volume and, for
/// world sounds, the distance and side from the listener (the main camera).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OneShotVoicesPerClip = 8;

    private sealed class Voice
    {
        /// <summary>
        /// The clip the alias was made from, kept so Play can tell when the source has been given
        /// another.
        /// </summary>
        public AudioClip Clip = null!;
        public Rl.Sound Sound;
    }

    private readonly Dictionary<AudioClip, Rl.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Rl.Sound>> _shotPool = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled while Update walks the voices and emptied before it returns, so the dictionary is not
    /// changed during the walk.
    /// </summary>
    private readonly List<AudioSource> _gone = new();
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;

    public float MasterVolume { get; set; } = 1f;

    private bool _paused;

    /// <summary>While the world stands still (photo mode) its sounds hold where they are and go on after.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            // Assigning the same value again does nothing, so it can be set every frame.
            if (value == _paused) return;
            _paused = value;
            foreach (var v in _voices.Values)
                if (value) Rl.Raylib.PauseSound(v.Sound);
                else Rl.Raylib.ResumeSound(v.Sound);
            foreach (var pool in _shotPool.Values)
                foreach (var sound in pool)
                    if (value) Rl.Raylib.PauseSound(sound);
                    else Rl.Raylib.ResumeSound(sound);
        }
    }

    private Rl.Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        // Output is mono or stereo. A clip with four channels keeps its first two, as the copy
        // loop still steps through the samples by the clip's own channel count.
        int channels = Math.Clamp(clip.Channels, 1, 2);
        int frames = clip.Samples.Length / clip.Channels;
        // Two bytes per sample, and at least two in all so an empty clip still gets a valid block.
        // A sample of 0.5 is stored as 16383, and 1.5 is clamped to 32767.
        var pcm = (short*)Rl.Raylib.MemAlloc((uint)Math.Max(2, frames * channels * 2));
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                pcm[f * channels + c] = (short)(Math.Clamp(clip.Samples[f * clip.Channels + c], -1f, 1f) * 32767f);
        var wave = new Rl.Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)channels, Data = pcm };
        s = Rl.Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the data by now, so the buffer can go.
        Rl.Raylib.MemFree(pcm);
        _clips[clip] = s;
        return s;
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        // An alias is bound to one clip's data, so a changed clip needs a new alias, not just a
        // restart.
        if (_voices.TryGetValue(source, out var v) && v.Clip != clip)
        {
            Rl.Raylib.StopSound(v.Sound);
            Rl.Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(source);
            v = null;
        }
        if (v == null)
        {
            v = new Voice { Clip = clip, Sound = Rl.Raylib.LoadSoundAlias(SoundFor(clip)) };
            _voices[source] = v;
        }
        Apply(source, v.Sound, 1f);
        Rl.Raylib.PlaySound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        // The voice stays in the dictionary, ready for the next Play.
        if (_voices.TryGetValue(source, out var v)) Rl.Raylib.StopSound(v.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!_shotPool.TryGetValue(clip, out var pool)) _shotPool[clip] = pool = new List<Rl.Sound>();
        Rl.Sound? free = null;
        foreach (var s in pool) if (!Rl.Raylib.IsSoundPlaying(s)) { free = s; break; }
        if (free == null)
        {
            // With eight copies of the clip already sounding, a ninth is dropped, not queued.
            if (pool.Count >= OneShotVoicesPerClip) return;
            free = Rl.Raylib.LoadSoundAlias(SoundFor(clip));
            pool.Add(free.Value);
        }
        // Set once here: Update refreshes only source voices, so a one-shot keeps this volume and
        // pan even if its source moves.
        Apply(source, free.Value, volumeScale);
        Rl.Raylib.PlaySound(free.Value);
    }

    /// <summary>Volume, pitch and pan from the source and where it is heard from.</summary>
    private void Apply(AudioSource src, Rl.Sound sound, float scale)
    {
        // The clamp comes before the master volume: 0.8 at scale 2 is held to 1, and a master of
        // 0.5 then gives 0.5. Mute silences the sound but lets it run on.
        float vol = src.Mute ? 0f : Math.Clamp(src.Volume * scale, 0f, 1f) * MasterVolume;
        float pan = 0.5f;
        if (src.SpatialBlend > 0f && !src.IsDestroyed)
        {
            var d = src.Transform.Position - _listener;
            float dist = d.Length();
            // Falls to zero at MaxDistance, and squaring makes it fall faster: at half that
            // distance 0.5 becomes 0.25, and a blend of 0.5 then scales the volume by 0.625.
            float att = MathUtil.Clamp01(1f - dist / MathF.Max(0.01f, src.MaxDistance));
            att *= att;
            vol *= MathUtil.Lerp(1f, att, src.SpatialBlend);
            // raylib's pan: 1 is fully left, 0 fully right.
            float side = dist > 0.01f ? Vector3.Dot(d / dist, _listenerRight) : 0f;
            pan = 0.5f - 0.5f * side * src.SpatialBlend;
        }
        Rl.Raylib.SetSoundVolume(sound, vol);
        Rl.Raylib.SetSoundPitch(sound, Math.Clamp(src.Pitch, 0.1f, 4f));
        Rl.Raylib.SetSoundPan(sound, Math.Clamp(pan, 0f, 1f));
    }

    /// <summary>Once a frame: follow the listener, keep loops going, drop voices of destroyed sources.</summary>
    public void Update(Camera? listener)
    {
        // Without a live camera the last known position and direction stay in use.
        if (listener != null && !listener.IsDestroyed)
        {
            _listener = listener.Transform.Position;
            _listenerRight = listener.Transform.Right;
        }
        // Must come before the loop restart below: a paused sound counts as not playing, so a held
        // loop would start over.
        if (_paused) return;
        foreach (var (src, v) in _voices)
        {
            if (src.IsDestroyed) { _gone.Add(src); continue; }
            if (!src.IsPlaying) continue;
            Apply(src, v.Sound, 1f);
            if (src.Loop && !Rl.Raylib.IsSoundPlaying(v.Sound)) Rl.Raylib.PlaySound(v.Sound);
        }
        foreach (var src in _gone)
        {
            var v = _voices[src];
            Rl.Raylib.StopSound(v.Sound);
            Rl.Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(src);
        }
        _gone.Clear();
    }

    /// <summary>
    /// Aliases go first because they point into the sample data that the clips' sounds own.
    /// </summary>
    public void Dispose()
    {
        foreach (var v in _voices.Values) Rl.Raylib.UnloadSoundAlias(v.Sound);
        foreach (var pool in _shotPool.Values) foreach (var s in pool) Rl.Raylib.UnloadSoundAlias(s);
        foreach (var s in _clips.Values) Rl.Raylib.UnloadSound(s);
        _voices.Clear();
        _shotPool.Clear();
        _clips.Clear();
    }
}
