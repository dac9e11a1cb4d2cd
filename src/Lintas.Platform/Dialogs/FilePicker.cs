using System.Diagnostics;
using Lintas.Engine;
using Lintas.Engine.Language;

namespace Lintas.Platform.Dialogs;

/// <summary>
/// The system file picker for one file of a MIME type: zenity or kdialog when installed, the in-app browser
/// otherwise. The answer (a path, or null when cancelled) arrives on the main loop. Tests and scenarios set
/// <see cref="Scripted"/> to answer without a dialog.
/// </summary>
public sealed class FilePicker
{
    private readonly List<(string mime, Action<string?> cb)> _pending = new();
    private readonly List<(Action<string?> cb, string? path)> _answers = new();
    private readonly object _gate = new();
    private Process? _running;

    public Func<string, string?>? Scripted { get; set; }
    public int RequestCount { get; private set; }

    /// <summary>Which outside picker to use: "zenity", "kdialog", or null for the in-app browser. Found on first use.</summary>
    public string? SystemTool { get; set; } = FindTool();

    /// <summary>Whether the outside picker may open. Off unless the game runs in its window, so a scenario run
    /// never waits on a dialog nobody sees; the in-app browser answers instead.</summary>
    public bool UseSystemTool { get; set; }

    internal GameEngine? Engine { get; set; }

    public void PickFile(string mimeType, Action<string?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        RequestCount++;
        _pending.Add((mimeType, onPicked));
    }

    public void Pump()
    {
        // The picker's thread only hands answers over; the game's callbacks run outside the lock.
        (Action<string?> cb, string? path)[]? ready = null;
        lock (_gate)
        {
            if (_answers.Count > 0)
            {
                ready = _answers.ToArray();
                _answers.Clear();
            }
        }
        if (ready != null)
            foreach (var (cb, path) in ready) cb(path);
        if (_pending.Count == 0) return;
        if (Scripted != null)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var (mime, cb) in batch) cb(Scripted(mime));
            return;
        }
        lock (_gate)
            if (_running != null) return;
        var browser = Engine?.GetService<FileBrowser>();
        if (browser?.IsOpen == true) return;
        var (m, callback) = _pending[0];
        _pending.RemoveAt(0);
        if (UseSystemTool && SystemTool != null && StartTool(SystemTool, m, callback)) return;
        OpenInApp(m, callback);
    }

    public static string ExtensionOf(string mimeType) => mimeType.ToLowerInvariant() switch
    {
        "image/png" => ".png",
        "image/jpeg" => ".jpg",
        "audio/mpeg" => ".mp3",
        "audio/ogg" => ".ogg",
        "audio/wav" or "audio/x-wav" => ".wav",
        _ => "",
    };

    /// <summary>Every filter name the picker may give the browser, for the lint to measure in its button.</summary>
    public static readonly string[] FilterKeys =
    [
        Tr.Key("picker.png"), Tr.Key("picker.jpeg"), Tr.Key("picker.mp3"), Tr.Key("picker.ogg"), Tr.Key("picker.wav"),
        Tr.Key("picker.images"), Tr.Key("picker.sounds"), Tr.Key("picker.files"),
    ];

    /// <summary>The name a player reads for a MIME type's filter: "PNG images", never "image/png".</summary>
    public static string FilterName(string mimeType) => mimeType.ToLowerInvariant() switch
    {
        "image/png" => Tr.Get("picker.png"),
        "image/jpeg" => Tr.Get("picker.jpeg"),
        "audio/mpeg" => Tr.Get("picker.mp3"),
        "audio/ogg" => Tr.Get("picker.ogg"),
        "audio/wav" or "audio/x-wav" => Tr.Get("picker.wav"),
        var m when m.StartsWith("image/", StringComparison.Ordinal) => Tr.Get("picker.images"),
        var m when m.StartsWith("audio/", StringComparison.Ordinal) => Tr.Get("picker.sounds"),
        _ => Tr.Get("picker.files"),
    };

    private void OpenInApp(string mime, Action<string?> callback)
    {
        var browser = Engine?.GetService<FileBrowser>();
        if (browser == null) { callback(null); return; }
        var ext = ExtensionOf(mime);
        browser.SetFilters(true, ext.Length > 0 ? [new FileFilter(FilterName(mime), ext)] : []);
        if (ext.Length > 0) browser.SetDefaultFilter(ext);
        browser.SetExcludedExtensions();
        bool shown = browser.ShowLoadDialog(paths => callback(paths.Length > 0 ? paths[0] : null), () => callback(null),
            PickMode.Files, false, null, null, Tr.Key("picker.title"), Tr.Key("browser.select"));
        if (!shown) callback(null);
    }

    /// <summary>Runs the outside picker without a shell; its arguments are fixed, the MIME type only picks a pattern.</summary>
    private bool StartTool(string tool, string mime, Action<string?> callback)
    {
        var ext = ExtensionOf(mime);
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (tool == "zenity")
        {
            psi.ArgumentList.Add("--file-selection");
            psi.ArgumentList.Add("--title=" + Tr.Get("picker.title"));
            // A trailing separator opens the folder itself rather than preselecting it.
            psi.ArgumentList.Add("--filename=" + Path.TrimEndingDirectorySeparator(FileBrowser.DefaultFolder()) + Path.DirectorySeparatorChar);
            if (ext.Length > 0) psi.ArgumentList.Add("--file-filter=" + FilterName(mime) + " | *" + ext);
        }
        else
        {
            psi.ArgumentList.Add("--getopenfilename");
            psi.ArgumentList.Add(FileBrowser.DefaultFolder());
            if (ext.Length > 0) psi.ArgumentList.Add("*" + ext + "|" + FilterName(mime));
        }
        try
        {
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            p.Exited += (_, _) =>
            {
                string? path = null;
                try
                {
                    var text = p.StandardOutput.ReadToEnd().Trim();
                    if (p.ExitCode == 0 && text.Length > 0 && File.Exists(text)) path = text;
                }
                catch (InvalidOperationException) { }
                lock (_gate)
                {
                    _answers.Add((callback, path));
                    _running = null;
                }
                p.Dispose();
            };
            lock (_gate)
            {
                if (!p.Start()) return false;
                _running = p;
            }
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine?.Log.Warning($"The file picker '{tool}' could not start: {ex.Message}");
            SystemTool = null;
            return false;
        }
    }

    private static string? FindTool()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var tool in new[] { "zenity", "kdialog" })
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(dir, tool))) return tool;
        return null;
    }

    public static FilePicker Service => GameEngine.Current.GetService<FilePicker>();
}
