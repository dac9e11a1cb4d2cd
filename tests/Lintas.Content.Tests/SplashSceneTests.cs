/*
 * Checks when the splash scene gives way to the menu, with and without a stored consent. Boot
 * prepares the preference before the game starts, and the tests bracket the moment of change
 * between two short runs.
 */
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests;

public class SplashSceneTests
{
    private static HeadlessHost Boot(int? consent)
    {
        var host = new HeadlessHost();
        // Null writes nothing, so the key stays absent, which differs from any stored number, even
        // -1.
        if (consent is int c) host.Engine.Prefs.SetInt("GDPRset", c);
        GameStartup.Install(host.Engine);
        host.Boot();
        return host;
    }

    [Fact]
    public void Without_consent_the_panel_waits_for_the_player_and_the_menu_follows_acceptance_by_two_seconds()
    {
        using var host = Boot(null);
        var spl = host.Scene!.FindObjectOfType<Spl>()!;
        Assert.True(spl.gdpr!.ActiveInHierarchy);
        host.RunSeconds(30);
        Assert.Equal("Splash", host.Scene!.Name);
        host.Click(spl.accBut!);
        Assert.False(spl.gdpr.ActiveInHierarchy);
        Assert.Equal(1, host.Engine.Prefs.GetInt("GDPRset"));
        // The two runs add up to 2.05 seconds, so the change must fall between 1.95 and 2.05 after
        // the click.
        host.RunSeconds(1.95f);
        Assert.Equal("Splash", host.Scene!.Name);
        host.RunSeconds(0.1f);
        Assert.Equal("Menu", host.Scene!.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_consent_skips_the_panel_and_loads_the_menu_after_one_and_a_half_seconds(int stored)
    {
        using var host = Boot(stored);
        var spl = host.Scene!.FindObjectOfType<Spl>()!;
        Assert.False(spl.gdpr!.ActiveInHierarchy);
        host.RunSeconds(1.45f);
        Assert.Equal("Splash", host.Scene!.Name);
        host.RunSeconds(0.1f);
        Assert.Equal("Menu", host.Scene!.Name);
    }
}
