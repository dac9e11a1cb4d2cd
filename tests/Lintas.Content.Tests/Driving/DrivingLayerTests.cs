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
        foreach (var panel in new[] { hud.emptyFuelWarn, hud.hndBrkWarn, hud.notEnoughMonWarn, hud.loadingMapWarn, hud.finishWarn })
            Assert.False(panel!.ActiveSelf);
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
        s.Hud.finishWarn!.SetActive(true);
        s.Host.RunFrames(1);
        Ads.Service.Mode = AdsMode.Complete;
        s.Host.Click(s.Hud.rewFinBtn!);
        s.Host.RunFrames(2);
        Assert.Equal(5000 + 3 * 850, s.Host.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.True(s.Hud.loading!.ActiveInHierarchy);
        s.Host.RunSeconds(1f);
        var bar = s.Hud.loading.GetComponentInChildren<ScreenLoading>()!.loadingBar!;
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.True(s.Host.RunUntil(() => s.Host.Scene!.Name == "Menu", 2f));
    }

    [Fact]
    public void Driving_turns_both_needles_the_second_one_faster()
    {
        using var s = new LayerScene(p => p.SetInt("NextRegion", 1));
        var bus = BusVehicle.ActivePlayer!;
        s.Host.RunSeconds(1f);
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
        Assert.False(fade.RaycastTarget);
        Assert.True(fade.Color.A > 0.9f);
        s.Host.RunSeconds(1.1f);
        Assert.True(fade.Color.A <= 0f);
    }
}
