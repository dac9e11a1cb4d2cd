/*
 * Tests the turn signals and hazard lights of the bus panel: which button is red, when the ticking
 * plays, and how lens and indicator blink. A blink is a chain of delayed calls, SignLeftBeepingOn
 * and SignLeftBeepingOff or their right-hand twins, each phase leading to the next. Switching off
 * does not cancel the pending call; the chain ends when that call comes due. The tests therefore
 * step the host by frames or seconds and use IsInvoking to see which calls are still waiting.
 */
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

public class SignalTests
{
    // L, R, H: clicks on the left, right and hazard buttons; the expected state is the one red button or "-".
    [Theory]
    [InlineData("L", "L")]
    [InlineData("R", "R")]
    [InlineData("H", "H")]
    [InlineData("LL", "-")]
    [InlineData("LR", "R")]
    [InlineData("RL", "L")]
    [InlineData("LH", "H")]
    [InlineData("HL", "L")]
    [InlineData("HR", "R")]
    [InlineData("HH", "-")]
    [InlineData("RR", "-")]
    [InlineData("LRH", "H")]
    public void Clicks_move_through_the_signal_table(string clicks, string expected)
    {
        using var f = new PanelFixture();
        foreach (char c in clicks)
        {
            f.Host.Click(c switch { 'L' => f.Panel.signLftBtn!, 'R' => f.Panel.signRgtBtn!, _ => f.Panel.hzdBtn! });
            f.Host.RunSeconds(0.1f);
        }
        var reds = new List<string>();
        if (!f.Panel.signLftBtn!.Image!.Color.Equals(Color.White)) reds.Add("L");
        if (!f.Panel.signRgtBtn!.Image!.Color.Equals(Color.White)) reds.Add("R");
        if (!f.Panel.hzdBtn!.Image!.Color.Equals(Color.White)) reds.Add("H");
        // The whole list is compared, so two red buttons at once fail as well: LR must give just
        // R.
        Assert.Equal(expected == "-" ? [] : new[] { expected }, reds);
        foreach (var b in new[] { f.Panel.signLftBtn, f.Panel.signRgtBtn, f.Panel.hzdBtn })
        {
            var col = f.ColorOf(b);
            // The colour from ColorOf must be exactly white or red, so a blend of the two fails.
            Assert.True(PanelFixture.Same(col, Color.White) || PanelFixture.Same(col, Color.Red));
        }
        Assert.Equal(expected != "-", f.Body.signLightsAu!.IsPlaying);
    }

    [Fact]
    public void The_ticking_restarts_from_its_beginning_when_switching_straight_to_the_other_side()
    {
        using var f = new PanelFixture();
        f.Host.Click(f.Panel.signLftBtn!);
        f.Host.RunSeconds(0.5f);
        // Half a second of play first puts the position past 0.4 s, so a position under 0.05 s
        // after the second click proves a restart and not mere continued playing.
        Assert.True(f.Body.signLightsAu!.PlaybackTime > 0.4f);
        f.Host.Click(f.Panel.signRgtBtn!);
        Assert.True(f.Body.signLightsAu.IsPlaying);
        Assert.True(f.Body.signLightsAu.PlaybackTime < 0.05f);
    }

    [Fact]
    public void A_blink_is_035_s_dark_lens_and_lit_indicator_then_025_s_amber_and_grey()
    {
        using var f = new PanelFixture();
        f.Panel.SignLeftSet();
        var lens = f.Body.signLeft!.Material;
        var indi = f.Hud.signLeftIndi!;
        // Sample at 1/60 s; the phase flips land within one frame of their times.
        var samples = new List<(float t, bool lit)>();
        float t0 = (float)f.Engine.Time.TimeAsDouble;
        // 75 frames are 1.25 s, a little over two periods of 0.6 s, enough to hold the three flips
        // compared below.
        for (int i = 0; i < 75; i++)
        {
            bool dark = PanelFixture.Same(lens.Color, BusOtherBtns.LensDark);
            bool white = PanelFixture.Same(indi.Color, Color.White);
            Assert.Equal(dark, white);
            if (!dark) Assert.True(PanelFixture.Same(lens.Color, BusOtherBtns.Amber) && PanelFixture.Same(indi.Color, BusOtherBtns.Grey));
            // The stored flag is true in the phase with the dark lens and white indicator.
            samples.Add(((float)f.Engine.Time.TimeAsDouble - t0, dark));
            f.Host.RunFrames(1);
        }
        var flips = new List<float>();
        for (int i = 1; i < samples.Count; i++)
            if (samples[i].lit != samples[i - 1].lit) flips.Add(samples[i].t);
        Assert.True(samples[0].lit);
        // The times add up as 0.35, then 0.35 + 0.25 = 0.6, then 0.6 + 0.35 = 0.95; each may be
        // off by one and a half frames, 0.025 s.
        Assert.Equal([0.35f, 0.6f, 0.95f], flips.Take(3).ToArray(), (a, b) => MathF.Abs(a - b) <= 1.5f / 60f);
    }

