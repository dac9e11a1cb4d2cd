/*
 * Checks fuel use, refuelling, rewarded videos, the two cranes that bring the bus back, and
 * boarding the ferry. Drive builds a PanelFixture from saved fuel and money values; a test then
 * presses panel buttons or calls the reward methods directly and reads the balance, the tank and
 * the bus's state. Video answers and the crane's settling take time, so frames or seconds are run
 * before such results are read. As in the door tests, pasStillMove blocks the handbrake, and here
 * the cranes as well.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Platform.Ads;
using Lintas.Platform.Paths;

namespace Lintas.Game.Tests.Bus;

public class FuelAndRecoveryTests
{
    /// <summary>
    /// The tank's full size is 40 in every test, so a refuel is easy to tell from the starting
    /// fuel.
    /// </summary>
    private static PanelFixture Drive(float fuel, int money = 1000) => new(p =>
    {
        p.SetFloat("FuelCapacity", fuel);
        p.SetFloat("FuelDefaultCapacity", 40f);
        p.SetInt("CurrentMoney", money);
    });

    // Handbrake, sunk, unlimited, fuel at start, expected fuel after 110 frames of full gas, throttle passed on.
    [Theory]
    [InlineData(false, false, false, 10f, 9f, 1f)]
    [InlineData(true, false, false, 10f, 10f, 0f)]
    [InlineData(false, true, false, 10f, 10f, 0f)]
    [InlineData(false, false, false, 0f, 0f, 0f)]
    [InlineData(false, false, true, 0f, -1f, 1f)]
    [InlineData(true, false, true, 0f, 0f, 0f)]
    public void The_gas_gate_burns_a_litre_in_110_frames_of_full_gas_when_it_lets_gas_through(
        bool handbrake, bool sunk, bool unlimited, float fuel, float after, float throttle)
    {
        using var f = Drive(fuel);
        // The fields are set directly, so each row tests the gas gate alone, without the side
        // effects of the panel's buttons.
        f.Panel.onHandBrake = handbrake;
        f.Mgr.isSank = sunk;
        f.Hud.unliFuel = unlimited;
        f.Hud.fuelCap = fuel;
        f.Engine.Input.HoldAction("gas", 1f);
        f.Host.RunFrames(110);
        // Full gas takes 1/110 litre per frame, so 10 falls to 9. With unlimited fuel an empty
        // tank still lets gas through and is not held at zero, hence -1. A closed gate leaves the
        // fuel as it was and passes on 0.
        Assert.Equal(after, f.Hud.fuelCap, 3);
        Assert.Equal(throttle, f.Controls.LastThrottle);
        Assert.Equal(throttle, f.Bus.ThrottleInput);
    }

    [Fact]
    public void Half_gas_burns_half_as_fast_whatever_the_frame_time()
    {
        using var f = Drive(10f);
        f.Engine.Input.HoldAction("gas", 0.5f);
        f.Host.RunFrames(55);
        // These 55 frames last a twentieth of a second each, yet burn as much as the first 55: 110
        // * 0.5 / 110 = 0.5 litre in all. Use is counted per frame, not per second.
        for (int i = 0; i < 55; i++) f.Host.StepFrame(1f / 20f);
        Assert.Equal(9.5f, f.Hud.fuelCap, 3);
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(100, -100)]
    public void Refuelling_charges_200_even_beyond_the_balance_and_fills_the_default_tank(int money, int left)
    {
        using var f = Drive(3f, money);
        // Switches unlimited fuel on first: refuelling must set the tank to 40 whatever it held
        // and leave this flag alone.
        f.Panel.UnliFuelReward(true);
        f.Host.Click(f.Panel.fuelBtn!);
        // The charge has no lower limit: 100 - 200 = -100.
        Assert.Equal(left, f.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.Equal(40f, f.Hud.fuelCap);
        Assert.True(f.Hud.unliFuel);
        Assert.False(f.Panel.fuelBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_watched_video_adds_100000_litres_and_an_aborted_one_nothing()
    {
        using var f = Drive(5f);
        f.Host.Click(f.Panel.unliGasBtn1!);
        // The reward comes with the video's answer, not with the click, so frames must run first.
        f.Host.RunFrames(2);
        f.Host.Click(f.Panel.unliGasBtn2!);
        f.Host.RunFrames(2);
        Assert.True(f.Hud.unliFuel);
        // 5 + 2 * 100000; the last argument compares to whole litres.
        Assert.Equal(200005f, f.Hud.fuelCap, 0);
        f.Engine.GetService<AdService>().Mode = AdsMode.Abort;
        f.Host.Click(f.Panel.unliGasBtn1!);
        f.Host.RunFrames(2);
        Assert.Equal(200005f, f.Hud.fuelCap, 0);
    }

    [Fact]
    public void Without_network_the_rewarded_buttons_show_the_notice_and_a_later_try_hides_it()
    {
        using var f = Drive(5f);
        var ads = f.Engine.GetService<AdService>();
        f.Engine.App.Reachability = NetworkReachability.NotReachable;
        f.Host.Click(f.Panel.unliGasBtn1!);
        f.Host.Click(f.Panel.craneAdsBtn!);
        f.Host.RunFrames(2);
        Assert.True(f.Mgr.connection!.ActiveSelf);
        // Offline, no rewarded video is even counted as shown; the buttons stop at the notice.
        Assert.Equal(0, ads.RewardedCount);
        Assert.False(f.Hud.unliFuel);
        f.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The other fuel button is used here: the notice goes with any of the two fuel buttons'
        // next online try, not just the one that raised it.
        f.Host.Click(f.Panel.unliGasBtn2!);
        f.Host.RunFrames(2);
        Assert.False(f.Mgr.connection.ActiveSelf);
        Assert.True(f.Hud.unliFuel);
    }

    /// <summary>
    /// Exactly 200 is enough and 199 is not. Unlike refuelling, the crane never takes the balance
    /// below zero.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(199, 199, false)]
    [InlineData(-50, -50, false)]
    public void The_paid_crane_needs_200(int money, int left, bool recovered)
    {
        using var f = Drive(5f, money);
        f.Mgr.isSank = true;
        f.Host.Click(f.Panel.cranePayBtn!);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(left, f.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.Equal(!recovered, f.Hud.notEnoughMonWarn!.ActiveSelf);
        Assert.Equal(!recovered, f.Mgr.isSank);
        // Checks both ways: where the crane is refused, the bus must still be at least one unit
        // from the start point.
        Assert.Equal(recovered, Vector3.Distance(f.Bus.Transform.Position, f.StartPoint.Position) < 1f);
        // The notice goes again after its four seconds, counted from the last press.
        if (recovered) return;
        f.Host.RunSeconds(2f);
        // Pressed again 2.3 seconds after the first time. The check 2.5 seconds later is 4.8 after
        // the first press, so the notice would be gone if its time had not started anew; 2 seconds
        // more make 4.5 after the second press.
        f.Host.Click(f.Panel.cranePayBtn!);
        f.Host.RunSeconds(2.5f);
        Assert.True(f.Hud.notEnoughMonWarn!.ActiveSelf);
        f.Host.RunSeconds(2f);
        Assert.False(f.Hud.notEnoughMonWarn!.ActiveSelf);
    }

    [Fact]
    public void Neither_crane_moves_the_bus_or_charges_while_passengers_walk()
    {
        using var f = Drive(5f, 1000);
        f.Host.RunFrames(2);
        // Moves the bus well away, since a crane that ran would otherwise leave no visible change.
        f.Bus.Transform.Position = f.StartPoint.Position + new Vector3(30, 0, 0);
        f.Body.pasStillMove = true;
        f.Panel.CraneBusByPay();
        f.Panel.CraneBusByAds();
        // The reward is also called directly, because passengers may start to walk after the video
        // was asked for.
        f.Panel.CraneBusByAdsReward(true);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1000, f.Engine.Prefs.GetInt("CurrentMoney"));
        Assert.True(Vector3.Distance(f.Bus.Transform.Position, f.StartPoint.Position) > 20f, "the crane put the bus back at its start");
    }

    [Fact]
    public void The_crane_puts_the_bus_back_and_lets_it_drive_after_its_settle()
    {
        using var f = Drive(5f);
        f.Mgr.isSank = true;
        var body = f.Bus.Body!;
        f.Host.Click(f.Panel.craneAdsBtn!);
        f.Host.RunFrames(2); // the video's answer arrives on the next frame
        Assert.True(f.Mgr.isSank);
        // Between the answer and the end of the settle the bus is still sunk, has interpolation
        // off and is braked; the checks after the next wait show the sunk flag and interpolation
        // restored.
        Assert.Equal(RigidbodyInterpolation.None, body.Interpolation);
        Assert.True(f.Panel.onHandBrake);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Mgr.isSank);
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        Assert.True(Vector3.Distance(f.Bus.Transform.Position, f.StartPoint.Position) < 1f);
        Assert.Equal(1000, f.Engine.Prefs.GetInt("CurrentMoney"));
    }

    [Fact]
    public void The_crane_and_the_ferry_toggle_the_handbrake_and_leave_it_on_while_passengers_walk()
    {
        using var f = Drive(5f);
        // Starts braked, so the first crane releases the brake and the second sets it again. The
        // third call comes while passengers walk and must leave it on.
        f.Panel.HandBraking();
        f.Panel.CraneBusByAdsReward(true);
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Panel.onHandBrake);
        f.Panel.CraneBusByAdsReward(true);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Panel.onHandBrake);
        f.Body.pasStillMove = true;
        f.Panel.CraneBusByAdsReward(true);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Panel.onHandBrake);
    }

    // Whether the handbrake was on before the button: boarding leaves the bus braked either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boarding_the_ferry_starts_it_carries_the_bus_braked_and_hides_the_button(bool brakedBefore)
    {
        using var f = Drive(5f);
        StandStill(f);
        // HandBraking is a toggle, so it is called only when the brake is not yet in the state the
        // row asks for.
        if (f.Panel.onHandBrake != brakedBefore) f.Panel.HandBraking();
        var ship = new GameObject("Kapal");
        ship.Transform.Position = new Vector3(30, 0, 0);
        var path = new GameObject("Crossing");
        path.AddComponent<PathRoute>();
        new GameObject("A", path.Transform).Transform.Position = new Vector3(30, 0, 0);
        new GameObject("B", path.Transform).Transform.Position = new Vector3(30, 0, -200);
        var mover = ship.AddComponent<PathFollower>();
        mover.Path = path.GetComponent<PathRoute>();
        // The static instance is filled by hand, and its shipMove names the ship that the bus must
        // end up under.
        Lintas.Game.Scene.BusDet.instance = f.Bus.GameObject.AddComponent<Lintas.Game.Scene.BusDet>();
        Lintas.Game.Scene.BusDet.instance.shipMove = ship.Transform;
        var worldBefore = f.Bus.Transform.Position;
        f.Host.Click(f.Panel.shipBtn!);
        Assert.True(mover.IsMoving);
        Assert.Same(ship.Transform, f.Bus.Transform.Parent);
        // Changing the parent must keep the world position; the tolerance allows for the ship's
        // first movement.
        Assert.True(Vector3.Distance(worldBefore, f.Bus.Transform.Position) < 0.5f);
        Assert.Equal(RigidbodyInterpolation.None, f.Bus.Body!.Interpolation);
        Assert.True(f.Panel.onHandBrake);
        Assert.False(f.Panel.shipBtn!.GameObject.ActiveSelf);
    }

    // The fixture has no ground: the bus is held where it stands.
    private static void StandStill(PanelFixture f)
    {
        // A kinematic body is not moved by gravity, so later distance checks measure only what the
        // ferry does.
        f.Bus.Body!.IsKinematic = true;
        f.Host.RunFrames(1);
    }
}
