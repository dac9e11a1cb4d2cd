/*
 * Checks the five settings pages that follow a confirmed trip: their order, the marks on chosen
 * options, and how the graphics page keeps up with the engine's quality level. A chosen option is
 * marked by making its button not interactable, so the tests read the marks from that flag.
 * AtSettings opens the first page, and the tests then compare buttons, stored keys and the level
 * drawn, which can differ: a stored graphics level is not applied by the menu itself.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class SettingsTests
{
    /// <summary>
    /// The callback fills the store through the fixture before the menu is used. Any allowed trip
    /// would do to reach the pages; the caller disposes the fixture.
    /// </summary>
    private static MenuFixture AtSettings(Action<Lintas.Engine.PrefStore>? prefs = null)
    {
        var f = new MenuFixture(prefs);
        var m = f.Menu;
        f.Click(m.playBtn);
        f.Click(m.fromCities[2]);
        f.Click(m.toCities[4]);
        f.Click(m.confirmPathBtn);
        return f;
    }

    [Fact]
    public void Next_and_back_walk_the_five_pages_in_order()
    {
        using var f = AtSettings();
        var m = f.Menu;
        GameObject?[] pages = [m.panelGrpc, m.panelCtrl, m.panelTrfc, m.panelTime, m.panelRain];
        // Checks all five pages each time, so a page left open behind the new one fails as well as
        // a wrong page.
        void OnlyPage(int p)
        {
            for (int i = 0; i < 5; i++) Assert.Equal(i == p, pages[i]!.ActiveSelf);
            Assert.True(f.Shown(m.menuSltStg));
            Assert.True(f.Shown(m.giftBtn!.GameObject));
        }
        OnlyPage(0);
        for (int p = 1; p < 5; p++) { f.Click(m.nextStgBtn); OnlyPage(p); }
        for (int p = 3; p >= 0; p--) { f.Click(m.backStgBtn); OnlyPage(p); }
        // Back from the first page leaves the settings for the map, where the confirmation is
        // still open.
        f.Click(m.backStgBtn);
        Assert.True(f.Shown(m.menuSltMap));
        Assert.True(f.Shown(m.panelOkpath));
        Assert.All(pages, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void Stored_options_are_marked_and_a_new_choice_moves_the_mark()
    {
        using var f = AtSettings(p => { p.SetInt(PrefKeys.SelectedTime, 2); p.SetInt(PrefKeys.SelectedGrph, 4); });
        var m = f.Menu;
        // The window draws the kept level before the first scene; headless nothing does, so do it here.
        f.Host.Engine.Quality.SetLevel(4);
        Button?[][] all = [m.grphOptBtn, m.ctrlOptBtns, m.trfcOptBtn, m.timeOptBtn, m.rainOptBtn];
        // One expected mark per page, in the order of the array above. Graphics 4 and time 2 were
        // set; the pages without a stored key fall back to option 0.
        int[] stored = [4, 0, 0, 2, 0];
        for (int p = 0; p < 5; p++)
            for (int i = 0; i < all[p].Length; i++) Assert.Equal(i != stored[p], all[p][i]!.Interactable);
        Assert.Equal(7, m.grphOptBtn.Length);

        f.Click(m.grphOptBtn[1]);
        Assert.Equal(1, f.Host.Engine.Quality.Level);
        // The old mark must be released as the new one is set, or the earlier option could never
        // be chosen again.
        Assert.True(m.grphOptBtn[4]!.Interactable);
        Assert.False(m.grphOptBtn[1]!.Interactable);

        f.Click(m.nextStgBtn);
        f.Click(m.nextStgBtn);
        f.Click(m.trfcOptBtn[2]);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.SelectedTrfc));
        Assert.True(m.trfcOptBtn[0]!.Interactable);
        Assert.False(m.trfcOptBtn[2]!.Interactable);
        Assert.NotNull(f.Host.WhyNotClickable(m.trfcOptBtn[2]!));
    }

    [Fact]
    public void The_menu_start_never_applies_the_stored_graphics_level()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.SelectedGrph, 0));
        // Level 0 is stored, yet Auto is still drawn, because applying the kept level is left to
        // the start-up code outside the menu.
        Assert.Equal(QualitySettings.Auto, f.Host.Engine.Quality.Level);
    }

    /// <summary>
    /// Returns the index of the one marked graphics button, or -1 if there is none, and fails as
    /// soon as it meets a second mark.
    /// </summary>
    private static int Marked(HomeMenu m)
    {
        int marked = -1;
        for (int i = 0; i < m.grphOptBtn.Length; i++)
        {
            if (m.grphOptBtn[i]!.Interactable) continue;
            Assert.Equal(-1, marked);
            marked = i;
        }
        return marked;
    }

    [Theory]
    // a fresh store (the first start's reset erases what the platform recorded), the level the platform
    // recorded before the reset, a store left at Very Low by an older build while Auto is drawn
    [InlineData(false, -1)]
    [InlineData(false, QualitySettings.Auto)]
    [InlineData(true, 0)]
    public void The_graphics_page_marks_the_level_drawn_and_follows_every_change(bool firstRunDone, int stored)
    {
        // A negative value writes no key, which stands for an empty store. In all three rows the
        // mark must follow the level drawn, even where the store says 0.
        using var f = new MenuFixture(p => { if (stored >= 0) p.SetInt(PrefKeys.SelectedGrph, stored); }, firstRunDone: firstRunDone);
        var m = f.Menu;
        Assert.Equal(QualitySettings.Auto, f.Host.Engine.Quality.Level);
        Assert.Equal(QualitySettings.Auto, Marked(m));

        f.Click(m.playBtn);
        f.Click(m.fromCities[2]);
        f.Click(m.toCities[4]);
        f.Click(m.confirmPathBtn);
        Assert.Equal(QualitySettings.Auto, Marked(m));
        f.Click(m.grphOptBtn[1]);
        Assert.Equal(1, Marked(m));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectedGrph));
        // A level set from elsewhere (the window's kept level, a bench) moves the mark too.
        f.Host.Engine.Quality.SetLevel(4);
        Assert.Equal(4, Marked(m));
        f.Click(m.grphOptBtn[QualitySettings.Auto]);
        Assert.Equal(QualitySettings.Auto, Marked(m));
        Assert.Equal(QualitySettings.Auto, f.Prefs.GetInt(PrefKeys.SelectedGrph));
        // Past the last level is drawn as the last, and stored and marked so.
        m.SelectGrph(9);
        Assert.Equal(QualitySettings.Auto, Marked(m));
        Assert.Equal(QualitySettings.Auto, f.Prefs.GetInt(PrefKeys.SelectedGrph));
    }

    /// <summary>
    /// Requires a child named Label that carries a Text; a button without one makes the test throw.
    /// </summary>
    private static string Label(Button? b) => b!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Auto_stands_first_shows_the_scale_it_uses_now_and_is_stored_after_the_fixed_levels()
    {
        using var f = AtSettings();
        var m = f.Menu;
        var auto = m.grphOptBtn[QualitySettings.Auto]!;
        for (int i = 0; i < QualitySettings.Auto; i++)
        {
            // Position and index differ on purpose here: Auto has the highest index but must lie
            // to the left of each fixed level, so code must not take the screen order for the
            // level number.
            Assert.True(auto.GetComponent<RectTransform>()!.ScreenRect.X < m.grphOptBtn[i]!.GetComponent<RectTransform>()!.ScreenRect.X);
            Assert.Equal(QualitySettings.LevelNames[i], Label(m.grphOptBtn[i]));
        }
        // Headless there are no frames to measure: Auto draws at full size.
        Assert.Equal("Auto (100 %)", Label(auto));

        // The window's measure moves while the page shows; the label follows on the next frame.
        f.Host.Engine.Quality.AutoScale = 0.85f;
        f.Host.RunFrames(1);
        Assert.Equal("Auto (85 %)", Label(auto));
        f.Host.Engine.Quality.AutoScale = 0.5f;
        f.Host.RunFrames(1);
        Assert.Equal("Auto (50 %)", Label(auto));

        // Auto is already the level in use, so another option is picked first; its button could
        // not be pressed otherwise.
        f.Click(m.grphOptBtn[1]);
        f.Click(auto);
        Assert.Equal(QualitySettings.Auto, f.Host.Engine.Quality.Level);
        // The fixed levels take 0 to 5, so Auto is stored as 6, the seventh button.
        Assert.Equal(6, f.Prefs.GetInt(PrefKeys.SelectedGrph));
        Assert.False(auto.Interactable);
        Assert.True(m.grphOptBtn[1]!.Interactable);
    }
}
