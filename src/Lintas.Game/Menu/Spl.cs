/*
 * Loads the menu scene after a delay: 1.5 seconds from Awake when the stored GDPRset flag is
 * non-zero, otherwise 2 seconds after the button stores it as 1, so a later start skips the panel.
 */
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>The splash: asks once for consent, then moves on to the menu.</summary>
public sealed class Spl : Component
{
    public GameObject? gdpr;
    public Button? accBut;

    protected override void Awake()
    {
        accBut?.OnClick.AddListener(AccGDPR);
        if (Prefs.GetInt("GDPRset") == 0)
        {
            gdpr?.SetActive(true);
        }
        else
        {
            gdpr?.SetActive(false);
            Invoke(nameof(LoadMenu), 1.5f);
        }
    }

    public void AccGDPR()
    {
        gdpr?.SetActive(false);
        Prefs.SetInt("GDPRset", 1);
        Invoke(nameof(LoadMenu), 2f);
    }

    public void LoadMenu() => GameEngine.Current.Scenes.LoadScene("Menu");
}
