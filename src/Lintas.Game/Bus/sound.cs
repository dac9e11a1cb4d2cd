/*
 * Pairs clip i with audio source i and stops all the sources before starting one. Start makes the
 * sources; until then the array is empty and a press is only logged, in the same words as basuri
 * uses.
 */
using Lintas.Engine;

#pragma warning disable CS8981 // the design names this board in lower case; content binds it by that name
namespace Lintas.Game.Bus;

/// <summary>A board of up to six clips that cut each other off; a second press restarts the clip.</summary>
public sealed class sound : Component
{
    public const int SourceCount = 6;

    public AudioClip?[] audioClips = [];
    public AudioSource?[] audioSources = [];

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

    public void PlayAudio(int audioIndex)
    {
        basuri.LogClick(audioIndex);
        // Both lengths bound the index: with 8 clips and 6 sources, index 6 returns here and the
        // sounding clip plays on.
        if (audioIndex < 0 || audioIndex >= audioClips.Length || audioIndex >= audioSources.Length) return;
        for (int i = 0; i < audioSources.Length; i++) audioSources[i]?.Stop();
        var s = audioSources[audioIndex];
        if (s == null) return;
        s.Clip = audioClips[audioIndex];
        s.Play();
    }
}
