using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>
/// Keyboard and gamepad for the menu: arrows or the d-pad move a visible focus between the buttons that can be
/// pressed now, Enter/Space or A presses the focused one (through the same hit-test a pointer uses), Escape or
/// B goes back one view.
/// </summary>
public sealed class MenuNav : Component
{
    /// <summary>The focus frame, on a canvas above the menu; its rectangle is moved onto the focused button.</summary>
    public RectTransform? focusRing;
    public Button? focused;

    private readonly List<Button> _candidates = new();
    private Rect _ringFor;

    protected override void Update()
    {
        if (Pressed(Key.Up, Key.PadUp, Key.W)) Move(new Vector2(0, -1));
        else if (Pressed(Key.Down, Key.PadDown, Key.S)) Move(new Vector2(0, 1));
        else if (Pressed(Key.Left, Key.PadLeft, Key.A)) Move(new Vector2(-1, 0));
        else if (Pressed(Key.Right, Key.PadRight, Key.D)) Move(new Vector2(1, 0));
        else if (Input.GetKeyDown(Key.Tab)) Step(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        else if (Pressed(Key.Enter, Key.PadA, Key.Space)) Activate();
        else if (Pressed(Key.Escape, Key.PadB, Key.Backspace)) HomeMenu.instance?.GoBack();
    }

    private static bool Pressed(Key a, Key b, Key c) => Input.GetKeyDown(a) || Input.GetKeyDown(b) || Input.GetKeyDown(c);

    protected override void LateUpdate()
    {
        // A button that a screen covers (the loading screen, a notice) loses the focus, so no frame floats
        // over a screen with nothing to press; the next arrow press picks again.
        if (focused != null && (!IsReachable(focused) || GameObject.Scene.Engine.Ui.WhyNotClickable(focused) != null)) focused = null;
        if (focusRing == null) return;
        bool show = focused != null;
        if (focusRing.GameObject.ActiveSelf != show) focusRing.GameObject.SetActive(show);
        if (!show) return;
        var r = FrameFor(focused!);
        if (r.X == _ringFor.X && r.Y == _ringFor.Y && r.Width == _ringFor.Width && r.Height == _ringFor.Height) return;
        _ringFor = r;
        PlaceRing(focusRing, r, RingGap);
    }

    /// <summary>Room between a button and its frame: the frame's bars lie wholly outside what they surround.</summary>
    public const float RingGap = 5f;

    /// <summary>The button with the labels it carries (a city's name, a link's hint), so the frame goes round
    /// them instead of across them.</summary>
    public static Rect FrameFor(Button b)
    {
        var r = b.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        var t = b.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var text = child.GetComponent<Text>();
            var rt = child.GetComponent<RectTransform>();
            if (text == null || rt == null || text.Value.Length == 0) continue;
            var c = rt.CanvasRect;
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X + c.Width);
            y1 = MathF.Max(y1, c.Y + c.Height);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // Where the first arrow press lands on each screen: the garage's Drive (or Buy), the first city that can be
    // picked, the route's confirm, the settings' Next, a notice's own button.
    private Button? FirstChoice(List<Button> usable)
    {
        var m = HomeMenu.instance;
        if (m == null) return null;
        if (Pick(usable, m.loadFailedOkBtn) is { } a) return a;
        if (Pick(usable, m.connectionBtn) is { } b) return b;
        if (Pick(usable, m.watchAdBtn) is { } c) return c;
        if (Pick(usable, m.playBtn) is { } d) return d;
        if (Pick(usable, m.buyBtn) is { } e) return e;
        foreach (var city in m.fromCities) if (Pick(usable, city) is { } f) return f;
        foreach (var city in m.toCities) if (Pick(usable, city) is { } g) return g;
        if (Pick(usable, m.confirmPathBtn) is { } h) return h;
        return Pick(usable, m.nextStgBtn);
    }

    private static Button? Pick(List<Button> usable, Button? b) => b != null && usable.Contains(b) ? b : null;

    private static bool IsReachable(Button b) => !b.IsDestroyed && b.IsUsable && b.GameObject.GetComponent<RectTransform>() != null;

    /// <summary>The buttons a pointer could press right now, in hierarchy order.</summary>
    public IReadOnlyList<Button> Candidates()
    {
        _candidates.Clear();
        var ui = GameObject.Scene.Engine.Ui;
        foreach (var b in GameObject.Scene.FindObjectsOfType<Button>())
            if (IsReachable(b) && ui.WhyNotClickable(b) == null) _candidates.Add(b);
        return _candidates;
    }

    public void Move(Vector2 dir)
    {
        Candidates();
        var list = _candidates;
        if (list.Count == 0) { focused = null; return; }
        if (focused == null || !list.Contains(focused)) { focused = FirstChoice(list) ?? list[0]; return; }
        focused = Toward(focused, dir, list) ?? focused;
    }

    /// <summary>The nearest button of <paramref name="list"/> that way from <paramref name="from"/>, straight ahead
    /// counting for more than off to the side; null when none lies that way.</summary>
    internal static Button? Toward(Button from, Vector2 dir, List<Button> list)
    {
        var at = UiSystem.CenterOf(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == from) continue;
            var d = UiSystem.CenterOf(b) - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>Fits a focus frame round <paramref name="r"/> (canvas units) with <paramref name="gap"/> between.</summary>
    internal static void PlaceRing(RectTransform ring, Rect r, float gap)
    {
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        ring.AnchoredPosition = new Vector2(r.X - gap, r.Y - gap);
        ring.SizeDelta = new Vector2(r.Width + 2 * gap, r.Height + 2 * gap);
    }

    public void Step(int delta)
    {
        Candidates();
        var list = _candidates;
        if (list.Count == 0) { focused = null; return; }
        int i = focused != null ? list.IndexOf(focused) : -1;
        if (i < 0) { focused = delta > 0 ? FirstChoice(list) ?? list[0] : list[^1]; return; }
        focused = list[((i + delta) % list.Count + list.Count) % list.Count];
    }

    /// <summary>Presses the focused button as a pointer would; with nothing focused, focuses the first button.</summary>
    public void Activate()
    {
        if (focused == null || !IsReachable(focused)) { Step(1); return; }
        var c = UiSystem.CenterOf(focused);
        var input = GameObject.Scene.Engine.Input;
        input.PointerDown(c);
        input.PointerUp(c);
    }
}
