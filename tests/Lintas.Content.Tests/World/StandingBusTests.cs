using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.World;

/// <summary>Traffic and the bus in a real region: cars go round the bus standing at its stop, never across a
/// junction or a level crossing, and the bus going in on red is noted.</summary>
public class StandingBusTests
{
    /// <summary>City 3 (Jakarta) as the trip from Jakarta loads it: the bus at its stop in the town road's lane.</summary>
    private static HeadlessHost Jakarta(string dir)
    {
        var host = new HeadlessHost(new EngineOptions { DataDir = dir });
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedTrfc", 2);
        host.Engine.Prefs.SetInt("SelectedFrom", 8);
        host.Engine.Prefs.SetInt("SelectedTo", 9);
        host.Boot("City 3");
        host.RunFrames(2);
        return host;
    }

    private static void InTemp(Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-standing-").FullName;
        try { test(dir); }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_car_behind_the_standing_bus_goes_round_it_when_the_other_lane_is_clear_and_pulls_in_ahead()
    {
        InTemp(dir =>
        {
            using var host = Jakarta(dir);
            var bus = BusVehicle.ActivePlayer!;
            var list = LandVehicleList.instance!;
            var cars = host.Engine.Scenes.ActiveScene!.FindObjectsOfType<LandVehicle>(includeInactive: true);
            bool early = false;
            LandVehicle? by = null;
            host.RunUntil(() =>
            {
                foreach (var c in cars)
                {
                    if (!c.overtaking) continue;
                    early |= list.busStoodFor < LandVehicle.BusStandsBeforeOvertaking;
                    by ??= c;
                }
                return list.overtakes > 0;
            }, 120f);
            Assert.False(early, "a car went round the bus before it had stood 5 s");
            Assert.NotNull(by);
            Assert.True(list.overtakes > 0, "no car went round the standing bus in two minutes");
            // Back in its own lane, ahead of the bus.
            Assert.False(by!.overtaking);
            Assert.Equal(0f, by.splMv!.SideOffset);
            Assert.True(by.Transform.Position.X > bus.Transform.Position.X + 8f, $"it pulled in at x = {by.Transform.Position.X:0}, the bus at {bus.Transform.Position.X:0}");
        });
    }

    [Theory]
    // the lane the bus stands in, the node it stands at (counted back from the lane's end where negative)
    [InlineData("Traffic town road A", 60)]   // 30 m short of the town junction's lights
    [InlineData("Traffic road 4 A", 10)]      // 15 m short of the level crossing on the spur
    public void No_car_goes_round_the_bus_across_a_junction_or_a_level_crossing(string laneName, int node)
    {
        InTemp(dir =>
        {
            using var host = Jakarta(dir);
            var scene = host.Engine.Scenes.ActiveScene!;
            var lane = Array.Find(scene.FindObjectsOfType<LandVehicleTraffic>(includeInactive: true), l => l.Name == laneName)!;
            var t = lane.Transform;
            var at = t.GetChild(node).Position;
            var bus = BusVehicle.ActivePlayer!;
            bus.Teleport(at + new Vector3(0, 0.2f, 0), t.GetChild(node + 1).Position - at);
            var cars = scene.FindObjectsOfType<LandVehicle>(includeInactive: true);
            bool queued = false, round = false;
            host.RunUntil(() =>
            {
                foreach (var c in cars)
                {
                    queued |= c.detector is { BusAhead: true } && c.lane == lane;
                    round |= c.overtaking;
                }
                return false;
            }, 90f);
            Assert.True(queued, "no car came up behind the bus");
            Assert.False(round, "a car went round the bus there");
        });
    }

    [Fact]
    public void The_bus_going_into_the_box_on_red_is_noted_without_a_charge_and_on_green_is_not()
    {
        InTemp(dir =>
        {
            using var host = Jakarta(dir);
            var scene = host.Engine.Scenes.ActiveScene!;
            var lights = Assert.Single(scene.FindObjectsOfType<TrafficLights>(includeInactive: true));
            var j = lights.junction!;
            var bus = BusVehicle.ActivePlayer!;
            bus.GetComponent<Rigidbody>()!.IsKinematic = true;
            int money = host.Engine.Prefs.GetInt("CurrentMoney");
            // Through the box along the road, west to east, at 10 m/s, at a chosen second of the cycle.
            void Through(float second)
            {
                lights.offset = second - host.Engine.Time.TimeSinceStart;
                var start = j.Centre + new Vector3(-25f, 0.2f, -1.75f);
                bus.Teleport(start, Vector3.UnitX);
                host.RunFrames(2);
                for (int f = 0; f < 300; f++)
                {
                    bus.Transform.Position += new Vector3(10f / 60f, 0, 0);
                    host.RunFrames(1);
                }
            }
            Through(1f);
            Assert.Equal(0, lights.redRuns);
            Assert.NotEqual(TrafficTexts.RanRedLight, host.Engine.Note.Text);
            Through(26f);
            Assert.Equal(1, lights.redRuns);
            Assert.Equal(TrafficTexts.RanRedLight, host.Engine.Note.Text);
            Assert.Equal(money, host.Engine.Prefs.GetInt("CurrentMoney"));
        });
    }
}
