using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>Fills the loading screen's bar over the wait before the driving scene replaces the menu.</summary>
public sealed class MenuLoadingBar : Component
{
    public Image? bar;
    public float seconds = 2f;

    private float _shownFor;

    protected override void OnEnable()
    {
        _shownFor = 0f;
        if (bar != null) bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        _shownFor += Time.DeltaTime;
        if (bar != null) bar.FillAmount = seconds > 0 ? _shownFor / seconds : 1f;
    }
}
