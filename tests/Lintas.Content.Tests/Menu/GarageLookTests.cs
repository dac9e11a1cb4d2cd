/*
 * Checks what the garage shows around its buttons: the livery's name and number, the dimmed
 * arrows, the notes about money, and the camera turned by hand. The helpers behind these are
 * components of their own, found in the menu scene by type. They follow the prefs or the input as
 * frames run, so a test changes something, runs one or more frames and then reads the text, colour
 * or position. The timed notes and the camera's idle wait are checked by letting simulated seconds
 * pass.
 */
using System.Numerics;
using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;
using Lintas.Game.World;

namespace Lintas.Content.Tests.Menu;

public class GarageLookTests
{
    private static T Find<T>(MenuFixture f) where T : Component => f.Host.Scene!.FindObjectOfType<T>()!;

    [Fact]
    public void The_livery_on_show_is_named_and_numbered_and_an_arrow_with_nowhere_to_go_is_dimmed()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var text = Find<GarageLivery>(f).text!;
        // The look is judged by the alpha of one arrow against the other, so the test does not
        // depend on how strong the dimming is.
        float Alpha(Button b) => b.Image!.Color.A;
        // The stored number counts from 0 and the label from 1: livery 0 of three reads 1/3.
        Assert.Equal("Kota Biru  1/3", text.Value);
        Assert.True(Alpha(m.prevLivBtn!) < Alpha(m.nextLivBtn!));
        f.Click(m.nextLivBtn);
        f.Host.RunFrames(1);
        Assert.Equal("Kota Hijau  2/3", text.Value);
        // The middle livery has a neighbour on both sides, so neither arrow is dimmed.
        Assert.Equal(Alpha(m.prevLivBtn!), Alpha(m.nextLivBtn!));
        f.Click(m.nextLivBtn);
        f.Host.RunFrames(1);
        Assert.Equal("Kota Jingga  3/3", text.Value);
        Assert.True(Alpha(m.nextLivBtn!) < Alpha(m.prevLivBtn!));
        // Dimmed is only a look: the press still stores the number again.
        f.Click(m.nextLivBtn);
        // The press at the end leaves the number at 2, the livery labelled 3/3.
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.UseCustomLiveryKey(0)));

        // A stored picture path takes the label over from the livery, and the path alone is enough
        // for that.
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, "/nowhere/picture.png");
        f.Host.RunFrames(1);
        Assert.Equal("Your picture", text.Value);
    }

    [Fact]
    public void A_refused_purchase_says_how_much_is_missing_and_the_note_outlasts_the_notice()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 1000));
        var m = f.Menu;
        var notes = Find<GarageNotes>(f);
        f.Click(m.nextBtn);
        f.Click(m.buyBtn);
        f.Host.RunFrames(1);
        // The amount is the price less what the player has. It makes sense while the second bus
        // costs more than 1000.
        string missing = "Rp. " + (MenuDesign.BusPrices[1] - 1000) + " more needed";
        Assert.Equal(missing, notes.shortText!.Value);
        // While the notice is up it carries the amount itself; the separate note waits until the
        // notice has gone.
        Assert.False(notes.shortNote!.ActiveSelf);
        // The notice lasts about one second, so it is gone by now, and three seconds more are
        // enough for the note to go too.
        f.Host.RunSeconds(1.1f);
        Assert.False(f.Shown(m.notEnough));
        Assert.True(notes.shortNote.ActiveSelf);
        Assert.Equal(missing, notes.shortNoteText!.Value);
        f.Host.RunSeconds(3f);
        Assert.False(notes.shortNote.ActiveSelf);
    }

    [Fact]
    public void A_reward_shows_a_plus_note_that_goes_after_a_while()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.CurrentMoney, 100));
        var notes = Find<GarageNotes>(f);
        // Money that was there when the garage opened is not a gain and must not raise a note.
        Assert.False(notes.rewardNote!.ActiveSelf);
        f.Click(f.Menu.giftBtn);
        f.Click(f.Menu.watchAdBtn);
        // The reward is paid after the click, and the note follows once the money has grown, so
        // more than one frame is needed.
        f.Host.RunFrames(2);
        Assert.True(notes.rewardNote.ActiveSelf);
        Assert.Equal("+ Rp. " + MenuDesign.RewardMoney, notes.rewardText!.Value);
        f.Host.RunSeconds(3f);
        Assert.False(notes.rewardNote.ActiveSelf);
        // A purchase lowers the money: no note.
        f.Prefs.SetInt(PrefKeys.CurrentMoney, 50);
        f.Host.RunFrames(2);
        Assert.False(notes.rewardNote.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_garage_turns_the_camera_the_wheel_zooms_and_it_turns_by_itself_again_later()
    {
        using var f = new MenuFixture();
        var cam = Find<GarageCamera>(f);
        var turn = Find<RotObj>(f);
        var input = f.Host.Engine.Input;
        // The camera hangs under this object and circles it, so angles and distances are measured
        // from here.
        var pivot = cam.Transform.Parent!.Position;
        // An empty spot of the garage: above the bus, below the bus name panel's row.
        var spot = new Vector2(640, 270);
        // If a piece of the interface lay here, the press would belong to it and no drag would
        // begin.
        Assert.Null(f.Host.Engine.Ui.RaycastTop(f.Host.Scene!, spot));
        var before = cam.Transform.Position;
        input.PointerDown(spot);
        f.Host.RunFrames(1);
        // Ten moves of 20 pixels, with a frame after each, make a drag of 200 pixels to the right.
        for (int i = 1; i <= 10; i++) { input.PointerMove(spot + new Vector2(i * 20, 0)); f.Host.RunFrames(1); }
        Assert.True(cam.dragging);
        // The turning by itself has to rest during a drag, or it would add to the angle measured
        // below.
        Assert.False(turn.Enabled);
        // The angle between the camera's old and new place, seen from above: both are taken
        // relative to the pivot in X and Z, brought to length 1, and the arc cosine of their dot
        // product is turned into degrees. The clamp is needed because rounding can put the product
        // just past 1, where the arc cosine is not a number.
        float turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(before.X - pivot.X, before.Z - pivot.Z)),
            Vector2.Normalize(new Vector2(cam.Transform.Position.X - pivot.X, cam.Transform.Position.Z - pivot.Z))), -1, 1)) * 180 / MathF.PI;
        // For 200 pixels this allows 0.2 to 0.4 degrees a pixel.
        Assert.InRange(turned, 40, 80);
        input.PointerUp(spot + new Vector2(200, 0));

        float far = Vector3.Distance(cam.Transform.Position, pivot);
        // Held for one frame and set back to zero, like one turn of the wheel; the second that
        // follows gives the camera time to arrive.
        input.SetAction("zoom", 3f);
        f.Host.RunFrames(1);
        input.SetAction("zoom", 0f);
        f.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(cam.Transform.Position, pivot) < far - 1f);

        // Waits the camera's own idle time and a little more, so the test still holds when that
        // setting is changed.
        f.Host.RunSeconds(cam.idleSeconds + 0.2f);
        Assert.True(turn.Enabled);
    }

    [Fact]
    public void A_press_on_a_button_never_turns_the_camera()
    {
        using var f = new MenuFixture();
        var cam = Find<GarageCamera>(f);
        var input = f.Host.Engine.Input;
        var at = UiSystem.CenterOf(f.Menu.nextBtn!);
        input.PointerDown(at);
        f.Host.RunFrames(1);
        // The same kind of move that turns the camera from an empty spot; here the press began on
        // a button, and that decides it.
        input.PointerMove(at + new Vector2(-60, 0));
        f.Host.RunFrames(1);
        Assert.False(cam.dragging);
        input.PointerUp(at);
    }
}
