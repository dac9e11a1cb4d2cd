using Lintas.Engine;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class PlannerTests
{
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
        Assert.True(m.toCities[from]!.Interactable == (from >= first && from <= last));
        Assert.Same(m.mapBtnSprites[1], m.toCities[from]!.Image!.Texture);
        Assert.Equal(Cities(from), f.Prefs.GetString(PrefKeys.SelectedFromName));

        f.Click(m.closeToListBtn);
        Assert.True(f.Shown(m.panelFrom));
        Assert.All(m.toCities, b => Assert.True(b!.Interactable && b.Enabled && b.Image!.Texture == m.mapBtnSprites[0]));
    }

    private static string Cities(int i) => Lintas.Content.Map.Cities.All[i].Name;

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
        var group = m.pathsPrt[HomeMenu.IslandGroup(Math.Min(from, to))]!;
        var shown = Enumerable.Range(0, group.ChildCount).Select(group.GetChild).Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal([piece], shown);
        AssertRouteShown(f, from, to, income);
        AssertLoads(f, scene);
    }

    [Theory]
    [InlineData(6, 17, "City 1")]
    [InlineData(17, 6, "City 12")]
    [InlineData(9, 11, "City 4")]
    public void Old_map_links_between_the_two_cities_light_up(int from, int to, string scene)
    {
        using var f = PlanAndConfirm(from, to);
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
        f.Click(m.backStgBtn);
        Assert.True(f.Shown(m.menuSltMap));
        f.Click(m.closeOkpathBtn);
        Assert.True(f.Shown(m.panelTo));
        Assert.False(f.Shown(m.panelOkpath));
        Assert.All(Enumerable.Range(0, 32), i => Assert.False(m.pinsPrt!.GetChild(i).GameObject.ActiveSelf));
        Assert.All(m.pathsPrt, g => Assert.All(Enumerable.Range(0, g!.ChildCount), k => Assert.False(g.GetChild(k).GameObject.ActiveSelf)));
        Assert.Null(f.Host.Engine.Ui.WhyNotClickable(m.toCities[10]!));
        Assert.NotNull(f.Host.Engine.Ui.WhyNotClickable(m.toCities[4]!));
    }

    [Fact]
    public void Every_allowed_pair_has_its_road_and_every_city_button_can_be_pressed()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        for (int from = 0; from < 32; from++)
        {
            var (first, last) = HomeMenu.AllowedDestinations(from);
            for (int to = first; to <= last; to++)
            {
                if (to == from) continue;
                int lo = Math.Min(from, to), hi = Math.Max(from, to);
                var name = HomeMenu.RoadPieceName(lo, hi);
                if (name != null) Assert.NotNull(m.pathsPrt[HomeMenu.IslandGroup(lo)]!.Find(name));
                else Assert.True(hi - 7 < m.pathsPrt[1]!.ChildCount);
            }
        }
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
        for (int i = 0; i < 4; i++) f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.panelRain));
        f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.connection));
        Assert.True(f.Shown(m.panelRain));
        Assert.False(f.Shown(m.loading));
        Assert.False(f.Prefs.HasKey(PrefKeys.DayNightTimeLong));
        f.Host.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        int before = Lintas.Platform.Ads.Ads.Service.InterstitialCount;
        f.Click(m.connectionBtn);
        Assert.True(f.Shown(m.loading));
        Assert.Equal(before + 1, Lintas.Platform.Ads.Ads.Service.InterstitialCount);
        f.Host.RunSeconds(2.05f);
        Assert.Equal(Lintas.Content.Menu.MenuDesign.DayMinutes * 60, f.Prefs.GetInt(PrefKeys.DayNightTimeLong));
        Assert.Equal(Lintas.Content.Menu.MenuDesign.TankLitres, f.Prefs.GetFloat(PrefKeys.FuelCapacity));
        Assert.Equal(Lintas.Content.Menu.MenuDesign.TankLitres, f.Prefs.GetFloat(PrefKeys.FuelDefaultCapacity));
        Assert.True(f.Host.Engine.Log.Contains("'City 1'"));
    }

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

    private static void AssertLoads(MenuFixture f, string scene)
    {
        var m = f.Menu;
        for (int i = 0; i < 5; i++) f.Click(m.nextStgBtn);
        Assert.True(f.Shown(m.loading));
        f.Host.RunSeconds(1.9f);
        Assert.False(f.Host.Engine.Log.Contains("'" + scene + "'"));
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Host.Engine.Log.Contains("Scene '" + scene + "' cannot be loaded"));
    }
}
