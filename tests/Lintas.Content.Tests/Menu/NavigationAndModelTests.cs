/*
 * Drives the headless menu by keys, pad and clicks to check its focus, music and links, and builds
 * every bus in the catalogue to check its parts. A second class measures what the menu allocates:
 * BytesPerFrame takes the steady cost of a frame, and MenuShare subtracts the same figure with the
 * menu's components switched off. Each test makes its own host, so none depends on another's
 * state, but within a test the order of clicks decides which page is open.
 */
using Lintas.Content.Buses;
using Lintas.Engine;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class NavigationAndModelTests
{
    private static void Tap(MenuFixture f, Key key) => f.Tap(key);

    /// <summary>
    /// Follows the focus through a whole round: garage, departures, destinations and back again,
    /// with keyboard and pad used in turn.
    /// </summary>
    [Fact]
    public void Keys_and_pad_move_the_focus_press_buttons_and_go_back()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var nav = f.Host.Scene!.FindObjectOfType<MenuNav>()!;
        Tap(f, Key.Right);
        Assert.NotNull(nav.focused);
        Assert.True(nav.focusRing!.GameObject.ActiveSelf);
        // Walk down to the bottom row and press the centre button: the drive button.
        for (int i = 0; i < 6; i++) Tap(f, Key.Down);
        // The focus is set by hand, so the press does not depend on where the walk above ended.
        nav.focused = m.playBtn;
        Tap(f, Key.PadA);
        Assert.True(f.Shown(m.menuSltMap));
        Assert.True(f.Shown(m.panelFrom));
        // Opening a page drops the focus, and the next arrow key has to find a new one there.
        Assert.Null(nav.focused);
        Tap(f, Key.Down);
        Assert.NotNull(nav.focused);
        nav.focused = m.fromCities[6];
        Tap(f, Key.Enter);
        Assert.True(f.Shown(m.panelTo));
        Tap(f, Key.Escape);
        Assert.True(f.Shown(m.panelFrom));
        Tap(f, Key.PadB);
        Assert.True(f.Shown(m.menuSltBus));
    }

    /// <summary>
    /// Calls Move directly, with x = 1 for right, and names the exact button each move must reach.
    /// </summary>
    [Fact]
    public void Arrow_moves_reach_a_button_in_the_pressed_direction()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var nav = f.Host.Scene!.FindObjectOfType<MenuNav>()!;
        nav.focused = m.playBtn;
        nav.Move(new System.Numerics.Vector2(1, 0));
        Assert.Same(m.nextLivBtn, nav.focused);
        // Two moves are needed, since the focus starts from the button right of the drive button
        // and must end on the one to its left.
        nav.Move(new System.Numerics.Vector2(-1, 0));
        nav.Move(new System.Numerics.Vector2(-1, 0));
        Assert.Same(m.prevLivBtn, nav.focused);
        var ui = f.Host.Engine.Ui;
        // A null answer means nothing stops the click, so the focus can only be offered buttons
        // that a player could press.
        Assert.All(nav.Candidates(), b => Assert.Null(ui.WhyNotClickable(b)));
    }

    /// <summary>
    /// Needs only a host with an empty scene, because the buses are built straight from the
    /// catalogue.
    /// </summary>
    [Fact]
    public void Five_different_buses_each_carry_every_part_the_bus_body_needs()
    {
        using var host = new Lintas.Engine.Hosting.HeadlessHost();
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Boot("Empty");
        var sizes = new HashSet<(float, float)>();
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            var p = BusCatalog.Build(i);
            // Mesh bounds are unscaled, so the body's local scale is applied to get its real
            // length (Z) and height (Y). The set then ends up smaller than the catalogue if two
            // buses share both.
            var extent = (p.Body.Mesh.BoundsMax - p.Body.Mesh.BoundsMin) * p.Body.Transform.LocalScale;
            sizes.Add((extent.Z, extent.Y));
            Assert.True(p.Liveries.Length >= 3);
            Assert.Equal(p.Liveries.Length, p.Liveries.Distinct().Count());
            foreach (var door in new[] { p.LeftDoor, p.RightDoor, p.BackDoor })
            {
                var an = door.Transform.Parent!.GameObject.GetComponent<Animator>()!;
                Assert.True(an.HasParameter("Open"));
            }
            Assert.False(p.WiperLeft.Enabled);
            Assert.False(p.WiperRight.Enabled);
            Assert.NotSame(p.FrontLeftLamp, p.FrontLeftGlow);
            // Seats, ways in and ways out must match in number, so that no seat is left without a
            // path.
            Assert.Equal(p.PassengerSits.ChildCount, p.EnterBusPaths.ChildCount);
            Assert.Equal(p.PassengerSits.ChildCount, p.ExitBusPaths.ChildCount);
            Assert.True(p.PassengerSits.ChildCount >= 4);
            Assert.All(p.PassengerSits.Children, s => Assert.True(s.GameObject.GetComponent<Animator>()!.HasParameter("Sit")));
            Assert.Equal("BusAudios", p.BusAudios.Name);
            Assert.Equal(7, p.BusAudios.ChildCount);
            Assert.All(p.BusAudios.Children, c => Assert.NotNull(c.GameObject.GetComponent<AudioSource>()!.Clip));
            Assert.Same(p.Root.Transform, p.SteeringWheel.Parent);
            Assert.NotNull(p.Root.Transform.Find("BusAudios"));
        }
        Assert.Equal(BusCatalog.Count, sizes.Count);
        Assert.Equal("Double-Decker", BusCatalog.Template(2).Name);
    }

    /// <summary>
    /// The fixture has run only two frames when the test begins, which is why the music must still
    /// be silent before the quarter second passes.
    /// </summary>
    [Fact]
    public void Menu_music_is_three_clips_of_our_own_and_one_plays_a_quarter_second_after_start()
    {
        using var f = new MenuFixture();
        var music = f.Host.Scene!.Find("Busses")!.GetComponent<AudioSource>()!;
        Assert.Same(music, f.Menu.musicPly);
        Assert.True(f.Menu.musics.Length >= 3);
        Assert.All(f.Menu.musics, c =>
        {
            Assert.True(c.Length > 10);
            // Audible but not crushed against the limits.
            double rms = Math.Sqrt(c.Samples.Average(v => (double)v * v));
            Assert.InRange(rms, 0.03, 0.5);
            // Integer division sets the limit at one sample in a thousand: a clip of 441,000
            // samples must have fewer than 441 near full scale.
            Assert.True(c.Samples.Count(v => Math.Abs(v) >= 0.999f) < c.Samples.Length / 1000);
        });
        Assert.Equal(f.Menu.musics.Length, f.Menu.musics.Select(c => c.Name).Distinct().Count());
        Assert.False(music.IsPlaying);
        f.Host.RunSeconds(0.25f);
        Assert.True(music.IsPlaying);
        Assert.Contains(music.Clip, f.Menu.musics);
        Assert.Equal("Lintas Nusantara", f.Menu.gameNameTxt!.Value);
        Assert.True(Lintas.Platform.Ads.Ads.Service.Initialized && Lintas.Platform.Ads.Ads.Service.Consent);
    }

    /// <summary>
    /// The rate button is clicked first because the addresses are recorded in order and the first
    /// must be the store page.
    /// </summary>
    [Fact]
    public void Links_open_https_addresses_only()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.rateBtn);
        f.Click(m.ytBtn);
        f.Click(m.igBtn);
        f.Click(m.privBtn);
        var opened = f.Host.Engine.App.OpenedUrls;
        Assert.Equal("https://play.google.com/store/apps/details?id=" + f.Host.Engine.App.Identifier, opened[0]);
        Assert.Equal(4, opened.Count);
        Assert.All(opened, u => Assert.StartsWith("https://", u, StringComparison.Ordinal));
    }
}

