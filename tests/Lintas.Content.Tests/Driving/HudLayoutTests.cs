using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Driving;

public class HudLayoutTests
{
    internal static void Tap(LayerScene s, Key k)
    {
        s.Host.Engine.Input.SetKey(k, true);
        s.Host.RunFrames(1);
        s.Host.Engine.Input.SetKey(k, false);
        // A click lands on the key-up frame; the HUD shows it on the next.
        s.Host.RunFrames(2);
    }

    private static GameObject Obj(LayerScene s, string name) => s.Host.Scene!.FindIncludingInactive(name)!;
    private static string CapOf(Button b) => b.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!.Value;
    private static string Hint(LayerScene s) =>
        Obj(s, "HintBox").ActiveInHierarchy ? Obj(s, "HintTxt").GetComponent<Text>()!.Value : "";

    [Fact]
    public void Keys_and_pad_fold_the_panel_and_hide_the_touch_controls_and_a_pointer_press_brings_them_back()
    {
        using var s = new LayerScene();
        var c = DrivingControls.Current!;
        var panel = BusOtherBtns.instance!;
        var equipment = Obj(s, "Equipment");
        var strip = Obj(s, "PanelStrip");
        GameObject[] touch = [c.Wheel!.GameObject, c.GasPedal!.GameObject, c.BrakePedal!.GameObject, c.GearButtons!.GameObject, Obj(s, "GearGate")];
        bool arrowsBefore = c.SteerLeft!.GameObject.ActiveSelf;
        Assert.All(touch, g => Assert.True(g.ActiveInHierarchy));
        Assert.Equal("Q/LB", CapOf(panel.signLftBtn!));

        var hudCanvas = Obj(s, "HUDCanvas").GetComponent<Canvas>()!;
        Assert.Equal(new Vector2(1280, 720), hudCanvas.ReferenceResolution);

        Tap(s, Key.F1);
        Assert.Equal(InputDevice.Keyboard, s.Host.Engine.Input.LastDevice);
        // Drawn smaller: nothing there needs a finger.
        Assert.Equal(new Vector2(1600, 900), hudCanvas.ReferenceResolution);
        Assert.All(touch, g => Assert.False(g.ActiveInHierarchy));
        Assert.False(equipment.ActiveInHierarchy);
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal("Q", CapOf(panel.signLftBtn!));

        // A stick moved: the caps name the pad's buttons, the key where the pad has none.
        s.Host.Engine.Input.NoteDevice(InputDevice.Pad);
        s.Host.RunFrames(1);
        Assert.Equal("LB", CapOf(panel.signLftBtn!));
        Assert.Equal("Z", CapOf(panel.hzdBtn!));
        // A notice that names its key names the pad's button too.
        Assert.Equal("Handbrake on: release it to drive (B)", Obj(s, "WarningHandBrake").Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);

        // The panel key opens the whole panel and folds it again.
        Tap(s, Key.PadRightStick);
        Assert.True(equipment.ActiveInHierarchy);
        Assert.False(strip.ActiveInHierarchy);
        Tap(s, Key.Tab);
        Assert.False(equipment.ActiveInHierarchy);

        s.Host.Engine.Input.PointerDown(new Vector2(640, 300));
        s.Host.RunFrames(1);
        s.Host.Engine.Input.PointerUp(new Vector2(640, 300));
        s.Host.RunFrames(1);
        Assert.All(touch, g => Assert.True(g.ActiveInHierarchy));
        Assert.Equal(arrowsBefore, c.SteerLeft.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(1280, 720), hudCanvas.ReferenceResolution);
        Assert.True(equipment.ActiveInHierarchy);
        Assert.False(strip.ActiveInHierarchy);
        Assert.Equal("Q/LB", CapOf(panel.signLftBtn!));
    }

    [Fact]
    public void Key_caps_name_a_rebound_key_at_once_and_the_camera_follows_its_keys()
    {
        using var s = new LayerScene();
        var panel = BusOtherBtns.instance!;
        var input = s.Host.Engine.Input;
        var stripSignLeft = Obj(s, "PanelStrip").Transform.Find("Key")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("C/Back", CapOf(panel.cmrBtn!));

        // A binding moved in the live map: no new map, no frame in between.
        input.Map.SetSlot("signalLeft", false, 0, Key.J);
        Assert.Equal("J/LB", CapOf(panel.signLftBtn!));

        // A swap took signal left's pad button for the hazards: neither cap names the button where it was.
        var map = input.Map.Clone();
        map.Replace("signalLeft", Key.PadLeftShoulder, Key.None);
        map.SetSlot("hazards", true, 0, Key.PadLeftShoulder);
        input.Map = map;
        Assert.Equal("J", CapOf(panel.signLftBtn!));
        Assert.Equal("Z/LB", CapOf(panel.hzdBtn!));
        Assert.Equal("J", stripSignLeft.Value);

        // The Keys page's way, a new map: the camera's cap names its new key, and the camera answers it alone.
        map = input.Map.Clone();
        map.SetSlot("camera", false, 0, Key.N);
        input.Map = map;
        Assert.Equal("N/Back", CapOf(panel.cmrBtn!));
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var mode = cam.Mode;
        Tap(s, Key.C);
        Assert.Equal(mode, cam.Mode);
        Tap(s, Key.N);
        Assert.NotEqual(mode, cam.Mode);

        // Defaults back, at the keyboard now.
        input.Map = KeyMap.Defaults();
        Assert.Equal("Q", CapOf(panel.signLftBtn!));
        Assert.Equal("C", CapOf(panel.cmrBtn!));
        Assert.Equal("Q", stripSignLeft.Value);
    }

