/*
 * Runs the demo on a headless engine whose store holds two known values, then compares the store
 * before and after, the frames stepped and the closing line. Run does the set-up and returns both
 * snapshots; the wrapped host counts frames and can press a key at a chosen one.
 */
using System.Text.RegularExpressions;
using Lintas.App.Replays;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.App.Tests.Replays;

/// <summary>The demo drives trips for the time asked, stops at the player's first key, and leaves the store as it
/// found it.</summary>
public class DemoTests
{
    /// <summary>A headless host that presses a key once, at a given frame, as a player coming back would.</summary>
    private sealed class Touching(HeadlessHost inner, int atFrame) : IFrameHost
    {
        private int _frames;
        public int Frames => _frames;
        public GameEngine Engine => inner.Engine;
        public bool CanScreenshot => false;
        public bool CloseRequested => false;
        public bool Screenshot(string path) => false;

        public void StepFrame(float deltaSeconds)
        {
            // The key goes down before the inner step, so the engine meets it in that same frame.
            // It is not released, and int.MaxValue as the frame means no press within the run.
            if (++_frames == atFrame) Engine.Input.SetKey(Key.K, true);
            inner.StepFrame(deltaSeconds);
        }
    }

    private static (Demo demo, Touching host, List<KeyValuePair<string, PrefValue>> before, List<KeyValuePair<string, PrefValue>> after) Run(double seconds, int touchAt)
    {
        using var inner = new HeadlessHost(new EngineOptions { Seed = 1 });
        GameStartup.Install(inner.Engine);
        inner.Engine.Prefs.SetInt("CurrentMoney", 4321);
        inner.Engine.Prefs.SetString("SelectedFromName", "Medan");
        // Sorted copies make the comparison independent of the store's own order, and ToList fixes
        // this one before the demo changes anything.
        var before = inner.Engine.Prefs.Entries.OrderBy(e => e.Key).ToList();
        var host = new Touching(inner, touchAt);
        var demo = new Demo(host, seed: 3, seconds);
        demo.Run();
        return (demo, host, before, inner.Engine.Prefs.Entries.OrderBy(e => e.Key).ToList());
    }

    [Fact]
    public void The_demo_drives_for_the_time_given_and_says_how_far()
    {
        var (demo, host, before, after) = Run(seconds: 60, touchAt: int.MaxValue);
        // The distance must start with a digit from 1 to 9, so a demo that stood still and
        // reported 0 m fails.
        Assert.Matches(new Regex(@"^demo: \S.* -> \S.*, [1-9]\d* m driven$"), demo.LastLine);
        // At 60 frames a second, 60 seconds are 3600 frames; up to one second more, 3660, is
        // allowed.
        Assert.InRange(host.Frames, 60 * 60, 61 * 60);
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_key_ends_the_demo_at_once_and_the_store_is_as_it_was()
    {
        var (demo, host, before, after) = Run(seconds: 600, touchAt: 20 * 60);
        Assert.True(demo.Interrupted);
        // The key is pressed in frame 1200 and the demo has to stop by frame 1203, far from the
        // 36000 it was asked for.
        Assert.InRange(host.Frames, 20 * 60, 20 * 60 + 3);
        Assert.Equal(before, after);
    }
}