public class MenuSteadyStateTests
{
    // The least of three windows: what every frame allocates shows in each, while a one-off (a cache of the whole
    // process that another test running beside this one happened to fill late) shows in one at most.
    private static long BytesPerFrame(MenuFixture f)
    {
        // Sixty frames run unmeasured, so that first-use costs fall outside the windows.
        f.Host.RunFrames(60);
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // The counter covers this thread only, so work on other threads is not charged to the
            // frames. The division drops fractions: 1,900 bytes over 120 frames give 15.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.RunFrames(120);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / 120);
        }
        return least;
    }

    // What the menu's own components add to a frame, measured against the same scene with them switched off;
    // the engine and the platform stand-ins have their own small costs that are not the menu's.
    private static long MenuShare(MenuFixture f)
    {
        long on = BytesPerFrame(f);
        // Only components that are enabled now are kept, so switching them back on does not wake
        // one that was off before.
        var mine = f.Host.Scene!.FindObjectsOfType<Lintas.Engine.Component>(true)
            .Where(c => c.GetType().Namespace!.StartsWith("Lintas.Game", StringComparison.Ordinal) && c.Enabled).ToList();
        foreach (var c in mine) c.Enabled = false;
        long off = BytesPerFrame(f);
        // The components must run again before the caller clicks on to the next page and measures
        // there.
        foreach (var c in mine) c.Enabled = true;
        return on - off;
    }

    /// <summary>
    /// The limit of 16 bytes lies below the size of the smallest object on 64-bit .NET, 24 bytes,
    /// so even one allocation in every frame fails the test.
    /// </summary>
    [Fact]
    public void Menu_frames_allocate_nothing_once_warm()
    {
        using var f = new MenuFixture();
        // A full second takes the menu past the start of its music, which would otherwise fall
        // into the measurement.
        f.Host.RunSeconds(1);
        { long share = MenuShare(f); Assert.True(share < 16, "garage: " + share + " bytes a frame"); }
        var m = f.Menu;
        f.Click(m.playBtn);
        f.Click(m.fromCities[6]);
        { long share = MenuShare(f); Assert.True(share < 16, "map: " + share + " bytes a frame"); }
        f.Click(m.toCities[9]);
        f.Click(m.confirmPathBtn);
        { long share = MenuShare(f); Assert.True(share < 16, "settings: " + share + " bytes a frame"); }
    }
}
