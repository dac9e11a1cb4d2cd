/*
 * Works the bus's control panel through a PanelFixture, by button clicks or direct calls, and
 * checks that flags, animators, colours, sounds and gear state agree afterwards. The door,
 * handbrake and wiper controls are toggles, so the number and order of calls decide the state a
 * test ends in. The body's pasStillMove flag links the door and handbrake tests: while it is set,
 * the left door and the handbrake ignore their toggles. Each fixture is built fresh, so no state
 * passes from one case to the next.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Tests.Bus;

public class DoorAndBrakeTests
{
    [Fact]
    public void Doors_toggle_their_animator_button_and_flag()
    {
        using var f = new PanelFixture();
        var p = f.Panel;
        // The flags are delegates so that they are read after each click; a plain bool would keep
        // the value from before the first one.
        var cases = new (Button btn, Func<bool> flag, Animator an)[]
        {
            (p.doorLftBtn!, () => p.leftDoorOpen, f.Body.busLeftDoorAn!),
            (p.doorRgtBtn!, () => p.rightDoorOpen, f.Body.busRightDoorAn!),
            (p.dooBckBtn!, () => p.backDoorOpen, f.Body.busBackDoorAn!),
        };
        foreach (var (btn, flag, an) in cases)
        {
            f.Host.Click(btn);
            Assert.True(flag() && an.GetBool("Open"));
            PanelFixture.AssertColor(Color.Red, f.ColorOf(btn));
            f.Host.Click(btn);
            // Neither may remain set: the flag and the animator must both have gone back.
            Assert.False(flag() || an.GetBool("Open"));
            PanelFixture.AssertColor(Color.White, f.ColorOf(btn));
        }
    }

    [Fact]
    public void While_passengers_walk_the_left_door_and_the_handbrake_stay_but_the_other_doors_move()
    {
        using var f = new PanelFixture();
        var p = f.Panel;
        p.HandBraking();
        p.LeftDoorRot();
        // From here a second toggle would close the door and release the brake if it were obeyed.
        f.Body.pasStillMove = true;
        p.LeftDoorRot();
        p.HandBraking();
        Assert.True(p.leftDoorOpen && f.Body.busLeftDoorAn!.GetBool("Open"));
        Assert.True(p.onHandBrake && f.Controls.HandbrakeHeld);
        PanelFixture.AssertColor(Color.Red, f.ColorOf(p.hndBrkBtn));
        p.RightDoorRot();
        p.BackDoorRot();
        Assert.True(p.rightDoorOpen && p.backDoorOpen);
        // With the walk over, the same two calls work again and undo both.
        f.Body.pasStillMove = false;
        p.HandBraking();
        p.LeftDoorRot();
        Assert.False(p.onHandBrake || p.leftDoorOpen || f.Controls.HandbrakeHeld);
    }

    [Fact]
    public void The_handbrake_holds_the_bus_shows_its_notice_and_parks_the_gear()
    {
        using var f = new PanelFixture();
        // Selecting 3 first gives direction 1 and leaves neutral, so the later neutral and 0 must
        // come from the handbrake.
        f.Panel.ChangeGearStatus(3);
        f.Host.Click(f.Panel.hndBrkBtn!);
        Assert.True(f.Panel.onHandBrake && f.Controls.HandbrakeHeld);
        Assert.True(f.Hud.hndBrkWarn!.ActiveSelf);
        PanelFixture.AssertColor(Color.Red, f.Hud.handBrkIndi!.Color);
        Assert.True(f.Bus.Neutral);
        Assert.Equal(0, f.Bus.Direction);
        f.Host.Click(f.Panel.hndBrkBtn!);
        Assert.False(f.Panel.onHandBrake || f.Controls.HandbrakeHeld || f.Hud.hndBrkWarn.ActiveSelf);
        PanelFixture.AssertColor(BusOtherBtns.Grey, f.Hud.handBrkIndi.Color);
    }

    [Fact]
    public void The_passenger_button_brakes_opens_and_sends_the_group_along_the_enter_or_exit_paths()
    {
        foreach (bool exit in new[] { false, true })
        {
            // A new fixture per pass, since the button hides itself and sets the passengers
            // walking.
            using var f = new PanelFixture();
            var p = f.Panel;
            p.HandBraking();
            p.LeftDoorRot(); // already braked and open: the button must leave both so
            f.Body.exitPoint = exit;
            // Alighting needs someone aboard; boarding needs nobody.
            f.Body.hasPassenger = exit;
            f.Host.Click(p.psgrBtn!);
            Assert.True(p.onHandBrake && p.leftDoorOpen && f.Body.pasStillMove);
            Assert.True(f.Bus.Neutral);
            Assert.False(f.Marker.ActiveSelf);
            Assert.False(p.psgrBtn!.GameObject.ActiveSelf);
            // exitPoint picks the set of paths, and the follower at index i gets the path at index
            // i.
            var paths = exit ? f.Body.exitBusPaths! : f.Body.enterBusPaths!;
            for (int i = 0; i < f.Waiting.ChildCount; i++)
            {
                var follower = f.Waiting.GetChild(i).GameObject.GetComponent<Lintas.Platform.Paths.PathFollower>()!;
                Assert.Same(paths.GetChild(i).GameObject, follower.Path!.GameObject);
            }
        }
    }

    [Fact]
    public void A_group_larger_than_the_bus_s_paths_shares_them_so_everyone_walks()
    {
        using var f = new PanelFixture();
        // The fixture starts with three waiting passengers, indices 0 to 2; two more make five.
        for (int i = 3; i < 5; i++) new GameObject("Pas" + i, f.Waiting).AddComponent<Lintas.Platform.Paths.PathFollower>();
        f.Host.Click(f.Panel.psgrBtn!);
        for (int i = 0; i < 5; i++)
        {
            var follower = f.Waiting.GetChild(i).GameObject.GetComponent<Lintas.Platform.Paths.PathFollower>()!;
            // The paths repeat after the third: passengers 3 and 4 take paths 0 and 1.
            Assert.Same(f.Body.enterBusPaths!.GetChild(i % 3).GameObject, follower.Path!.GameObject);
        }
    }

    [Fact]
    public void Wipers_freeze_where_they_are_and_resume_with_their_sound()
    {
        using var f = new PanelFixture();
        f.Host.Click(f.Panel.wipeBtn!);
        Assert.True(f.Body.wiperLft!.Enabled && f.Body.wiperRgt!.Enabled && f.Body.wipersAu!.IsPlaying);
        // Lets the blades swing first, so that they are stopped in mid-movement.
        f.Host.RunSeconds(0.3f);
        f.Host.Click(f.Panel.wipeBtn!);
        var frozen = f.Body.wiperLft.Transform.LocalRotation;
        Assert.False(f.Body.wiperLft.Enabled || f.Body.wipersAu.IsPlaying);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(frozen, f.Body.wiperLft.Transform.LocalRotation);
        f.Host.Click(f.Panel.wipeBtn!);
        f.Host.RunSeconds(0.1f);
        Assert.NotEqual(frozen, f.Body.wiperLft.Transform.LocalRotation);
        // The sound played for 0.3 seconds before the stop. A position under 0.2 after another 0.1
        // shows that it starts from the beginning, while the blades go on from where they stood.
        Assert.True(f.Body.wipersAu.IsPlaying && f.Body.wipersAu.PlaybackTime < 0.2f);
    }

    [Fact]
    public void The_horn_sounds_until_released_and_the_multi_tone_horn_steps_through_its_tunes()
    {
        using var f = new PanelFixture();
        f.Panel.HornOn();
        f.Host.RunSeconds(3f); // longer than its clip: it loops
        Assert.True(f.Body.hornAu!.IsPlaying);
        f.Panel.HornOff();
        Assert.False(f.Body.hornAu.IsPlaying);

        var tunes = new List<string>();
        // Four presses on three tunes, enough to see the step past the last one.
        for (int i = 0; i < 4; i++)
        {
            f.Host.Click(f.Panel.hornTeloletBtn!);
            Assert.True(f.Body.teloletAu!.IsPlaying);
            tunes.Add(f.Body.teloletAu.Clip!.Name);
        }
        // The first press after the start plays the second tune; past the last it goes round.
        Assert.Equal(["Tune1", "Tune2", "Tune0", "Tune1"], tunes);
    }

    // Value, gear change started (null for none), travel direction, neutral.
    [Theory]
    [InlineData(0, null, 0, true)]
    [InlineData(1, -1, -1, false)]
    [InlineData(2, null, 0, true)]
    [InlineData(3, 0, 1, false)]
    public void The_gear_selector_follows_its_table(int value, int? gear, int direction, bool neutral)
    {
        using var f = new PanelFixture();
        // No row expects 5, so the selector must write the direction in every case, even where the
        // result is 0.
        f.Bus.Direction = 5;
        f.Controls.PressGear(value);
        Assert.Equal(direction, f.Bus.Direction);
        Assert.Equal(neutral, f.Bus.Neutral);
        // Checked right after the press, while a change is still under way; the gear itself is
        // read a second later.
        Assert.Equal(gear != null, f.Bus.ChangingGear);
        if (gear != null)
        {
            f.Host.RunSeconds(1f);
            Assert.Equal(gear, f.Bus.CurrentGear);
        }
        var buttons = f.Controls.GearButtons!;
        for (int i = 0; i < 4; i++)
            PanelFixture.AssertColor(i == value ? Color.Red : Color.White, buttons.GetChild(i).GameObject.GetComponent<Button>()!.Image!.Color);
    }

    /// <summary>
    /// The selector has the values 0 to 3, so these are the nearest ones outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_gear_outside_the_selector_does_nothing(int value)
    {
        using var f = new PanelFixture();
        // Puts the selector on 1, direction -1, so that a change made by the invalid value would
        // show.
        f.Panel.ChangeGearStatus(1);
        f.Panel.ChangeGearStatus(value);
        Assert.Equal(-1, f.Bus.Direction);
        PanelFixture.AssertColor(Color.Red, f.Controls.GearButtons!.GetChild(1).GameObject.GetComponent<Button>()!.Image!.Color);
    }

    /// <summary>
    /// The wheel turns 275 degrees per unit of steering, with the opposite sign, and stops at 450:
    /// 2 would give -550 and is held at -450, and -3 would give 825 and is held at 450.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -275f)]
    [InlineData(-1f, 275f)]
    [InlineData(2f, -450f)]
    [InlineData(-3f, 450f)]
    public void The_dashboard_wheel_turns_with_the_steering_up_to_its_stop(float steer, float z)
    {
        using var f = new PanelFixture();
        f.Engine.Input.HoldAction("steer", steer);
        f.Host.RunFrames(1);
        var expected = MathUtil.Euler(BusLiv.SteerTilt, 0f, z);
        var actual = f.Body.busSteer!.LocalRotation;
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; it is close to 1 when the two match.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, actual)) > 0.9999f, $"{actual} vs {expected}");
    }
}
