/*
 * Checks what the driving HUD shows and what it writes to the preferences: money, fuel, trip
 * texts, needles, frame counter, payouts and the advert banner. Most tests build a scene through
 * Trip, which stores the starting values before the boot, then change a HUD field or press a
 * button and run frames. Balances are read back from the store, while labels are compared only
 * after a frame has passed, since that is when the HUD redraws them.
 */
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;

namespace Lintas.Game.Tests.Scene;

public class HudTests
{
    private static DrivingFixture Trip(int money = 5000, float fuel = 40f) => new(p =>
    {
        p.SetInt("CurrentMoney", money);
        p.SetInt("PotentialIncome", 850);
        p.SetString("SelectedFromName", "Bandar Lampung");
        p.SetString("SelectedToName", "Cilegon");
        p.SetFloat("FuelCapacity", fuel);
    });

    [Fact]
    public void Start_shows_money_trip_and_income_on_the_trip_box_and_the_finish_panel()
    {
        using var f = Trip(money: 0);
        f.Host.RunFrames(1);
        Assert.Equal("Rp. 0", GameObject.Find("MoneyTxt")!.GetComponent<Lintas.Engine.UI.Text>()!.Value);
        Assert.Equal("Bandar Lampung", f.Hud.fromCityTxt!.Value);
        Assert.Equal("Cilegon", f.Hud.toCityTxt!.Value);
        Assert.Equal("RP. 850", f.Hud.potIncomeTxt!.Value);
        Assert.Equal("RP. 850", f.Hud.potIncomeFin!.Value);
        Assert.NotNull(f.Hud.loadingMapWarnBtn);
        Assert.Equal(40f, f.Hud.fuelCap);

        // 0 minus 100 gives a negative balance, which is shown as such and not held at zero.
        f.Hud.SetNewMoney(100, false);
        f.Host.RunFrames(1);
        Assert.Equal("Rp. -100", f.Hud.currentMoneyT!.Value);
    }

    /// <summary>
    /// The last two rows would overflow an int: MaxValue - 10 plus 2550, and MinValue + 50 minus
    /// 100. The balance has to stop at the limit, because wrapping would turn a fortune into a
    /// debt.
    /// </summary>
    [Theory]
    [InlineData(100, 850, true, 950)]
    [InlineData(0, 100, false, -100)]
    [InlineData(int.MaxValue - 10, 2550, true, int.MaxValue)]
    [InlineData(int.MinValue + 50, 100, false, int.MinValue)]
    public void Money_changes_go_to_the_store_and_stop_at_the_ends_of_the_balance(int start, int amount, bool plus, int end)
    {
        using var f = Trip(money: start);
        f.Hud.SetNewMoney(amount, plus);
        Assert.Equal(end, f.Prefs.GetInt("CurrentMoney"));
    }

    /// <summary>
    /// Rounding comes before the warning test: 1.49 becomes 1 and warns, 1.5 becomes 2 and does
    /// not. A null text means the number is left alone during a warning, so the label still reads
    /// "30" from the first frame.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "2", false)]
    [InlineData(2.5f, "2", false)]
    [InlineData(0.5f, null, true)]
    [InlineData(1.49f, null, true)]
    [InlineData(12.6f, "13", false)]
    public void Fuel_rounds_halves_to_even_and_warns_at_one_litre_or_less(float fuel, string? shown, bool warned)
    {
        using var f = Trip(fuel: 30f);
        f.Host.RunFrames(1);
        f.Hud.fuelCap = fuel;
        f.Host.RunFrames(1);
        Assert.Equal(shown ?? "30", f.Hud.fuelIndi!.Value);
        Assert.Equal(warned, f.Hud.emptyFuelWarn!.ActiveSelf);
        Assert.Equal(warned, f.Body.emptyFuelAu!.ActiveSelf);
    }

    [Fact]
    public void Unlimited_fuel_hides_the_number_and_shows_the_icon_even_when_empty()
    {
        using var f = Trip(fuel: 0f);
        // Set on an empty tank, so the missing warning shows that unlimited fuel takes priority
        // over the amount.
        f.Hud.unliFuel = true;
        f.Host.RunFrames(1);
        Assert.False(f.Hud.fuelIndi!.GameObject.ActiveSelf);
        Assert.True(f.Hud.unliFuelIco!.ActiveSelf);
        Assert.False(f.Hud.emptyFuelWarn!.ActiveSelf);
    }

