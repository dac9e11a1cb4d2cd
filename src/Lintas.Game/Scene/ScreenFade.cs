using System.Collections;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Scene;

/// <summary>Fades the screen in from black when the scene opens and after each recovery jump.</summary>
public sealed class ScreenFade : Component
{
    public Image? screenFade;

    protected override void Start()
    {
        screenFade = GetComponent<Image>();
        StartCoroutine(Fading());
    }

    /// <summary>Black at once, then fades out again; a fade already running keeps running beside it.</summary>
    public void BrightToDark()
    {
        if (screenFade != null) screenFade.Color = new Color(0, 0, 0, 0);
        StartCoroutine(Fading());
    }

    private IEnumerator Fading()
    {
        float i = 1f;
        SetAlpha(i);
        while (true)
        {
            yield return null;
            i -= Time.DeltaTime;
            if (i < -2f) yield break;
            SetAlpha(i);
        }
    }

    private void SetAlpha(float a)
    {
        if (screenFade != null) screenFade.Color = new Color(0, 0, 0, a);
    }
}
