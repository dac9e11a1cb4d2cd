using Lintas.Engine;
using Lintas.Engine.Language;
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
        bool failed = false;
        int code = CrashGuard.Run(engine, dataDir, () =>
        {
            engine.Boot(scene);
            if (StartFailure(engine, scene) is { } lines)
            {
                // Nothing to play: say why in the window instead of leaving it black, until a key or a click.
                failed = true;
                host.ShowCrashMessage(lines);
                return;
            }
            host.Run();
        }, host.ShowCrashMessage, Console.Error);
        return failed ? 1 : code;
    }

    public static int Screenshot(GameEngine engine, string dataDir, string? scene, string path, float seconds)
    {
        var options = Options(engine, dataDir);
        options.RememberWindowSize = false;
        using var host = Open(engine, options);
        engine.Boot(scene);
        if (StartFailure(engine, scene) is { } lines)
        {
            // A picture of an empty window would pass for the scene; none is written.
            Console.Error.WriteLine(lines[0] + "; no screenshot written");
            return 1;
        }
        return host.RunForScreenshot(path, seconds);
    }

    /// <summary>What to tell the player when the first scene could not be built, or null when it is there.</summary>
    internal static string[]? StartFailure(GameEngine engine, string? scene)
    {
        if (engine.Scenes.ActiveScene != null) return null;
        var (name, reason) = engine.Scenes.LastFailure ?? (scene ?? engine.Scenes.FirstScene ?? "", "it was not built");
        return [Tr.Format("start.sceneFailed", name), reason, Tr.Get("start.pressKey")];
    }
}
