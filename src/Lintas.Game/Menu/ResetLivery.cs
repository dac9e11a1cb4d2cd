/*
 * Removes the stored picture path, repaints the assigned bus with its built-in livery when there
 * is one, and sets the use-custom flag to 0, all from one button click hooked up in Start.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;

namespace Lintas.Game.Menu;

/// <summary>Drops the player's picture and goes back to the built-in paint.</summary>
public sealed class ResetLivery : Component
{
    public Button? resetButton;
    public BusLivHome? busLivHome;

    protected override void Start() => resetButton?.OnClick.AddListener(OnResetButtonClicked);

    public void OnResetButtonClicked() => ResetBusLivery();

    public void ResetBusLivery()
    {
        Prefs.DeleteKey(PrefKeys.CustomLiveryPath);
        if (busLivHome != null) busLivHome.SetLivery(busLivHome.BuiltInLivery());
        Prefs.SetInt(PrefKeys.UseCustomLivery, 0);
    }
}
