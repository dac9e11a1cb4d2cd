namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    /// <summary>Opens the music file browser over its background.</summary>
    public void OpenFileBrowserAudio()
    {
    }
}
