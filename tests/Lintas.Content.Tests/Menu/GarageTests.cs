/*
 * Checks the garage as a player uses it: stepping through the buses, buying, changing liveries and
 * earning money from a gift video. The menu fixture starts the menu with chosen prefs, the tests
 * click its buttons, and after a frame they compare the labels, the visible objects and the stored
 * prefs. Buses count from 0 in the code and from 1 on screen. A gift video is answered some frames
 * after the click, by which time the menu may be gone or the video aborted, and the last tests
 * cover those cases.
 */
using Lintas.Content.Menu;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class GarageTests
{
    [Fact]
    public void A_fresh_garage_shows_bus_one_owned_with_its_owner_buttons()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // A name the scene's code looked for and did not find would be listed here.
        Assert.Empty(f.Host.Engine.Scenes.ActiveScene!.LookupMisses);
        Assert.Equal("Bus 1", m.busNameT!.Value);
        Assert.Equal("", m.busPriceT!.Value);
        // The fixture counts the first run as done unless told otherwise, so no starting money has
        // been paid.
        Assert.Equal("Rp. 0", m.currentMoneyT!.Value);
        Assert.False(f.Shown(m.prevBtn!.GameObject));
        Assert.True(f.Shown(m.nextBtn!.GameObject));
        Assert.True(f.Shown(m.botBusOptBtns));
        Assert.False(f.Shown(m.buyBtnPrnt));
        Assert.True(f.Shown(m.busesPrt!.GetChild(0).GameObject));
        // Counts the active buses, since the check above would also pass with a second bus
        // standing in the same place.
        Assert.Equal(1, Enumerable.Range(0, 5).Count(i => m.busesPrt.GetChild(i).GameObject.ActiveSelf));
        Assert.True(f.Shown(m.camGrg));
        Assert.False(f.Shown(m.camMap));
    }

    [Fact]
    public void Stepping_to_the_last_bus_hides_next_and_shows_its_price()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // Four steps from bus 0 lead to bus 4, the last one, which the label calls Bus 5.
        for (int i = 0; i < 4; i++) f.Click(m.nextBtn);
        f.Host.RunFrames(1);
        Assert.Equal("Bus 5", m.busNameT!.Value);
        Assert.False(f.Shown(m.nextBtn!.GameObject));
        Assert.True(f.Shown(m.buyBtnPrnt));
        Assert.False(f.Shown(m.botBusOptBtns));
        // The price label has no blank after the "Rp.", unlike the money label, and the comparison
        // is exact.
        Assert.Equal("Rp." + MenuDesign.BusPrices[4], m.busPriceT!.Value);
        Assert.True(f.Shown(m.busesPrt!.GetChild(4).GameObject));
        Assert.False(m.busesPrt.GetChild(0).GameObject.ActiveSelf);
        // Looking at a bus that is not owned must not make it the selected one.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SelectedBus));
    }

    /// <summary>
    /// The two sides of the limit: exactly the price is enough and leaves 0, while one less is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_the_bus_shown_as_bus_3_with_the_price_plus_a_margin(int margin, bool bought)
    {
        int price = MenuDesign.BusPrices[2];
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, price + margin));
        var m = f.Menu;
        f.Click(m.nextBtn);
        f.Click(m.nextBtn);
        f.Host.RunFrames(1);
        Assert.Equal("Bus 3", m.busNameT!.Value);
        f.Click(m.buyBtn);
        f.Host.RunFrames(1);
        if (bought)
        {
            Assert.Equal(0, f.Prefs.GetInt(PrefKeys.CurrentMoney));
            Assert.Equal(1, f.Prefs.GetInt(PrefKeys.BusPurchasedKey(2)));
            Assert.True(f.Shown(m.botBusOptBtns));
            Assert.Equal("", m.busPriceT!.Value);
            Assert.False(f.Shown(m.notEnough));
        }
        else
        {
            Assert.Equal(price - 1, f.Prefs.GetInt(PrefKeys.CurrentMoney));
            // The key must be missing altogether; a stored 0 would fail here as well.
            Assert.False(f.Prefs.HasKey(PrefKeys.BusPurchasedKey(2)));
            Assert.True(f.Shown(m.notEnough));
            // Still up after 0.9 seconds and gone after 1.05, which holds the notice to about one
            // second.
            f.Host.RunSeconds(0.9f);
            Assert.True(f.Shown(m.notEnough));
            f.Host.RunSeconds(0.15f);
            Assert.False(f.Shown(m.notEnough));
        }
    }

    [Fact]
    public void Livery_buttons_store_the_number_within_the_bus_liveries_and_repaint_the_bus()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var liv = m.busLivHome[0]!;
        int count = liv.livery.Length;
        Assert.True(count >= 3);
        // Compares the texture objects themselves, so an equal copy would not pass.
        Assert.Same(liv.livery[0], liv.busBody!.Material.MainTexture);
        f.Click(m.prevLivBtn);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UseCustomLiveryKey(0)));
        // A stored 0 and a key that was never written can read alike; this shows that the press at
        // the lower end did write.
        Assert.True(f.Prefs.HasKey(PrefKeys.UseCustomLiveryKey(0)));
        // Two presses more than there are liveries. With three of them, five presses from 0 would
        // lead to 5 and must stop at 2.
        for (int i = 0; i < count + 2; i++) f.Click(m.nextLivBtn);
        f.Host.RunFrames(1);
        Assert.Equal(count - 1, f.Prefs.GetInt(PrefKeys.UseCustomLiveryKey(0)));
        Assert.Same(liv.livery[count - 1], liv.busBody.Material.MainTexture);
        // The mirror has a material of its own, so it has to be repainted together with the body.
        Assert.Same(liv.livery[count - 1], liv.busRearMirror!.Material.MainTexture);
    }

    [Fact]
    public void A_completed_gift_video_shows_in_the_money_on_the_next_frame()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 100));
        var m = f.Menu;
        Assert.Equal("Watch Video, \r\nget Rp." + MenuDesign.RewardMoney, m.giftTxt!.Value);
        f.Click(m.giftBtn);
        Assert.True(f.Shown(m.giftConDial));
        f.Click(m.watchAdBtn);
        // The dialog closes with the click, before the video has been answered.
        Assert.False(f.Shown(m.giftConDial));
        // The first frames after the click bring the video's answer and then the new money label.
        f.Host.RunFrames(2);
        Assert.Equal(100 + MenuDesign.RewardMoney, f.Prefs.GetInt(PrefKeys.CurrentMoney));
        Assert.Equal("Rp. " + (100 + MenuDesign.RewardMoney), m.currentMoneyT!.Value);
    }

    [Fact]
    public void A_gift_video_that_ends_after_the_menu_has_gone_still_pays_what_was_offered()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 100));
        f.Click(f.Menu.giftBtn);
        // The scene changes at the end of the frame the video is asked for, before the video's answer arrives.
        f.Host.Engine.Scenes.LoadScene(GameContent.TestTrackName);
        // No frame has run since the scene change was asked for, so the menu is still there to
        // take this click.
        f.Click(f.Menu.watchAdBtn);
        f.Host.RunFrames(2);
        // Proves that the menu had gone, without which the payment below would show nothing new.
        Assert.Equal(GameContent.TestTrackName, f.Host.Scene!.Name);
        Assert.Equal(100 + MenuDesign.RewardMoney, f.Prefs.GetInt(PrefKeys.CurrentMoney));
        // The answer reaches a menu that no longer exists, and that must not end in a logged
        // error.
        Assert.DoesNotContain(f.Host.Engine.Log.Entries, e => e.Level == Lintas.Engine.LogLevel.Error);
    }

    [Fact]
    public void An_aborted_video_pays_nothing_and_offline_shows_the_notice_without_asking()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 100));
        var ads = Lintas.Platform.Ads.Ads.Service;
        // The video is still asked for, but ends without a reward, so the 100 stays as it was.
        ads.Mode = Lintas.Platform.Ads.AdsMode.Abort;
        f.Click(f.Menu.giftBtn);
        f.Click(f.Menu.watchAdBtn);
        f.Host.RunFrames(2);
        Assert.Equal(100, f.Prefs.GetInt(PrefKeys.CurrentMoney));

        f.Host.Engine.App.Reachability = Lintas.Engine.NetworkReachability.NotReachable;
        // The aborted video has already been counted, so the number is taken anew and must stay
        // the same while offline.
        int asked = ads.RewardedCount;
        f.Click(f.Menu.giftBtn);
        f.Click(f.Menu.watchAdBtn);
        // Offline, the click still closes the dialog, and the connection notice appears in place
        // of a video.
        Assert.False(f.Shown(f.Menu.giftConDial));
        Assert.True(f.Shown(f.Menu.connection));
        Assert.Equal(asked, ads.RewardedCount);
    }
}
