using Lintas.Engine;
using Lintas.Platform.Ads;
using Lintas.Platform.Dialogs;

namespace Lintas.Platform;

/// <summary>Hooks the ready-made packages into an engine's frame: advertising callbacks, dialog answers.</summary>
public static class PlatformServices
{
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ads = engine.GetService<AdService>();
        ads.Engine = engine;
        var picker = engine.GetService<FilePicker>();
        picker.Engine = engine;
        var browser = engine.GetService<FileBrowser>();
        browser.Engine = engine;
        engine.BeforeFrame += _ =>
        {
            ads.Pump();
            browser.Pump();
            picker.Pump();
        };
    }

    /// <summary>For the game in its window: adverts show the game's own card and wait for the player, and the
    /// system file picker may open, instead of answering at once as scenario runs and tests want.</summary>
    public static void UseInteractiveStandIns(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.GetService<AdService>().Mode = AdsMode.Manual;
        engine.GetService<FilePicker>().UseSystemTool = true;
    }
}
