using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Bus;

/// <summary>
/// Works the panel's buttons from the keyboard and a gamepad exactly as a finger would: a key going down presses
/// its button, going up releases and clicks it, so hold controls (horn, high beam, brake lights) last as long as
/// the key. A hidden or disabled button ignores its key, like it ignores the pointer.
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
    }

    public Binding[] bindings = [];
    private bool[] _held = [];

    protected override void Update()
    {
        if (_held.Length != bindings.Length) _held = new bool[bindings.Length];
        var input = GameObject.Scene.Engine.Input;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var button = b.button;
            if (button == null) continue;
            bool down = (b.action.Length > 0 && input.GetAction(b.action) > 0.5f)
                        || (b.key != Key.None && input.GetKey(b.key)) || (b.padKey != Key.None && input.GetKey(b.padKey));
            if (down && !_held[i])
            {
                if (!button.IsUsable || button.IsDestroyed) continue;
                _held[i] = true;
                button.OnPointerDown(new PointerData(input.PointerPosition, input.PointerPosition, -1));
            }
            else if (!down && _held[i])
            {
                _held[i] = false;
                if (button.IsDestroyed) continue;
                var data = new PointerData(input.PointerPosition, input.PointerPosition, -1);
                bool wasPressed = button.IsPressed;
                button.OnPointerUp(data);
                if (wasPressed) button.OnPointerClick(data);
            }
        }
    }
}
