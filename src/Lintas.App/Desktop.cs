using System.Globalization;
using System.Runtime.InteropServices;
using Lintas.App.Replays;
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
        var recorder = new TripRecorder(engine, dataDir);
        engine.InputTap = recorder;
        var resume = new TripResume(engine, recorder);
        BestTimes.Install(engine, recorder);
        var idle = new IdleDemo(host, recorder);
        host.BetweenFrames = () =>
        {
            ContinueTrip(host, resume);
            idle.Check();
        };
        using var signals = QuitOnSignals(engine);
        bool failed = false;
        int code = CrashGuard.Run(engine, dataDir, () =>
        {
            try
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
            }
            finally
            {
                // However the game ends, the trip under way is kept to continue.
                recorder.Close();
            }
        }, host.ShowCrashMessage, Console.Error);
        return failed ? 1 : code;
    }

    /// <summary>`--replay FILE` in the window. The replay's store stays in memory: watching (or taking over) a trip
    /// never writes over the saved game, which only gains the money a take-over's drive earns; the settings, keys
    /// and replays folder are the player's own.</summary>
    public static int PlayReplay(GameEngine engine, string dataDir, Replay replay)
    {
        using var host = Open(engine, Options(engine, dataDir));
        PlatformServices.UseInteractiveStandIns(engine);
        var recorder = new TripRecorder(engine, dataDir);
        BestTimes.Install(engine, recorder);
        using var signals = QuitOnSignals(engine);
        return CrashGuard.Run(engine, dataDir, () =>
        {
            ReplayViewer? viewer = null;
            try
            {
                var player = ReplayPlayer.Start(engine, replay, recorder);
                viewer = new ReplayViewer(engine, host, player, Path.Combine(dataDir, PrefStore.FileName));
                host.Stepper = viewer.Frame;
                host.Run();
            }
            finally
            {
                viewer?.Close();
                recorder.Close();
            }
        }, host.ShowCrashMessage, Console.Error);
    }

    /// <summary>`--demo` in the window: random trips until a key, a click or the pad, then the game closes.</summary>
    public static int PlayDemo(GameEngine engine, string dataDir, int seed)
    {
        var options = Options(engine, dataDir);
        options.QuitOnEscapeInScene = null;
        using var host = Open(engine, options);
        PlatformServices.UseInteractiveStandIns(engine);
        using var signals = QuitOnSignals(engine);
        host.Overlay = ReplayTexts.Demo;
        return CrashGuard.Run(engine, dataDir, () => new Demo(host, seed).Run(), host.ShowCrashMessage, Console.Error);
    }

    /// <summary>Seconds without a key, a click or the pad on the first screen before the demo starts.</summary>
    public const float DemoAfter = 60f;

    /// <summary>The splash's demo: after a minute untouched it drives until the player is back, then the game
    /// starts again from the splash with the store as it was.</summary>
    private sealed class IdleDemo(DesktopHost host, TripRecorder recorder)
    {
        private int _idleFrames;
        private System.Numerics.Vector2 _pointer;
        private int _changes = -1;

        public void Check()
        {
            var engine = host.Engine;
            var input = engine.Input;
            bool touched = input.PointerPosition != _pointer || input.DeviceChanges != _changes || input.PointerHeld || AnyHeld(input);
            _pointer = input.PointerPosition;
            _changes = input.DeviceChanges;
            bool splash = engine.Scenes.ActiveScene?.Name == engine.Scenes.FirstScene;
            _idleFrames = touched || !splash ? 0 : _idleFrames + 1;
            if (_idleFrames < DemoAfter * 60) return;
            _idleFrames = 0;
            recorder.Enabled = false;
            host.Overlay = ReplayTexts.Demo;
            try
            {
                new Demo(host, Environment.TickCount).Run();
            }
            finally
            {
                recorder.Enabled = true;
                host.Overlay = null;
            }
            if (!host.CloseRequested && !engine.App.QuitRequested) engine.Scenes.LoadScene(engine.Scenes.FirstScene!);
        }

        private static bool AnyHeld(InputState input)
        {
            var held = input.HeldKeys;
            for (int k = 1; k < held.Length; k++)
                if (held[k]) return true;
            return false;
        }
    }

    /// <summary>The garage's "Continue trip": the kept trip runs at full speed with a progress bar, then the
    /// player drives on.</summary>
    private static void ContinueTrip(DesktopHost host, TripResume resume)
    {
        if (!resume.Requested || resume.Offer is not { } offer) return;
        string name = offer.replay.TripName;
        host.DrawProgress(string.Format(CultureInfo.InvariantCulture, ReplayTexts.Continuing, name, 0), 0f);
        var why = resume.RunIfRequested((done, all) =>
        {
            int percent = all > 0 ? (int)(100L * done / all) : 100;
            host.DrawProgress(string.Format(CultureInfo.InvariantCulture, ReplayTexts.Continuing, name, percent), all > 0 ? done / (float)all : 1f);
        }, () => host.CloseRequested || host.Engine.App.QuitRequested);
        if (why != null) host.Engine.Note.Show(string.Format(CultureInfo.InvariantCulture, ReplayTexts.ContinueFailed, why));
    }

    /// <summary>Ctrl+C, a terminal hung up or a polite kill end the game as closing the window does, so the trip
    /// under way is kept.</summary>
    internal static IDisposable QuitOnSignals(GameEngine engine)
    {
        var regs = new List<PosixSignalRegistration>();
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                regs.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    engine.App.Quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has fewer signals; closing the window still keeps the trip.
            }
        }
        return new Registrations(regs);
    }

    private sealed class Registrations(List<PosixSignalRegistration> regs) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in regs) r.Dispose();
        }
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
