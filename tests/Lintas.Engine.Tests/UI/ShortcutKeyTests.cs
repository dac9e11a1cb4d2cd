/*
 * Checks that a button's shortcut key obeys the same cover and visibility rules as the pointer,
 * and that the cover query also works for a hidden button. The helpers build canvases, panels and
 * buttons inside the scene delegate, and a click appends the button's name to a list. Tap then
 * plays a key press over two frames, and the list shows whether the key got through.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Engine.Tests.UI;

/// <summary>A button's shortcut key works it only where a pointer press would reach it.</summary>
public class ShortcutKeyTests
{
    private static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>
    /// Serves both as a plain cover and as the base of a button, since Btn adds its Button to the
    /// object made here.
    /// </summary>
    private static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 0), pos, size);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The size is fixed at 100 by 60, so a cover must overlap that area from pos to count.
    /// </summary>
    private static Button Btn(string name, Transform parent, Vector2 pos, Key shortcut, List<string> clicks)
    {
        var b = Panel(name, parent, pos, new Vector2(100, 60)).GameObject.AddComponent<Button>();
        b.Shortcut = shortcut;
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Press and release get a frame each; one frame for both would leave no frame with the key
    /// down.
    /// </summary>
    private static void Tap(Lintas.Engine.Hosting.HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.RunFrames(1);
        host.Engine.Input.SetKey(key, false);
        host.RunFrames(1);
    }

    [Fact]
    public void A_covered_button_ignores_its_key_and_one_covered_while_held_is_released_without_a_click()
    {
        var clicks = new List<string>();
        Button pay = null!;
        Image screen = null!;
        using var host = TestScene.Start(_ =>
        {
            var low = Canvas("low", 0);
            pay = Btn("pay", low.Transform, new(0, 0), Key.Enter, clicks);
            // A full screen on a canvas above, shown later, like the loading screen over a notice.
            screen = Panel("screen", Canvas("high", 5).Transform, new(0, 0), new(1280, 720));
            screen.GameObject.SetActive(false);
        });
        Tap(host, Key.Enter);
        Assert.Equal(["pay"], clicks);

        screen.GameObject.SetActive(true);
        // A click here would add a second "pay"; the unchanged list proves that the key was
        // ignored.
        Tap(host, Key.Enter);
        Assert.Equal(["pay"], clicks);

        screen.GameObject.SetActive(false);
        host.Engine.Input.SetKey(Key.Enter, true);
        host.RunFrames(1);
        Assert.True(pay.IsPressed);
        // Covering and letting go both happen before the next frame, which must drop the pressed
        // state without a click.
        screen.GameObject.SetActive(true);
        host.Engine.Input.SetKey(Key.Enter, false);
        host.RunFrames(1);
        Assert.False(pay.IsPressed);
        Assert.Equal(["pay"], clicks);
    }

    [Fact]
    public void A_hidden_button_is_covered_only_by_what_is_drawn_after_it_at_its_place()
    {
        var clicks = new List<string>();
        Button hidden = null!;
        Image before = null!, after = null!, above = null!, elsewhere = null!;
        using var host = TestScene.Start(_ =>
        {
            var c = Canvas("c", 0);
            before = Panel("before", c.Transform, new(0, 0), new(300, 300));
            // Switching off this parent hides the button while it keeps its place between 'before'
            // and 'after', and that place decides what counts as drawn over it.
            var group = new GameObject("group", c.Transform);
            group.AddComponent<RectTransform>().Stretch();
            hidden = Btn("hidden", group.Transform, new(50, 50), Key.L, clicks);
            group.SetActive(false);
            elsewhere = Panel("elsewhere", c.Transform, new(600, 0), new(100, 100));
            after = Panel("after", c.Transform, new(0, 0), new(300, 300));
            above = Panel("above", Canvas("top", 3).Transform, new(0, 0), new(300, 300));
        });
        var ui = host.Engine.Ui;
        after.GameObject.SetActive(false);
        above.GameObject.SetActive(false);
        // 'before' overlaps but is drawn earlier, and 'elsewhere' is drawn later but does not
        // overlap, so neither covers. The pointer still fails to reach the button, because it is
        // hidden.
        Assert.False(ui.IsCovered(hidden));
        Assert.False(ui.PointerReaches(hidden));

        after.GameObject.SetActive(true);
        Assert.True(ui.IsCovered(hidden));
        // Only images that take raycasts count as covers.
        after.RaycastTarget = false;
        Assert.False(ui.IsCovered(hidden));

        above.GameObject.SetActive(true);
        Assert.True(ui.IsCovered(hidden));

        // A hidden button's own key does nothing: it is not shown.
        Tap(host, Key.L);
        Assert.Empty(clicks);
    }
}
