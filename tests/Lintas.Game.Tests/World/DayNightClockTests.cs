/*
 * Pins down how DayNightController starts, advances, wraps and reads out its clock, and how it
 * picks the stage of the day. Time is a fraction of a day, so 0.5 is noon and 1/24 is an hour.
 * Start builds a headless world around the controller made by Clock, which the sky tests share; a
 * test then runs frames, or sets _currentTimeOfDay and calls one update method directly.
 * SelectedTime 1 keeps the clock standing at noon, while 0 lets it run from a random time.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;

namespace Lintas.Game.Tests.World;

public class DayNightClockTests
{
    // Dawn 05:00, Day 07:00, Dusk 17:00, Night 19:00.
    internal static DayNightController Clock(Lintas.Engine.Scene scene, int dawn = 5, int day = 7, int dusk = 17, int night = 19)
    {
        var go = new GameObject("DayNight");
        var c = go.AddComponent<DayNightController>();
        c.DawnTime = new WorldTime(dawn, 0);
        c.DayTime = new WorldTime(day, 0);
        c.DuskTime = new WorldTime(dusk, 0);
        c.NightTime = new WorldTime(night, 0);
        c._currentStage = DayStages.Day;
        c.Player = new GameObject("Player").Transform;
        return c;
    }

    internal static (HeadlessHost host, DayNightController clock) Start(Action<PrefStore>? prefs = null, int seed = 1)
    {
        DayNightController c = null!;
        var host = WorldHost.Start(s => c = Clock(s), p =>
        {
            // Defaults go in first, so that a test's own prefs callback can override them. At 120
            // seconds a day, one second moves the clock by 1/120, about 0.0083; rain setting 2
            // keeps rain from shifting the time.
            p.SetInt("DayNightTimeLong", 120);
            p.SetInt("SelectedRain", 2);
            prefs?.Invoke(p);
        }, seed);
        return (host, c);
    }

    [Theory]
    [InlineData(0, 0, 0f, -1f, true)]      // random start, running
    [InlineData(1, 0, 0f, 0.5f, false)]
    [InlineData(2, 0, 0f, 0f, false)]      // 1.0 at start, which the first frame turns into midnight
    [InlineData(7, 0, 0f, 0f, false)]      // unknown mode: midnight, standing
    [InlineData(1, 1, 0.3f, 0.3f, false)]  // across a border: the carried time, the mode still decides running
    [InlineData(0, 1, 0.3f, 0.3f, true)]
    public void The_clock_starts_by_mode_and_after_a_border(int mode, int nextRegion, float carried, float expected, bool runs)
    {
        var (host, c) = Start(p =>
        {
            p.SetInt("SelectedTime", mode);
            p.SetInt("NextRegion", nextRegion);
            p.SetFloat("CurrentTimeOfDay", carried);
        });
        // The host comes out of a tuple, so it needs a using variable of its own to be disposed at
        // the end of the test.
        using var _ = host;
        host.RunFrames(1);
        Assert.Equal(runs ? 1f : 0f, c._timeRunOrNot);
        float before = c._currentTimeOfDay;
        // An expected value of -1 marks the random start, where just the range can be checked.
        if (expected >= 0f) Assert.Equal(expected, before, 3);
        Assert.InRange(before, 0f, 0.99999f);
        host.RunFrames(60);
        // One second of a 120-second day; a clock that reaches 1 starts again at 0, dropping the part beyond.
        float step = runs ? 1f / 120f : 0f;
        float after = c._currentTimeOfDay;
        // A random start may lie within one step of midnight: from 0.995 the clock would reach
        // 1.0033, so it restarts at 0 and can then move on by less than a step.
        if (before + step >= 1f) Assert.InRange(after, 0f, step);
        else Assert.Equal(before + step, after, 4);
    }

    [Fact]
    public void Fixed_midnight_shows_night_at_one_on_the_first_frame_then_zero()
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 2));
        using var _ = host;
        // Set to a stage other than the expected one, so that Night must come from the first
        // frame, which handles the time as 1.0 (24 hours) before resetting it to 0.
        c._currentStage = DayStages.Day;
        host.RunFrames(1);
        Assert.Equal(DayStages.Night, c._currentStage);
        Assert.Equal(24, c.LocalTime.Hours);
        Assert.Equal(0f, c._currentTimeOfDay);
        host.RunFrames(1);
        Assert.Equal(0, c.LocalTime.Hours);
    }

    [Theory]
    [InlineData(5, 0, DayStages.Dawn)]
    [InlineData(7, 0, DayStages.Day)]
    [InlineData(17, 0, DayStages.Dusk)]
    [InlineData(19, 0, DayStages.Night)]
    [InlineData(6, 59, DayStages.Dawn)]
    [InlineData(23, 59, DayStages.Night)]
    [InlineData(12, 0, DayStages.Day)]
    public void A_stage_time_belongs_to_the_later_stage(int h, int m, DayStages expected)
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 1));
        using var _ = host;
        host.RunFrames(1);
        // 06:59 is 419/1440, about 0.2910, still below 7/24, about 0.2917, and therefore Dawn.
        c._currentTimeOfDay = DayNightController.WorldTimeToInt(new WorldTime(h, m));
        c.SetDayNightType();
        Assert.Equal(expected, c._currentStage);
    }

    [Fact]
    public void Before_dawn_the_stage_is_night_up_to_the_pre_dawn_mark_and_then_keeps_its_value()
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 1));
        using var _ = host;
        host.RunFrames(1);
        c._currentTimeOfDay = c._nightTimePre;
        c.SetDayNightType();
        Assert.Equal(DayStages.Night, c._currentStage);
        // Day is not a stage that belongs before dawn, so finding it unchanged shows that
        // SetDayNightType assigns nothing between the mark and dawn.
        c._currentStage = DayStages.Day;
        c._currentTimeOfDay = (c._nightTimePre + c._dawnTime) / 2;
        c.SetDayNightType();
        Assert.Equal(DayStages.Day, c._currentStage);
    }

    [Theory]
    [InlineData(0.675f, 16, 12, "16:12")]
    [InlineData(0.999f, 23, 58, "23:58")]
    [InlineData(0.25f, 6, 0, "06:00")]
    public void The_read_out_follows_the_time_of_day(float t, int hours, int minutes, string text)
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 1));
        using var _ = host;
        host.RunFrames(1);
        // 0.675 of 24 hours is 16.2, which gives 16 hours and 0.2 × 60 = 12 minutes. Fractions of
        // a minute are dropped: 0.999 is 23.976 hours, or 58.56 minutes past 23, and shows as 58.
        c._currentTimeOfDay = t;
        c.UpdateWorldTime();
        Assert.Equal((hours, minutes), (c.LocalTime.Hours, c.LocalTime.Minutes));
        Assert.Equal(text, c.LocalTime.ToString());
    }

    [Theory]
    [InlineData(25, 70, 24, 60)]
    [InlineData(24, 60, 24, 60)]
    [InlineData(-3, -1, 0, 0)]
    [InlineData(7, 5, 7, 5)]
    public void SetTime_clamps_to_the_inclusive_bounds(int h, int m, int eh, int em)
    {
        var w = new WorldTime();
        // Hour 24 has to stay inside the bounds: the fixed midnight test reads it on the first
        // frame.
        w.SetTime(h, m);
        Assert.Equal((eh, em), (w.Hours, w.Minutes));
        Assert.Equal(h == 7 ? "07:05" : $"{eh:00}:{em:00}", w.ToString());
    }

    [Fact]
    public void An_advance_that_reaches_one_gives_exactly_zero()
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 0));
        using var _ = host;
        host.RunFrames(1);
        c._currentTimeOfDay = 0.9999f;
        // A plain wrap would leave 0.9999 + 0.0083 - 1 = 0.0082; exactly 0 shows that the excess
        // is dropped. The next step of 1.2 s then adds 1.2/120 = 0.01.
        host.StepFrame(1f); // 1/120 of a day passes the end
        Assert.Equal(0f, c._currentTimeOfDay);
        host.StepFrame(1.2f);
        Assert.Equal(0.01f, c._currentTimeOfDay, 5);
    }

    [Fact]
    public void A_full_day_takes_the_day_length()
    {
        var (host, c) = Start(p => p.SetInt("SelectedTime", 0));
        using var _ = host;
        host.RunFrames(1);
        c._currentTimeOfDay = 0.1f;
        host.RunSeconds(30);
        Assert.Equal(0.35f, c._currentTimeOfDay, 3);
    }

    [Fact]
    public void A_day_length_of_zero_runs_at_the_default_day_with_one_warning()
    {
        var (host, c) = Start(p =>
        {
            p.SetInt("SelectedTime", 0);
            p.SetInt("DayNightTimeLong", 0);
        });
        using var _ = host;
        host.RunFrames(1);
        c._currentTimeOfDay = 0.1f;
        host.RunSeconds(12);
        // Moving 0.1 in 12 seconds means a default day of 120 seconds. The count of 1 shows that
        // the warning is not repeated on later frames.
        Assert.Equal(0.2f, c._currentTimeOfDay, 3);
        Assert.Equal(1, host.Engine.Log.Entries.Count(e => e.Message.Contains("Day length", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_carried_time_outside_the_day_is_brought_back_with_one_log_line(float stored, float expected)
    {
        // The part within the day is kept: 1.25 becomes 0.25 and -0.25 becomes 0.75, while NaN and
        // infinity have no such part and become 0. Mode 1 stands still, so the corrected value can
        // still be read after three frames.
        var (host, c) = Start(p =>
        {
            p.SetInt("SelectedTime", 1);
            p.SetInt("NextRegion", 1);
            p.SetFloat("CurrentTimeOfDay", stored);
        });
        using var _ = host;
        host.RunFrames(3);
        Assert.Equal(expected, c._currentTimeOfDay, 4);
        Assert.Equal(1, host.Engine.Log.Entries.Count(e => e.Message.Contains("outside 0-1", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The false rows each turn round one neighbouring pair: dawn and day, dusk and night, day and
    /// dusk. Equal times pass the check.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 17, 19, true)]
    [InlineData(12, 12, 12, 12, true)]
    [InlineData(7, 5, 17, 19, false)]
    [InlineData(5, 7, 19, 17, false)]
    [InlineData(5, 18, 17, 19, false)]
    public void The_stage_check_disables_the_clock_but_still_makes_sun_moon_and_rain(int dawn, int day, int dusk, int night, bool ok)
    {
        DayNightController c = null!;
        using var host = WorldHost.Start(s =>
        {
            c = Clock(s, dawn, day, dusk, night);
            new GameObject("Rain");
        }, p => p.SetInt("SelectedRain", 1));
        host.RunFrames(1);
        float t = c._currentTimeOfDay;
        host.RunFrames(30);
        Assert.Equal(ok, c.Enabled);
        Assert.Equal(ok ? 0 : 1, host.Engine.Log.Entries.Count(e =>
            e.Level == LogLevel.Error && e.Message == "Day stages have not been correctly setup, disabling script."));
        Assert.NotNull(c._sun);
        Assert.NotNull(c._moon);
        Assert.True(c.rain!.ActiveSelf);
        if (!ok) Assert.Equal(t, c._currentTimeOfDay);
    }
}
