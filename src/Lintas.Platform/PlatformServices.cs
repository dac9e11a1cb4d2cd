using Lintas.Engine;
using Lintas.Platform.Ads;
using Lintas.Platform.Dialogs;

namespace Lintas.Platform;

/// <summary>Hooks the ready-made packages into an engine's frame: advertising callbacks, dialog answers.</summary>
public static class PlatformServices
{
    public static void Install(GameEngine engine)
    {
        var ads = engine.GetService<AdService>();
        var picker = engine.GetService<FilePicker>();
        engine.BeforeFrame += _ =>
        {
            ads.Pump();
            picker.Pump();
        };
    }
}
