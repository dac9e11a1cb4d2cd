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
    private static BusOtherBtns Panel => BusOtherBtns.instance!;

    [Fact]
    public void Every_field_the_scene_sets_is_set_on_the_panel_and_the_driven_bus()
    {
        using var s = new LayerScene();
        foreach (var target in new Component[] { Panel, BusLiv.instance! })
            foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.GetCustomAttribute<SceneSetAttribute>() is not { Optional: false }) continue;
                var v = f.GetValue(target);
                Assert.True(v != null && (v is not Array a || (a.Length > 0 && Array.IndexOf(a, null) < 0)), $"{target.GetType().Name}.{f.Name} is empty");
            }
    }

    [Fact]
    public void Two_state_buttons_are_pressed_through_the_screen_and_show_white_off_red_on()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1f); // the bus is prepared: handbrake on
        var p = Panel;
        foreach (var b in new[] { p.lampsBtn!, p.wipeBtn!, p.doorLftBtn!, p.doorRgtBtn!, p.dooBckBtn!, p.signLftBtn!, p.signRgtBtn!, p.hzdBtn! })
        {
            Assert.True(b.Image!.Color.Equals(Color.White), b.Name);
            s.Host.Click(b);
            Assert.True(b.Image.Color.Equals(Color.Red), b.Name);
            s.Host.Click(b);
            Assert.True(b.Image.Color.Equals(Color.White), b.Name);
        }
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
        void Tap(Key k)
        {
            input.SetKey(k, true);
            s.Host.RunFrames(1);
            input.SetKey(k, false);
            s.Host.RunFrames(1);
        }
        Tap(Key.L);
        Assert.True(Panel.lampsOn);
        Tap(Key.LeftBracket);
        Assert.True(Panel.rightDoorOpen);
        Tap(Key.Digit4);
        Assert.Equal(1, BusVehicle.ActivePlayer!.Direction);

        input.HoldAction("horn", 1f);
        s.Host.RunSeconds(2f);
        Assert.True(liv.hornAu!.IsPlaying);
        input.ReleaseAction("horn");
        s.Host.RunFrames(1);
        Assert.False(liv.hornAu.IsPlaying);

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
        var expected = MathUtil.Euler(BusLiv.SteerTilt, 0f, -275f * 0.6f);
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
            using var s = new LayerScene(p =>
            {
                p.SetInt("SelectedBus", i);
                p.SetInt("UseCustomLivery" + i, 1);
            });
            var liv = BusLiv.instance!;
            Assert.Equal(i, liv.busNo);
            Assert.Same(BusCatalog.Liveries(i)[1], liv.busBody!.Material.GetTexture("_BaseMap"));
            Assert.NotNull(liv.hornAu);
            Assert.NotNull(liv.hitAu);
            Assert.True(liv.teloletAuC.Length >= 2);
            Assert.Equal(liv.passengerSitPrt!.ChildCount, liv.passengerSits.Length);
        }
    }
}
