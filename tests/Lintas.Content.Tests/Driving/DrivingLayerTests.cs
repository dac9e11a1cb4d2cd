/*
 * Checks the shared driving layer on the bare region that LayerScene boots: the HUD's links and
 * first values, the finish panel, the needles, the opening fade, every garage bus, and the pad on
 * the finish panel. Each test builds its own LayerScene, changes prefs through its callback where
 * needed, then steps the host and reads the HUD or the bus. The expected sums rest on LayerScene's
 * defaults of 5000 in money and 850 in income, so changing those breaks tests here.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Driving;

public class DrivingLayerTests
{
    [Fact]
    public void The_layer_gives_the_hud_every_panel_at_the_name_and_child_it_looks_for()
    {
        using var s = new LayerScene();
        var hud = s.Hud;
        Assert.Equal("Rp. 5000", hud.currentMoneyT!.Value);
        Assert.Equal("Bandar Lampung", hud.fromCityTxt!.Value);
        Assert.Equal("RP. 850", hud.potIncomeTxt!.Value);
        Assert.Equal("RP. 850", hud.potIncomeFin!.Value);
        Assert.Equal("60", hud.fuelIndi!.Value);
        // The layer must build these panels hidden; one left active would greet the player with a
        // warning.
        foreach (var panel in new[] { hud.emptyFuelWarn, hud.hndBrkWarn, hud.notEnoughMonWarn, hud.loadingMapWarn, hud.finishWarn, hud.regionFailWarn })
            Assert.False(panel!.ActiveSelf);
        Assert.NotNull(hud.regionFailTxt);
        Assert.NotNull(hud.regionFailBtn);
        Assert.NotNull(hud.noRewFinBtn);
        Assert.NotNull(hud.rewFinBtn);
        Assert.NotNull(hud.loadingMapWarnBtn);
        Assert.NotNull(hud.scrFade);
        Assert.False(hud.loading!.ActiveSelf);
        Assert.Equal(5, s.Mgr.busObjs.Length);
        Assert.NotNull(s.Mgr.bus!.GetComponent<BusDet>());
        Assert.Same(s.Mgr.bus.Transform, s.Mgr.busCam!.Target);
    }

    [Fact]
    public void The_finish_panel_pays_through_a_real_click_and_the_menu_follows_behind_the_loading_bar()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(3.5f);
        // Shows the panel directly instead of driving the trip; the frame after it lets the UI
        // take it in before the click.
        s.Hud.finishWarn!.SetActive(true);
        s.Host.RunFrames(1);
        // The ad is set to complete, so the video button pays the triple fare: 5000 + 3 * 850 =
        // 7550.
        Ads.Service.Mode = AdsMode.Complete;
        s.Host.Click(s.Hud.rewFinBtn!);
        s.Host.RunFrames(2);
        Assert.Equal(5000 + 3 * 850, s.Host.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.True(s.Hud.loading!.ActiveInHierarchy);
        s.Host.RunSeconds(1f);
        var bar = s.Hud.loading.GetComponentInChildren<ScreenLoading>()!.loadingBar!;
        // A second into loading the bar should be about half full, and the menu must follow within
        // two more.
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.True(s.Host.RunUntil(() => s.Host.Scene!.Name == "Menu", 2f));
    }

    [Fact]
    public void Driving_turns_both_needles_the_second_one_faster()
    {
        using var s = new LayerScene(p => p.SetInt("NextRegion", 1));
        var bus = BusVehicle.ActivePlayer!;
        s.Host.RunSeconds(1f);
        // Sets 60 km/h, about 16.7 m/s, on the body itself, so gear and handbrake play no part.
        // The needles are read one frame later, before the bus can slow much.
        bus.Body!.Velocity = bus.Transform.Forward * (60f / 3.6f);
        s.Host.RunFrames(1);
        Assert.InRange(s.Hud.veloNeedleRotation, -60f, -40f);
        Assert.True(s.Hud.rpmNeedleRotation > s.Hud.veloNeedleRotation);
    }

    [Fact]
    public void The_fade_covers_the_opening_and_never_catches_a_press()
    {
        using var s = new LayerScene();
        var fade = s.Hud.scrFade!.screenFade!;
        // The fade lies over the screen while opaque, so it must not be a raycast target or it
        // would swallow clicks on the HUD.
        Assert.False(fade.RaycastTarget);
        Assert.True(fade.Color.A > 0.9f);
        s.Host.RunSeconds(1.1f);
        Assert.True(fade.Color.A <= 0f);
    }
}

public class DrivingBusesTests
{
    [Theory]
    [MemberData(nameof(LayerScene.EveryBus), MemberType = typeof(LayerScene))]
    public void Every_garage_bus_drives_with_the_detector_and_walks_its_passengers_in_and_out(int index)
    {
        // The choice goes in as a pref before the scene boots; the busNo check below proves that
        // this bus was built and not a default one.
        using var s = new LayerScene(p => p.SetInt("SelectedBus", index));
        var bus = s.Mgr.bus!;
        Assert.NotNull(bus.GetComponent<BusDet>());
        Assert.NotNull(bus.GetComponent<BusVehicle>());
        Assert.Equal("Player", bus.Tag);
        var body = bus.GetComponent<Lintas.Game.Bus.BusLiv>()!;
        Assert.Equal(index, body.busNo);
        var seated = body.passengerSitPrt!;
        // Counts the passengers marked as last: exactly one seat may carry the mark, whatever the
        // number of seats.
        int last = 0;
        for (int i = 0; i < seated.ChildCount; i++)
        {
            var pas = seated.GetChild(i).GameObject.GetComponent<Passenger>();
            Assert.NotNull(pas);
            Assert.NotNull(seated.GetChild(i).GameObject.GetComponent<Lintas.Platform.Paths.PathFollower>());
            if (pas!.isLastPas) last++;
        }
        Assert.Equal(1, last);
        // Exit paths are read with the index of the entry paths, so a bus needs at least as many
        // ways out as in.
        for (int i = 0; i < body.enterBusPaths!.ChildCount; i++)
        {
            Assert.NotNull(body.enterBusPaths.GetChild(i).GameObject.GetComponent<Lintas.Platform.Paths.PathRoute>());
            Assert.NotNull(body.exitBusPaths!.GetChild(i).GameObject.GetComponent<Lintas.Platform.Paths.PathRoute>());
        }
    }
}

public class NoticeKeysTests
{
    /// <summary>
    /// A takes the plain fare, 5850 in all, and Y the triple one, 7550.
    /// </summary>
    [Theory]
    [InlineData(Key.PadA, 5000 + 850)]
    [InlineData(Key.PadY, 5000 + 3 * 850)]
    public void A_gamepad_collects_the_fare_on_the_finish_panel(Key pad, int money)
    {
        using var s = new LayerScene();
        s.Hud.finishWarn!.SetActive(true);
        s.Host.RunFrames(1);
        // The button stays down for two frames, so a fare paid on each frame would show up as too
        // much money.
        s.Host.Engine.Input.SetKey(pad, true);
        s.Host.RunFrames(2);
        s.Host.Engine.Input.SetKey(pad, false);
        s.Host.RunFrames(3);
        Assert.Equal(money, s.Host.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.True(s.Hud.loading!.ActiveInHierarchy);
    }
}
