/*
 * Plays one clip at a time, chosen by index, through an audio source that Start adds to the
 * object. currentAudioIndex links the calls: PlayAudio sets it, a stop that cuts a sounding clip
 * resets it to -1, and PlayCurrentAudio starts again from it. Until Start has run there is no
 * source, so PlayAudio only logs the press.
 */
using System.Globalization;
using Lintas.Engine;

#pragma warning disable CS8981 // the design names this board in lower case; content binds it by that name
namespace Lintas.Game.Bus;

/// <summary>A horn board: one clip at a time on its own source.</summary>
public sealed class basuri : Component
{
    public const string ClickedMessage = "Button clicked with audio index: ";

    public AudioClip?[] audioClips = [];
    public AudioSource? audioSource;
    public int currentAudioIndex = -1;
    public Component? scriptToDisable;

    protected override void Start()
    {
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
    }

    internal static void LogClick(int audioIndex) => Log.Info(ClickedMessage + audioIndex.ToString(CultureInfo.InvariantCulture));

    public void PlayAudio(int audioIndex)
    {
        LogClick(audioIndex);
        // A refused index leaves the sounding clip and currentAudioIndex as they were.
        if (audioIndex < 0 || audioIndex >= audioClips.Length || audioSource == null) return;
        // Must come before the index is stored, since cutting a sounding clip resets it to -1.
        StopCurrentAudio();
        audioSource.Clip = audioClips[audioIndex];
        audioSource.Play();
        currentAudioIndex = audioIndex;
    }

    /// <summary>Forgets the clip only when one was sounding; a clip that ended by itself can be replayed.</summary>
    public void StopCurrentAudio()
    {
        if (audioSource == null || !audioSource.IsPlaying) return;
        audioSource.Stop();
        currentAudioIndex = -1;
    }

    public void PlayCurrentAudio()
    {
        if (audioSource == null || currentAudioIndex < 0 || currentAudioIndex >= audioClips.Length) return;
        audioSource.Clip = audioClips[currentAudioIndex];
        audioSource.Play();
    }

    public void StopAllAudio() => StopCurrentAudio();

    public void DisableScript()
    {
        if (scriptToDisable != null) scriptToDisable.Enabled = false;
    }
}
