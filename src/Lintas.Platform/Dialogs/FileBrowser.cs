using System.Collections;
using Lintas.Engine;
using Lintas.Engine.Language;

namespace Lintas.Platform.Dialogs;

/// <summary>
/// The in-app file browser, drawn in the game's own UI: filters with a default, excluded extensions, quick
/// links, multiple selection, a load dialog that a timed routine can wait for, and copying a file.
/// Tests and scenarios set <see cref="Scripted"/> to answer the dialog without showing it.
/// </summary>
public sealed class FileBrowser
{
    public const string AllFilesName = "browser.allFiles";
    /// <summary>The largest file <see cref="CopyFile"/> takes: more than an hour of music at the best MP3 quality.</summary>
    public const long MaxCopyBytes = 256L << 20;

    private readonly List<FileFilter> _filters = new();
    private readonly HashSet<string> _excluded = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(string name, string path, Texture2D? icon)> _quickLinks = new();
    private FileBrowserWindow? _window;
    private (Action<string[]>? ok, Action? cancel)? _scriptedPending;

    public FileBrowser()
    {
        // The places a desktop's own file dialog offers; content adds its own.
        foreach (var (name, path) in StandardPlaces(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), MountRoots()))
            AddQuickLink(name, path);
        if (OperatingSystem.IsWindows())
            foreach (var d in DriveInfo.GetDrives())
                if (d.IsReady) AddQuickLink(d.Name, d.RootDirectory.FullName);
    }

    /// <summary>Home, Desktop, Pictures, Downloads, Music, the folder of the users' homes and each mounted drive,
    /// for a home folder; folders that do not exist are left out when the links are added.</summary>
    public static List<(string Name, string Path)> StandardPlaces(string home, IEnumerable<string> mountRoots)
    {
        var places = new List<(string, string)>();
        if (string.IsNullOrEmpty(home)) return places;
        places.Add(("Home", home));
        places.Add(("Desktop", UserDir(home, "DESKTOP", "Desktop")));
        places.Add(("Pictures", UserDir(home, "PICTURES", "Pictures")));
        places.Add(("Downloads", UserDir(home, "DOWNLOAD", "Downloads")));
        places.Add(("Music", UserDir(home, "MUSIC", "Music")));
        var users = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(home));
        if (!string.IsNullOrEmpty(users)) places.Add(("Users", users));
        foreach (var root in mountRoots)
        {
            string[] drives;
            try { drives = Directory.Exists(root) ? Directory.GetDirectories(root) : []; }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException) { drives = []; }
            Array.Sort(drives, StringComparer.OrdinalIgnoreCase);
            foreach (var d in drives) places.Add((Path.GetFileName(d), d));
        }
        return places;
    }

    // The XDG user folder (~/.config/user-dirs.dirs names it, possibly translated), else home/NAME as elsewhere.
    private static string UserDir(string home, string xdgName, string fallback)
    {
        var config = Path.Combine(home, ".config", "user-dirs.dirs");
        try
        {
            if (File.Exists(config))
                foreach (var line in File.ReadLines(config))
                {
                    var prefix = "XDG_" + xdgName + "_DIR=";
                    if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    var v = line[prefix.Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (v.Length > 0 && Path.IsPathRooted(v)) return v;
                }
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException) { }
        return Path.Combine(home, fallback);
    }

    // Where removable and extra drives appear: per-user media folders on Linux, /mnt, and the drive letters elsewhere.
    private static IEnumerable<string> MountRoots()
    {
        if (OperatingSystem.IsWindows()) yield break;
        var user = Environment.UserName;
        yield return Path.Combine("/media", user);
        yield return Path.Combine("/run/media", user);
        yield return "/mnt";
    }

    public IReadOnlyList<FileFilter> Filters => _filters;
    public IReadOnlyList<(string Name, string Path, Texture2D? Icon)> QuickLinks => _quickLinks;
    public int DefaultFilterIndex { get; private set; }
    public bool ShowAllFilesFilter { get; private set; } = true;

    /// <summary>Answers the next dialog: the chosen paths, or null for a cancel.</summary>
    public Func<string[]?>? Scripted { get; set; }

    public bool IsOpen => (_window != null && !_window.IsDestroyed) || _scriptedPending != null;
    public bool Success { get; private set; }
    public string[] Result { get; private set; } = [];
    public FileBrowserWindow? Window => _window != null && !_window.IsDestroyed ? _window : null;

    internal GameEngine? Engine { get; set; }

    public void SetFilters(bool showAllFiles, params FileFilter[] filters)
    {
        ShowAllFilesFilter = showAllFiles;
        _filters.Clear();
        if (showAllFiles) _filters.Add(new FileFilter(AllFilesName));
        _filters.AddRange(filters);
        DefaultFilterIndex = 0;
    }

    /// <summary>Makes the filter that lists <paramref name="extension"/> the one shown first; false when none does.</summary>
    public bool SetDefaultFilter(string extension)
    {
        for (int i = 0; i < _filters.Count; i++)
        {
            foreach (var e in _filters[i].Extensions)
            {
                if (!string.Equals(e, extension, StringComparison.OrdinalIgnoreCase)) continue;
                DefaultFilterIndex = i;
                return true;
            }
        }
        return false;
    }

    public void SetExcludedExtensions(params string[] extensions)
    {
        _excluded.Clear();
        foreach (var e in extensions) _excluded.Add(e.StartsWith('.') ? e : "." + e);
    }

    /// <summary>Adds a shortcut on the side bar; a folder that does not exist here is left out (false).</summary>
    public bool AddQuickLink(string name, string path, Texture2D? icon = null)
    {
        if (string.IsNullOrWhiteSpace(path) || !Directory.Exists(path)) return false;
        foreach (var q in _quickLinks) if (q.name == name) return false;
        _quickLinks.Add((name, Path.GetFullPath(path), icon));
        return true;
    }

    public bool IsExcluded(string path) => _excluded.Contains(Path.GetExtension(path));

    /// <summary>The folders and the files a filter lets through, folders first, each group by name. Unreadable
    /// folders list nothing rather than failing.</summary>
    public List<BrowserEntry> List(string folder, int filterIndex, PickMode mode = PickMode.FilesAndFolders)
    {
        var list = new List<BrowserEntry>();
        FileFilter? filter = filterIndex >= 0 && filterIndex < _filters.Count ? _filters[filterIndex] : null;
        bool all = filter == null || filter.Extensions.Length == 0;
        try
        {
            var dirs = Directory.GetDirectories(folder);
            Array.Sort(dirs, StringComparer.OrdinalIgnoreCase);
            foreach (var d in dirs)
            {
                var name = Path.GetFileName(d);
                if (name.StartsWith('.')) continue;
                list.Add(new BrowserEntry(name, d, true));
            }
            if (mode == PickMode.Folders) return list;
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.OrdinalIgnoreCase);
            foreach (var f in files)
            {
                var name = Path.GetFileName(f);
                if (name.StartsWith('.') || IsExcluded(f)) continue;
                if (!all && !filter!.Matches(f)) continue;
                list.Add(new BrowserEntry(name, f, false));
            }
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            Engine?.Log.Warning($"Cannot list '{folder}': {ex.Message}");
        }
        return list;
    }

    /// <summary>Opens the load dialog; false when one is already open.</summary>
    public bool ShowLoadDialog(Action<string[]>? onSuccess, Action? onCancel, PickMode pickMode, bool allowMultiSelection,
        string? initialPath, string? initialFilename, string title, string loadButtonText)
    {
        if (IsOpen) return false;
        Success = false;
        Result = [];
        if (Scripted != null)
        {
            _scriptedPending = (onSuccess, onCancel);
            return true;
        }
        var engine = Engine ?? GameEngine.Current;
        if (engine.Scenes.ActiveScene == null) return false;
        string start = initialPath != null && Directory.Exists(initialPath) ? initialPath : DefaultFolder();
        _window = FileBrowserWindow.Build(this, start, pickMode, allowMultiSelection, initialFilename, title, loadButtonText, onSuccess, onCancel);
        return true;
    }

    /// <summary>For a timed routine: opens the load dialog and waits until it is closed; then read <see cref="Success"/> and <see cref="Result"/>.</summary>
    public IEnumerator WaitForLoadDialog(PickMode pickMode, bool allowMultiSelection, string? initialPath, string? initialFilename,
        string title, string loadButtonText)
    {
        if (!ShowLoadDialog(null, null, pickMode, allowMultiSelection, initialPath, initialFilename, title, loadButtonText)) yield break;
        while (IsOpen) yield return null;
    }

    internal void Close(bool success, string[] result, Action<string[]>? onSuccess, Action? onCancel)
    {
        Success = success;
        Result = result;
        _window = null;
        if (success) onSuccess?.Invoke(result);
        else onCancel?.Invoke();
    }

    internal void Pump()
    {
        if (_scriptedPending is not { } pending || Scripted == null) return;
        _scriptedPending = null;
        var answer = Scripted();
        Close(answer is { Length: > 0 }, answer ?? [], pending.ok, pending.cancel);
    }

    public static string DefaultFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(home) ? home : Path.GetTempPath();
    }

    /// <summary>Copies a file, making the destination folder and replacing an earlier copy. False (and a log line)
    /// when it cannot, leaving any earlier copy as it was.</summary>
    public bool CopyFile(string source, string destination)
    {
        var temp = destination + ".part";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(destination));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Copy beside the target first, so a failed copy never leaves half a file in its place. The player may
            // have picked anything "All Files" shows, a device or a pipe among them: those are refused, not read.
            var status = DataFile.TryCopy(source, temp, MaxCopyBytes, out var problem);
            if (status != DataFileStatus.Read)
            {
                File.Delete(temp);
                Engine?.Log.Warning($"Cannot copy '{source}' to '{destination}': {(status == DataFileStatus.Missing ? "it is missing" : problem)}");
                return false;
            }
            File.Move(temp, destination, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine?.Log.Warning($"Cannot copy '{source}' to '{destination}': {ex.Message}");
            return false;
        }
    }
}
