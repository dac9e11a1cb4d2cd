namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    /// <summary>Opens the music file browser over its background; the new browser runs once and stays.</summary>
    public void OpenFileBrowserAudio()
    {
        browserBg?.SetActive(true);
        (browseBtn?.GameObject ?? GameObject).AddComponent<FBNow>();
    }
}
