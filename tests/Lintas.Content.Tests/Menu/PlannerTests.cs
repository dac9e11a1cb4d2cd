/*
 * Checks the trip planner from the departure list to the loaded driving scene: which destinations
 * each city allows, which roads and pins light up, the income shown, and the scene asked for.
 * Expected values come from GroupTable and plain arithmetic, while city names and the list of
 * allowed trips are read from TripModel. Most route tests start with PlanAndConfirm, which leaves
 * the menu on the first settings page; AssertRouteShown needs that page and returns to it, so
 * AssertLoads can then click through to the trip.
 */
using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Game.Trips;

namespace Lintas.Content.Tests.Menu;

public class PlannerTests
{
    /// <summary>
    /// Cities reach their own group, and 5 and 6 also reach each other across the border between
    /// two groups. So 5 allows 0 to 6 and 6 allows 5 to 17, while 7 starts at 6 because only city 6
    /// may cross.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 0, 6)]
    [InlineData(6, 5, 17)]
    [InlineData(7, 6, 17)]
    [InlineData(17, 6, 17)]
    [InlineData(20, 18, 22)]
    [InlineData(31, 29, 31)]
    public void A_departure_leaves_only_its_destinations_pressable(int from, int first, int last)
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.playBtn);
        f.Click(m.fromCities[from]);
        Assert.True(f.Shown(m.panelTo));
        var ui = f.Host.Engine.Ui;
        for (int i = 0; i < 32; i++)
        {
            bool pressable = ui.WhyNotClickable(m.toCities[i]!) == null;
            Assert.True(pressable == (i >= first && i <= last && i != from), $"destination {i} from {from}: pressable {pressable}");
        }
        // In each row the departure lies inside its own range, so its button stays Interactable
        // although the loop above found it not pressable. It is blocked by other means and set
        // apart by the second sprite.
        Assert.True(m.toCities[from]!.Interactable == (from >= first && from <= last));
        Assert.Same(m.mapBtnSprites[1], m.toCities[from]!.Image!.Texture);
        Assert.Equal(Cities(from), f.Prefs.GetString(PrefKeys.SelectedFromName));

        f.Click(m.closeToListBtn);
        Assert.True(f.Shown(m.panelFrom));
        // Closing the list must undo the range, the block and the sprite on all buttons, or the
        // next departure would inherit them.
        Assert.All(m.toCities, b => Assert.True(b!.Interactable && b.Enabled && b.Image!.Texture == m.mapBtnSprites[0]));
    }

    private static string Cities(int i) => TripModel.Current.Cities[i].Name;

    // The planner's own rules, written out independently of the trip model: the island groups by city number and
    // the road-piece names of the named groups.
    private static readonly (int first, int last, string? prefix, int offset)[] GroupTable =
    [
        (0, 5, "S", 1), (6, 17, null, 0), (18, 22, "K", -17), (23, 28, "Sl", -22), (29, 31, "MP", -28),
    ];

    /// <summary>
    /// The ranges cover 0 to 31 without gaps, so each city has one group; a number outside them
    /// gives -1, which callers would use as an index.
    /// </summary>
    private static int GroupOf(int city) => Array.FindIndex(GroupTable, g => city >= g.first && city <= g.last);

    /// <summary>
    /// A piece is named with the lower city first, whichever way the trip runs, and income is 850
    /// per step. For 22 to 18 the offset -17 gives K1 and K5, and four steps pay 3400.
    /// </summary>
    [Theory]
    [InlineData(5, 6, "S6 - S7", 850, "CityNew 1")]
    [InlineData(6, 5, "S6 - S7", 850, "CityNew 1")]
    [InlineData(1, 3, "S2 - S4", 1700, "CityNew 1")]
    [InlineData(22, 18, "K1 - K5", 3400, "CityNew 2")]
    [InlineData(23, 28, "Sl1 - Sl6", 4250, "CityNew 1")]
    [InlineData(30, 29, "MP1 - MP2", 850, "CityNew 2")]
    public void Named_road_pieces_income_and_scene(int from, int to, string piece, int income, string scene)
    {
        using var f = PlanAndConfirm(from, to);
        var m = f.Menu;
        // The lower city picks the group, so 5 to 6 and 6 to 5 both look in group 0, which holds
        // the piece across the border.
        var group = m.pathsPrt[GroupOf(Math.Min(from, to))]!;
        var shown = Enumerable.Range(0, group.ChildCount).Select(group.GetChild).Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal([piece], shown);
        AssertRouteShown(f, from, to, income);
        AssertLoads(f, scene);
    }

    /// <summary>
    /// Within this group the scene follows the departure, not the lower city: 6 gives City 1, 9
    /// gives City 4 and 17 gives City 12, always the departure minus 5.
    /// </summary>
    [Theory]
    [InlineData(6, 17, "City 1")]
    [InlineData(17, 6, "City 12")]
    [InlineData(9, 11, "City 4")]
    public void Old_map_links_between_the_two_cities_light_up(int from, int to, string scene)
    {
        using var f = PlanAndConfirm(from, to);
        // Link k joins cities k + 6 and k + 7. For 9 to 11, links 3 and 4 must be lit, two steps
        // worth 1700.
        var links = f.Menu.pathsPrt[1]!;
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        for (int k = 0; k < links.ChildCount; k++)
            Assert.Equal(k >= lo - 6 && k <= hi - 7, links.GetChild(k).GameObject.ActiveSelf);
        AssertRouteShown(f, from, to, (hi - lo) * 850);
        AssertLoads(f, scene);
    }

    [Fact]
    public void Going_back_from_the_confirmation_hides_pins_and_roads_and_keeps_the_destination_list()
    {
        using var f = PlanAndConfirm(6, 17);
        var m = f.Menu;
        // Back on the first settings page returns to the map with the confirmation still open;
        // only closing that leads to the destination list.
        f.Click(m.backStgBtn);
        Assert.True(f.Shown(m.menuSltMap));
        f.Click(m.closeOkpathBtn);
        Assert.True(f.Shown(m.panelTo));
        Assert.False(f.Shown(m.panelOkpath));
        Assert.All(Enumerable.Range(0, 32), i => Assert.False(m.pinsPrt!.GetChild(i).GameObject.ActiveSelf));
        Assert.All(m.pathsPrt, g => Assert.All(Enumerable.Range(0, g!.ChildCount), k => Assert.False(g.GetChild(k).GameObject.ActiveSelf)));
        // The list must still be the one for departure 6, which allows 5 to 17: city 10 can be
        // pressed and city 4 cannot.
        Assert.Null(f.Host.Engine.Ui.WhyNotClickable(m.toCities[10]!));
        Assert.NotNull(f.Host.Engine.Ui.WhyNotClickable(m.toCities[4]!));
    }

    [Fact]
    public void Every_allowed_pair_has_its_road_and_every_city_button_can_be_pressed()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        int pairs = 0;
        for (int from = 0; from < 32; from++)
        {
            for (int to = 0; to < 32; to++)
            {
                // The only trips between two groups, one in each direction.
                bool paired = (from == 5 && to == 6) || (from == 6 && to == 5);
                if (to == from || (GroupOf(from) != GroupOf(to) && !paired)) continue;
                pairs++;
                int lo = Math.Min(from, to), hi = Math.Max(from, to);
                var (_, _, prefix, offset) = GroupTable[GroupOf(lo)];
                // Named groups need a piece for each pair, while the unnamed one needs only its
                // chain of links: the highest index used is hi - 7, so a trip to 17 needs link 10.
                if (prefix != null) Assert.NotNull(m.pathsPrt[GroupOf(lo)]!.Find(prefix + (lo + offset) + " - " + prefix + (hi + offset)));
                else Assert.True(hi - 7 < m.pathsPrt[1]!.ChildCount);
            }
        }
        // Groups of 6, 12, 5, 6 and 3 cities give 30 + 132 + 20 + 30 + 6 = 218 ordered pairs, and
        // the border crossing adds 2.
        Assert.Equal(220, pairs);
        Assert.Equal(pairs, TripModel.Current.AllowedTrips().Count);
        f.Click(m.playBtn);
        var ui = f.Host.Engine.Ui;
        Assert.All(m.fromCities, b => Assert.Null(ui.WhyNotClickable(b!)));
        Assert.Equal(32, m.pinsPrt!.ChildCount);
    }

    [Fact]
    public void Offline_the_last_page_shows_the_notice_and_its_button_retries_once_online()
    {
        using var f = PlanAndConfirm(6, 17);
        var m = f.Menu;
        f.Host.Engine.App.Reachability = NetworkReachability.NotReachable;
        // Four clicks go from the first page to the fifth; the next one asks for the trip and is
        // the first to meet the missing connection.
        for (int i = 0; i < 4; i++) f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.panelRain));
        f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.connection));
        Assert.True(f.Shown(m.panelRain));
        Assert.False(f.Shown(m.loading));
        Assert.False(f.Prefs.HasKey(PrefKeys.DayNightTimeLong));
        f.Host.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The count is read through a static service, so the test checks its growth and not its
        // absolute value.
        int before = Lintas.Platform.Ads.Ads.Service.InterstitialCount;
        f.Click(m.connectionBtn);
        Assert.True(f.Shown(m.loading));
        Assert.Equal(before + 1, Lintas.Platform.Ads.Ads.Service.InterstitialCount);
        // The trip's values are checked after the wait because they belong to the start of a trip:
        // the offline attempt above had to leave the day length unwritten.
        f.Host.RunSeconds(2.05f);
        Assert.Equal(Lintas.Content.Menu.MenuDesign.DayMinutes * 60, f.Prefs.GetInt(PrefKeys.DayNightTimeLong));
        Assert.Equal(Lintas.Content.Menu.MenuDesign.TankLitres, f.Prefs.GetFloat(PrefKeys.FuelCapacity));
        Assert.Equal(Lintas.Content.Menu.MenuDesign.TankLitres, f.Prefs.GetFloat(PrefKeys.FuelDefaultCapacity));
        AssertLoaded(f, "City 1");
    }

    [Fact]
    public void A_trip_planned_after_going_home_from_a_border_starts_clean()
    {
        // What a border writes, left behind by the home button before the next region loaded.
        using var f = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.NextRegion, 1);
            p.SetFloat(PrefKeys.CurrentTimeOfDay, 0.9f);
            p.SetInt(PrefKeys.BusHasPassenger, 1);
            p.SetInt(PrefKeys.SelectedTime, 1);
            p.SetInt(PrefKeys.SelectedRain, 2);
        });
        f.PlanAndStart(6, 7);
        f.Host.RunSeconds(2.1f);
        AssertLoaded(f, "City 1");
        f.Host.RunSeconds(0.7f);
        // Noon at 0.5 must replace the 0.9 left in the store. The checks below do the same for the
        // bus: it stands in neutral on the handbrake, and its passengers are hidden although the
        // store said it carried some.
        Assert.Equal(0.5f, Component.FindObjectOfType<Lintas.Game.World.DayNightController>()!._currentTimeOfDay, 4);
        Assert.True(Lintas.Game.Bus.BusOtherBtns.instance!.onHandBrake);
        Assert.True(Lintas.Game.Scene.GCanv.instance!.hndBrkWarn!.ActiveSelf);
        Assert.True(Lintas.Platform.Vehicle.BusVehicle.ActivePlayer!.Neutral);
        Assert.False(Lintas.Game.Bus.BusLiv.instance!.passengerSitPrt!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Leaves the first settings page open and hands the live fixture to the caller, who must
    /// dispose it. The pair has to be an allowed one, or the destination click cannot lead to the
    /// confirmation.
    /// </summary>
    private static MenuFixture PlanAndConfirm(int from, int to)
    {
        var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.playBtn);
        Assert.True(f.Shown(m.menuSltMap));
        Assert.False(f.Shown(m.giftBtn!.GameObject));
        Assert.True(f.Shown(m.camMap));
        f.Click(m.fromCities[from]);
        f.Click(m.toCities[to]);
        f.Click(m.confirmPathBtn);
        Assert.True(f.Shown(m.panelGrpc));
        return f;
    }

    /// <summary>
    /// Reads the route on the first settings page, then steps back to the confirmation and confirms
    /// again, which also shows that returning keeps the plan and leaves the page ready for
    /// AssertLoads.
    /// </summary>
    private static void AssertRouteShown(MenuFixture f, int from, int to, int income)
    {
        var m = f.Menu;
        Assert.Equal(income, f.Prefs.GetInt(PrefKeys.PotentialIncome));
        Assert.Equal("RP. " + income, m.potIncomeTxt!.Value);
        Assert.Equal(Cities(from), m.fromCityTxt!.Value);
        Assert.Equal(Cities(to), m.toCityTxt!.Value);
        for (int i = 0; i < 32; i++) Assert.Equal(i == from || i == to, m.pinsPrt!.GetChild(i).GameObject.ActiveSelf);
        f.Click(m.backStgBtn);
        Assert.True(f.Shown(m.panelOkpath));
        f.Click(m.confirmPathBtn);
    }

    // A scene that exists is proved by being the one loaded; until a region is written, by the load that was asked for.
    private static void AssertLoads(MenuFixture f, string scene)
    {
        var m = f.Menu;
        // Four clicks reach the last page and the fifth starts the trip. The checks at 1.9 and 2.1
        // seconds then bracket the load, so a much shorter or longer wait fails.
        for (int i = 0; i < 5; i++) f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.loading));
        f.Host.RunSeconds(1.9f);
        Assert.Equal("Menu", f.Host.Engine.Scenes.ActiveScene!.Name);
        f.Host.RunSeconds(0.2f);
        AssertLoaded(f, scene);
    }

    /// <summary>
    /// Registration is checked first, so a missing scene is reported by name and not as a mismatch
    /// with the active one.
    /// </summary>
    private static void AssertLoaded(MenuFixture f, string scene)
    {
        // Every driving scene the planner can ask for exists.
        Assert.True(f.Host.Engine.Scenes.Has(scene), scene + " is not registered");
        Assert.Equal(scene, f.Host.Engine.Scenes.ActiveScene!.Name);
    }
}
