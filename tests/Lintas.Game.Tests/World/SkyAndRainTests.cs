/*
 * Checks what DayNightController makes of the time of day (fog, ambience, sky blend, sun and moon)
 * and how rain shifts its clock. Sky extends the shared clock with colours per stage, a skybox and
 * a rain object, then runs one frame so that the controller has set itself up. At puts the clock
 * at a time and calls the update steps directly, so no time passes before the check. When rain
 * starts in daytime, the clock is held at 0.675 and the former time waits in the CurrentTimeOfDay
 * preference until SetNotRain restores it.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;

namespace Lintas.Game.Tests.World;

public class SkyAndRainTests
{
    private static readonly Color NightC = new(0.1f, 0.1f, 0.2f, 1f);
    private static readonly Color DawnC = new(0.8f, 0.5f, 0.4f, 1f);
    private static readonly Color DayC = new(0.6f, 0.8f, 1f, 1f);
    private static readonly Color DuskC = new(0.9f, 0.4f, 0.2f, 1f);

    private static (HeadlessHost host, DayNightController c) Sky(Action<PrefStore>? prefs = null, int seed = 1)
    {
        DayNightController c = null!;
        var host = WorldHost.Start(s =>
        {
            c = DayNightClockTests.Clock(s);
            c.DawnFog = c.DawnAmbience = DawnC;
            c.DayFog = c.DayAmbience = DayC;
            c.DuskFog = c.DuskAmbience = DuskC;
            c.NightFog = c.NightAmbience = NightC;
            c.Player!.Position = new Vector3(10, 1.5f, -4);
            c.SunMoonRotationRadius = 100;
            s.Render.Skybox = new Material("sky");
            new GameObject("Rain");
        }, p =>
        {
            p.SetInt("DayNightTimeLong", 120);
            // Noon, standing still, unless the test's own prefs, applied last, say otherwise.
            p.SetInt("SelectedTime", 1);
            p.SetInt("SelectedRain", 2);
            prefs?.Invoke(p);
        }, seed);
        host.RunFrames(1);
        return (host, c);
    }

    private static void At(DayNightController c, float t)
    {
        c._currentTimeOfDay = t;
        // The stage goes first, so that the steps after it find the stage of the new time and not
        // the one left from the previous call.
        c.SetDayNightType();
        c.UpdateLightIntensity();
        c.UpdateFog();
        c.UpdateAmbientLightColour();
        c.UpdateSkyBox();
        c.UpdateSunPosition();
    }

    /// <summary>
    /// Alpha is left out, and three decimals absorb the rounding of a blend.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    /// <summary>
    /// A blend starts from the previous stage's colour. Dawn and dusk take 0.02 of a day, about 29
    /// minutes; night takes 0.125, three hours, so 19/24 + 0.125 is 22:00. At 17/24 the day blend,
    /// which needs 0.375, ended an hour before, hence the pure day colour.
    /// </summary>
    public static TheoryData<float, Color, float, float> Boundaries => new()
    {
        // time of day, fog and ambience colour, sky blend, share of full sunlight
        { 5f / 24, NightC, 1f, 0f },                 // dawn begins: still the night colour
        { 5f / 24 + 0.02f, DawnC, 0f, 1f },          // the dawn blend takes 0.02 of a day
        { 7f / 24, DawnC, 0f, 1f },                  // day begins from the dawn colour
        { 17f / 24, DayC, 0f, 1f },
        { 17f / 24 + 0.02f, DuskC, 1f, 0f },
        { 19f / 24, DuskC, 1f, 0f },                 // night begins from the dusk colour
        { 19f / 24 + 0.125f, NightC, 1f, 0f },
        { 0.1f, NightC, 1f, 0f },                    // after midnight the night colour unblended
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Fog_ambience_sky_and_sunlight_blend_at_the_stage_boundaries(float t, Color colour, float blend, float sun)
    {
        var (host, c) = Sky();
        using var _ = host;
        At(c, t);
        var rs = host.Scene!.Render;
        Near(colour, rs.FogColor);
        Near(colour, rs.AmbientLight);
        Assert.Equal(blend, rs.Skybox!.GetFloat("_Blend"), 3);
        // Full sunlight has an intensity of 2.4; the row gives the share of it.
        Assert.Equal(sun * 2.4f, rs.Sun!.Intensity, 3);
    }

    [Fact]
    public void The_day_blend_reaches_the_day_colour_over_three_eighths_of_a_day()
    {
        DayNightController c = null!;
        using var host = WorldHost.Start(s =>
        {
            c = DayNightClockTests.Clock(s, 5, 7, 20, 21);
            c.DawnFog = DawnC;
            c.DayFog = DayC;
        }, p => p.SetInt("SelectedTime", 1));
        host.RunFrames(1);
        // 0.375 of a day is nine hours, so from 07:00 the blend ends at 16:00 and is halfway at
        // 11:30. Dusk at 20:00 keeps both times well inside the day stage.
        At(c, 7f / 24 + 0.375f);
        Near(DayC, host.Scene!.Render.FogColor);
        At(c, 7f / 24 + 0.1875f);
        Near(Color.Lerp(DawnC, DayC, 0.5f), host.Scene!.Render.FogColor);
    }

    [Fact]
    public void The_sun_rises_on_the_east_horizon_and_stands_overhead_a_quarter_day_later()
    {
        var (host, c) = Sky();
        using var _ = host;
        // The circle is centred on the player's X and Z, but at height 1 and not at the player's
        // 1.5.
        var centre = new Vector3(10, 1f, -4);
        At(c, 5f / 24);
        Assert.Equal(centre.X + 100, c._sun!.Transform.Position.X, 2);
        Assert.Equal(centre.Y, c._sun.Transform.Position.Y, 2);
        // The light points from the sun to the centre: along -X at dawn, straight down six hours
        // later.
        Assert.True(Vector3.Dot(c._sun.Transform.Forward, -Vector3.UnitX) > 0.999f);
        At(c, 5f / 24 + 0.25f);
        Assert.Equal(centre.X, c._sun.Transform.Position.X, 2);
        Assert.Equal(centre.Y + 100, c._sun.Transform.Position.Y, 2);
        Assert.True(Vector3.Dot(c._sun.Transform.Forward, -Vector3.UnitY) > 0.999f);
        // the moon starts its circle at dusk
        At(c, 17f / 24);
        Assert.Equal(centre.X + 100, c._moon!.Transform.Position.X, 2);
        Assert.Equal(new Vector3(1, 1, 1), c._sun.Transform.LocalScale);
        Assert.True(c._sun.GetComponent<Light>()!.Shadows);
        Assert.Null(c._moon.GetComponent<Light>());
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.75f, false)]
    [InlineData(0.26f, true)]
    [InlineData(0.74f, true)]
    [InlineData(0.1f, false)]
    public void Rain_moves_the_clock_only_strictly_inside_daytime(float t, bool moves)
    {
        var (host, c) = Sky(p => p.SetInt("SelectedTime", 0));
        using var _ = host;
        // The limits are excluded: at exactly 0.25 (06:00) or 0.75 (18:00) the rain falls but the
        // clock runs on. Strictly between them the clock jumps to 0.675, which is 16:12, and
        // stops.
        c._currentTimeOfDay = t;
        c.SetRain();
        Assert.True(c.rain!.ActiveSelf);
        Assert.Equal(moves, c.isRainDay);
        Assert.Equal(moves ? 0.675f : t, c._currentTimeOfDay);
        Assert.Equal(moves ? 0f : 1f, c._timeRunOrNot);
        if (moves) Assert.Equal(t, host.Engine.Prefs.GetFloat("CurrentTimeOfDay"));
    }

    [Fact]
    public void A_second_rain_draw_keeps_the_first_stored_time_and_the_dry_draw_restores_it()
    {
        var (host, c) = Sky(p => p.SetInt("SelectedTime", 0));
        using var _ = host;
        c._currentTimeOfDay = 0.4f;
        c.SetRain();
        // 0.675 lies inside the daytime window itself, so a second draw that stored again would
        // replace 0.4 by 0.675 and lose the time to return to.
        c.SetRain();
        Assert.Equal(0.4f, host.Engine.Prefs.GetFloat("CurrentTimeOfDay"));
        host.RunSeconds(5);
        Assert.Equal(0.675f, c._currentTimeOfDay);
        c.SetNotRain();
        Assert.False(c.rain!.ActiveSelf);
        Assert.Equal(0.4f, c._currentTimeOfDay);
        Assert.Equal(1f, c._timeRunOrNot);
        host.RunSeconds(12);
        // The clock runs again from 0.4, and 12 seconds of a 120-second day add 0.1.
        Assert.Equal(0.5f, c._currentTimeOfDay, 3);
    }

    [Fact]
    public void Fixed_noon_with_rain_all_the_time_stands_at_sixteen_twelve()
    {
        var (host, c) = Sky(p => p.SetInt("SelectedRain", 1));
        using var _ = host;
        host.RunSeconds(10);
        Assert.Equal(0.675f, c._currentTimeOfDay);
        Assert.Equal("16:12", c.LocalTime.ToString());
        // This is the noon set by SelectedTime 1, saved before the rain moved the clock.
        Assert.Equal(0.5f, host.Engine.Prefs.GetFloat("CurrentTimeOfDay"));
        Assert.True(c.rain!.ActiveSelf);
    }

    [Fact]
    public void Changing_weather_draws_again_every_six_minutes()
    {
        var (host, c) = Sky(p => p.SetInt("SelectedRain", 0));
        using var _ = host;
        // Every change falls within the second after a multiple of six minutes, and there are enough of them that
        // a draw every 400 s or 300 s would put some elsewhere.
        var changedAt = new List<float>();
        bool last = c.rain!.ActiveSelf;
        // These 10,800 steps of one second span thirty intervals of six minutes. A draw may repeat
        // the current weather, so the loop records changes, not draws.
        for (int k = 0; k < 30 * 360; k++)
        {
            host.StepFrame(1f);
            if (c.rain.ActiveSelf == last) continue;
            last = c.rain.ActiveSelf;
            changedAt.Add(host.Engine.Time.TimeSinceSceneLoad);
        }
        Assert.InRange(changedAt.Count, 4, 26);
        // The remainder may reach about 1 because a step lasts a full second. With a period of 400
        // s, a change at the first draw would leave 40 and fail.
        Assert.All(changedAt, t => Assert.InRange(t % 360f, 0f, 1.01f));
        Assert.InRange(c._currentTimeOfDay, 0f, 0.9999f);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(9, false, true)]
    [InlineData(-1, false, true)]
    public void Never_rain_and_unknown_rain_settings_leave_the_rain_off(int setting, bool on, bool logged)
    {
        // Setting 2 is a known choice and stays silent; 9 and -1 also leave the rain off, but are
        // logged.
        var (host, c) = Sky(p => p.SetInt("SelectedRain", setting));
        using var _ = host;
        host.RunFrames(5);
        Assert.Equal(on, c.rain!.ActiveSelf);
        Assert.Equal(logged, host.Engine.Log.Contains("Rain setting"));
    }

    [Fact]
    public void Without_a_rain_object_the_rain_steps_do_nothing()
    {
        DayNightController c = null!;
        // Setting 1 asks for rain all the time, so the controller has a reason to switch rain on,
        // yet Clock creates no Rain object for it to find.
        using var host = WorldHost.Start(s => c = DayNightClockTests.Clock(s), p => p.SetInt("SelectedRain", 1));
        host.RunFrames(5);
        Assert.Null(c.rain);
        Assert.True(c.Enabled);
    }
}
