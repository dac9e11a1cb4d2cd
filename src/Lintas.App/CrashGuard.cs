using System.Globalization;
using System.Text;
using Lintas.Engine;
using Lintas.Engine.Language;

namespace Lintas.App;

/// <summary>
/// The last net under the window game: what still escapes the engine's own guards saves the store first, writes
/// the details beside the saved game, and tells the player in a few plain lines instead of vanishing.
/// </summary>
internal static class CrashGuard
{
    public const string ReportName = "crash-report.txt";

    public static int Run(GameEngine engine, string dataDir, Action play, Action<IReadOnlyList<string>>? show, TextWriter stderr)
    {
        try
        {
            play();
            return 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var lines = Handle(engine, dataDir, ex);
            foreach (var l in lines) stderr.WriteLine(l);
            try
            {
                show?.Invoke(lines);
            }
            catch (Exception showFailed) when (showFailed is not OutOfMemoryException)
            {
                // The message is on the console already; a window that cannot draw it must not hide the first fault.
            }
            return 1;
        }
    }

    /// <summary>Saves what can be saved and returns the player's message.</summary>
    public static IReadOnlyList<string> Handle(GameEngine engine, string dataDir, Exception ex)
    {
        engine.Prefs.Flush();
        bool saved = !engine.Prefs.HasUnsavedChanges;
        string? report = WriteReport(engine, dataDir, ex);
        var lines = new List<string>
        {
            Say(engine, "crash.stopped", "The game stopped because of an error."),
            saved
                ? Say(engine, "crash.saved", "Your progress was saved.")
                : Say(engine, "crash.notSaved", "Your latest progress could not be saved; the last saved game is unchanged."),
            Say(engine, "crash.what", "What happened:") + " " + EngineLog.Describe(ex),
        };
        if (report != null) lines.Add(Say(engine, "crash.details", "Details:") + " " + report);
        lines.Add(Say(engine, "crash.close", "Press any key to close."));
        return lines;
    }

    // The message must get out even when the text tables could not be read: the English is built in here.
    private static string Say(GameEngine engine, string key, string english)
    {
        try
        {
            var text = engine.Texts.Get(key);
            return text == key || text.Length == 0 ? english : text;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return english;
        }
    }

    private static string? WriteReport(GameEngine engine, string dataDir, Exception ex)
    {
        try
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"{engine.App.ProductName} {engine.App.Version}, scene '{engine.Scenes.ActiveScene?.Name}', frame {engine.Time.FrameCount}\n\n");
            sb.Append(ex).Append("\n\nLast log lines:\n");
            var log = engine.Log.Entries;
            for (int i = Math.Max(0, log.Count - 100); i < log.Count; i++) sb.Append(log[i].Level).Append(": ").Append(log[i].Message).Append('\n');
            var path = Path.Combine(dataDir, ReportName);
            DataFile.WriteAtomically(path, Encoding.UTF8.GetBytes(sb.ToString()));
            return path;
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
