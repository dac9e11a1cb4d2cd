using Lintas.Engine;
using Lintas.Platform.Ads;
using Lintas.Platform.Dialogs;
using Lintas.Platform.Machine;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform;

/// <summary>Installs the ready-made packages' services and hooks them into the engine's frame: advertising callbacks,
/// dialog answers, the vehicle registry and the driving-control hooks.</summary>
public static class PlatformServices
{
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.HasService<AdService>()) return;
        var ads = engine.InstallService<AdService>();
        ads.Engine = engine;
        var picker = engine.InstallService<FilePicker>();
        picker.Engine = engine;
        var browser = engine.InstallService<FileBrowser>();
        browser.Engine = engine;
        engine.InstallService<VehicleRegistry>();
        engine.InstallService<DrivingHooks>();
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
        // The player's machine, not a fixed answer: its network when the game asks, its kept graphics level.
        engine.App.Network = new MachineNetwork();
        KeptQuality.Restore(engine);
    }
}