    [Fact]
    public void Switching_off_stops_the_ticking_at_once_and_the_chain_runs_out_on_its_own()
    {
        using var f = new PanelFixture();
        f.Panel.SignRightSet();
        f.Host.RunSeconds(0.1f);
        f.Panel.SignRightSet();
        // No frame runs between the call and this check, so the sound must stop within
        // SignRightSet itself.
        Assert.False(f.Body.signLightsAu!.IsPlaying);
        Assert.True(PanelFixture.Same(f.Body.signRight!.Material.Color, BusOtherBtns.Amber));
        f.Host.RunSeconds(2f);
        Assert.True(PanelFixture.Same(f.Body.signRight.Material.Color, BusOtherBtns.Amber));
        Assert.True(PanelFixture.Same(f.Hud.sigRightIndi!.Color, BusOtherBtns.Grey));
        Assert.False(f.Panel.IsInvoking(nameof(BusOtherBtns.SignRightBeepingOn)));
        Assert.False(f.Panel.IsInvoking(nameof(BusOtherBtns.SignRightBeepingOff)));
    }

    /// <summary>Frames in 1.2 s with a dark phase and a light phase of the left signal pending at once: never for one chain.</summary>
    private static int FramesWithTwoChains(PanelFixture f)
    {
        int both = 0;
        for (int i = 0; i < 72; i++)
        {
            f.Host.RunFrames(1);
            // A single chain has one call waiting at a time, so both names pending together means
            // two chains.
            if (f.Panel.IsInvoking(nameof(BusOtherBtns.SignLeftBeepingOn)) && f.Panel.IsInvoking(nameof(BusOtherBtns.SignLeftBeepingOff))) both++;
        }
        return both;
    }

    [Fact]
    public void Off_and_on_within_one_period_leaves_two_chains_until_switched_off()
    {
        using var f = new PanelFixture();
        f.Panel.SignLeftSet();
        Assert.Equal(0, FramesWithTwoChains(f));
        // With the 1.2 s already run this makes 1.6 s, which is 0.4 s into the third period and so
        // between 0.35 and 0.6. Off and on again before that waiting call comes due lets the old
        // chain carry on beside the new one.
        f.Host.RunSeconds(0.4f); // the first chain waits in its light phase
        f.Panel.SignLeftSet();
        f.Panel.SignLeftSet();
        Assert.True(FramesWithTwoChains(f) > 30);
        f.Panel.SignLeftSet();
        // One second is longer than a whole period, so both chains reach their pending call and
        // end.
        f.Host.RunSeconds(1f);
        Assert.False(f.Panel.IsInvoking(nameof(BusOtherBtns.SignLeftBeepingOn)) || f.Panel.IsInvoking(nameof(BusOtherBtns.SignLeftBeepingOff)));
        Assert.True(PanelFixture.Same(f.Body.signLeft!.Material.Color, BusOtherBtns.Amber));
    }

    [Fact]
    public void Hazard_blinks_both_sides_together()
    {
        using var f = new PanelFixture();
        f.Host.Click(f.Panel.hzdBtn!);
        // 60 frames are 1 s, so both phases are compared.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(f.Body.signLeft!.Material.Color, f.Body.signRight!.Material.Color);
            Assert.Equal(f.Hud.signLeftIndi!.Color, f.Hud.sigRightIndi!.Color);
            f.Host.RunFrames(1);
        }
    }
}
