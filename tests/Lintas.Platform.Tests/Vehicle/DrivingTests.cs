/*
 * Tests the bus model together with the driving controls: acceleration, braking, the handbrake,
 * gears, the stored control mode and the on-screen wheel. Gas, brake and steering come from input
 * actions or pressed buttons; DrivingControls combines them, lets the DrivingHooks see or change
 * them, and hands the result to BusVehicle. Controls take effect when frames run, so the tests set
 * the input, run the host and then assert. The bus and the controls are reached through static
 * properties, which are filled only once a host has started its scene.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public sealed class DrivingTests
{
    /// <summary>
    /// The before callback runs ahead of the scene's boot, so hooks and preferences set there are
    /// in place when the components start.
    /// </summary>
    private static HeadlessHost Track(Action<GameEngine>? before = null) => PlatformHost.Start(TestTrack.Build, before);

    private static BusVehicle Bus => BusVehicle.ActivePlayer!;

    private static Vector2 Centre(Lintas.Engine.UI.Button b) => b.GameObject.GetComponent<Lintas.Engine.UI.RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Full_gas_accelerates_like_a_heavy_bus_to_about_100_and_the_brake_stops_it_in_about_40_m_from_60()
    {
        using var host = PlatformHost.Start(_ =>
        {
            // The ground's top lies at y = 0. From z = 2500 the bus heads towards -Z with 5500 m
            // before the edge, enough for the final 110 s, which at 103 km/h take about 3150 m.
            var g = new GameObject("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(6000, 1, 6000);
            BusBuilder.Build("Bus", new Vector3(0, 0.3f, 2500), Quaternion.Identity);
            DrivingControlsBuilder.Build();
        });
        var input = host.Engine.Input;
        host.RunSeconds(1);
        input.HoldAction("gas", 1);
        host.RunSeconds(10);
        Assert.InRange(Bus.SpeedKmh, 30f, 55f);
        Assert.True(Bus.CurrentGear >= 2, $"gear {Bus.CurrentGear} after 10 s");
        // Braking must begin just as 60 km/h is reached, because the stopping distance grows with
        // the square of the speed.
        Assert.True(host.RunUntil(() => Bus.SpeedKmh >= 60f, 30));
        input.ReleaseAction("gas");
        input.HoldAction("brake", 1);
        var from = Bus.Transform.Position;
        Assert.True(host.RunUntil(() => Bus.SpeedKmh < 0.2f, 20));
        // 60 km/h is 16.7 m/s, so stopping within 34 to 46 m means an average deceleration of
        // about 3 to 4 m/s².
        Assert.InRange(Vector3.Distance(from, Bus.Transform.Position), 34f, 46f);
        input.ReleaseAction("brake");

        input.HoldAction("gas", 1);
        host.RunSeconds(110);
        Assert.InRange(Bus.SpeedKmh, 94f, 103f);
        // Forward gears count from 0, so the top one is the count minus one.
        Assert.Equal(Bus.ForwardGearCount - 1, Bus.CurrentGear);
    }

    [Fact]
    public void The_handbrake_holds_the_bus_on_a_slope_and_without_it_the_bus_rolls_down()
    {
        using var host = Track();
        var slope = host.Scene!.Find("Slope")!.Transform;
        // Lifted 0.3 m along the slope's own up direction and given its rotation, so the bus
        // starts parallel to the surface and just clear of it.
        var top = slope.TransformPoint(new Vector3(0, 0.5f, 0)) + slope.Up * 0.3f;
        Bus.Transform.SetPositionAndRotation(top, slope.Rotation);
        var controls = DrivingControls.Current!;
        controls.HoldHandbrake(true);
        host.RunSeconds(2);
        // Measured after two seconds of settling, so the drop onto the slope does not count as
        // creep.
        var parked = Bus.Transform.Position;
        host.RunSeconds(10);
        Assert.True(Vector3.Distance(parked, Bus.Transform.Position) < 0.1f, $"crept {Vector3.Distance(parked, Bus.Transform.Position)} m");
        controls.HoldHandbrake(false);
        host.RunSeconds(5);
        var moved = Bus.Transform.Position - parked;
        Assert.True(moved.Length() > 2f, $"rolled only {moved.Length()} m");
        Assert.True(moved.Y < 0, "the bus rolls downhill");
    }

    // The game's four-position gear selector as its table has it: value → gear change, direction, neutral.
    [Theory]
    [InlineData(0, null, 0, true, 0)]
    [InlineData(1, -1, -1, false, -1)]
    [InlineData(2, null, 0, true, 0)]
    [InlineData(3, 0, 1, false, 1)]
    public void The_gear_selector_table_drives_the_real_model(int value, int? gearChange, int direction, bool neutral, int expectedMotion)
    {
        using var host = Track();
        host.RunSeconds(1);
        // The selector position only labels the row; the other columns drive the model.
        _ = value;
        if (gearChange is int g) Bus.StartGearChange(g);
        Bus.Direction = direction;
        Bus.Neutral = neutral;
        Assert.Equal(gearChange != null, Bus.ChangingGear);
        // The change begins at once and lasts GearChangeTime; the extra 0.05 s keeps the check
        // clear of the frame in which it ends.
        host.RunSeconds(Bus.GearChangeTime + 0.05f);
        Assert.False(Bus.ChangingGear);
        if (gearChange is int expectedGear) Assert.Equal(expectedGear, Bus.CurrentGear);
        var start = Bus.Transform.Position;
        host.Engine.Input.HoldAction("gas", 1);
        host.RunSeconds(3);
        // Projected on the heading, so reversing gives a negative distance. In the reverse row, -3
        // m × -1 = 3 passes the limit of 2.
        float along = Vector3.Dot(Bus.Transform.Position - start, Bus.Transform.Forward);
        if (expectedMotion == 0) Assert.InRange(along, -0.05f, 0.05f);
        else Assert.True(along * expectedMotion > 2f, $"moved {along} m along the heading");
    }

    [Theory]
    [InlineData(0, ControlMode.SteeringWheel)]
    [InlineData(1, ControlMode.Buttons)]
    [InlineData(2, ControlMode.Tilt)]
    [InlineData(7, ControlMode.Tilt)]
    [InlineData(-1, ControlMode.Tilt)]
    public void The_stored_control_choice_picks_the_mode_and_other_values_leave_it(int stored, ControlMode expected)
    {
        using var host = PlatformHost.Start(scene =>
        {
            TestTrack.Build(scene);
            // Starting from Tilt shows that 7 and -1 leave the mode alone, while 0 and 1 must
            // replace it.
            scene.FindObjectOfType<DrivingControls>()!.Mode = ControlMode.Tilt;
        }, e => e.Prefs.SetInt(DrivingControls.ModeKey, stored));
        host.RunFrames(1);
        var c = DrivingControls.Current!;
        Assert.Equal(expected, c.Mode);
        Assert.Equal(expected == ControlMode.SteeringWheel, c.Wheel!.GameObject.ActiveSelf);
        Assert.Equal(expected == ControlMode.Buttons, c.SteerRight!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_frame_the_gas_gate_decides_the_throttle_first_and_the_steering_sum_reaches_bus_and_hook()
    {
        // Both hooks write to one list, so it records their order as well as their calls.
        var order = new List<string>();
        float hookSteer = float.NaN;
        using var host = Track(e =>
        {
            var hooks = e.GetService<DrivingHooks>();
            // Halving the gas proves that the bus gets the gate's return value, not the raw pedal:
            // 1 becomes 0.5.
            hooks.GasGate = gas => { order.Add("gate " + gas); return gas * 0.5f; };
            hooks.SteeringWheel = s => { order.Add("wheel"); hookSteer = s; };
        });
        // 1 selects the steering buttons, which the presses below need.
        host.Engine.Prefs.SetInt(DrivingControls.ModeKey, 1);
        host.RunFrames(1);
        var c = DrivingControls.Current!;
        // Drops the calls of the first frame, so the comparison covers exactly one frame.
        order.Clear();
        host.Engine.Input.HoldAction("gas", 1);
        host.Press(c.SteerRight!);
        host.RunFrames(1);
        Assert.Equal(["gate 1", "wheel"], order);
        Assert.Equal(0.5f, Bus.ThrottleInput);
        Assert.Equal(1f, Bus.SteerInput);
        Assert.Equal(1f, hookSteer);
        host.Release(c.SteerRight!);
        host.Press(c.SteerLeft!);
        host.Engine.Input.HoldAction("steer", 0.25f);
        host.RunFrames(1);
        // Button and action add up: -1 from the left button plus 0.25 gives -0.75.
        Assert.Equal(-0.75f, hookSteer, 1e-5f);
        host.Release(c.SteerLeft!);

        host.Engine.Input.ReleaseAction("gas");
        host.Engine.Input.ReleaseAction("steer");
        host.Press(c.GasPedal!);
        // A second pointer id lets the brake go down while the gas pedal is still pressed.
        host.Engine.Input.PointerDown(Centre(c.BrakePedal!), 1);
        host.RunFrames(1);
        // The list has grown since it was cleared, so only the latest frame's two entries are
        // compared.
        Assert.Equal(["gate 1", "wheel"], order.Skip(order.Count - 2));
        Assert.Equal(1f, c.LastBrake);
        host.Release(c.GasPedal!);
        host.Engine.Input.PointerUp(Centre(c.BrakePedal!), 1);
        host.RunFrames(1);
        Assert.Equal(0f, Bus.ThrottleInput);

        c.HoldHandbrake(true);
        host.RunFrames(1);
        Assert.True(Bus.HandbrakeInput);
        c.HoldHandbrake(false);
        host.RunFrames(1);
        Assert.False(Bus.HandbrakeInput);
    }

    [Fact]
    public void Gear_buttons_hand_their_index_to_the_game_and_the_wheel_turns_by_dragging()
    {
        var pressed = new List<int>();
        using var host = Track(e => e.GetService<DrivingHooks>().GearSelector = pressed.Add);
        host.RunFrames(1);
        var c = DrivingControls.Current!;
        // Clicked from last to first, so a hook given a running count instead of the button's
        // index would fail.
        for (int i = 3; i >= 0; i--) host.Click(c.GearButtons!.GetChild(i).GameObject.GetComponent<Lintas.Engine.UI.Button>()!);
        Assert.Equal([3, 2, 1, 0], pressed);

        var rect = c.Wheel!.GameObject.GetComponent<Lintas.Engine.UI.RectTransform>()!.ScreenRect;
        var centre = rect.Center;
        var input = host.Engine.Input;
        // Screen y grows downwards, so the drag goes from above the centre to its right: a quarter
        // turn clockwise, read as +90 degrees.
        input.PointerDown(centre + new Vector2(0, -100));
        input.PointerMove(centre + new Vector2(100, 0));
        host.RunFrames(1);
        Assert.Equal(90f, c.Wheel.Angle, 0.5f);
        Assert.Equal(90f / c.Wheel.MaxAngle, Bus.SteerInput, 1e-3f);
        input.PointerUp(centre + new Vector2(100, 0));
        host.RunSeconds(1);
        // The released wheel must return to exactly 0 by itself, or the bus would keep steering.
        Assert.Equal(0f, c.Wheel.Angle);
    }
}
