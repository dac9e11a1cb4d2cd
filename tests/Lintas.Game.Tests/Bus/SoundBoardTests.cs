/*
 * Tests three sound boards that differ in what a second press does: basuri keeps a current index
 * for replay, AudioSourcesManager toggles, and sound restarts. Board boots a one-scene host around
 * the component under test, and the assertions read playback state and position after simulated
 * time.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

public class SoundBoardTests
{
    /// <summary>
    /// At 100 samples a second, 0.5 s gives 50 zero samples; silence will do, since playback state
    /// is what gets checked.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    private static (HeadlessHost host, T board) Board<T>(Action<T> setup) where T : Component, new()
    {
        var host = new HeadlessHost();
        T board = null!;
        // Boot runs this builder, which fills board and sets the clips before the first frame. The
        // caller must dispose the returned host.
        host.Engine.Scenes.Register("T", _ =>
        {
            board = new GameObject("Board").AddComponent<T>();
            setup(board);
        });
        host.Boot("T");
        host.RunFrames(1);
        return (host, board);
    }

    [Fact]
    public void Horn_board_replays_a_clip_that_ended_but_not_one_that_was_stopped()
    {
        var (host, b) = Board<basuri>(x => x.audioClips = [Clip("a", 0.5f), Clip("b", 0.5f)]);
        using var _ = host;
        b.PlayAudio(1);
        Assert.Equal(1, b.currentAudioIndex);
        host.RunSeconds(1f); // ended by itself
        // A clip that ran out leaves the index at 1, so it can be replayed; stopping sets -1,
        // which leaves nothing to replay.
        b.PlayCurrentAudio();
        Assert.True(b.audioSource!.IsPlaying);
        b.StopCurrentAudio();
        Assert.Equal(-1, b.currentAudioIndex);
        b.PlayCurrentAudio();
        Assert.False(b.audioSource.IsPlaying);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_clips_only_logs(int index)
    {
        var (host, b) = Board<basuri>(x => x.audioClips = [Clip("a", 1f), Clip("b", 1f)]);
        using var _ = host;
        b.PlayAudio(0);
        b.PlayAudio(index);
        // With two clips, 2 is the first index past the end; clip 0 stays current.
        Assert.Equal(0, b.currentAudioIndex);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message == "Button clicked with audio index: " + index);
    }

    [Fact]
    public void The_30_source_board_toggles_a_clip_and_stops_the_others()
    {
        var (host, m) = Board<AudioSourcesManager>(x => x.audioClips = [Clip("a", 5f), Clip("b", 5f), Clip("c", 5f)]);
        using var _ = host;
        Assert.Equal(30, m.audioSources.Length);
        m.PlayAudio(0);
        m.PlayAudio(2);
        Assert.False(m.audioSources[0]!.IsPlaying);
        Assert.True(m.audioSources[2]!.IsPlaying);
        m.PlayAudio(2);
        Assert.False(m.audioSources[2]!.IsPlaying);
    }

    [Fact]
    public void The_six_source_board_restarts_on_a_second_press()
    {
        var (host, s) = Board<sound>(x => x.audioClips = [Clip("a", 5f), Clip("b", 5f)]);
        using var _ = host;
        s.PlayAudio(1);
        host.RunSeconds(1f);
        s.PlayAudio(1);
        Assert.True(s.audioSources[1]!.IsPlaying);
        // A toggle would have stopped the clip, and an ignored press would leave it near 1 s.
        Assert.True(s.audioSources[1]!.PlaybackTime < 0.05f);
        s.PlayAudio(0);
        Assert.False(s.audioSources[1]!.IsPlaying);
    }
}
