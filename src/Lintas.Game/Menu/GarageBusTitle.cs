using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>Shows what kind of bus is on show in the garage (city bus, coach …) under its number.</summary>
public sealed class GarageBusTitle : Component
{
    public Text? text;
    /// <summary>The kinds' text keys, by bus.</summary>
    public string[] names = [];

    private int _shown = -1;

    protected override void LateUpdate()
    {
        var menu = HomeMenu.instance;
        if (menu == null || text == null || menu.busNow == _shown) return;
        _shown = menu.busNow;
        text.Show((uint)_shown < (uint)names.Length ? names[_shown] : "");
    }
}
