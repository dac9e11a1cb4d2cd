/*
 * Checks how the menu picks its language and how it changes it. Two tests work the language button
 * by click and by keyboard, and read the labels, the stored preference and the engine's texts. The
 * last starts the menu on a new data folder with a given system locale and stored choice, both of
 * which must be in place before startup.
 */
using Lintas.Content.Lint;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class LanguageChoiceTests
{
    /// <summary>
    /// Gives one line per text box, its path and its value, hidden boxes included, so pages that
    /// have not been opened are compared as well.
    /// </summary>
    private static List<string> Values(MenuFixture f) =>
        [.. f.Host.Engine.Scenes.ActiveScene!.FindObjectsOfType<Text>(includeInactive: true).Select(t => TextLint.BoxPath(t) + " = " + t.Value)];

    [Fact]
    public void The_language_button_switches_every_text_of_the_menu_at_once_and_is_kept()
    {
        using var f = new MenuFixture();
        f.Click(f.Menu.playBtn);
        f.Click(f.Menu.fromCities[6]);
        f.Click(f.Menu.toCities[7]);
        f.Click(f.Menu.confirmPathBtn);
        f.Host.RunFrames(2);
        var label = f.Menu.languageBtn!.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal("Language: English", label.Value);

        f.Click(f.Menu.languageBtn);
        f.Host.RunFrames(2);
        // The choice is stored as soon as the button is pressed, and the label names the language
        // now in use.
        Assert.Equal("id", f.Prefs.GetString(PrefKeys.Language));
        Assert.Equal("Bahasa: Indonesia", label.Value);

        // The same screens as a menu that started in Bahasa Indonesia, down to the pages not shown yet.
        using var fresh = new MenuFixture(p => p.SetString(PrefKeys.Language, "id"));
        fresh.Click(fresh.Menu.playBtn);
        fresh.Click(fresh.Menu.fromCities[6]);
        fresh.Click(fresh.Menu.toCities[7]);
        fresh.Click(fresh.Menu.confirmPathBtn);
        fresh.Host.RunFrames(2);
        Assert.Equal(Values(fresh), Values(f));
        // The second fixture started an engine of its own, so the first one is made current again
        // before its menu is clicked.
        f.Host.Engine.MakeCurrent();

        f.Click(f.Menu.languageBtn);
        f.Host.RunFrames(2);
        Assert.Equal(("en", "Language: English", "Graphics quality"),
            (f.Prefs.GetString(PrefKeys.Language), label.Value, f.Menu.panelGrpc!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void The_keyboard_reaches_the_language_button_and_presses_it()
    {
        using var f = new MenuFixture();
        f.Click(f.Menu.playBtn);
        f.Click(f.Menu.fromCities[6]);
        f.Click(f.Menu.toCities[7]);
        f.Click(f.Menu.confirmPathBtn);
        var nav = f.Host.Scene!.FindObjectOfType<MenuNav>()!;
        // At most 20 taps, so a button the focus never reaches fails the next assertion instead of
        // hanging the test.
        for (int i = 0; i < 20 && nav.focused != f.Menu.languageBtn; i++) f.Tap(Key.Tab);
        Assert.Same(f.Menu.languageBtn, nav.focused);
        f.Tap(Key.Enter);
        Assert.Equal(("id", "Lanjut"), (f.Host.Engine.Texts.Language, f.Menu.nextStgBtn!.GetComponentInChildren<Text>()!.Value));
    }

    /// <summary>
    /// The cases run from no stored choice, through a stored choice that goes against the locale,
    /// to a stored value that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("id_ID.UTF-8", null, "id", "Kembali")]
    [InlineData("en_US.UTF-8", null, "en", "Back")]
    [InlineData(null, null, "en", "Back")]
    // A choice the player made outweighs the locale, either way.
    [InlineData("id_ID.UTF-8", "en", "en", "Back")]
    [InlineData("C.UTF-8", "id", "id", "Kembali")]
    // A stored value the game never writes is no choice: the locale decides.
    [InlineData("id_ID.UTF-8", "fr", "id", "Kembali")]
    public void A_fresh_data_folder_follows_the_system_locale_until_the_player_chooses(string? locale, string? stored, string language, string back)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-lang-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, SystemLocale = locale, RethrowComponentExceptions = true });
            host.Engine.Prefs.SetInt(PrefKeys.FirstRunKey(host.Engine.App.Version), 1);
            // With null the key is left out altogether, which is how a player who has never chosen
            // looks to the game.
            if (stored != null) host.Engine.Prefs.SetString(PrefKeys.Language, stored);
            GameStartup.Install(host.Engine);
            host.Boot("Menu");
            host.RunFrames(2);
            Assert.Equal(language, host.Engine.Texts.Language);
            // The label of the first bottom button stands in for the whole menu: it shows that the
            // language reached the screen and not only the engine's setting.
            var backBtn = HomeMenu.instance!.botButtonStgs!.GetChild(0).Find("Text")!.GameObject.GetComponent<Text>()!;
            Assert.Equal(back, backBtn.Value);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the folder goes.
            // A folder that cannot be deleted must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
