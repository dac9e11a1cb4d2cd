using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Raylib;
using Lintas.Platform;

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

    public static IFrameHost OpenForScenario(GameEngine engine, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return new DesktopHost(engine, Options(engine, dataDir));
    }

    public static int Play(GameEngine engine, string dataDir, string? scene)
    {
        using var host = new DesktopHost(engine, Options(engine, dataDir));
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
        using var host = new DesktopHost(engine, options);
        engine.Boot(scene);
        return host.RunForScreenshot(path, seconds);
    }
}
