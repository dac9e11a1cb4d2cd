/*
 * Drives the bus panel in a headless host by clicking its buttons, and reads the result back from
 * the panel, the HUD and the engine's services. Each test owns a fresh PanelFixture, so no flag
 * carries over. Effects of a click are asserted straight after it, while a scene change needs
 * frames or seconds to run before the new scene can be checked.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Ads;

namespace Lintas.Game.Tests.Bus;

public class PanelTests
{
    [Fact]
    public void The_clean_view_hides_the_panel_but_its_first_child_and_the_eye_and_restores_every_child()
    {
        using var f = new PanelFixture();
        var ctrl = f.Panel.ctrlPnlPrnt!;
        var eye = f.Panel.eyeBtn!;
        var more = ctrl.Find("More")!.GameObject;
        more.SetActive(false); // inactive before: switching the clean view off brings it back too
        f.Hud.panelNotPrt!.GameObject.SetActive(false);
        // Taken before the first click, because the eye changes parent twice below and must stay
        // at the same place on screen both times.
        var place = eye.GetComponent<RectTransform>()!.ScreenRect;

        f.Host.Click(eye);
        Assert.True(f.Panel.eyeOpen);
        Assert.True(ctrl.GetChild(0).GameObject.ActiveSelf);
        Assert.False(ctrl.Find("HUD")!.GameObject.ActiveSelf);
        Assert.False(f.Hud.panelNotPrt.GameObject.ActiveSelf);
        // The eye normally sits under HUD, which has just been hidden; it has to move up to ctrl
        // to stay visible for the second click.
        Assert.Same(ctrl, eye.Transform.Parent);
        Assert.Equal(place, eye.GetComponent<RectTransform>()!.ScreenRect);

        f.Host.Click(eye);
        Assert.False(f.Panel.eyeOpen);
        // The first child works the other way round from its siblings: on in the clean view, off
        // when the view ends.
        Assert.False(ctrl.GetChild(0).GameObject.ActiveSelf);
        Assert.True(more.ActiveSelf && ctrl.Find("HUD")!.GameObject.ActiveSelf);
        Assert.True(f.Hud.panelNotPrt.GameObject.ActiveSelf);
        Assert.Same(ctrl.Find("HUD"), eye.Transform.Parent);
        Assert.Equal(place, eye.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void A_panel_that_waits_for_the_player_ends_the_clean_view_so_it_is_seen()
    {
        using var f = new PanelFixture();
        f.Host.RunFrames(1);
        f.Host.Click(f.Panel.eyeBtn!);
        Assert.True(f.Panel.eyeOpen);
        // Finish lies under panelNotPrt, which the clean view hides, so it can be active in the
        // hierarchy only once that view has ended.
        var finish = f.Hud.panelNotPrt!.Find("Finish")!.GameObject;
        f.Hud.ShowWaitingPanel(finish);
        Assert.False(f.Panel.eyeOpen);
        Assert.True(finish.ActiveInHierarchy);
    }

    [Fact]
    public void Both_home_buttons_show_an_interstitial_and_start_the_return_to_the_menu_at_once()
    {
        foreach (var pick in new Func<PanelFixture, Button>[] { x => x.Panel.homeBtn!, x => x.Panel.homeOutFuelBtn! })
        {
            using var f = new PanelFixture();
            f.Hud.loading = new GameObject("Loading");
            f.Hud.loading.SetActive(false);
            f.Host.Engine.Scenes.Register("Menu", _ => { });
            f.Host.Click(pick(f));
            Assert.Equal(1, f.Engine.GetService<AdService>().InterstitialCount);
            Assert.True(f.Hud.loading.ActiveSelf);
            // The loading object is checked before any time runs, the scene after 2.1 s, which
            // covers the delay before Menu is loaded.
            f.Host.RunSeconds(2.1f);
            Assert.Equal("Menu", f.Host.Scene!.Name);
        }
    }

    [Fact]
    public void Every_panel_flag_starts_off_and_the_handlers_are_added_once()
    {
        using var f = new PanelFixture();
        var p = f.Panel;
        Assert.False(p.eyeOpen || p.wipeOn || p.leftDoorOpen || p.rightDoorOpen || p.backDoorOpen || p.lampsOn || p.onHandBrake);
        f.Host.Click(p.lampsBtn!);
        Assert.True(p.lampsOn); // a second handler would have switched it straight back
    }

    [Fact]
    public void The_driving_rules_follow_the_scene_and_leave_with_it()
    {
        using var f = new PanelFixture();
        var hooks = f.Engine.GetService<Lintas.Platform.Vehicle.DrivingHooks>();
        Assert.NotNull(hooks.GasGate);
        // A driving scene replaced by another (a border crossing) keeps the new one's rules.
        var first = f.Panel;
        f.Host.Engine.Scenes.LoadScene("Fixture");
        f.Host.RunFrames(2);
        Assert.NotSame(first, BusOtherBtns.instance);
        // The hooks belong to the engine and outlive a scene, so this fails if the old panel's
        // departure clears what the new one has set.
        Assert.NotNull(hooks.GasGate);
        Assert.NotNull(hooks.GearSelector);
        f.Host.Engine.Scenes.Register("Plain", _ => { });
        f.Host.Engine.Scenes.LoadScene("Plain");
        f.Host.RunFrames(2);
        Assert.Null(hooks.GasGate);
        Assert.Null(hooks.GearSelector);
        // Back in a driving scene, its own panel's rules drive again.
        f.Host.Engine.Scenes.LoadScene("Fixture");
        f.Host.RunFrames(2);
        Assert.NotNull(hooks.GasGate);
        Assert.Equal(0f, hooks.GasGate!(1f)); // a fresh panel with an empty tank lets nothing through
    }
}
