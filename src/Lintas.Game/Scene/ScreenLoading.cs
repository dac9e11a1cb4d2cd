using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Scene;

/// <summary>Fills a loading bar at a steady rate while its screen is shown.</summary>
public sealed class ScreenLoading : Component
{
    public Image? loadingBar;
    public float loadSpeed = 0.5f;

    protected override void Start() => loadingBar = GetComponent<Image>();

    protected override void Update()
    {
        if (loadingBar != null) loadingBar.FillAmount += loadSpeed * Time.DeltaTime;
    }
}
