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
        if (focused != null && !IsReachable(focused)) focused = null;
        if (focusRing == null) return;
        bool show = focused != null;
        if (focusRing.GameObject.ActiveSelf != show) focusRing.GameObject.SetActive(show);
        if (!show) return;
        var r = focused!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        if (r.X == _ringFor.X && r.Y == _ringFor.Y && r.Width == _ringFor.Width && r.Height == _ringFor.Height) return;
        _ringFor = r;
        focusRing.AnchorMin = Vector2.Zero;
        focusRing.AnchorMax = Vector2.Zero;
        focusRing.Pivot = Vector2.Zero;
        focusRing.AnchoredPosition = new Vector2(r.X - 5, r.Y - 5);
        focusRing.SizeDelta = new Vector2(r.Width + 10, r.Height + 10);
    }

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
        if (focused == null || !list.Contains(focused)) { focused = list[0]; return; }
        var from = UiSystem.CenterOf(focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == focused) continue;
            var d = UiSystem.CenterOf(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) focused = best;
    }

    public void Step(int delta)
    {
        Candidates();
        var list = _candidates;
        if (list.Count == 0) { focused = null; return; }
        int i = focused != null ? list.IndexOf(focused) : -1;
        i = i < 0 ? (delta > 0 ? 0 : list.Count - 1) : ((i + delta) % list.Count + list.Count) % list.Count;
        focused = list[i];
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
