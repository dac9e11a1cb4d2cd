/*
 * Drives the menu through its two failure notices, one for no connection and one for a scene that
 * cannot be loaded, and checks where each leads back to. Each test builds a MenuFixture, changes
 * reachability or registers a failing scene, clicks the menu's own buttons, then reads the shown
 * objects, the stored keys and the active scene. The gift dialog and the trip planner share the
 * connection notice, so its button must repeat whichever request raised it.
 */
using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Platform.Ads;

namespace Lintas.Content.Tests.Menu;

public class NoticeTests
{
    [Fact]
    public void Try_again_after_the_gift_notice_checks_again_and_brings_back_the_dialog_never_a_trip()
    {
        using var f = new MenuFixture(p =>
        {
            // Route keys an earlier drive left behind: the retry must not start that trip.
            p.SetInt(PrefKeys.SelectedFrom, 6);
            p.SetInt(PrefKeys.SelectedTo, 17);
        });
        var m = f.Menu;
        var app = f.Host.Engine.App;
        app.Reachability = NetworkReachability.NotReachable;
        f.Click(m.giftBtn);
        f.Click(m.watchAdBtn);
        Assert.True(f.Shown(m.connection));

        // Still offline: the notice stays and nothing else happens.
        f.Click(m.connectionBtn);
        Assert.True(f.Shown(m.connection));
        Assert.False(f.Shown(m.giftConDial));

        app.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Starting a trip shows one interstitial, so an unchanged count after the retry proves
        // that no trip was begun.
        int interstitials = Ads.Service.InterstitialCount;
        f.Click(m.connectionBtn);
        Assert.False(f.Shown(m.connection));
        Assert.True(f.Shown(m.giftConDial));
        Assert.False(f.Shown(m.loading));
        Assert.Equal(interstitials, Ads.Service.InterstitialCount);
        // A trip's scene loads about two seconds after its loading screen appears, so 2.5 seconds
        // would expose one started by mistake. The single load counted is the menu's own.
        f.Host.RunSeconds(2.5f);
        Assert.Equal("Menu", f.Host.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, f.Host.Engine.Scenes.LoadCount);
        Assert.False(f.Prefs.HasKey(PrefKeys.DayNightTimeLong));

        // The dialog it brought back works as before.
        int money = f.Prefs.GetInt(PrefKeys.CurrentMoney);
        f.Click(m.watchAdBtn);
        f.Host.RunFrames(2);
        Assert.Equal(money + Lintas.Content.Menu.MenuDesign.RewardMoney, f.Prefs.GetInt(PrefKeys.CurrentMoney));
    }

    [Fact]
    public void After_a_gift_notice_is_closed_the_planners_notice_still_starts_the_trip()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var app = f.Host.Engine.App;
        app.Reachability = NetworkReachability.NotReachable;
        f.Click(m.giftBtn);
        f.Click(m.watchAdBtn);
        // Closing the notice must also drop the gift request. If it stayed pending, the retry
        // below would reopen the gift dialog instead of starting the trip.
        m.GoBack();
        Assert.False(f.Shown(m.connection));

        f.PlanAndStart(0, 1);
        Assert.True(f.Shown(m.connection));
        app.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        f.Click(m.connectionBtn);
        Assert.True(f.Shown(m.loading));
        Assert.False(f.Shown(m.giftConDial));
    }

    [Fact]
    public void A_trip_scene_that_cannot_be_built_says_so_and_returns_to_the_garage()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // The trip from city 0 to city 1 asks for this scene name, and the builder throws only
        // when the scene is loaded, so planning still reaches the loading screen.
        f.Host.Engine.Scenes.Register("CityNew 1", _ => throw new ContentException("road piece 'S1 - S2' has no end"));
        f.PlanAndStart(0, 1);
        Assert.True(f.Shown(m.loading));
        f.Host.RunSeconds(2.2f);

        Assert.Equal("Menu", f.Host.Engine.Scenes.ActiveScene!.Name);
        Assert.False(f.Shown(m.loading));
        Assert.True(f.Shown(m.loadFailed));
        Assert.Contains("CityNew 1", m.loadFailedTxt!.Value, StringComparison.Ordinal);
        Assert.Contains("has no end", m.loadFailedTxt.Value, StringComparison.Ordinal);
        Assert.True(f.Host.Engine.Log.Contains("Scene 'CityNew 1' cannot be loaded"));
        Assert.True(f.Shown(m.menuSltBus));
        Assert.False(f.Shown(m.menuSltStg));
        Assert.False(f.Shown(m.panelRain));
        // The failed trip's pins must be gone too, or the map would open with an old route on it.
        Assert.All(Enumerable.Range(0, 32), i => Assert.False(m.pinsPrt!.GetChild(i).GameObject.ActiveSelf));

        // Esc closes the notice, and the garage answers again.
        m.GoBack();
        Assert.False(f.Shown(m.loadFailed));
        f.Click(m.playBtn);
        Assert.True(f.Shown(m.panelFrom));
    }

    [Fact]
    public void The_notice_button_closes_it()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // Asking for an unregistered name reaches the same notice without planning a trip.
        f.Host.Engine.Scenes.LoadScene("No Such Scene");
        f.Host.RunFrames(1);
        Assert.True(f.Shown(m.loadFailed));
        Assert.Contains("No Such Scene", m.loadFailedTxt!.Value, StringComparison.Ordinal);
        f.Click(m.loadFailedOkBtn);
        Assert.False(f.Shown(m.loadFailed));
        Assert.True(f.Shown(m.menuSltBus));
    }
}
