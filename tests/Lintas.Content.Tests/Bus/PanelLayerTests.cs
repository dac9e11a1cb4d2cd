/*
 * Works the driver's panel in a LayerScene through clicks, keys, the gamepad and held actions, and
 * checks what follows on the panel, the driven bus, the HUD and the camera. Panel and bus are
 * reached through the static BusOtherBtns.instance and BusLiv.instance, so a test has to create
 * its scene before it reads them. Tests that depend on the prepared bus, with its handbrake on,
 * first run the scene for a second.
 */
using System.Numerics;
using System.Reflection;
using Lintas.Content.Buses;
using Lintas.Content.Tests.Driving;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Bus;

public class PanelLayerTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the scene of the running test.
    /// </summary>
    private static BusOtherBtns Panel => BusOtherBtns.instance!;

    /// <summary>
    /// The key is down for one frame and up for one frame. Without the frame between the two calls
    /// the game would not see the press, and without the last one a second tap of the same key
    /// could look like one long hold.
    /// </summary>
    private static void TapKey(LayerScene s, Key k)
    {
        s.Host.Engine.Input.SetKey(k, true);
        s.Host.RunFrames(1);
        s.Host.Engine.Input.SetKey(k, false);
        s.Host.RunFrames(1);
    }

    [Fact]
    public void Every_field_the_scene_sets_is_set_on_the_panel_and_the_driven_bus()
    {
        using var s = new LayerScene();
        foreach (var target in new Component[] { Panel, BusLiv.instance! })
            foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The pattern matches only a field that has the attribute with Optional false;
                // fields without the attribute and optional ones are passed over.
                if (f.GetCustomAttribute<SceneSetAttribute>() is not { Optional: false }) continue;
                var v = f.GetValue(target);
                // An array must have at least one element and no null among them. A plain number
                // or bool is boxed here and so passes whatever its value.
                Assert.True(v != null && (v is not Array a || (a.Length > 0 && Array.IndexOf(a, null) < 0)), $"{target.GetType().Name}.{f.Name} is empty");
            }
    }

    [Fact]
    public void Two_state_buttons_are_pressed_through_the_screen_and_show_white_off_red_on()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1f); // the bus is prepared: handbrake on
        var p = Panel;
        // The second click puts each button back to off, so no button's state carries over to the
        // next one.
        foreach (var b in new[] { p.lampsBtn!, p.wipeBtn!, p.doorLftBtn!, p.doorRgtBtn!, p.dooBckBtn!, p.signLftBtn!, p.signRgtBtn!, p.hzdBtn! })
        {
            Assert.True(b.Image!.Color.Equals(Color.White), b.Name);
            s.Host.Click(b);
            Assert.True(b.Image.Color.Equals(Color.Red), b.Name);
            s.Host.Click(b);
            Assert.True(b.Image.Color.Equals(Color.White), b.Name);
        }
        // The handbrake starts the other way round, on and red, so a single click releases it.
        Assert.True(p.hndBrkBtn!.Image!.Color.Equals(Color.Red));
        s.Host.Click(p.hndBrkBtn);
        Assert.False(p.onHandBrake);
    }

    [Fact]
    public void Keys_and_gamepad_work_the_panel_and_hold_controls_last_as_long_as_the_key()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1f);
        var input = s.Host.Engine.Input;
        var liv = BusLiv.instance!;
        void Tap(Key k) => TapKey(s, k);
        Tap(Key.L);
        Assert.True(Panel.lampsOn);
        Tap(Key.LeftBracket);
        Assert.True(Panel.rightDoorOpen);
        Tap(Key.Digit4);
        Assert.Equal(1, BusVehicle.ActivePlayer!.Direction);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var mode = cam.Mode;
        Tap(Key.C);
        // The three modes wrap round: from mode 2 the next is (2 + 1) % 3 = 0.
        Assert.Equal((CameraMode)(((int)mode + 1) % 3), cam.Mode); // one press, one view on

        input.HoldAction("horn", 1f);
        // Two seconds of holding show that the horn lasts as long as the action is held, not just
        // for the frame of the press.
        s.Host.RunSeconds(2f);
        Assert.True(liv.hornAu!.IsPlaying);
        input.ReleaseAction("horn");
        s.Host.RunFrames(1);
        Assert.False(liv.hornAu.IsPlaying);

        // The lamps are still on from the L tap, so the intensity rises to 450 while the stick is
        // pressed and falls back to 250 on release.
        input.SetKey(Key.PadLeftStick, true);
        s.Host.RunFrames(1);
        Assert.Equal(450f, liv.flLamp!.Intensity);
        input.SetKey(Key.PadLeftStick, false);
        s.Host.RunFrames(1);
        Assert.Equal(250f, liv.flLamp.Intensity);
    }

    [Fact]
    public void The_dashboard_wheel_and_the_screen_wheel_turn_with_the_steering()
    {
        using var s = new LayerScene();
        s.Host.Engine.Input.HoldAction("steer", 0.6f);
        s.Host.RunFrames(3);
        // The dashboard wheel turns by -275 x 0.6 = -165 degrees on top of its fixed tilt.
        var expected = MathUtil.Euler(BusLiv.SteerTilt, 0f, -275f * 0.6f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, BusLiv.instance!.busSteer!.LocalRotation)) > 0.9999f);
        var face = Component.FindObjectOfType<SteeringWheelFace>()!;
        var mark = face.topMark!.AnchoredPosition;
        Assert.True(mark.X < 0 && MathF.Abs(mark.Y) < 5f, $"mark at {mark}"); // 270 degrees round: at the left
    }

    [Fact]
    public void Each_of_the_five_buses_carries_its_body_with_the_paint_the_garage_shows()
    {
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            // The choice of bus and livery is passed into the constructor, so each bus needs a
            // scene of its own, disposed before the next one is built.
            using var s = new LayerScene(p =>
            {
                p.SetInt("SelectedBus", i);
                p.SetInt("UseCustomLivery" + i, 1);
            });
            var liv = BusLiv.instance!;
            Assert.Equal(i, liv.busNo);
            // Compared by reference: the body must wear the very texture object the catalogue
            // lists at index 1, which the custom livery pref selects.
            Assert.Same(BusCatalog.Liveries(i)[1], liv.busBody!.Material.GetTexture("_BaseMap"));
            Assert.NotNull(liv.hornAu);
            Assert.NotNull(liv.hitAu);
            Assert.True(liv.teloletAuC.Length >= 2);
            Assert.Equal(liv.passengerSitPrt!.ChildCount, liv.passengerSits.Length);
        }
    }

    [Fact]
    public void In_the_clean_view_the_keys_still_work_the_hidden_equipment_but_not_the_stop_button()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1f);
        var input = s.Host.Engine.Input;
        void Tap(Key k) => TapKey(s, k);
        Tap(Key.V);
        Assert.True(Panel.eyeOpen);
        // The button is hidden now, so the L below can only work if the key does not depend on its
        // button being active.
        Assert.False(Panel.lampsBtn!.IsActiveAndEnabled);
        Tap(Key.L);
        Assert.True(Panel.lampsOn);
        input.SetKey(Key.H, true);
        s.Host.RunFrames(30);
        Assert.True(BusLiv.instance!.hornAu!.IsPlaying);
        input.SetKey(Key.H, false);
        s.Host.RunFrames(1);
        Assert.False(BusLiv.instance.hornAu.IsPlaying);
        Panel.psgrBtn!.GameObject.SetActive(true); // as at a stop, but hidden with the rest of the panel
        Tap(Key.P);
        // The stop button is active itself but sits under a hidden group, and that must be enough
        // for P to do nothing.
        Assert.False(BusLiv.instance.pasStillMove);
        Tap(Key.V);
        Assert.False(Panel.eyeOpen);
        // Showing every group again must not raise the music browser's shade.
        Assert.False(Panel.browserBg!.ActiveInHierarchy);
        // and the player's music and the clicks are not under the groups the clean view hides.
        var music = Component.FindObjectOfType<FBPlay>()!;
        Assert.False(music.Transform.IsChildOf(Panel.ctrlPnlPrnt!));
    }
    [Fact]
    public void The_head_lamp_indicator_shows_white_and_grey_while_the_lamp_glows_go_orange_and_dark()
    {
        using var s = new LayerScene();
        var hud = s.Hud;
        s.Host.Click(Panel.lampsBtn!);
        // The indicator's colours differ from the button's: white means on here, while the button
        // itself is white when off.
        Assert.True(hud.lampsIndi!.Color.Equals(Color.White), $"on: {hud.lampsIndi.Color}");
        Assert.All(hud.lampIndis, i => Assert.True(BusOtherBtns.SameColor(i!.Color, BusOtherBtns.Orange)));
        s.Host.Click(Panel.lampsBtn!);
        Assert.True(BusOtherBtns.SameColor(hud.lampsIndi.Color, BusOtherBtns.Grey), $"off: {hud.lampsIndi.Color}");
        Assert.All(hud.lampIndis, i => Assert.True(BusOtherBtns.SameColor(i!.Color, BusOtherBtns.Dark)));
    }

    /// <summary>The lenses that blink with <paramref name="lens"/>: every part of the bus that wears its material.</summary>
    private static List<(Vector3 min, Vector3 max)> LensesLike(BusLiv liv, MeshRenderer lens)
    {
        var root = liv.Transform;
        var found = new List<(Vector3, Vector3)>();
        foreach (var r in liv.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Lenses that share one material object change together, so comparing references finds
            // the whole set that blinks with this lens.
            if (!ReferenceEquals(r.Material, lens.Material)) continue;
            // The box is the centre in the bus's space plus and minus half the scale, which holds
            // for unit-sized meshes not turned against the bus: centre X -1.2 with scale 0.1 spans
            // -1.25 to -1.15.
            var c = root.InverseTransformPoint(r.Transform.Position);
            var half = r.Transform.LocalScale / 2;
            found.Add((c - half, c + half));
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(LayerScene.EveryBus), MemberType = typeof(LayerScene))]
    public void Every_bus_blinks_its_signals_at_the_front_along_the_side_and_at_the_back(int bus)
    {
        using var s = new LayerScene(p => p.SetInt("SelectedBus", bus));
        s.Host.RunSeconds(1f);
        var liv = BusLiv.instance!;
        var body = liv.busBody!.Transform;
        var half = body.LocalScale / 2;
        // The bus faces -Z, so the front is the smaller value: a body 12 long centred on 0 has its
        // front at -6 and its back at 6.
        float front = body.LocalPosition.Z - half.Z, back = body.LocalPosition.Z + half.Z;
        foreach (var (lens, outward) in new[] { (liv.signLeft!, -1f), (liv.signRight!, 1f) })
        {
            float sideFace = body.LocalPosition.X + outward * half.X;
            var lenses = LensesLike(liv, lens);
            string name = lens.Name;
            // The front forward of the body, the back behind it, the side repeater outside the flank behind the doors.
            Assert.Contains(lenses, l => l.min.Z < front);
            Assert.Contains(lenses, l => l.max.Z > back && l.min.X * outward > 0);
            // A side repeater must stick out past the flank and begin more than 2 units behind the
            // front face, which rules out the front lenses.
            Assert.True(lenses.Exists(l => (outward < 0 ? l.min.X < sideFace : l.max.X > sideFace) && l.min.Z > front + 2f), name + " has no side repeater");
        }

        var lit = new[] { liv.signLeft!, liv.signRight! };
        // Both sides are checked each time, so a signal that lights the wrong side fails too. A
        // lit lens has a dark base colour and amber emission; an unlit one has an amber base and
        // no emission.
        void Expect(string when, bool left, bool right)
        {
            for (int i = 0; i < 2; i++)
            {
                var m = lit[i].Material;
                bool on = i == 0 ? left : right;
                Assert.True(BusOtherBtns.SameColor(m.Color, on ? BusOtherBtns.LensDark : BusOtherBtns.Amber), $"{when}: {lit[i].Name} {m.Color}");
                Assert.True(BusOtherBtns.SameColor(m.Emission, on ? BusOtherBtns.Amber : Color.Black), $"{when}: {lit[i].Name} glow {m.Emission}");
            }
        }
        s.Host.Click(Panel.signLftBtn!);
        Expect("left on", true, false);
        // The extra 0.05 s goes just past the lit part of the blink, into the dark part.
        s.Host.RunSeconds(BusOtherBtns.BlinkOnSeconds + 0.05f);
        Expect("left between blinks", false, false);
        // Pressed while the left lens is between blinks, the hazards must still show both sides
        // lit at once.
        s.Host.Click(Panel.hzdBtn!);
        Expect("hazards on", true, true);
    }
}
