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
}
