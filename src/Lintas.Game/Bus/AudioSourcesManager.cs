using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>A board of up to 30 clips, each on its own source; a second press of a clip's button stops it.</summary>
public sealed class AudioSourcesManager : Component
{
    public const int SourceCount = 30;

    public AudioClip?[] audioClips = [];
    public AudioSource?[] audioSources = [];
    public AudioSource? AudioSource;
    public AudioSource? AudioSource2;
    public AudioSource? AudioSource3;
    public AudioSource? AudioSource4;
    public AudioSource? AudioSource5;

    protected override void Start()
    {
        audioSources = new AudioSource?[SourceCount];
        for (int i = 0; i < SourceCount; i++)
        {
            var s = GameObject.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            audioSources[i] = s;
        }
    }

    /// <summary>Clips past the 30 sources are treated as out of range rather than failing.</summary>
    private bool Valid(int i) => i >= 0 && i < audioClips.Length && i < audioSources.Length;

    public void PlayAudio(int audioIndex)
    {
        basuri.LogClick(audioIndex);
        if (!Valid(audioIndex)) return;
        for (int i = 0; i < audioSources.Length; i++)
            if (i != audioIndex) audioSources[i]?.Stop();
        ToggleAudio(audioIndex);
    }

    public void ToggleAudio(int audioIndex)
    {
        if (!Valid(audioIndex)) return;
        var s = audioSources[audioIndex];
        if (s == null) return;
        if (s.IsPlaying) s.Stop();
        else
        {
            s.Clip = audioClips[audioIndex];
            s.Play();
        }
    }
}
