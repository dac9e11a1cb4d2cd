/*
 * Checks which UI element a pointer press reaches and how buttons, sliders, images and shortcut
 * keys react, on canvases built in a headless host. Canvas, Btn and Cover build the objects inside
 * the scene delegate, and a button made by Btn appends its name to a shared clicks list, which
 * therefore shows both the number and the order of clicks. Pointer and key input is set on the
 * engine first, and a test then runs frames before it reads the outcome.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;

namespace Lintas.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Makes a root object; a canvas with a higher order lies above one with a lower order,
    /// whatever their places in the hierarchy.
    /// </summary>
    private static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>
    /// Anchored at (0, 0), so pos counts from the parent's origin corner. The listener captures the
    /// name, which lets several buttons share one list and still be told apart.
    /// </summary>
    private static Button Btn(string name, Transform parent, Vector2 pos, Vector2 size, List<string> clicks)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 0), pos, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// An image with no button: it handles no press, yet it keeps presses from what lies beneath
    /// it.
    /// </summary>
    private static Image Cover(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 0), pos, size);
        return go.AddComponent<Image>();
    }

    [Fact]
    public void The_topmost_element_under_the_pointer_decides_who_gets_the_press()
    {
        var clicks = new List<string>();
        // Filled in by the scene delegate, which has run by the time Start returns.
        Button under = null!, over = null!, high = null!, blocked = null!;
        Image panel = null!;
        using var host = TestScene.Start(_ =>
        {
            var low = Canvas("low", 0);
            var top = Canvas("top", 5);
            // 'top' comes first in the hierarchy but sorts above 'low'.
            top.Transform.SetAsFirstSibling();
            under = Btn("under", low.Transform, new(0, 0), new(200, 100), clicks);
            over = Btn("over", low.Transform, new(50, 0), new(200, 100), clicks);
            high = Btn("high", top.Transform, new(400, 0), new(100, 100), clicks);
            blocked = Btn("blocked", low.Transform, new(400, 0), new(100, 100), clicks);
            panel = Cover("panel", low.Transform, new(600, 0), new(300, 300));
        });
        var ui = host.Engine.Ui;
        var scene = host.Scene!;
        // 'under' spans x 0 to 200 and 'over' 50 to 250, so x = 20 lies in the first alone, while
        // x = 100 lies in both and goes to the later sibling. At x = 450 'high' and 'blocked' fill
        // the same rectangle, and the canvas order decides.
        Assert.Same(under.GameObject, ui.HandlerObjectAt(scene, new(20, 50)));
        Assert.Same(over.GameObject, ui.HandlerObjectAt(scene, new(100, 50)));
        Assert.Same(high.GameObject, ui.HandlerObjectAt(scene, new(450, 50)));
        Assert.Contains("'high' covers it", ui.WhyNotClickable(blocked));

        // A later sibling covering a button makes it unreachable; a hidden cover does not.
        var hidden = Btn("hiddenTarget", panel.Transform.Parent!, new(650, 50), new(50, 50), clicks);
        // Btn adds the target as the last sibling, above the panel. Taking over the panel's index
        // puts it before the panel, which then covers it: the target's x 650 to 700 lies inside
        // the panel's 600 to 900.
        hidden.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex());
        Assert.Contains("'panel'", ui.WhyNotClickable(hidden) ?? "", StringComparison.Ordinal);
        panel.GameObject.SetActive(false);
        // Null means that nothing stands in the way of a click.
        Assert.Null(ui.WhyNotClickable(hidden));

        host.Click(over);
        host.Click(high);
        Assert.Equal(["over", "high"], clicks);
    }

    [Fact]
    public void A_non_interactable_button_on_top_swallows_the_press_and_hidden_buttons_get_nothing()
    {
        var clicks = new List<string>();
        Button back = null!, front = null!;
        using var host = TestScene.Start(_ =>
        {
            var c = Canvas("c", 0);
            back = Btn("back", c.Transform, new(0, 0), new(100, 100), clicks);
            front = Btn("front", c.Transform, new(0, 0), new(100, 100), clicks);
        });
        // Both buttons fill the same rectangle and 'front' is the later sibling, so it takes the
        // hit. The press is sent as raw input because host.Click throws for a button it cannot
        // click, as the end of the test shows.
        front.Interactable = false;
        host.Engine.Input.PointerDown(new(50, 50));
        host.Engine.Input.PointerUp(new(50, 50));
        host.RunFrames(1);
        // If the press fell through the disabled button, the list would hold "back".
        Assert.Empty(clicks);
        Assert.Equal("the button is not interactable", host.WhyNotClickable(front));
        // Once inactive, 'front' no longer takes part in the hit test, and the same spot belongs
        // to 'back'.
        front.GameObject.SetActive(false);
        host.Click(back);
        Assert.Equal(["back"], clicks);
        Assert.Throws<InvalidOperationException>(() => host.Click(front));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_while_press_and_release_fire_alone()
    {
        var clicks = new List<string>();
        var events = new List<string>();
        Button a = null!;
        using var host = TestScene.Start(_ =>
        {
            var c = Canvas("c", 0);
            a = Btn("a", c.Transform, new(0, 0), new(100, 100), clicks);
            Btn("b", c.Transform, new(200, 0), new(100, 100), clicks);
        });
        a.OnPress.AddListener(() => events.Add("press"));
        a.OnRelease.AddListener(() => events.Add("release"));
        host.Engine.Input.PointerDown(new(50, 50));
        host.RunFrames(1);
        Assert.True(a.IsPressed);
        // Button b spans x 200 to 300, so the pointer goes up over b. The release event still goes
        // to a, which held the press, and neither button counts a click.
        host.Engine.Input.PointerMove(new(250, 50));
        host.Engine.Input.PointerUp(new(250, 50));
        host.RunFrames(1);
        Assert.Equal(["press", "release"], events);
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);
    }

    /// <summary>
    /// The sizes share one aspect ratio, so a single factor serves both axes: 2560 / 1280 and 1440
    /// / 720 are both 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void The_canvas_scales_to_the_window_and_anchors_place_elements(int w, int h, float scale)
    {
        Button b = null!;
        // Built by hand because TestScene.Start has no parameter for the screen size.
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = w, ScreenHeight = h });
        host.Engine.Scenes.Register("T", _ =>
        {
            var c = Canvas("c", 0);
            var go = new GameObject("br", c.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
            go.AddComponent<Image>();
            b = go.AddComponent<Button>();
        });
        host.Boot("T");
        var r = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The anchor also acts as the pivot: the element's far corner sits 10 units inside the
        // window's far corner, so its origin is 10 + 100 = 110 units in on x and 10 + 50 = 60 on
        // y. At scale 2 that gives 2560 - 220 = 2340 and 1440 - 120 = 1320. The last argument is
        // the number of decimal places compared.
        Assert.Equal(w - (110 * scale), r.X, 2);
        Assert.Equal(h - (60 * scale), r.Y, 2);
        Assert.Equal(100 * scale, r.Width, 2);
        Assert.Null(host.WhyNotClickable(b));
    }

    [Fact]
    public void A_slider_tells_listeners_only_of_later_changes_and_follows_a_drag()
    {
        Slider s = null!;
        using var host = TestScene.Start(_ =>
        {
            var c = Canvas("c", 0);
            var go = new GameObject("s", c.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 20));
            go.AddComponent<Image>();
            s = go.AddComponent<Slider>();
            // The range comes before the value, since a value outside the range is clamped.
            s.MinValue = 1;
            s.MaxValue = 3;
            s.Value = 2;
        });
        var heard = new List<float>();
        // The value was set before this listener joined, and joining does not replay it.
        s.OnValueChanged.AddListener(heard.Add);
        Assert.Empty(heard);
        // Setting 2 again is no change and stays silent; 9 is clamped to the maximum, so listeners
        // hear 3.
        s.Value = 2;
        s.Value = 9;
        Assert.Equal([3f], heard);
        // The track runs from x = 100 to 300. The press at its left end gives the minimum 1, and
        // the move to 200 is halfway: 1 + 0.5 * (3 - 1) = 2. The release at the same spot adds
        // nothing. Both steps are heard although they share one frame.
        host.Engine.Input.PointerDown(new(100, 110));
        host.Engine.Input.PointerMove(new(200, 110));
        host.Engine.Input.PointerUp(new(200, 110));
        host.RunFrames(1);
        Assert.Equal([3f, 1f, 2f], heard);
    }

    [Fact]
    public void Fill_amount_stays_within_zero_and_one()
    {
        using var host = TestScene.Start(_ => { });
        var img = new GameObject("i").AddComponent<Image>();
        // The property clamps at once, so no canvas and no frame is needed.
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -3;
        Assert.Equal(0f, img.FillAmount);
    }

    /// <summary>
    /// Runs a frame with the key down and another with it up, so the press and the release are
    /// handled in separate frames.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.RunFrames(1);
        host.Engine.Input.SetKey(key, false);
        host.RunFrames(1);
    }

    // A button's shortcut key works it only where a pointer press would reach it.
    [Fact]
    public void A_covered_button_ignores_its_key_and_one_covered_while_held_is_released_without_a_click()
    {
        var clicks = new List<string>();
        Button pay = null!;
        Image screen = null!;
        using var host = TestScene.Start(_ =>
        {
            var low = Canvas("low", 0);
            pay = Btn("pay", low.Transform, new(0, 0), new(100, 60), clicks);
            pay.Shortcut = Key.Enter;
            // A full screen on a canvas above, shown later, like the loading screen over a notice.
            screen = Cover("screen", Canvas("high", 5).Transform, new(0, 0), new(1280, 720));
            screen.GameObject.SetActive(false);
        });
        Tap(host, Key.Enter);
        Assert.Equal(["pay"], clicks);

        screen.GameObject.SetActive(true);
        // The list keeps its single entry from the first tap: the covered button adds none.
        Tap(host, Key.Enter);
        Assert.Equal(["pay"], clicks);

        screen.GameObject.SetActive(false);
        host.Engine.Input.SetKey(Key.Enter, true);
        host.RunFrames(1);
        Assert.True(pay.IsPressed);
        // The cover appears while the key is still held, and the key goes up before the next frame
        // runs. That frame must end the press without counting a click.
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
            before = Cover("before", c.Transform, new(0, 0), new(300, 300));
            // The group fills the canvas, so the button keeps canvas coordinates. It stands
            // between 'before' and 'after' in sibling order, and switching it off hides the button
            // through its parent.
            var group = new GameObject("group", c.Transform);
            group.AddComponent<RectTransform>().Stretch();
            hidden = Btn("hidden", group.Transform, new(50, 50), new(100, 60), clicks);
            hidden.Shortcut = Key.L;
            group.SetActive(false);
            elsewhere = Cover("elsewhere", c.Transform, new(600, 0), new(100, 100));
            after = Cover("after", c.Transform, new(0, 0), new(300, 300));
            above = Cover("above", Canvas("top", 3).Transform, new(0, 0), new(300, 300));
        });
        var ui = host.Engine.Ui;
        after.GameObject.SetActive(false);
        above.GameObject.SetActive(false);
        // Of the covers still shown, 'before' is drawn earlier and 'elsewhere' starts at x = 600,
        // far from the button's 50 to 150. So nothing covers the button, yet the pointer cannot
        // reach it because it is hidden: the two queries answer different questions.
        Assert.False(ui.IsCovered(hidden));
        Assert.False(ui.PointerReaches(hidden));

        after.GameObject.SetActive(true);
        Assert.True(ui.IsCovered(hidden));
        // An image that takes no raycasts does not count as a cover, even while it is shown.
        after.RaycastTarget = false;
        Assert.False(ui.IsCovered(hidden));

        // This one covers through its canvas order, with 'after' still letting rays through.
        above.GameObject.SetActive(true);
        Assert.True(ui.IsCovered(hidden));

        // A hidden button's own key does nothing: it is not shown.
        Tap(host, Key.L);
        Assert.Empty(clicks);
    }
}
