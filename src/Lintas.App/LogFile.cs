using Lintas.Engine;

namespace Lintas.App;

/// <summary>The game's log of this run as a file in the data folder, "log.txt", the run before kept as
/// "log-previous.txt": a player who started the game from the desktop's menu has no terminal to read it in, and a
/// bug report wants it. A log that cannot be written costs one warning and nothing else.</summary>
internal sealed class LogFile : IDisposable
{
    public const string Name = "log.txt";
    public const string PreviousName = "log-previous.txt";
    // A run that logs without end stops filling the disk here.
    private const long MaxBytes = 4 << 20;

    private readonly EngineLog _log;
    private StreamWriter? _writer;

    private LogFile(EngineLog log) => _log = log;

    public static LogFile Open(GameEngine engine, string dataDir)
    {
        var file = new LogFile(engine.Log);
        string path = Path.Combine(dataDir, Name);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousName), overwrite: true);
            file._writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"The log cannot be written to {path}: {ex.Message}");
            return file;
        }
        foreach (var e in engine.Log.Entries) file.Write(e);
        engine.Log.Logged += file.Write;
        return file;
    }

    private void Write(LogEntry e)
    {
        if (_writer == null) return;
        try
        {
            if (_writer.BaseStream.Length >= MaxBytes)
            {
                _writer.WriteLine("(the log stops here: it reached its size limit)");
                Close();
                return;
            }
            _writer.WriteLine(e.Level == LogLevel.Info ? $"[{e.Frame}] {e.Message}" : $"[{e.Frame}] {e.Level}: {e.Message}");
        }
        catch (IOException)
        {
            // A full disk: the log is the least of what must be kept.
            Close();
        }
    }

    private void Close()
    {
        _log.Logged -= Write;
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose() => Close();
}
