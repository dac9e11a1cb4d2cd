namespace Lintas.Game.Scene;

public sealed partial class GCanv
{
    /// <summary>Whether the HUD's two dials show; the cockpit view turns them off, as the cab's own dials are in sight.</summary>
    public bool dialsShown = true;

    public void ShowDials(bool shown)
    {
        dialsShown = shown;
        for (int i = 0; i < speedmLampIndis.Length; i++)
            speedmLampIndis[i]?.GameObject.SetActive(shown);
    }
}
