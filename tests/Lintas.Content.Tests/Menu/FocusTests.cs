/*
 * Checks moving through the menu by keys and gamepad: where the focus goes at first, when it is
 * dropped, and how the frame round the focused button is sized. The tests press keys through the
 * fixture and read the focused button and the frame from the scene's MenuNav. Some set the focus
 * directly to begin at a certain button, and mouse clicks are used to reach a panel. A frame has
 * to run after such a change before the navigation and its frame follow.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

public class FocusTests
{
    private static void Tap(MenuFixture f, Key key) => f.Tap(key);

    private static MenuNav Nav(MenuFixture f) => f.Host.Scene!.FindObjectOfType<MenuNav>()!;

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.PadDown)]
    [InlineData(Key.Tab)]
    public void The_first_press_lands_on_drive_then_on_the_first_city_of_each_list(Key key)
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // With nothing focused a press does not move but picks the panel's main button, so all
        // four keys give the same result.
        Tap(f, key);
        Assert.Same(m.playBtn, Nav(f).focused);
        // Enter presses the focused button. The new panel starts without a usable focus, so the
        // next key again picks the first choice there.
        Tap(f, Key.Enter);
        Assert.True(f.Shown(m.panelFrom));
        Tap(f, key);
        Assert.Same(m.fromCities[0], Nav(f).focused);

        // From another island group the first city that can be picked is that group's next one, not city 0.
        Nav(f).focused = m.fromCities[23];
        Tap(f, Key.Enter);
        Tap(f, key);
        Assert.Same(m.toCities[24], Nav(f).focused);
    }

    [Fact]
    public void A_bus_for_sale_puts_the_first_press_on_buy()
    {
        using var f = new MenuFixture();
        // Steps to the second bus, which a new player does not own, so that buying takes the place
        // of driving as the main choice.
        f.Click(f.Menu.nextBtn);
        f.Host.RunFrames(1);
        Tap(f, Key.Down);
        Assert.Same(f.Menu.buyBtn, Nav(f).focused);
    }

    [Fact]
    public void The_loading_screen_hides_the_frame_and_nothing_there_takes_the_focus()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var nav = Nav(f);
        f.Click(m.playBtn);
        f.Click(m.fromCities[0]);
        f.Click(m.toCities[1]);
        f.Click(m.confirmPathBtn);
        // These four presses go through the stages; the next one, made below with Enter, opens the
        // loading screen.
        for (int i = 0; i < 4; i++) f.Click(m.nextStgBtn);
        Tap(f, Key.Down);
        Assert.Same(m.nextStgBtn, nav.focused);
        Tap(f, Key.Enter);
        Assert.True(f.Shown(m.loading));
        // The button that had the focus is now covered, and the navigation finds this out in the
        // following frame.
        f.Host.RunFrames(1);
        Assert.Null(nav.focused);
        Assert.False(nav.focusRing!.GameObject.ActiveSelf);
        // A further key must not bring the focus back while there is nothing to pick.
        Tap(f, Key.Right);
        Assert.Null(nav.focused);
        Assert.False(nav.focusRing.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_frame_goes_round_a_button_and_its_label_never_across_them()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var nav = Nav(f);
        f.Click(m.playBtn);
        var buttons = new List<Button> { m.fromCities[0]!, m.fromCities[17]!, m.fromCities[30]! };
        foreach (var b in buttons)
        {
            nav.focused = b;
            f.Host.RunFrames(1);
            var ring = nav.focusRing!;
            var inner = ring.CanvasRect;
            // The button's own rectangle and those of its direct children, the label among them,
            // are all held against the frame.
            foreach (var child in new[] { b.Transform }.Concat(Enumerable.Range(0, b.Transform.ChildCount).Select(b.Transform.GetChild)))
            {
                var r = child.GameObject.GetComponent<RectTransform>()!.CanvasRect;
                // An empty text draws nothing, so its rectangle may lie outside.
                if (child.GameObject.GetComponent<Text>() is { } t && t.Value.Length == 0) continue;
                // Each bar of the frame is 6 wide and centred on the frame's edge: it must stay clear of the rectangle.
                Assert.True(r.X >= inner.X + 3 && r.Y >= inner.Y + 3 && r.X + r.Width <= inner.X + inner.Width - 3 && r.Y + r.Height <= inner.Y + inner.Height - 3,
                    $"{b.GameObject.Name}/{child.GameObject.Name} {r} is not inside the frame {inner}");
            }
        }
    }
}
