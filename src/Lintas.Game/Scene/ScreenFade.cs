using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Scene;

/// <summary>Fades the screen in from black when the scene opens and after each recovery jump.</summary>
public sealed class ScreenFade : Component
{
    public Image? screenFade;

    public void BrightToDark()
    {
    }
}
