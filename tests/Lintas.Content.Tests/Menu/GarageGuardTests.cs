/*
 * Presses garage buttons several times within one frame, or with two inputs at once, and checks
 * that the numbers stay in range and that money is taken once. Buttons are hidden or shown when a
 * frame runs, so between such presses the screen gives no protection and the handlers must check
 * for themselves. Other tests plant numbers that are out of range, in the prefs or straight in the
 * menu, and look at what the next press makes of them. Results are read from the prefs and from
 * the active bus objects.
 */
using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

/// <summary>Taps that pile up in one frame, before the garage hides the button at either end.</summary>
public class GarageGuardTests
{
    private static void TapsInOneFrame(MenuFixture f, Button? b, int taps)
    {
        // Worked out once before the first tap, so all taps land on the same spot whatever the
        // button does in between.
        var c = UiSystem.CenterOf(b!);
        for (int i = 0; i < taps; i++)
        {
            f.Host.Engine.Input.PointerDown(c);
            f.Host.Engine.Input.PointerUp(c);
        }
        // The one frame comes after all the taps; a frame between them would let the garage hide
        // the button and spoil the test.
        f.Host.RunFrames(1);
    }

    /// <summary>
    /// There are five buses, 0 to 4. From bus 1, five steps back would end at -4 and must stop at
    /// 0; from bus 3, four steps on would end at 7 and must stop at 4.
    /// </summary>
    [Theory]
    [InlineData(1, "prev", 2, 0)]
    [InlineData(1, "prev", 5, 0)]
    [InlineData(3, "next", 4, 4)]
    [InlineData(0, "next", 9, 4)]
    public void Bursts_of_bus_steps_stop_at_either_end_and_show_exactly_one_bus(int start, string which, int taps, int expected)
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.SelectedBus, start));
        Assert.Equal(start, f.Menu.busNow);
        TapsInOneFrame(f, which == "prev" ? f.Menu.prevBtn : f.Menu.nextBtn, taps);
        Assert.Equal(expected, f.Menu.busNow);
        var buses = f.Menu.busesPrt!;
        // Checks all the buses, so one left on from a skipped step would be found.
        for (int i = 0; i < buses.ChildCount; i++) Assert.Equal(i == expected, buses.GetChild(i).GameObject.ActiveSelf);
        // The livery buttons work on the bus that is shown, and later frames run clean.
        f.Prefs.SetInt(PrefKeys.BusPurchasedKey(expected), 1);
        // Lets the garage take in that the bus is now owned before its livery buttons are tapped.
        f.Host.RunFrames(1);
        TapsInOneFrame(f, f.Menu.nextLivBtn, 3);
        TapsInOneFrame(f, f.Menu.prevLivBtn, 5);
        // Three steps on and five back from 0 would end below zero without a stop at the lower
        // end.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UseCustomLiveryKey(expected)));
        f.Host.RunFrames(5);
    }

    // Negative expectations count from the end of the bus's liveries: -1 is the last one.
    [Theory]
    [InlineData(99, "next", -1)]
    [InlineData(99, "prev", -2)]
    [InlineData(-4, "next", 1)]
    [InlineData(-4, "prev", 0)]
    public void A_stored_livery_number_outside_the_bus_liveries_comes_back_in_range_on_the_first_tap(int stored, string which, int expected)
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.UseCustomLiveryKey(0), stored));
        int count = f.Menu.busLivHome[0]!.livery.Length;
        // With two liveries the last but one would be number 0 and the last number 1, and the
        // cases could not be told apart.
        Assert.True(count >= 3, "the test needs a bus with three liveries");
        f.Click(which == "next" ? f.Menu.nextLivBtn : f.Menu.prevLivBtn);
        // The stored number is first brought into range and then moved. With three liveries 99
        // counts as 2, so next stays at 2 and prev gives 1; -4 counts as 0, so next gives 1 and
        // prev stays at 0.
        Assert.Equal(expected < 0 ? count + expected : expected, f.Prefs.GetInt(PrefKeys.UseCustomLiveryKey(0)));
    }

    // Money for two buses, so a second charge would go through.
    [Theory]
    [InlineData("two taps")]
    [InlineData("five taps")]
    [InlineData("Enter and a tap")]
    [InlineData("Enter and A")]
    public void Presses_that_land_in_one_frame_buy_the_bus_once(string how)
    {
        int price = MenuDesign.BusPrices[1];
        // One purchase leaves the price plus 5, a second would leave 5, so the sum at the end
        // shows how often the bus was paid for.
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 2 * price + 5));
        f.Click(f.Menu.nextBtn);
        f.Host.RunFrames(1);
        var buy = f.Menu.buyBtn!;
        var input = f.Host.Engine.Input;
        // Enter and the gamepad button act on the focused button, so it has to be the same one
        // that the pointer taps.
        f.Host.Scene!.FindObjectOfType<MenuNav>()!.focused = buy;
        switch (how)
        {
            case "two taps": TapsInOneFrame(f, buy, 2); break;
            case "five taps": TapsInOneFrame(f, buy, 5); break;
            default:
                // Goes down before any frame runs, so that it falls into the same frame as the
                // second input.
                input.SetKey(Key.Enter, true);
                if (how == "Enter and A") input.SetKey(Key.PadA, true);
                else TapsInOneFrame(f, buy, 1);
                // After a tap this is a second frame with Enter still held, and holding it must
                // not buy again.
                f.Host.RunFrames(1);
                input.SetKey(Key.Enter, false);
                input.SetKey(Key.PadA, false);
                break;
        }
        f.Host.RunFrames(2);
        Assert.Equal(price + 5, f.Prefs.GetInt(PrefKeys.CurrentMoney));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.BusPurchasedKey(1)));
    }

    [Fact]
    public void A_shown_bus_number_set_from_outside_the_range_neither_fails_nor_buys()
    {
        using var f = new MenuFixture();
        int money = f.Prefs.GetInt(PrefKeys.CurrentMoney);
        f.Menu.busNow = 17;
        f.Host.RunFrames(2);
        // The handlers are called directly, past the buttons, with a number that has no bus, price
        // or livery behind it.
        f.Menu.BuyBus();
        f.Menu.NextLiv();
        f.Menu.PrevBus();
        // One step back from 17 is 16: the number moves by one and is not pulled into range.
        Assert.Equal(16, f.Menu.busNow);
        Assert.Equal(money, f.Prefs.GetInt(PrefKeys.CurrentMoney));
        Assert.False(f.Prefs.HasKey(PrefKeys.BusPurchasedKey(17)));
    }
}
