using Lintas.Platform.Dialogs;

namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    /// <summary>Opens the music file browser over its background; the new browser runs once and stays. While a
    /// dialog is already open the press is ignored: a second browser could not open and would take the shade away.</summary>
    public void OpenFileBrowserAudio()
    {
        if (BrowserOpen) return;
        browserBg?.SetActive(true);
        (browseBtn?.GameObject ?? GameObject).AddComponent<FBNow>();
    }

    /// <summary>Takes the browser's shade away once a load has ended, unless a dialog still stands on it.</summary>
    internal void HideBrowserBg()
    {
        if (!BrowserOpen) browserBg?.SetActive(false);
    }

    private bool BrowserOpen
    {
        get
        {
            var engine = GameObject.Scene.Engine;
            return engine.HasService<FileBrowser>() && engine.GetService<FileBrowser>().IsOpen;
        }
    }
}
