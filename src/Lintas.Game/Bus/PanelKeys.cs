using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Bus;

/// <summary>
/// Works the panel's buttons from the keyboard and a gamepad exactly as a finger would: a key going down presses
/// its button, going up releases and clicks it, so hold controls (horn, high beam, brake lights) last as long as
/// the key. A key works its button only where a pointer would reach it: a hidden, disabled or covered button
/// ignores its key, like it ignores the pointer.
/// </summary>
public sealed class PanelKeys : Component
{
    public struct Binding
    {
        /// <summary>A named input action (from the key file), or empty.</summary>
        public string action;
        public Key key;
        public Key padKey;
        public Button? button;
        /// <summary>The key keeps working while the clean view hides the button (lamps, signals, horns, doors);
        /// the stop, fuel and ferry buttons only work while the game shows them.</summary>
        public bool inCleanView;
    }

    public Binding[] bindings = [];
    private bool[] _held = [];
    private bool[] _blind = [];

    // While the pad's frame moves over the opened panel, the d-pad and A are the frame's, not the gears' or the stop's.
    private static bool IsNavKey(Key k) =>
        k is Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight || (k == Key.PadA && Lintas.Game.Scene.PanelPadNav.Framing);

    private static bool ActionDown(InputState input, string action, bool nav)
    {
        if (!nav) return input.GetAction(action) > 0.5f;
        foreach (var k in input.Map.KeysFor(action))
            if (!IsNavKey(k) && input.GetKey(k)) return true;
        return false;
    }

    // The folded panel hides its buttons as the clean view does, and its keys work them the same way.
    private static bool CleanView() => BusOtherBtns.instance is { eyeOpen: true } || Lintas.Game.Scene.GCanvLayout.Folded;

    protected override void Update()
    {
        if (_held.Length != bindings.Length)
        {
            _held = new bool[bindings.Length];
            _blind = new bool[bindings.Length];
        }
        var engine = GameObject.Scene.Engine;
        var input = engine.Input;
        var ui = engine.Ui;
        bool nav = Lintas.Game.Scene.PanelPadNav.Navigating;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var button = b.button;
            if (button == null) continue;
            bool down = (b.action.Length > 0 && ActionDown(input, b.action, nav))
                        || (b.key != Key.None && input.GetKey(b.key))
                        || (b.padKey != Key.None && !(nav && IsNavKey(b.padKey)) && input.GetKey(b.padKey));
            if (down && !_held[i])
            {
                if (button.IsDestroyed) continue;
                if (ui.PointerReaches(button))
                {
                    _held[i] = true;
                    _blind[i] = false;
                    button.OnPointerDown(new PointerData(input.PointerPosition, input.PointerPosition, -1));
                }
                else if (b.inCleanView && button.Interactable && CleanView() && !ui.IsCovered(button))
                {
                    // Hidden only by the clean view: work it unseen, press and release alike, unless a notice or
                    // a screen lies over its place.
                    _held[i] = true;
                    _blind[i] = true;
                    button.OnPress.Invoke();
                }
            }
            else if (!down && _held[i])
            {
                _held[i] = false;
                if (button.IsDestroyed) continue;
                if (_blind[i])
                {
                    button.OnRelease.Invoke();
                    if (!ui.IsCovered(button)) button.OnClick.Invoke();
                    continue;
                }
                // As with a pointer, the click needs the button still within reach when the key comes up.
                var data = new PointerData(input.PointerPosition, input.PointerPosition, -1);
                bool wasPressed = button.IsPressed;
                bool reaches = ui.PointerReaches(button);
                button.OnPointerUp(data);
                if (wasPressed && reaches) button.OnPointerClick(data);
            }
        }
    }
}
