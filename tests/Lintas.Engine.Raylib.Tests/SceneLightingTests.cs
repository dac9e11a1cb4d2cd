/*
 * Tests the lighting calculation on plain numbers, with no window, so these run without a display.
 * Each case passes SceneLighting.For a sun colour and direction, an ambient colour, a fog colour
 * and density, and a final rain amount from 0 to 1, then compares the resulting exposure, lamp and
 * fog values. The tone curve is sampled separately through SceneLighting.Tone.
 */
using System.Numerics;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>The frame's light worked out from the scene: by the hour, and in rain.</summary>
public sealed class SceneLightingTests
{
    private static readonly Vector3 Down = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private static readonly Vector3 NoonSun = new(1.05f, 1f, 0.86f), DayAmbient = new(0.52f, 0.54f, 0.58f);
    private static readonly Vector3 NightAmbient = new(0.13f, 0.14f, 0.22f), Fog = new(0.74f, 0.82f, 0.9f);

    [Theory]
    // sun, ambient, night, exposure, lamp gain, lamp reach
    [InlineData(1f, 1f, 0f, SceneLighting.DayExposure, SceneLighting.DayLampGain, SceneLighting.DayLampReach)]
    [InlineData(0f, 0f, 1f, SceneLighting.NightExposure, 1f, 1f)]
    public void Noon_and_midnight_set_the_exposure_and_how_far_lamps_reach(float sunK, float dayK, float night, float exposure, float gain, float reach)
    {
        // The two factors place the scene between the extremes: 1 and 1 give the full sun with day
        // ambient, 0 and 0 give a black sun with night ambient.
        var l = SceneLighting.For(NoonSun * sunK, Down, Vector3.Lerp(NightAmbient, DayAmbient, dayK), Fog, 0.0035f, 0f);
        Assert.Equal(night, l.Night, 3);
        Assert.Equal(exposure, l.Exposure, 3);
        Assert.Equal(gain, l.LampGain, 3);
        Assert.Equal(reach, l.LampReach, 3);
    }

    [Fact]
    public void Dusk_lies_between_and_a_sun_on_the_horizon_counts_for_little()
    {
        var dusk = SceneLighting.For(NoonSun * 0.4f, Down, new Vector3(0.3f, 0.24f, 0.2f), Fog, 0.0035f, 0f);
        Assert.InRange(dusk.Night, 0.05f, 0.95f);
        Assert.InRange(dusk.LampGain, SceneLighting.DayLampGain + 0.01f, 0.99f);
        // The direction drops only 0.02 for each unit across, about one degree below level. Colour
        // and ambient match the next call, so the angle alone must account for the difference in
        // Night.
        var low = SceneLighting.For(NoonSun, Vector3.Normalize(new Vector3(1f, -0.02f, 0f)), NightAmbient, Fog, 0.0035f, 0f);
        var high = SceneLighting.For(NoonSun, Down, NightAmbient, Fog, 0.0035f, 0f);
        Assert.True(low.Night > high.Night + 0.3f, $"sun on the horizon {low.Night}, high {high.Night}");
    }

    [Fact]
    public void Rain_takes_light_away_without_the_exposure_handing_it_back()
    {
        var dry = SceneLighting.For(NoonSun, Down, DayAmbient, Fog, 0.0035f, 0f);
        var wet = SceneLighting.For(NoonSun, Down, DayAmbient, Fog, 0.0035f, 1f);
        // Compared exactly, since an exposure that rose with the rain would brighten the picture
        // again and cancel the loss of light checked below.
        Assert.Equal(dry.Exposure, wet.Exposure);
        Assert.True(SceneLighting.Luma(wet.Sun) < 0.4f * SceneLighting.Luma(dry.Sun));
        Assert.True(SceneLighting.Luma(wet.SkyAmbient) < SceneLighting.Luma(dry.SkyAmbient));
        Assert.True(wet.FogDensity > 2f * dry.FogDensity);
        // The fog goes grey: most of its blue over red goes, and it is no brighter.
        Assert.True(wet.Fog.Z - wet.Fog.X < (dry.Fog.Z - dry.Fog.X) * 0.7f);
        Assert.True(SceneLighting.Luma(wet.Fog) <= SceneLighting.Luma(dry.Fog) + 1e-4f);
        Assert.Equal(1f, wet.Wet);
    }

    [Fact]
    public void The_tone_curve_keeps_darks_rolls_off_brights_and_never_clips_a_lit_white_at_noon()
    {
        Assert.InRange(SceneLighting.Tone(0.05f), 0.03f, 0.06f);
        // A white surface under the noon sun's red of 1.05 plus about 0.55 of ambient receives 1.6
        // before exposure; the result must look bright yet stay short of 1.
        float white = SceneLighting.Tone(1f * (1.05f + 0.55f) * SceneLighting.DayExposure);
        Assert.InRange(white, 0.8f, 0.98f);
        float last = 0f;
        // About 160 samples from 0 to 8 reach well past that lit white; equal neighbours are
        // allowed, so the curve may flatten but not fall.
        for (float x = 0f; x < 8f; x += 0.05f)
        {
            float y = SceneLighting.Tone(x);
            Assert.True(y >= last, $"the curve falls at {x}");
            last = y;
        }
    }
}
