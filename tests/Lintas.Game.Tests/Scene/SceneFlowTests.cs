/*
 * Follows a trip through the scene: the manager spawning and recovering the bus, passengers
 * boarding and alighting, the bus meeting cars, trains, sea and ferries, and borders leading to
 * other regions. Most tests build a DrivingFixture, place the bus or another object by writing its
 * position, and run two frames so that contacts are reported. Delays are checked from both sides,
 * once shortly before and once shortly after the moment. Results are read from game objects and
 * from the preferences, which carry the trip from one scene to the next. The fade and loading bar
 * tests use a small scene of their own.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;

namespace Lintas.Game.Tests.Scene;

public class GameMgrTests
{
    /// <summary>
    /// A number from 0 to count - 1 is kept, and anything else falls back to 0. With no templates
    /// there is no bus to fall back to, so the result is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-1, 3, 0)]
    [InlineData(0, 0, -1)]
    public void A_bus_number_outside_the_templates_drives_bus_zero(int stored, int count, int index) =>
        Assert.Equal(index, GameMgr.BusIndex(stored, count));

    [Fact]
    public void Creation_collects_spawn_points_spawns_the_bus_there_and_keeps_the_camera_presets()
    {
        // Bus 7 is stored but only two templates exist, so "Bus0" has to be spawned and the log
        // has to mention the stored number.
        using var f = new DrivingFixture(p => p.SetInt("SelectedBus", 7), busCount: 2);
        Assert.Equal(5, f.Mgr.spawnPnts.Length);
        Assert.Same(f.Mgr.spawnPntPrt!.GetChild(3), f.Mgr.spawnPnts[3]);
        Assert.NotNull(f.Mgr.bus);
        Assert.Equal("Bus0", f.Mgr.bus!.Name);
        Assert.Same(f.Mgr.spawnPnts[1], f.Mgr.busSpawnPnt);
        Assert.Equal(f.Mgr.busSpawnPnt!.Position, f.Mgr.bus.Transform.Position);
        // The recovery point is the spawn node itself and not a copy of its position, so moving
        // that node moves the recovery point too.
        Assert.Same(f.Mgr.busSpawnPnt, f.Mgr.startPosRot);
        Assert.Equal(new Vector3(0, 12, 12), f.Mgr.shipTpsCamOff);
        Assert.Equal(60f, f.Mgr.shipTpsCamDis);
        Assert.Equal(350f, f.Mgr.shipTopCamDis);
        Assert.True(f.Host.Engine.Log.Contains("Stored bus 7"));
    }

    [Fact]
    public void Recovery_puts_the_bus_at_the_recovery_point_wherever_that_node_now_is()
    {
        using var f = new DrivingFixture();
        // Moved after the bus was spawned, so a position remembered at the start would fail here.
        f.Mgr.startPosRot!.Position = new Vector3(7, 1, 9);
        f.Mgr.startPosRot.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        f.Mgr.bus!.Transform.Position = new Vector3(300, -5, 0);
        f.Mgr.SetBusBackToStartPos();
        Assert.Equal(new Vector3(7, 1, 9), f.Mgr.bus.Transform.Position);
        // A turn by angle t about one axis has W = cos(t / 2), so 2 × acos(W) gives back the 1
        // radian set above.
        Assert.Equal(1f, 2 * MathF.Acos(f.Mgr.bus.Transform.Rotation.W), 3);
    }

    [Fact]
    public void Arriving_across_a_border_clears_the_flag_half_a_second_after_the_scene_opens()
    {
        using var f = new DrivingFixture(p => p.SetInt("NextRegion", 1));
        // 0.4 s lies before the half-second mark and 0.4 + 0.2 = 0.6 s after it, with room for the
        // frame the fixture has already run.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(1, f.Prefs.GetInt("NextRegion"));
        f.Host.RunSeconds(0.2f);
        Assert.Equal(0, f.Prefs.GetInt("NextRegion"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void After_a_border_the_passengers_aboard_are_seated_again(int aboard, bool seated)
    {
        using var f = new DrivingFixture(p =>
        {
            p.SetInt("NextRegion", 1);
            p.SetInt("BusHasPassenger", aboard);
        });
        // Still hidden just after the boot: the passengers are seated by the same delayed step,
        // not while the scene is built.
        Assert.False(f.Body.passengerSitPrt!.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(seated, f.Body.passengerSitPrt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first row waits 20 s, four times the delay, to show that a scene without a train never
    /// brings one up in that time. The others bracket the five seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, false)]
    [InlineData(true, 4.9f, false)]
    [InlineData(true, 5.1f, true)]
    public void The_train_starts_five_seconds_in_only_where_the_scene_runs_one(bool useTrain, float seconds, bool running)
    {
        using var f = new DrivingFixture(useTrain: useTrain);
        f.Host.RunSeconds(seconds);
        Assert.Equal(running, f.Train.ActiveSelf);
    }

    [Fact]
    public void A_finished_train_runs_again_ten_seconds_after_it_reports()
    {
        using var f = new DrivingFixture(useTrain: true);
        f.Host.RunSeconds(5.1f);
        var follower = f.Train.GetComponent<PathFollower>()!;
        f.Host.RunUntil(() => !follower.IsMoving, 120);
        // The fixture connects no end-of-path call to the train, so the test reports the stop
        // itself; the ten seconds count from this call.
        f.Mgr.StoppedTrain();
        f.Host.RunSeconds(9.9f);
        Assert.False(follower.IsMoving);
        f.Host.RunSeconds(0.2f);
        Assert.True(follower.IsMoving);
    }
}

public class PassengerTests
{
    /// <summary>
    /// True for a group without children, so it says something only about groups known to hold
    /// passengers.
    /// </summary>
    private static bool AllSit(Transform group)
    {
        for (int i = 0; i < group.ChildCount; i++)
            if (!group.GetChild(i).GameObject.GetComponent<Animator>()!.GetBool("Sit")) return false;
        return true;
    }

    [Fact]
    public void Three_passengers_board_and_nothing_changes_until_the_last_one_sits()
    {
        using var f = new DrivingFixture();
        var group = f.WaitingGroup;
        // These two fields are set by hand in place of a real stop at the pick-up zone, so the
        // test covers the walk and the seating alone.
        f.Body.passengerPrt = group;
        f.Body.pasStillMove = true;
        f.Walk(group, f.Body.enterBusPaths!);
        var first = group.GetChild(0).GameObject;
        // The first walker has the shortest path and sits while the others are still walking,
        // which leaves time to check that the bus is not yet loaded.
        Assert.True(f.Host.RunUntil(() => first.GetComponent<Animator>()!.GetBool("Sit"), 30));
        // The seat height the design gives, not the code's own constant.
        Assert.Equal(1.126f, first.Transform.LocalPosition.Y, 4);
        Assert.True(f.Body.pasStillMove);
        Assert.False(f.Body.hasPassenger);
        Assert.True(group.GameObject.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt("BusHasPassenger"));

        // Once the last passenger sits, everything changes together: the waiting group is hidden,
        // the seated group on the bus appears already sitting, the route line is switched on and
        // the store records passengers aboard.
        f.Host.RunUntil(() => f.Body.hasPassenger, 30);
        Assert.False(f.Body.pasStillMove);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.True(f.Body.passengerSitPrt!.GameObject.ActiveSelf);
        Assert.True(AllSit(f.Body.passengerSitPrt));
        Assert.True(f.Mgr.pathLine!.Enabled);
        Assert.Equal(1, f.Prefs.GetInt("BusHasPassenger"));
    }

    [Fact]
    public void Alighting_stands_them_up_leaves_them_at_the_stop_and_opens_the_finish_three_seconds_later()
    {
        using var f = new DrivingFixture(p => p.SetInt("PotentialIncome", 850));
        var seated = f.Body.passengerSitPrt!;
        // Recreates the state after a completed boarding: seated group visible, everyone sitting,
        // line on, flag stored. Without it the assertions below could pass with nothing having
        // changed.
        seated.GameObject.SetActive(true);
        for (int i = 0; i < seated.ChildCount; i++) seated.GetChild(i).GameObject.GetComponent<Animator>()!.SetBool("Sit", true);
        f.Mgr.pathLine!.Enabled = true;
        f.Prefs.SetInt("BusHasPassenger", 1);
        f.Body.exitPoint = true;
        f.Body.hasPassenger = true;
        f.Body.passengerPrt = seated;
        f.Walk(seated, f.Body.exitBusPaths!);
        f.Host.RunFrames(1);
        // Shows only that at least one passenger stands, so the next line checks the first one
        // directly.
        Assert.False(AllSit(seated));
        Assert.False(seated.GetChild(0).GameObject.GetComponent<Animator>()!.GetBool("Sit"));

        Assert.True(f.Host.RunUntil(() => !f.Body.hasPassenger, 30));
        // The group has left the bus's hierarchy. As a child it would be carried along when the
        // bus drives off, which the end of the test checks.
        Assert.Null(seated.Parent);
        Assert.False(f.Mgr.pathLine.Enabled);
        Assert.Equal(0, f.Prefs.GetInt("BusHasPassenger"));
        Assert.Equal("---", f.Hud.fromCityTxt!.Value);
        Assert.Equal("---", f.Hud.potIncomeTxt!.Value);
        // The trip box is cleared to "---", but the finish panel must keep the fare for the payout
        // still to come.
        Assert.Equal("RP. 850", f.Hud.potIncomeFin!.Value);
        f.Host.RunSeconds(2.9f);
        Assert.False(f.Hud.finishWarn!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Hud.finishWarn.ActiveSelf);

        // The bus drives off; the passengers stay.
        var stand = seated.GetChild(0).Position;
        f.Mgr.bus!.Transform.Position += new Vector3(50, 0, 0);
        Assert.Equal(stand, seated.GetChild(0).Position);
    }
}

public class BusDetTests
{
    /// <summary>
    /// Makes a cube 4 units wide whose tag decides how the bus reacts. Trigger bodies stand for
    /// zones and solid ones for obstacles; with kinematic false no rigid body is added at all.
    /// </summary>
    private static GameObject Body(string tag, Vector3 at, bool trigger, bool kinematic = true)
    {
        var go = new GameObject("Other " + tag) { Tag = tag };
        go.Transform.Position = at;
        if (kinematic) go.AddComponent<Rigidbody>().IsKinematic = true;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(4, 4, 4);
        c.IsTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_traffic_car_vanishes_while_touched_and_each_touch_and_release_plays_the_hit()
    {
        using var f = new DrivingFixture();
        var hit = f.Body.hitAu!;
        var bus = f.Mgr.bus!.Transform.Position;
        // Starts 30 units ahead. The bus reaches 6 units from its centre and the car 2, so they
        // are apart during the first frames and the later move counts as a new touch.
        var car = Body("Car", bus + new Vector3(0, 1, 30), trigger: false);
        f.Host.RunFrames(2);
        car.Transform.Position = bus + new Vector3(0, 1.5f, 0);
        // Limits the wait to ten frames, so a car that never vanishes fails the assertion below
        // instead of hanging the test.
        int frames = 0;
        while (car.ActiveSelf && frames++ < 10) f.Host.RunFrames(1);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, hit.PlayCount);
        // Still where the bus is: it stays away, instead of dropping back onto the bus every step.
        f.Host.RunFrames(30);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, hit.PlayCount);
        // The bus moves on: the car is back, with the second hit.
        f.Mgr.bus.Transform.Position += new Vector3(40, 0, 0);
        f.Host.RunFrames(2);
        Assert.True(car.ActiveSelf);
        Assert.Equal(2, hit.PlayCount);
    }

    [Fact]
    public void A_train_throws_the_bus_up_and_charges_a_tenth_of_a_second_later_until_recovery()
    {
        using var f = new DrivingFixture(p => p.SetInt("CurrentMoney", 0));
        var det = f.Mgr.bus!.GetComponent<BusDet>()!;
        var rb = f.Mgr.bus.GetComponent<Rigidbody>()!;
        // Starting the coroutine runs it up to its first wait, so the lift, the disabled collider
        // and the sunk flag can be checked before any frame passes. The charge comes after the
        // wait.
        det.StartCoroutine(TrainHitVia(det));
        Assert.True(f.Mgr.isSank);
        Assert.False(f.Mgr.bus.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0.5f, rb.Velocity.Y, 2);
        Assert.Equal(0, f.Prefs.GetInt("CurrentMoney"));
        f.Host.RunSeconds(0.12f);
        Assert.True(f.Mgr.bus.GetComponent<Collider>()!.Enabled);
        Assert.Equal(-100, f.Prefs.GetInt("CurrentMoney"));
        // Three more seconds show that the flag does not clear with time.
        f.Host.RunSeconds(3f);
        Assert.True(f.Mgr.isSank);
    }

    private static System.Collections.IEnumerator TrainHitVia(BusDet det) => det.TrainHitRoutine();

    [Fact]
    public void The_sea_charges_one_second_after_the_fall_and_each_fall_charges_again()
    {
        using var f = new DrivingFixture(p => p.SetInt("CurrentMoney", 500));
        var bus = f.Mgr.bus!.Transform;
        // Placed 40 units away, so the bus enters the water only when it is moved there and the
        // second starts to count from that moment.
        var sea = Body("Laut", bus.Position + new Vector3(0, 0, 40), trigger: true, kinematic: false);
        f.Host.RunFrames(2);
        bus.Position = sea.Transform.Position;
        f.Host.RunSeconds(0.9f);
        Assert.Equal(500, f.Prefs.GetInt("CurrentMoney"));
        Assert.False(f.Mgr.isSank);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(400, f.Prefs.GetInt("CurrentMoney"));
        Assert.True(f.Mgr.isSank);
        // Moves out of the water for two frames so that leaving is noticed; without that the
        // return would not be a new fall. No recovery is called in between, and the second charge
        // must come all the same.
        bus.Position += new Vector3(0, 0, 60);
        f.Host.RunFrames(2);
        bus.Position = sea.Transform.Position;
        f.Host.RunSeconds(1.1f);
        Assert.Equal(300, f.Prefs.GetInt("CurrentMoney"));
    }

    [Fact]
    public void Leaving_a_ferry_through_its_exit_moves_the_recovery_point_to_the_ferry_spawn()
    {
        using var f = new DrivingFixture();
        var bus = f.Mgr.bus!.Transform;
        var home = new GameObject("FerryHome").Transform;
        var ferry = new GameObject("Ferry", home).Transform;
        // Shares its parent with the ferry: the recovery point is found from the ship under the
        // deck, beside it and not beneath it.
        var spawn = new GameObject("SpawnPointShip", home).Transform;
        spawn.Position = new Vector3(-50, 0, -50);
        // The deck covers z = 38 to 42 from the starting bus and the exit 47 to 51. The bus
        // reaches 6 units either way, so its centre decides whether it touches one zone or both.
        var deck = Body("Kapal", bus.Position + new Vector3(0, 0, 40), trigger: true, kinematic: false);
        deck.Transform.SetParent(ferry, true);
        // The ramp's exit overlaps the deck's end, as the bus drives off while still on board.
        var exit = Body("KapalOut", bus.Position + new Vector3(0, 0, 49), trigger: true, kinematic: false);
        var det = BusDet.instance!;
        f.Host.RunFrames(2);

        // The centre is at 55, so the bus covers 49 to 61: it meets the exit but not the deck.
        // Crossing the exit without having been aboard must leave the recovery point alone.
        bus.Position = exit.Transform.Position + new Vector3(0, 0, 6);
        f.Host.RunFrames(2);
        Assert.Same(f.Mgr.busSpawnPnt, f.Mgr.startPosRot);
        bus.Position += new Vector3(0, 0, 100);
        f.Host.RunFrames(2);

        // Covers 34 to 46, which is the deck alone, so the bus is aboard without leaving yet.
        bus.Position = deck.Transform.Position;
        f.Host.RunFrames(2);
        Assert.Same(ferry, det.shipMove);
        // Covers 40 to 52 and so touches both zones: still aboard while meeting the exit, which is
        // the case that moves the recovery point.
        bus.Position = deck.Transform.Position + new Vector3(0, 0, 6);
        f.Host.RunFrames(2);
        Assert.Same(spawn, f.Mgr.startPosRot);
        bus.Position += new Vector3(0, 0, 100);
        f.Host.RunFrames(2);
        // Leaving the deck forgets the ship, but the recovery point stays at the ferry's spawn, as
        // the recovery below shows.
        Assert.Null(det.shipMove);
        f.Mgr.SetBusBackToStartPos();
        Assert.Equal(spawn.Position, bus.Position);
    }

    [Fact]
    public void The_waiting_group_is_child_one_of_the_zones_grandparent()
    {
        using var f = new DrivingFixture();
        // From the pick-up zone the way goes up through "Zones" to the stop and down to its child
        // 1. An object without parents gives null instead of an exception.
        Assert.Same(f.WaitingGroup, BusDet.WaitingGroup(f.PickZone.Transform));
        Assert.Null(BusDet.WaitingGroup(new GameObject("Loose").Transform));
    }
}

public class BorderTests
{
    /// <summary>
    /// Both ends of the range are covered, 6 and 17, with 5 and 18 just outside. Trip 6 to 5 starts
    /// inside it but is the exception that belongs to the new map.
    /// </summary>
    [Theory]
    [InlineData(6, 7, true)]
    [InlineData(17, 6, true)]
    [InlineData(6, 5, false)]
    [InlineData(5, 6, false)]
    [InlineData(18, 20, false)]
    public void Old_map_trips_are_cities_six_to_seventeen_except_six_to_five(int from, int to, bool oldMap)
    {
        using var host = new Lintas.Engine.Hosting.HeadlessHost();
        Trips.RouteCatalogueTests.Model();
        Assert.Equal(oldMap, NextRegionCensor.IsOldMapTrip(from, to));
    }

    private static DrivingFixture AtBorder(int from = 6, int to = 7) => new(p =>
    {
        p.SetInt("SelectedFrom", from);
        p.SetInt("SelectedTo", to);
        p.SetFloat("FuelCapacity", 33f);
        // A border lets only a bus with its passengers through.
        p.SetInt("BusHasPassenger", 1);
    });

    private static void Touch(DrivingFixture f, int border)
    {
        // Waits past the half second after which the scene clears its arrival flag, so that step
        // cannot undo the NextRegion value the border is about to write.
        f.Host.RunSeconds(0.6f);
        f.Mgr.bus!.Transform.Position = f.Borders[border].Transform.Position;
        f.Host.RunFrames(2);
    }

    [Fact]
    public void Touching_the_border_freezes_time_and_fuel_and_shows_the_loading_panel_once()
    {
        using var f = AtBorder();
        FindClock(f)._currentTimeOfDay = 0.8f;
        f.Hud.fuelCap = 21.5f;
        Touch(f, 2);
        // The clock may have moved on from 0.8 during the wait, so the stored time is compared
        // closely with the clock itself and only loosely with the starting value.
        Assert.Equal(FindClock(f)._currentTimeOfDay, f.Prefs.GetFloat("CurrentTimeOfDay"), 3);
        Assert.Equal(0.8f, f.Prefs.GetFloat("CurrentTimeOfDay"), 2);
        Assert.Equal(21.5f, f.Prefs.GetFloat("FuelCapacity"));
        Assert.Equal(1, f.Prefs.GetInt("NextRegion"));
        Assert.True(f.Hud.loadingMapWarn!.ActiveSelf);
        Assert.False(f.Borders[2].GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, f.Hud.loadingMapWarnBtn!.OnClick.ListenerCount);

        // A second crossing with other fuel must change nothing: the first touch switched the
        // border's collider off, so 21.5 stays stored and the button keeps a single listener
        // instead of loading twice.
        f.Hud.fuelCap = 5f;
        f.Mgr.bus!.Transform.Position += new Vector3(0, 0, -50);
        f.Host.RunFrames(2);
        f.Mgr.bus.Transform.Position = f.Borders[2].Transform.Position;
        f.Host.RunFrames(2);
        Assert.Equal(21.5f, f.Prefs.GetFloat("FuelCapacity"));
        Assert.Equal(1, f.Hud.loadingMapWarnBtn.OnClick.ListenerCount);
    }

    /// <summary>
    /// Times are fractions of a day: 0.675 × 24 = 16.2, or 16:12, and 0.4 × 24 = 9.6, or 09:36.
    /// Daytime rain shows 0.675 while the real clock waits behind it, and the border must store the
    /// real one. A negative rainAt means that the test starts no rain itself.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -1f, 0.675f, 0.5f)]  // fixed noon, raining all along: the sky shows 16:12, the clock is noon
    [InlineData(0, 2, 0.4f, 0.675f, 0.4f)] // rain began at 09:36 on a running clock, which stands under it
    [InlineData(1, 2, 0.8f, 0.8f, 0.8f)]   // evening rain leaves the clock alone
    [InlineData(1, 2, -1f, 0.5f, 0.5f)]    // dry
    public void The_border_carries_the_clock_behind_daytime_rain(int timeMode, int rainSetting, float rainAt, float shown, float carried)
    {
        using var f = new DrivingFixture(p =>
        {
            p.SetInt("SelectedTime", timeMode);
            p.SetInt("SelectedRain", rainSetting);
            p.SetInt("BusHasPassenger", 1);
        });
        var clock = FindClock(f);
        if (rainAt >= 0f)
        {
            clock._currentTimeOfDay = rainAt;
            clock.SetRain();
        }
        Touch(f, 2);
        Assert.Equal(shown, clock._currentTimeOfDay, 4);
        Assert.Equal(carried, f.Prefs.GetFloat("CurrentTimeOfDay"), 4);
        // and the rain still ends where it began
        clock.SetNotRain();
        Assert.Equal(carried, clock._currentTimeOfDay, 4);
    }

    private static Lintas.Game.World.DayNightController FindClock(DrivingFixture f) =>
        f.Host.Scene!.FindObjectOfType<Lintas.Game.World.DayNightController>()!;

    /// <summary>
    /// Border 2 leads forward from "City 2" to "City 3" and border 0 back to "City 1".
    /// </summary>
    [Theory]
    [InlineData(2, "City 3")]
    [InlineData(0, "City 1")]
    public void The_panel_button_loads_the_neighbouring_region(int border, string scene)
    {
        using var f = AtBorder();
        Touch(f, border);
        f.Hud.loadingMapWarnBtn!.OnClick.Invoke();
        f.Host.RunFrames(1);
        Assert.Equal(scene, f.Scene);
    }

    [Fact]
    public void A_new_map_route_reloads_the_same_scene_for_its_second_leg()
    {
        // Trip 6 to 5 is not an old-map trip, so the border leads to the same scene again. The
        // scene name alone cannot prove that anything happened; the stored second-leg mark does.
        using var f = AtBorder(from: 6, to: 5);
        Touch(f, 3);
        f.Hud.loadingMapWarnBtn!.OnClick.Invoke();
        f.Host.RunFrames(1);
        Assert.Equal(DrivingFixture.SceneName, f.Scene);
        Assert.Equal(1, f.Prefs.GetInt("isSecondRoute"));
    }

    [Fact]
    public void A_border_past_the_end_of_the_chain_goes_back_to_the_menu_instead_of_stalling()
    {
        using var f = AtBorder();
        // Region 11 is "City 12", so the next one would be "City 13", which is not registered. The
        // player must end up in the menu, with the missing name in the log.
        f.Mgr.regionNo = 11;
        Touch(f, 3);
        f.Hud.loadingMapWarnBtn!.OnClick.Invoke();
        f.Host.RunSeconds(2.2f);
        Assert.Equal("Menu", f.Scene);
        Assert.True(f.Host.Engine.Log.Contains("City 13"));
    }

    /// <summary>
    /// Writes the whole store as one line sorted by key, so two moments can be compared without
    /// naming the entries and without depending on their order.
    /// </summary>
    private static string Store(PrefStore prefs) =>
        string.Join("; ", prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value.Boxed}"));

    [Theory]
    [InlineData(7, 2, "City 3")]
    [InlineData(5, 3, DrivingFixture.SceneName)]
    public void A_region_that_cannot_be_built_says_so_keeps_the_trip_and_leads_to_the_menu(int to, int border, string next)
    {
        using var f = AtBorder(to: to);
        f.Prefs.SetInt("CurrentMoney", 4200);
        Touch(f, border);
        // Registered only after the border was touched, since for "City 2" the fixture needed the
        // working builder first. From here on, opening that scene throws.
        f.Host.Engine.Scenes.Register(next, _ => throw new ContentException("it is not JSON"));
        // Taken after the touch, so it includes the values the border has written; the failed load
        // must add or change nothing beyond them.
        string before = Store(f.Prefs);
        int from = f.Borders[border].fromCityNo;

        // Pressed twice: the second press must not try another scene or mark a second leg.
        for (int press = 0; press < 2; press++)
        {
            f.Hud.loadingMapWarnBtn!.OnClick.Invoke();
            f.Host.RunFrames(2);
        }
        Assert.Equal(DrivingFixture.SceneName, f.Scene);
        Assert.Equal(before, Store(f.Prefs));
        // The border's own city number must be unchanged too, or the second press would work from
        // a different place in the route.
        Assert.Equal(from, f.Borders[border].fromCityNo);
        Assert.False(f.Hud.loadingMapWarn!.ActiveSelf);
        Assert.True(f.Hud.regionFailWarn!.ActiveSelf);
        Assert.StartsWith($"\"{next}\" could not be built: it is not JSON", f.Hud.regionFailTxt!.Value);

        f.Hud.regionFailBtn!.OnClick.Invoke();
        f.Host.RunSeconds(2.2f);
        Assert.Equal("Menu", f.Scene);
        // Going to the menu keeps the trip and the 4200 as well, so a failed region costs the
        // player nothing.
        Assert.Equal(before, Store(f.Prefs));
    }

    [Fact]
    public void Scene_names_follow_the_region_number() =>
        Assert.Equal("City 12", NextRegionCensor.SceneOfRegion(11));
}

public class FadeAndLoadingTests
{
    private sealed record Screens(ScreenFade Fade, Image FadeImage, ScreenLoading Bar);

    /// <summary>
    /// Boots a scene with a full-screen fade and an empty loading bar. The step sets how much time
    /// one frame covers, which lets a test choose its frame rate; the objects exist only after Boot
    /// has run the builder.
    /// </summary>
    private static (Lintas.Engine.Hosting.HeadlessHost, Screens) Build(float step)
    {
        var host = new Lintas.Engine.Hosting.HeadlessHost(step: step);
        Screens s = null!;
        host.Engine.Scenes.Register("T", _ =>
        {
            var fadeGo = new GameObject("Fade");
            var img = fadeGo.AddComponent<Image>();
            var fade = fadeGo.AddComponent<ScreenFade>();
            var barGo = new GameObject("Bar");
            var bar = barGo.AddComponent<Image>();
            bar.FillAmount = 0f;
            var loading = barGo.AddComponent<ScreenLoading>();
            s = new Screens(fade, img, loading);
        });
        host.Boot("T");
        return (host, s);
    }

    [Fact]
    public void At_thirty_frames_a_second_the_fade_clears_in_about_thirty_frames_and_ends_after_about_ninety()
    {
        var (host, s) = Build(1f / 30f);
        using var _ = host;
        host.RunFrames(1);
        Assert.True(s.FadeImage.Color.A > 0.9f);
        // Two different ends are recorded: clear is the last frame with visible alpha, last is the
        // final frame in which alpha changed at all.
        int clear = 1, last = 1;
        float prev = s.FadeImage.Color.A;
        for (int frame = 2; frame < 200; frame++)
        {
            host.RunFrames(1);
            float a = s.FadeImage.Color.A;
            if (a > 0.001f) clear = frame;
            if (a != prev) last = frame;
            prev = a;
        }
        Assert.InRange(clear, 29, 32);
        Assert.InRange(last, 88, 93);
        // Alpha does not stop at zero. Falling by about 1/30 a frame it passes 0 after some 30
        // frames and comes to rest near -2 after some 90, which is why the picture is clear long
        // before the fade ends.
        Assert.True(prev < -1.9f);
    }

    [Fact]
    public void BrightToDark_blacks_the_screen_again_at_once_during_a_fade()
    {
        var (host, s) = Build(1f / 60f);
        using var _ = host;
        host.RunSeconds(0.5f);
        s.Fade.BrightToDark();
        // Checked without running a frame, so the call itself has to set the colour.
        Assert.Equal(1f, s.FadeImage.Color.A);
        Assert.Equal(0f, s.FadeImage.Color.R);
    }

    [Fact]
    public void A_loading_bar_at_the_default_speed_is_full_two_seconds_after_it_shows()
    {
        var (host, s) = Build(1f / 60f);
        using var _ = host;
        host.RunSeconds(1f);
        // The bar fills by about a half each second. Build never assigns loadingBar, so the
        // component has to find the image on its own object.
        Assert.Equal(0.5f, s.Bar.loadingBar!.FillAmount, 1);
        host.RunSeconds(1.05f);
        // At 2.05 s the steady rate would give slightly more than 1; the exact 1 shows that the
        // fill stops at full.
        Assert.Equal(1f, s.Bar.loadingBar.FillAmount);
    }
}
