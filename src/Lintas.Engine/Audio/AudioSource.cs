namespace Lintas.Engine;

/// <summary>
/// Plays a clip, looped or once, and one-shots over it. The playing state and position advance with game time,
/// so the model behaves the same with or without a sound device; the backend turns it into sound.
/// </summary>
public sealed class AudioSource : Component
{
    // Room made up front: a traffic car's first honk comes long after the scene is built.
    private readonly List<(AudioClip clip, float started)> _oneShots = new(4);
    private double _startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    /// <summary>0 plays flat (music, UI); 1 is heard from its place in the world.</summary>
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = 100f;
    public bool PlayOnAwake { get; set; }
    /// <summary>Play each time the object is switched on (a loop that belongs to something shown and hidden, like rain).</summary>
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }
    public int PlayCount { get; private set; }
    public int OneShotCount => _oneShots.Count;

    protected override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
        _startedAt = GameObject.Scene.Engine.Time.TimeAsDouble;
        GameObject.Scene.Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        PlaybackTime = 0f;
        GameObject.Scene.Engine.Audio.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        GameObject.Scene.Engine.Audio.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.Add((clip, (float)GameObject.Scene.Engine.Time.TimeAsDouble));
        GameObject.Scene.Engine.Audio.PlayOneShot(this, clip, volumeScale);
    }

    protected override void Update()
    {
        float now = (float)GameObject.Scene.Engine.Time.TimeAsDouble;
        // A plain loop: a lambda here would allocate its closure every frame.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (now - _oneShots[i].started >= _oneShots[i].clip.Length) _oneShots.RemoveAt(i);
        if (!IsPlaying || Clip == null) return;
        PlaybackTime = (float)(GameObject.Scene.Engine.Time.TimeAsDouble - _startedAt) * Pitch;
        float len = Clip.Length;
        if (PlaybackTime < len) return;
        if (Loop && len > 0) PlaybackTime %= len;
        else
        {
            IsPlaying = false;
            PlaybackTime = 0f;
            GameObject.Scene.Engine.Audio.Stop(this);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => GameObject.Scene.Engine.Audio.Stop(this);
}
