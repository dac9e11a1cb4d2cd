using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>Shows a "chosen" badge on a settings option while its button is the marked, non-pressable one.</summary>
public sealed class OptionMark : Component
{
    public Button? button;
    public GameObject? mark;

    protected override void LateUpdate()
    {
        if (button == null || mark == null) return;
        bool chosen = !button.Interactable;
        if (mark.ActiveSelf != chosen) mark.SetActive(chosen);
    }
}
