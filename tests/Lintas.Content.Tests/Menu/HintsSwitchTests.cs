using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Game.Scene;

namespace Lintas.Content.Tests.Menu;

/// <summary>The controls page switches the driving hints on for every trip and back to the first trips only.</summary>
public class HintsSwitchTests
{
    [Fact]
    public void The_hints_button_switches_every_trip_hints_on_and_off_and_says_which_by_keyboard_too()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.OpenControlsPage();
        Assert.True(f.Shown(m.panelCtrl));
        string Label() => m.hintsBtn!.GetComponentInChildren<Lintas.Engine.UI.Text>()!.Value;
        Assert.Equal(HomeMenu.HintsFirstLabel, Label());

        f.Click(m.hintsBtn);
        Assert.Equal(1, f.Host.Engine.Prefs.GetInt(GCanvHints.AlwaysKey));
        Assert.Equal(HomeMenu.HintsOnLabel, Label());

        // The focus frame reaches it, and Enter works it like a click.
        var nav = f.Host.Scene!.FindObjectOfType<MenuNav>()!;
        for (int i = 0; i < 200 && nav.focused != m.hintsBtn; i++) f.Tap(Key.Tab);
        Assert.Same(m.hintsBtn, nav.focused);
        f.Tap(Key.Enter);
        Assert.Equal(0, f.Host.Engine.Prefs.GetInt(GCanvHints.AlwaysKey));
        Assert.Equal(HomeMenu.HintsFirstLabel, Label());
    }
}
