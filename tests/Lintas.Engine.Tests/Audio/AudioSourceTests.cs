/*
 * Checks that an audio source follows the visibility of its parent: the sound sits on a child, and
 * only the parent is switched off and on.
 */
namespace Lintas.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_source_that_plays_on_enable_starts_each_time_its_object_is_shown_and_stops_when_hidden()
    {
        AudioSource a = null!;
        GameObject holder = null!;
        using var host = TestScene.Start(_ =>
        {
            holder = new GameObject("Rain");
            a = new GameObject("Sound", holder.Transform).AddComponent<AudioSource>();
            a.Clip = new AudioClip("loop", new float[800], 8000);
            a.Loop = true;
            a.PlayOnEnable = true;
        });
        host.RunFrames(1);
        Assert.True(a.IsPlaying);
        holder.SetActive(false);
        Assert.False(a.IsPlaying);
        holder.SetActive(true);
        Assert.True(a.IsPlaying);
        // One start on first enabling and one on showing it again.
        Assert.Equal(2, a.PlayCount);
    }
}
