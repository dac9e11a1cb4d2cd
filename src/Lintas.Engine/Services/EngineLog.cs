namespace Lintas.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The game's log: kept in memory for tests and the scenario runner, echoed to the console when asked.</summary>
public sealed class EngineLog
{
    private const int Capacity = 20000;
    private readonly List<LogEntry> _entries = new();
    private int _frame;

    public bool Echo { get; set; }
    public IReadOnlyList<LogEntry> Entries => _entries;
    public event Action<LogEntry>? Logged;

    internal void SetFrame(int frame) => _frame = frame;

    public void Info(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    private void Add(LogLevel level, string message)
    {
        // Keep the oldest half-log for the start of a story and drop the middle when it runs long.
        if (_entries.Count >= Capacity) _entries.RemoveRange(Capacity / 2, Capacity / 4);
        var entry = new LogEntry(level, message, _frame);
        _entries.Add(entry);
        if (Echo)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
        }
        Logged?.Invoke(entry);
    }

    /// <summary>One line for a failure: the exception's type, message and where it was thrown. The log stays
    /// one line an entry, so the scenario runner and the console never print a stack trace.</summary>
    public static string Describe(Exception ex)
    {
        var inner = ex;
        while (inner is System.Reflection.TargetInvocationException { InnerException: { } i }) inner = i;
        var at = inner.StackTrace;
        if (at != null)
        {
            at = at.TrimStart();
            int nl = at.IndexOf('\n', StringComparison.Ordinal);
            if (nl >= 0) at = at[..nl];
            at = at.Trim();
            if (at.StartsWith("at ", StringComparison.Ordinal)) at = at[3..];
            int paren = at.IndexOf(" in ", StringComparison.Ordinal);
            if (paren >= 0) at = at[..paren];
        }
        var message = inner.Message.ReplaceLineEndings(" ");
        return string.IsNullOrEmpty(at) ? $"{inner.GetType().Name}: {message}" : $"{inner.GetType().Name}: {message} (at {at})";
    }

    public bool Contains(string text)
    {
        foreach (var e in _entries)
            if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }
}

/// <summary>Static view of the current engine's log.</summary>
public static class Log
{
    public static void Info(string message) => GameEngine.Current.Log.Info(message);
    public static void Warning(string message) => GameEngine.Current.Log.Warning(message);
    public static void Error(string message) => GameEngine.Current.Log.Error(message);
}
