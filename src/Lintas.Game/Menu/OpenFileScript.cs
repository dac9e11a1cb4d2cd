using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Platform.Dialogs;

namespace Lintas.Game.Menu;

/// <summary>Asks the system file picker for the player's own livery picture and stores its path.</summary>
public sealed class OpenFileScript : Component
{
    public Button? openFileButton;

    protected override void Start() => openFileButton?.OnClick.AddListener(OnOpenFileButtonClicked);

    public void OnOpenFileButtonClicked() => FilePicker.Service.PickFile("image/png", OnPicked);

    private static void OnPicked(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        Log.Info("File selected: " + path);
        Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        Prefs.SetInt(PrefKeys.UseCustomLivery, -1);
    }
}
