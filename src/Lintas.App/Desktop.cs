using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Raylib;
using Lintas.Platform;
using Lintas.Platform.Machine;

namespace Lintas.App;

/// <summary>The window side of the app (the desktop backend).</summary>
internal static class Desktop
{
    private static DesktopOptions Options(GameEngine engine, string dataDir) => new()
    {
        Title = engine.App.ProductName,
        DataDir = dataDir,
        QuitOnEscapeInScene = engine.Scenes.FirstScene,
    };

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "Cannot open the game window: there is no display (DISPLAY is not set). " +
               "Start the game from a desktop session, or run it under xvfb-run; scenarios also run with --headless.";
    }

    /// <summary>The window as a player gets it: it draws the graphics level the store keeps (a scenario's header
    /// prefs and a screenshot's data folder included), or records the one it starts with.</summary>
    private static DesktopHost Open(GameEngine engine, DesktopOptions options)
    {
        KeptQuality.Restore(engine);
        return new DesktopHost(engine, options);
    }

    public static IFrameHost OpenForScenario(GameEngine engine, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return Open(engine, Options(engine, dataDir));
    }

    public static int Play(GameEngine engine, string dataDir, string? scene)
    {
        using var host = Open(engine, Options(engine, dataDir));
        // A player is there to watch the promotional cards and answer the file picker.
        PlatformServices.UseInteractiveStandIns(engine);
        return CrashGuard.Run(engine, dataDir, () =>
        {
            engine.Boot(scene);
            host.Run();
        }, host.ShowCrashMessage, Console.Error);
    }

    public static int Screenshot(GameEngine engine, string dataDir, string? scene, string path, float seconds)
    {
        var options = Options(engine, dataDir);
        options.RememberWindowSize = false;
        using var host = Open(engine, options);
        engine.Boot(scene);
        return host.RunForScreenshot(path, seconds);
    }
}
