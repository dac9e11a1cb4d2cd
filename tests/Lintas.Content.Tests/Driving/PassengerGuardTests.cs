/*
 * Plays short stretches of a trip in a headless host and checks that boarding, borders and
 * drop-offs neither lock the bus nor pay for an empty ride. Open stores the trip's prefs and boots
 * the scene, MoveBusTo puts the bus on a zone and lets time run, and Board takes it from the
 * pick-up zone to having passengers. Results are read from the static instances of the loaded
 * scene, so the tests fetch these after Open, and again after a scene change. Two states matter
 * throughout: hasPassenger on the bus body, and the pref BusHasPassenger that carries it between
 * scenes.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Driving;

/// <summary>The passenger button and the borders on real scenes: nothing a player does at a stop or a border may
/// leave the bus locked with nobody walking, or finish a trip nobody rode.</summary>
public class PassengerGuardTests
{
    /// <summary>
    /// The prefs are the trip's whole description, so they are written before Boot starts the scene
    /// that reads them. The caller owns the host and has to dispose it.
    /// </summary>
    private static HeadlessHost Open(string scene, int from, int to, bool acrossBorder = false, int aboard = 0)
    {
        // An exception thrown inside a component reaches the test this way, so a broken script
        // cannot pass as a quiet scene.
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        var p = host.Engine.Prefs;
        p.SetInt("SelectedFrom", from);
        p.SetInt("SelectedTo", to);
        p.SetFloat("FuelCapacity", 80f);
        p.SetInt("DayNightTimeLong", 1440);
        p.SetInt("NextRegion", acrossBorder ? 1 : 0);
        p.SetInt("BusHasPassenger", aboard);
        host.Boot(scene);
        // Gives the scene time to ready the bus: its seats, for one, are still hidden on the first
        // frame after a border and shown only after this wait.
        host.RunSeconds(0.7f);
        return host;
    }

    /// <summary>
    /// The bus also takes over the heading of the place. The half second afterwards lets the scene
    /// notice the new position, and the asserts that follow a move depend on it.
    /// </summary>
    private static void MoveBusTo(HeadlessHost host, GameObject place)
    {
        BusVehicle.ActivePlayer!.Teleport(place.Transform.Position, place.Transform.Forward);
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Finds the one place a trip switched on among several under a parent. The first active child
    /// in order wins, and finding none throws with the parent's name instead of handing null on to
    /// a teleport.
    /// </summary>
    private static GameObject ActiveChild(Transform? parent)
    {
        for (int i = 0; i < parent!.ChildCount; i++)
            if (parent.GetChild(i).GameObject.ActiveSelf) return parent.GetChild(i).GameObject;
        throw new InvalidOperationException("nothing is switched on under " + parent.Name);
    }

    /// <summary>
    /// A scene may keep its pick-up zone in pickPoint or in the array pickPointNew. An active
    /// pickPoint wins; otherwise the first active entry is taken and empty entries are skipped.
    /// With no zone on, the result is null and the caller fails on it.
    /// </summary>
    private static GameObject PickZone(GameMgr mgr) => mgr.pickPoint != null && mgr.pickPoint.ActiveSelf
        ? mgr.pickPoint
        : Array.Find(mgr.pickPointNew, z => z != null && z.ActiveSelf)!;

    /// <summary>
    /// Chooses as PickZone does, so a drop-off must already be switched on when this is called.
    /// </summary>
    private static GameObject DropZone(GameMgr mgr) => mgr.dropPoint != null && mgr.dropPoint.ActiveSelf
        ? mgr.dropPoint
        : Array.Find(mgr.dropPointNew, z => z != null && z.ActiveSelf)!;

    private static void Board(HeadlessHost host)
    {
        var mgr = GameMgr.instance!;
        MoveBusTo(host, PickZone(mgr));
        var button = BusOtherBtns.instance!.psgrBtn!;
        // Checked before the press, so a button that never came up is reported here and not as a
        // boarding that ran out of time.
        Assert.True(button.GameObject.ActiveSelf);
        host.Click(button);
        // Boarding takes time because the passengers walk. The wait ends as soon as the body
        // reports them, and fails after 60 seconds.
        Assert.True(host.RunUntil(() => BusLiv.instance!.hasPassenger, 60));
    }

    /// <summary>Free to drive: nobody walking, and the handbrake comes off when asked.</summary>
    private static void AssertNotLocked(HeadlessHost host)
    {
        var panel = BusOtherBtns.instance!;
        Assert.False(BusLiv.instance!.pasStillMove);
        // Pressed only while the brake is on, so a bus that is already free is left as it is.
        if (panel.onHandBrake) host.Click(panel.hndBrkBtn!);
        Assert.False(panel.onHandBrake);
        Assert.False(GCanv.instance!.hndBrkWarn!.ActiveSelf);
    }

    [Fact]
    public void Back_in_the_bay_with_everyone_aboard_the_button_stays_hidden_and_a_press_locks_nothing()
    {
        using var host = Open("City 1", 6, 7);
        Board(host);
        var panel = BusOtherBtns.instance!;
        host.Click(panel.hndBrkBtn!);
        var mgr = GameMgr.instance!;
        // Going to the spawn point and back makes the bus arrive at the pick-up zone a second
        // time, now with its passengers on board.
        MoveBusTo(host, ActiveChild(mgr.spawnPntPrt));
        MoveBusTo(host, PickZone(mgr));
        Assert.False(panel.psgrBtn!.GameObject.ActiveSelf);

        // The key's way in, were the button still up from before.
        panel.LoadUnloadPassengers();
        host.RunSeconds(1f);
        AssertNotLocked(host);
        // The pref still at 1 shows that the press did not set anybody down.
        Assert.Equal(1, host.Engine.Prefs.GetInt("BusHasPassenger"));
    }

    /// <summary>
    /// The same border is visited twice in one run: empty, where it must refuse, and after Board,
    /// where it must offer the crossing. The refusal therefore may not use the border up.
    /// </summary>
    [Theory]
    [InlineData("City 1", 6, 7)]
    [InlineData("CityNew 1", 23, 25)]
    public void A_border_waits_for_the_passengers_and_lets_the_bus_through_once_they_are_aboard(string scene, int from, int to)
    {
        using var host = Open(scene, from, to);
        var mgr = GameMgr.instance!;
        var hud = GCanv.instance!;
        var border = ActiveChild(mgr.nextRegCsrPrt);
        host.Click(BusOtherBtns.instance!.hndBrkBtn!);

        MoveBusTo(host, border);
        Assert.False(hud.loadingMapWarn!.ActiveSelf);
        Assert.True(hud.noPassengerWarn!.ActiveSelf);
        Assert.Equal(0, host.Engine.Prefs.GetInt("NextRegion"));
        // The second visit needs this collider to be noticed again, so the refusal has to leave it
        // enabled.
        Assert.True(border.GetComponent<Collider>()!.Enabled);

        Board(host);
        Assert.False(hud.noPassengerWarn.ActiveSelf);
        host.Click(BusOtherBtns.instance!.hndBrkBtn!);
        MoveBusTo(host, border);
        Assert.True(hud.loadingMapWarn.ActiveSelf);
        Assert.Equal(1, host.Engine.Prefs.GetInt("NextRegion"));
    }

    [Theory]
    [InlineData("City 2", 6, 7)]
    [InlineData("CityNew 1", 23, 25)]
    public void Arriving_with_nobody_aboard_shows_no_button_locks_nothing_and_pays_nothing(string scene, int from, int to)
    {
        // A store left by a drive that crossed empty.
        using var host = Open(scene, from, to, acrossBorder: true);
        // Open's load ran without isSecondRoute, so these scenes are loaded again with it set. The
        // instances are fetched only after this, as they must come from the second load.
        if (scene.StartsWith("CityNew", StringComparison.Ordinal))
        {
            host.Engine.Prefs.SetInt("isSecondRoute", 1);
            host.Engine.Scenes.LoadScene(scene);
            host.RunSeconds(0.7f);
        }
        var panel = BusOtherBtns.instance!;
        MoveBusTo(host, DropZone(GameMgr.instance!));
        // Proves that the bus really stands in the drop-off zone; without it a hidden button would
        // say nothing.
        Assert.True(BusLiv.instance!.exitPoint);
        Assert.False(panel.psgrBtn!.GameObject.ActiveSelf);

        panel.LoadUnloadPassengers();
        // Leaves time for a walk or a finish that the press might have started to show itself.
        host.RunSeconds(5f);
        AssertNotLocked(host);
        Assert.False(GCanv.instance!.finishWarn!.ActiveSelf);
    }

    [Fact]
    public void Passengers_carried_across_a_border_are_aboard_on_the_bus_from_the_next_scenes_first_frame()
    {
        using var host = Open("City 1", 6, 7);
        Board(host);
        host.Click(BusOtherBtns.instance!.hndBrkBtn!);
        MoveBusTo(host, ActiveChild(GameMgr.instance!.nextRegCsrPrt));
        // Reaching the border only brings up the warning; this press on its button starts the
        // crossing.
        host.Click(GCanv.instance!.loadingMapWarnBtn!);
        // The wait stops as soon as the name changes, so the asserts below see the new scene
        // before its start-up time has run.
        Assert.True(host.RunUntil(() => host.Scene!.Name == "City 2", 5));

        // Before the bus is readied and its seats shown: the body already says who rides.
        var body = BusLiv.instance!;
        Assert.True(body.hasPassenger);
        Assert.False(body.passengerSitPrt!.GameObject.ActiveSelf);
        host.RunSeconds(0.7f);
        Assert.True(body.hasPassenger);
        Assert.True(body.passengerSitPrt.GameObject.ActiveSelf);

        // And the drop-off sets them down as it would after a boarding in this scene.
        var panel = BusOtherBtns.instance!;
        MoveBusTo(host, DropZone(GameMgr.instance!));
        Assert.True(panel.psgrBtn!.GameObject.ActiveSelf);
        host.Click(panel.psgrBtn);
        Assert.True(host.RunUntil(() => !body.hasPassenger, 60));
        // The pref has to fall together with the body's state, or the next scene would start with
        // passengers who have already left.
        Assert.Equal(0, host.Engine.Prefs.GetInt("BusHasPassenger"));
    }
}
