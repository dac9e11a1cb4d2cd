using Lintas.Engine;

namespace Lintas.Platform.Dialogs;

/// <summary>The system file picker for one file of a MIME type. The answer (a path, or null when cancelled)
/// arrives on the main loop. Tests and scenarios set <see cref="Scripted"/> to answer without a dialog.</summary>
public sealed class FilePicker
{
    private readonly List<(string mime, Action<string?> cb)> _pending = new();

    public Func<string, string?>? Scripted { get; set; }
    public int RequestCount { get; private set; }

    public void PickFile(string mimeType, Action<string?> onPicked)
    {
        RequestCount++;
        _pending.Add((mimeType, onPicked));
    }

    public void Pump()
    {
        if (_pending.Count == 0 || Scripted == null) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (mime, cb) in batch) cb(Scripted(mime));
    }

    public static FilePicker Service => GameEngine.Current.GetService<FilePicker>();
}
