using Lintas.Game.Trips;

namespace Lintas.Game.Tests.Trips;

/// <summary>A trip's legs in driving order, as the route catalogue and both lints read them.</summary>
public class TripLegTests
{
    [Theory]
    // Old map east: picked up in the first region, through the middle ones, dropped in the last; the arrival opens no border.
    [InlineData(6, 9, "City 1:Pick:b|City 2:None:b|City 3:None:b|City 4:Drop:-")]
    // Old map west, one region apart.
    [InlineData(8, 7, "City 3:Pick:b|City 2:Drop:-")]
    // An island group: both legs in one scene, out to the border and back to the drop-off.
    [InlineData(0, 2, "CityNew 1:Pick:b|CityNew 1:Drop:-")]
    // The paired trip between Palembang and Bandar Lampung.
    [InlineData(5, 6, "CityNew 1:Pick:b|CityNew 1:Drop:-")]
    public void Legs_run_in_driving_order_from_the_pick_up_to_the_drop_off(int from, int to, string expected)
    {
        var legs = RouteCatalogueTests.Model().LegsOf(from, to);
        Assert.Equal(expected, string.Join("|", legs.Select(l => $"{l.Scene}:{l.Stop}:{(l.Border == TripModel.NoBorder ? "-" : "b")}")));
        Assert.All(legs, l => Assert.Equal(l.Stop != LegStop.Pick || !l.OldMap, l.DrawLine));
        if (!legs[0].OldMap) Assert.Equal(legs[0].Path + "-c", legs[1].Path);
    }

    [Fact]
    public void Every_allowed_trip_has_legs_that_end_at_a_drop_off_and_only_there()
    {
        var model = RouteCatalogueTests.Model();
        foreach (var (f, t) in model.AllowedTrips())
        {
            var legs = model.LegsOf(f, t);
            Assert.True(legs.Count >= 2, $"trip {f} to {t} has {legs.Count} legs");
            Assert.Equal(LegStop.Pick, legs[0].Stop);
            Assert.Equal(LegStop.Drop, legs[^1].Stop);
            Assert.All(legs.Skip(1).SkipLast(1), l => Assert.Equal(LegStop.None, l.Stop));
            Assert.Equal(model.SceneFor(f, t), legs[0].Scene);
        }
    }

    [Fact]
    public void A_trip_the_tables_do_not_serve_has_no_legs()
    {
        var model = RouteCatalogueTests.Model();
        Assert.Empty(model.LegsOf(6, 6));
        Assert.Null(model.OldMapLeg(12, 6, 9));
        Assert.Null(model.NewCityLeg(RouteKind.One, 0, 0, second: false));
    }
}