    /// <summary>
    /// NaN and negative amounts become 0, and amounts that are too large stop at 100,000. The log
    /// entry is required as well, so the repair is not silent.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.PositiveInfinity, 100_000f)]
    [InlineData(3e30f, 100_000f)]
    public void A_damaged_stored_fuel_amount_starts_a_readable_tank_and_says_so(float stored, float expected)
    {
        using var f = Trip(fuel: stored);
        Assert.Equal(expected, f.Hud.fuelCap);
        Assert.True(f.Host.Engine.Log.Contains("Stored fuel"));
    }

    /// <summary>
    /// The rows fit -145 + 1.5 × km/h × factor, held between -145 and 145. At 96.6667 km/h the
    /// speed needle gets -145 + 145 = 0, and the rpm needle, with factor 1.5, gets -145 + 217.5 =
    /// 72.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -145f, -145f)]
    [InlineData(96.6667f, 0f, 72.5f)]
    [InlineData(193.3333f, 145f, 145f)]
    [InlineData(128.8889f, 48.3333f, 145f)]
    [InlineData(400f, 145f, 145f)]
    public void Needles_follow_the_speed_formula(float kmh, float velo, float rpm)
    {
        using var f = Trip();
        float s = kmh / f.Hud.maxNeedleAngle;
        Assert.Equal(velo, f.Hud.NeedleAngle(s, 1f), 2);
        Assert.Equal(rpm, f.Hud.NeedleAngle(s, 1.5f), 2);
        Assert.Equal(-145f, f.Hud.NeedleAngle(-1f, 1f));
    }

    [Fact]
    public void Without_a_bus_both_needles_rest_and_the_dial_turns_the_other_way_round()
    {
        using var f = Trip();
        f.Host.RunFrames(2);
        Assert.Equal(-145f, f.Hud.veloNeedleRotation);
        Assert.Equal(-145f, f.Hud.rpmNeedleRotation);
        // The dial's Z angle is the needle value with its sign turned, so -145 is drawn as +145.
        Assert.Equal(145f, f.Hud.veloNeedle!.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The value is one divided by the smoothed frame time: 0.4 s gives 2.5 and rounds to 2, 2 s
    /// gives 0.5 and rounds to 0. A frame time of zero has its own expected result, int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(2f, 0)]
    [InlineData(0.4f, 2)]
    [InlineData(1f / 1.5f, 2)]
    [InlineData(0f, int.MinValue)]
    public void Frame_counter_rounds_halves_to_even(float smoothed, int fps) =>
        Assert.Equal(fps, GCanv.FpsValue(smoothed));

    [Fact]
    public void Plain_payout_credits_the_fare_once_and_returns_to_the_menu_two_seconds_later()
    {
        using var f = Trip(money: 1000);
        f.Hud.noRewFinBtn!.OnClick.Invoke();
        // The fare is stored at the press, before the two-second wait, so leaving early cannot
        // lose it.
        Assert.Equal(1850, f.Prefs.GetInt("CurrentMoney"));
        Assert.True(f.Hud.loading!.ActiveSelf);
        f.Host.RunSeconds(1.9f);
        Assert.Equal(DrivingFixture.SceneName, f.Scene);
        f.Host.RunSeconds(0.2f);
        Assert.Equal("Menu", f.Scene);
    }

    [Theory]
    [InlineData(true, AdsMode.Complete, 1000 + 3 * 850, false)]
    [InlineData(true, AdsMode.Abort, 1000, false)]
    [InlineData(false, AdsMode.Complete, 1000, true)]
    public void Rewarded_payout_triples_the_fare_only_after_a_watched_video(bool online, AdsMode mode, int money, bool notice)
    {
        using var f = Trip(money: 1000);
        f.Host.Engine.App.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // Set after the fixture exists, because its constructor installs the platform services.
        Ads.Service.Mode = mode;
        f.Hud.rewFinBtn!.OnClick.Invoke();
        f.Host.RunFrames(3);
        Assert.Equal(money, f.Prefs.GetInt("CurrentMoney"));
        Assert.Equal(notice, f.Mgr.connection!.ActiveSelf);
        // Only a paid reward changes the 1000, so the balance also tells whether the loading
        // screen should be up.
        bool leaving = money != 1000;
        Assert.Equal(leaving, f.Hud.loading!.ActiveSelf);
    }

    [Fact]
    public void Without_a_network_the_banner_is_taken_down_every_frame()
    {
        using var f = Trip();
        Assert.True(Ads.Service.BannerVisible);
        f.Host.Engine.App.Reachability = NetworkReachability.NotReachable;
        f.Host.RunFrames(1);
        Assert.False(Ads.Service.BannerVisible);
        // Shown again while still offline: the next frame must hide it, which a check made only
        // when the network drops would miss.
        Ads.Service.ShowBanner();
        f.Host.RunFrames(1);
        Assert.False(Ads.Service.BannerVisible);
    }
}
