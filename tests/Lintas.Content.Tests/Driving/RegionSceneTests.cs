/*
 * Starts the same trip in two ways, fresh in City 1 and arriving over the border in City 2, and
 * checks what the scene makes of each. Open only stores the prefs and boots; each test then runs
 * 0.7 seconds itself before it reads the scene's static instances. NextRegion decides which kind
 * of start it is.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Driving;

/// <summary>The first two regions as the trip Bandar Lampung → Cilegon meets them.</summary>
public class RegionSceneTests
{
    private static HeadlessHost Open(string scene, bool acrossBorder, int aboard = 0)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        var p = host.Engine.Prefs;
        p.SetInt("SelectedFrom", 6);
        p.SetInt("SelectedTo", 7);
        p.SetInt("PotentialIncome", 850);
        p.SetFloat("FuelCapacity", 80f);
        p.SetInt("NextRegion", acrossBorder ? 1 : 0);
        p.SetInt("BusHasPassenger", aboard);
        host.Boot(scene);
        return host;
    }

    [Fact]
    public void A_fresh_trip_stands_at_the_stop_with_the_handbrake_on()
    {
        using var host = Open("City 1", acrossBorder: false);
        host.RunSeconds(0.7f);
        var mgr = GameMgr.instance!;
        // The start depends on how the trip begins: the fresh trip takes spawn point 4 here, while
        // the arrival in City 2 takes point 1.
        Assert.Same(mgr.spawnPnts[4], mgr.busSpawnPnt);
        Assert.True(BusOtherBtns.instance!.onHandBrake);
        Assert.True(GCanv.instance!.hndBrkWarn!.ActiveSelf);
        Assert.True(mgr.pickPoint!.ActiveSelf);
        Assert.False(mgr.pathLine!.Enabled);
        // The bus faces along its way out: the route line's next points lie ahead of it.
        var bus = mgr.bus!.Transform;
        // Takes the point a quarter of the way through the line's list, so with 40 points it is
        // number 10. A positive dot product means it lies less than 90 degrees off the bus's
        // heading.
        var ahead = mgr.pathLine.GetPosition(mgr.pathLine.PositionCount / 4) - bus.Position;
        Assert.True(System.Numerics.Vector3.Dot(ahead, bus.Forward) > 0);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Across_the_border_the_bus_rolls_on_at_the_west_entry_with_its_passengers_seated(int aboard, bool seated)
    {
        using var host = Open("City 2", acrossBorder: true, aboard);
        host.RunSeconds(0.7f);
        var mgr = GameMgr.instance!;
        Assert.Same(mgr.spawnPnts[1], mgr.busSpawnPnt);
        // The scene uses the flag up while starting, so a later load is not taken for another
        // arrival.
        Assert.Equal(0, host.Engine.Prefs.GetInt("NextRegion"));
        Assert.False(BusOtherBtns.instance!.onHandBrake);
        Assert.Equal(seated, BusLiv.instance!.passengerSitPrt!.GameObject.ActiveSelf);
        Assert.True(mgr.dropPoint!.ActiveSelf);
        Assert.True(mgr.pathLine!.Enabled);
        Assert.Equal(80f, GCanv.instance!.fuelCap);
        // No press on the brake button comes before this: the bus has to gain speed on the gas
        // alone, which it could not do if the arrival had left it held.
        host.Engine.Input.HoldAction("gas", 0.6f);
        host.RunSeconds(3f);
        Assert.True(BusVehicle.ActivePlayer!.ForwardSpeedKmh > 3f);
    }
}