    [Fact]
    public void Folded_panel_and_hidden_gate_still_answer_their_keys_and_the_clean_view_leaves_the_panel_folded()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1);
        var panel = BusOtherBtns.instance!;
        Tap(s, Key.F1);
        Assert.True(panel.onHandBrake);
        Tap(s, Key.Space);
        Assert.False(panel.onHandBrake);
        Tap(s, Key.Digit4);
        Assert.Equal(1, BusVehicle.ActivePlayer!.Direction);
        Tap(s, Key.L);
        Assert.True(panel.lampsOn);
        // The strip's lamp shows the switch's state.
        Assert.Equal(panel.lampsBtn!.Image!.Color, Obj(s, "PanelStrip").Transform.Find("Lamps")!.GameObject.GetComponent<Image>()!.IconColor);

        Tap(s, Key.V);
        Assert.True(panel.eyeOpen);
        Assert.False(Obj(s, "PanelStrip").ActiveInHierarchy);
        Tap(s, Key.V);
        Assert.False(panel.eyeOpen);
        Assert.False(Obj(s, "Equipment").ActiveInHierarchy);
        Assert.True(Obj(s, "PanelStrip").ActiveInHierarchy);
    }

    [Fact]
    public void Hints_walk_a_first_trip_with_the_bound_keys_and_each_goes_when_its_step_is_done()
    {
        using var s = new LayerScene();
        // Nothing while the bus is being readied, so no wrong step flashes up first.
        Assert.Equal("", Hint(s));
        s.Host.RunSeconds(1);
        Assert.Equal("Release the handbrake (Space / B)", Hint(s));
        Tap(s, Key.Space);
        Assert.False(BusOtherBtns.instance!.onHandBrake);
        Assert.Equal(0, BusVehicle.ActivePlayer!.Direction);
        Assert.Equal("Select D (4 / D↑)", Hint(s));
        Tap(s, Key.Digit4);
        Assert.Equal("Follow the line to the stop", Hint(s));

        // Keys the player bound are the ones named.
        s.Host.Engine.Input.Map = KeyMap.Parse("handbrake = J, PadY", out _)!;
        Tap(s, Key.J);
        Assert.Equal("Release the handbrake (J / Y)", Hint(s));

        // With everyone aboard the line leads to the border, or in the destination's region to the drop-off.
        Tap(s, Key.J);
        Tap(s, Key.Digit4);
        s.Host.Engine.Prefs.SetInt("BusHasPassenger", 1);
        s.Host.RunFrames(1);
        Assert.Equal("Drive to the border", Hint(s));
        s.Mgr.pickPoint!.SetActive(false);
        s.Mgr.dropPoint!.SetActive(true);
        s.Host.RunFrames(1);
        Assert.Equal("Follow the line to the stop", Hint(s));

        Obj(s, "LoadingMap").SetActive(true);
        s.Host.RunFrames(1);
        Assert.Equal("Continue (Enter / A)", Hint(s));
    }

    [Theory]
    // trips before, after a border, switched on in the settings → hints shown, trips counted after
    [InlineData(0, 0, 0, true, 1)]
    [InlineData(2, 0, 0, true, 3)]
    [InlineData(3, 0, 0, false, 4)]
    [InlineData(3, 1, 0, true, 3)]
    [InlineData(9, 0, 1, true, 10)]
    public void Hints_show_for_the_first_three_trips_counted_once_a_trip_or_when_switched_on(int before, int border, int always, bool shown, int after)
    {
        using var s = new LayerScene(p =>
        {
            p.SetInt(GCanvHints.TripsKey, before);
            p.SetInt("NextRegion", border);
            p.SetInt(GCanvHints.AlwaysKey, always);
        });
        s.Host.RunSeconds(1);
        Assert.Equal(shown, Hint(s).Length > 0);
        Assert.Equal(after, s.Host.Engine.Prefs.GetInt(GCanvHints.TripsKey));
    }

    [Fact]
    public void Gas_held_a_second_in_P_with_the_handbrake_off_asks_for_D_on_any_trip()
    {
        using var s = new LayerScene(p => p.SetInt(GCanvHints.TripsKey, 50));
        s.Host.RunSeconds(1);
        Tap(s, Key.Space);
        Assert.Equal("", Hint(s));
        s.Host.Engine.Input.HoldAction("gas", 1f);
        s.Host.RunSeconds(0.5f);
        Assert.Equal("", Hint(s));
        s.Host.RunSeconds(0.6f);
        Assert.Equal("Select D (4 / D↑)", Hint(s));
        s.Host.Engine.Input.ReleaseAction("gas");
        s.Host.RunSeconds(0.5f);
        Assert.Equal("Select D (4 / D↑)", Hint(s));
        Tap(s, Key.Digit4);
        Assert.Equal("", Hint(s));
    }
}
