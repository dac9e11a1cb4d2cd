/*
 * Checks the language of two texts shown outside the game's screens: the command line help, chosen
 * from locale variables, and the crash message, chosen from the engine's language setting. The
 * help is asked for through a lookup function, so the test process's own environment plays no
 * part.
 */
using Lintas.Engine;

namespace Lintas.App.Tests;

public sealed class LanguageTextsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-apptexts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("id_ID.UTF-8", null, "Pemakaian: play [opsi]", "--lint")]
    [InlineData(null, "id_ID.UTF-8", "Pemakaian: play [opsi]", "--data-dir FOLDER")]
    [InlineData("en_GB.UTF-8", null, "Usage: play [options]", "--data-dir DIR")]
    [InlineData(null, null, "Usage: play [options]", "--headless --scenario FILE")]
    public void The_help_speaks_the_system_locale_s_language(string? lang, string? lcAll, string starts, string holds)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll };
        // An unset variable reads as null, as it would from the real environment; with both null
        // the help falls back to English.
        var help = Program.UsageFor(n => env.GetValueOrDefault(n));
        Assert.StartsWith(starts, help, StringComparison.Ordinal);
        Assert.Contains(holds, help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_crash_message_speaks_the_game_s_language()
    {
        using var engine = new GameEngine(new EngineOptions { DataDir = _dir });
        engine.Texts.Language = "id";
        var lines = CrashGuard.Handle(engine, _dir, new InvalidOperationException("layar mati"));
        Assert.Equal("Game berhenti karena terjadi kesalahan.", lines[0]);
        Assert.Equal("Kemajuanmu sudah disimpan.", lines[1]);
        Assert.StartsWith("Yang terjadi: InvalidOperationException: layar mati", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("Rincian: ", lines[3], StringComparison.Ordinal);
        // Taken from the end, so the number of lines between the details and this closing prompt
        // is left open.
        Assert.Equal("Tekan tombol apa saja untuk menutup.", lines[^1]);
    }
}
