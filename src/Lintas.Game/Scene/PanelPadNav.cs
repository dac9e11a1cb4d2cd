using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Game.Scene;

/// <summary>
/// The pad reaches every button of the opened panel: while the whole panel is open and the pad was used last, the
/// d-pad moves a frame over the panel's buttons and A presses the framed one, held as long as A is. The pad has no
/// button to spare for the hazards, lamps, wipers, doors, crane or music, so this is how a pad alone works them;
/// meanwhile the gears and the stop buttons give up the d-pad and A.
/// </summary>
public sealed class PanelPadNav : Component
{
    public static PanelPadNav? instance { get => SceneRegistry.Get<PanelPadNav>(); set => SceneRegistry.Set(value); }

    /// <summary>The frame moved onto the focused button, on the panel's canvas.</summary>
    [SceneSet] public RectTransform? focusRing;
    public Button? focused;

    private readonly List<Button> _candidates = new();
    private Button? _pressed;
    private bool _on;

    /// <summary>The d-pad belongs to the panel's frame now.</summary>
    public static bool Navigating => instance is { _on: true };

    /// <summary>A presses the framed button now; with nothing framed it is the stop buttons' as ever.</summary>
    public static bool Framing => instance is { _on: true, focused: not null };

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var input = GameObject.Scene.Engine.Input;
        var layout = GCanvLayout.instance;
        _on = layout != null && layout.panelOpen && input.LastDevice == InputDevice.Pad;
        if (!_on)
        {
            Release(click: false);
            focused = null;
            return;
        }
        if (focused != null && !Usable(focused)) focused = null;
        if (input.GetKeyDown(Key.PadUp)) Move(new Vector2(0, -1));
        else if (input.GetKeyDown(Key.PadDown)) Move(new Vector2(0, 1));
        else if (input.GetKeyDown(Key.PadLeft)) Move(new Vector2(-1, 0));
        else if (input.GetKeyDown(Key.PadRight)) Move(new Vector2(1, 0));
        // With nothing framed, A stays the stop buttons'; the d-pad starts the frame.
        if (input.GetKeyDown(Key.PadA) && focused != null) Press(focused);
        if (input.GetKeyUp(Key.PadA)) Release(click: true);
    }

    protected override void LateUpdate()
    {
        if (focusRing == null) return;
        bool show = _on && focused != null;
        if (focusRing.GameObject.ActiveSelf != show) focusRing.GameObject.SetActive(show);
        if (!show) return;
        MenuNav.PlaceRing(focusRing, focused!.GameObject.GetComponent<RectTransform>()!.CanvasRect, 4);
    }

    private bool Usable(Button b) =>
        !b.IsDestroyed && b.IsUsable && b.GameObject.GetComponent<RectTransform>() != null && GameObject.Scene.Engine.Ui.PointerReaches(b);

    /// <summary>The panel's buttons a pointer could press now.</summary>
    private List<Button> Candidates()
    {
        _candidates.Clear();
        var layout = GCanvLayout.instance;
        if (layout == null) return _candidates;
        foreach (var g in layout.panelGroups)
        {
            if (g == null || !g.ActiveInHierarchy) continue;
            foreach (var b in g.GetComponentsInChildren<Button>())
                if (Usable(b)) _candidates.Add(b);
        }
        // The stop's buttons too, so the frame never stands between the player and the passengers.
        if (Lintas.Game.Bus.BusOtherBtns.instance is { } p)
            foreach (var b in (ReadOnlySpan<Button?>)[p.psgrBtn, p.fuelBtn, p.shipBtn])
                if (b != null && Usable(b)) _candidates.Add(b);
        return _candidates;
    }

    /// <summary>To the nearest button that way; the first press takes the top left one.</summary>
    public void Move(Vector2 dir)
    {
        var list = Candidates();
        if (list.Count == 0) { focused = null; return; }
        if (focused == null || !list.Contains(focused))
        {
            focused = list[0];
            foreach (var b in list)
            {
                var c = UiSystem.CenterOf(b);
                var f = UiSystem.CenterOf(focused);
                if (c.Y < f.Y - 1 || (MathF.Abs(c.Y - f.Y) <= 1 && c.X < f.X)) focused = b;
            }
            return;
        }
        focused = MenuNav.Toward(focused, dir, list) ?? focused;
    }

    // As a finger does, so a hold control (the horn, the high beam) lasts as long as A: no pointer moves, and the
    // layout stays the pad's.
    private void Press(Button b)
    {
        Release(click: false);
        _pressed = b;
        var input = GameObject.Scene.Engine.Input;
        b.OnPointerDown(new PointerData(input.PointerPosition, input.PointerPosition, -1));
    }

    private void Release(bool click)
    {
        var b = _pressed;
        _pressed = null;
        if (b == null || b.IsDestroyed) return;
        var input = GameObject.Scene.Engine.Input;
        var data = new PointerData(input.PointerPosition, input.PointerPosition, -1);
        bool wasPressed = b.IsPressed;
        bool reaches = GameObject.Scene.Engine.Ui.PointerReaches(b);
        b.OnPointerUp(data);
        if (click && wasPressed && reaches) b.OnPointerClick(data);
    }
}
