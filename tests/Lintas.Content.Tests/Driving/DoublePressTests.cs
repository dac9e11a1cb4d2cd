/*
 * Drives the real scene headless and checks the saved money after a doubled press on the crane,
 * refuel and fare buttons. Open boots the scene with known prefs, Ready brings about the state in
 * which one button can be pressed and returns it with its keys, and Press plays one clumsy input
 * pattern. The theory compares CurrentMoney with the starting sum plus one change. For the crane
 * it also uses the handbrake as a lift counter and then repeats the press, to show that the guard
 * against doubles lets go again.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Driving;

/// <summary>Everything on the real panel that pays or charges, pressed the clumsy ways a player presses: it pays
/// or charges once, and the crane lifts once.</summary>
public class DoublePressTests
{
    private const int Money = 10000;
    private const int Fare = 850;

    /// <summary>
    /// The prefs are set before Boot so that the scene starts with them. The 0.7 s afterwards gives
    /// the panel, HUD and bus time to be in place, because Ready reads their static instances
    /// straight away.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        var p = host.Engine.Prefs;
        p.SetInt("SelectedFrom", 8);
        p.SetInt("SelectedTo", 9);
        p.SetInt("PotentialIncome", Fare);
        p.SetFloat("FuelCapacity", 80f);
        p.SetFloat("FuelDefaultCapacity", 80f);
        p.SetInt("CurrentMoney", Money);
        p.SetInt("DayNightTimeLong", 1440);
        host.Boot("City 3");
        host.RunSeconds(0.7f);
        return host;
    }

    /// <summary>
    /// Sends down and up without running a frame, so that two calls, or a call and a key, fall into
    /// the same frame.
    /// </summary>
    private static void ClickNoStep(HeadlessHost h, Button b)
    {
        var c = UiSystem.CenterOf(b);
        h.Engine.Input.PointerDown(c);
        h.Engine.Input.PointerUp(c);
    }

    /// <summary>The button for the action, made pressable as the trip would make it, with its key and pad button.</summary>
    private static (Button button, Key key, Key pad) Ready(HeadlessHost h, string action)
    {
        var panel = BusOtherBtns.instance!;
        var hud = GCanv.instance!;
        // The handbrake must be off at the start: a lift toggles it, so on then means one lift and
        // off means none or two.
        if (panel.onHandBrake) h.Click(panel.hndBrkBtn!);
        switch (action)
        {
            case "crane": return (panel.cranePayBtn!, Key.Digit9, Key.None);
            case "craneVideo": return (panel.craneAdsBtn!, Key.Digit0, Key.None);
            case "refuel":
                // Fuel is sold only at the right place, so the bus is put on the object tagged POM
                // and given half a second there before the button is used.
                var pom = GameObject.FindWithTag("POM")!;
                BusVehicle.ActivePlayer!.Teleport(pom.Transform.Position, pom.Transform.Forward);
                h.RunSeconds(0.5f);
                return (panel.fuelBtn!, Key.F, Key.PadA);
        }
        // Only the two fare actions get this far. The income and the finish panel are set by hand
        // in place of a driven trip, and any action other than "fare" gets the video button.
        hud.potIncome = Fare;
        hud.ShowWaitingPanel(hud.finishWarn);
        h.RunFrames(1);
        return action == "fare" ? (hud.noRewFinBtn!, Key.Enter, Key.PadA) : (hud.rewFinBtn!, Key.X, Key.PadY);
    }

    private static void Press(HeadlessHost h, string how, Button b, Key key, Key pad)
    {
        var input = h.Engine.Input;
        switch (how)
        {
            case "two clicks in a frame":
                ClickNoStep(h, b);
                ClickNoStep(h, b);
                h.RunFrames(1);
                break;
            // Frames run between these clicks, so the second arrives after the first has been
            // handled, not together with it.
            case "clicks 0.1 s apart":
                ClickNoStep(h, b);
                h.RunSeconds(0.1f);
                ClickNoStep(h, b);
                h.RunFrames(1);
                break;
            case "key and click in a frame":
                input.SetKey(key, true);
                ClickNoStep(h, b);
                h.RunFrames(1);
                input.SetKey(key, false);
                h.RunFrames(1);
                break;
            // A key that stays down over many frames must still count as one press.
            case "key held":
                input.SetKey(key, true);
                h.RunSeconds(1f);
                input.SetKey(key, false);
                h.RunFrames(1);
                break;
            case "key and pad in a frame":
                input.SetKey(key, true);
                input.SetKey(pad, true);
                h.RunFrames(1);
                input.SetKey(key, false);
                input.SetKey(pad, false);
                h.RunFrames(1);
                break;
        }
    }

    /// <summary>
    /// The last value is the change in money for one press: the crane leaves 9800, a fare 10850,
    /// and a fare with video 10000 + 3 * 850 = 12550. The crane by video costs nothing.
    /// </summary>
    [Theory]
    [InlineData("crane", "two clicks in a frame", -200)]
    [InlineData("crane", "clicks 0.1 s apart", -200)]
    [InlineData("crane", "key and click in a frame", -200)]
    [InlineData("crane", "key held", -200)]
    [InlineData("craneVideo", "two clicks in a frame", 0)]
    [InlineData("craneVideo", "clicks 0.1 s apart", 0)]
    [InlineData("craneVideo", "key and click in a frame", 0)]
    [InlineData("refuel", "two clicks in a frame", -200)]
    [InlineData("refuel", "key and click in a frame", -200)]
    [InlineData("refuel", "key and pad in a frame", -200)]
    [InlineData("fare", "two clicks in a frame", Fare)]
    [InlineData("fare", "key and click in a frame", Fare)]
    [InlineData("fare", "key and pad in a frame", Fare)]
    [InlineData("fareVideo", "two clicks in a frame", 3 * Fare)]
    [InlineData("fareVideo", "key and click in a frame", 3 * Fare)]
    [InlineData("fareVideo", "key and pad in a frame", 3 * Fare)]
    public void A_double_press_pays_or_charges_once(string action, string how, int change)
    {
        using var h = Open();
        var (button, key, pad) = Ready(h, action);
        // Rules out a blocked button, which would leave the money untouched and let the rows
        // expecting 0 pass that check for the wrong reason.
        Assert.Null(h.WhyNotClickable(button));
        Press(h, how, button, key, pad);
        h.RunSeconds(0.5f);
        Assert.Equal(Money + change, h.Engine.Prefs.GetInt("CurrentMoney"));
        if (!action.StartsWith("crane", StringComparison.Ordinal)) return;
        // One lift toggles the handbrake once; a second would have let it off again.
        var panel = BusOtherBtns.instance!;
        Assert.True(panel.onHandBrake, "the crane lifted twice");
        Assert.False(panel.CraneBusy);
        // The money does not move on this route, so the count of rewarded ads is what shows a
        // single payment.
        if (action == "craneVideo") Assert.Equal(1, h.Engine.GetService<AdService>().RewardedCount);
        // Once the bus may drive again the crane is there for the next mishap.
        Press(h, how, button, key, pad);
        h.RunSeconds(0.5f);
        // Two rounds make two changes: the paid crane ends at 10000 - 400 = 9600. The second lift
        // toggles the handbrake back off.
        Assert.Equal(Money + 2 * change, h.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.False(panel.onHandBrake);
    }
}
