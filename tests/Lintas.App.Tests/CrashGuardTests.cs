/*
 * Runs failing and succeeding actions through CrashGuard.Run and checks its exit code, the console
 * text, the message lines, the report file and the saved preferences. The engine, the guard and
 * the assertions share one temporary folder, which xUnit creates anew for each test because it
 * builds a new instance of the class.
 */
using Lintas.Engine;

namespace Lintas.App.Tests;

public sealed class CrashGuardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_failure_that_escapes_the_game_saves_the_store_writes_the_details_and_tells_the_player()
    {
        using var engine = new GameEngine(new EngineOptions { DataDir = _dir });
        IReadOnlyList<string>? shown = null;
        var err = new StringWriter();
        int code = CrashGuard.Run(engine, _dir, () =>
        {
            // Nothing here flushes the store, so the value reaches the disk only if the guard's
            // handling of the failure saves it.
            engine.Prefs.SetInt("CurrentMoney", 123456);
            engine.Log.Info("bought a bus");
            throw new InvalidOperationException("the renderer fell over");
        }, lines => shown = lines, err);

        Assert.Equal(1, code);
        // A second store opened on the same file reads what was written, not what the engine still
        // holds in memory.
        Assert.Equal(123456, new PrefStore(Path.Combine(_dir, PrefStore.FileName), new EngineLog()).GetInt("CurrentMoney"));
        Assert.NotNull(shown);
        Assert.Equal("The game stopped because of an error.", shown[0]);
        Assert.Equal("Your progress was saved.", shown[1]);
        Assert.StartsWith("What happened: InvalidOperationException: the renderer fell over", shown[2]);
        var report = File.ReadAllText(Path.Combine(_dir, CrashGuard.ReportName));
        Assert.Contains("the renderer fell over", report);
        Assert.Contains("Info: bought a bus", report);
        Assert.Contains("The game stopped because of an error.", err.ToString());
    }

    [Fact]
    public void A_message_window_that_fails_too_still_leaves_the_console_line_and_exit_code()
    {
        using var engine = new GameEngine(new EngineOptions { DataDir = _dir });
        var err = new StringWriter();
        // The message callback throws as well; the first failure must still reach the error writer
        // and the code must stay 1.
        int code = CrashGuard.Run(engine, _dir, () => throw new InvalidOperationException("first"),
            _ => throw new InvalidOperationException("second"), err);
        Assert.Equal(1, code);
        Assert.Contains("first", err.ToString());
        // An action that returns normally gives 0, and the message callback may be null.
        Assert.Equal(0, CrashGuard.Run(engine, _dir, () => { }, null, err));
    }
}
