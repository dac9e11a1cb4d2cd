/*
 * Builds the load dialog out of UI objects and runs it until the player confirms, cancels or the
 * window is destroyed. Clicks change a small state (folder, filter, page, selection); a new folder
 * or filter is listed again through the owning browser, and Refresh then redraws the controls from
 * that state. The ending is reported once to the browser's Close, which stores the result and
 * calls the caller's callbacks. Build has to create the controls before it opens the first folder,
 * because opening already redraws them.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Platform.Dialogs;

/// <summary>The browser's window: path bar with up button, quick links, filter switch, a page of entries,
/// select and cancel. A folder opens on click; a file is selected (or added to the selection) on click.</summary>
public sealed class FileBrowserWindow : Component
{
    public const int RowsPerPage = 10;

    private FileBrowser _browser = null!;
    private PickMode _mode;
    private bool _multi;
    private Action<string[]>? _ok;
    private Action? _cancel;
    /// <summary>
    /// Full paths in the order they were picked. Changing folder, filter or page does not clear
    /// them, so a confirmed result can hold paths that are not on the current page.
    /// </summary>
    private readonly List<string> _selected = new();
    private List<BrowserEntry> _entries = new();
    private readonly List<Button> _rows = new();
    /// <summary>
    /// Zero-based. Opening a folder or switching the filter sets it back to 0, since the new
    /// listing may have fewer pages.
    /// </summary>
    private int _page;
    /// <summary>
    /// Set by whichever ending comes first, so that Close is called once for this window.
    /// </summary>
    private bool _closed;

    public string Folder { get; private set; } = "";
    public int FilterIndex { get; private set; }
    public IReadOnlyList<BrowserEntry> Entries => _entries;
    public IReadOnlyList<string> Selected => _selected;
    public Text PathText { get; private set; } = null!;
    public Text FilterText { get; private set; } = null!;
    public Button SelectButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;
    public Button UpButton { get; private set; } = null!;
    public Button FilterButton { get; private set; } = null!;
    public IReadOnlyList<Button> Rows => _rows;

    internal static FileBrowserWindow Build(FileBrowser browser, string folder, PickMode mode, bool multi, string? fileName,
        string title, string loadText, Action<string[]>? ok, Action? cancel)
    {
        var root = new GameObject("FileBrowser");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 1100;
        var w = root.AddComponent<FileBrowserWindow>();
        w._browser = browser;
        w._mode = mode;
        w._multi = multi;
        w._ok = ok;
        w._cancel = cancel;
        // Taken before the first Open below, which lists the folder with this index.
        w.FilterIndex = browser.DefaultFilterIndex;

        var shade = Img("Shade", root.Transform, new Color(0, 0, 0, 0.6f));
        shade.RectTransform.Stretch();
        var frame = Img("Window", root.Transform, new Color(0.1f, 0.12f, 0.17f, 1f));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 640));
        frame.Shape = ImageShape.Rounded;
        var f = frame.Transform;

        Txt("Title", f, title, 30, new Vector2(0, 0), new Vector2(24, 14), new Vector2(700, 40), TextAnchor.MiddleLeft, true);
        w.UpButton = Btn("Up", f, "browser.up", new Vector2(0, 0), new Vector2(24, 64), new Vector2(80, 40));
        w.UpButton.OnClick.AddListener(w.GoUp);
        w.PathText = Txt("Path", f, "", 20, new Vector2(0, 0), new Vector2(116, 64), new Vector2(640, 40), TextAnchor.MiddleLeft, false);
        w.FilterButton = Btn("Filter", f, "", new Vector2(1, 0), new Vector2(-24, 64), new Vector2(200, 40));
        w.FilterButton.OnClick.AddListener(w.NextFilter);
        w.FilterText = w.FilterButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        w.FilterText.AlsoShows = [FileBrowser.AllFilesName, .. FilePicker.FilterKeys];

        float y = 120;
        foreach (var (name, path, icon) in browser.QuickLinks)
        {
            var shown = PlaceName(name);
            // The leading spaces push the name clear of the icon, which is laid over the left end
            // of the button.
            var q = Btn("Link " + name, f, icon != null ? "     " + shown : shown, new Vector2(0, 0), new Vector2(24, y), new Vector2(180, 40));
            // Whichever folders this machine has, each place's name must fit a link.
            q.GetComponentInChildren<Text>(includeInactive: true)!.AlsoShows = [.. Places.Values];
            if (icon != null)
            {
                var pic = Img("Icon", q.Transform, Color.White);
                pic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(28, 28));
                pic.Texture = icon;
                pic.RaycastTarget = false;
            }
            string p = path;
            q.OnClick.AddListener(() => w.Open(p));
            y += 48;
        }
        for (int i = 0; i < RowsPerPage; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy every row
            // would pass the final value, 10, to ClickRow.
            int row = i;
            var b = Btn("Row" + i, f, "", new Vector2(0, 0), new Vector2(220, 120 + i * 42), new Vector2(756, 38));
            b.OnClick.AddListener(() => w.ClickRow(row));
            w._rows.Add(b);
        }
        var prev = Btn("PrevPage", f, "<", new Vector2(0, 1), new Vector2(220, -24), new Vector2(60, 44));
        prev.OnClick.AddListener(() => w.Page(-1));
        var next = Btn("NextPage", f, ">", new Vector2(0, 1), new Vector2(290, -24), new Vector2(60, 44));
        next.OnClick.AddListener(() => w.Page(1));
        w.SelectButton = Btn("Select", f, loadText, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(160, 44));
        w.SelectButton.OnClick.AddListener(w.Confirm);
        w.CancelButton = Btn("Cancel", f, "browser.cancel", new Vector2(1, 1), new Vector2(-200, -24), new Vector2(160, 44));
        w.CancelButton.OnClick.AddListener(w.Cancel);

        // Comes after the rows, texts and buttons exist, because Open leads to Refresh, which uses
        // them.
        w.Open(folder);
        // A suggested name is preselected if that file exists in the starting folder; otherwise
        // the selection starts empty.
        if (!string.IsNullOrEmpty(fileName))
        {
            var pre = Path.Combine(folder, fileName);
            if (File.Exists(pre)) w._selected.Add(pre);
        }
        // Open drew the rows before the preselection was made, so they are drawn again to
        // highlight it and to enable the select button.
        w.Refresh();
        return w;
    }

    // The folders every machine has read in the player's language; a device keeps its own name.
    private static readonly Dictionary<string, string> Places = new(StringComparer.Ordinal)
    {
        ["Home"] = Tr.Key("browser.home"),
        ["Desktop"] = Tr.Key("browser.desktop"),
        ["Pictures"] = Tr.Key("browser.pictures"),
        ["Downloads"] = Tr.Key("browser.downloads"),
        ["Music"] = Tr.Key("browser.music"),
        ["Users"] = Tr.Key("browser.users"),
    };

    /// <summary>
    /// A name that is not in the table, such as a drive's, is returned unchanged.
    /// </summary>
    private static string PlaceName(string name) => Places.TryGetValue(name, out var key) ? Tr.Get(key) : name;

    private static Image Img(string name, Transform parent, Color c)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.Color = c;
        return img;
    }

    private static Text Txt(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 pos, Vector2 box, TextAnchor align, bool bold)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.Show(value);
        t.FontSize = size;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = Color.White;
        return t;
    }

    /// <summary>
    /// The label is a child named "Text"; Build and Refresh look it up by that name, so renaming it
    /// breaks them.
    /// </summary>
    private static Button Btn(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.3f, 0.45f, 1f);
        img.Shape = ImageShape.Rounded;
        var b = go.AddComponent<Button>();
        b.Image = img;
        Txt("Text", go.Transform, label, 20, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 4), TextAnchor.MiddleLeft, false);
        return b;
    }

    /// <summary>
    /// A folder that does not exist is ignored and the current view stays, for example when a quick
    /// link's folder has been removed since it was added.
    /// </summary>
    public void Open(string folder)
    {
        if (!Directory.Exists(folder)) return;
        Folder = Path.GetFullPath(folder);
        _page = 0;
        Reload();
    }

    public void GoUp()
    {
        // GetParent gives null at the root of a drive or file system, where the button then does
        // nothing.
        var parent = Directory.GetParent(Folder);
        if (parent != null) Open(parent.FullName);
    }

    public void NextFilter()
    {
        if (_browser.Filters.Count == 0) return;
        // Wraps round: with two filters the index goes 0, 1, 0.
        FilterIndex = (FilterIndex + 1) % _browser.Filters.Count;
        _page = 0;
        Reload();
    }

    /// <summary>
    /// Reads the disk through the browser, which returns what it could list when a folder is
    /// unreadable, so the page may simply be empty.
    /// </summary>
    private void Reload()
    {
        _entries = _browser.List(Folder, FilterIndex, _mode);
        Refresh();
    }

    private void Page(int delta)
    {
        // Rounds up: 23 entries give (23 + 9) / 10 = 3 pages. An empty listing still counts as one
        // page, which keeps the upper limit of the clamp at 0 rather than -1.
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(_page + delta, 0, pages - 1);
        Refresh();
    }

    /// <summary>Clicks the entry on row <paramref name="row"/> of the current page.</summary>
    public void ClickRow(int row)
    {
        // Row 2 on page 1 is entry 12. An index past the end of the listing is ignored.
        int i = _page * RowsPerPage + row;
        if (i < 0 || i >= _entries.Count) return;
        var e = _entries[i];
        if (e.IsDirectory)
        {
            // Picking several folders needs the click to mark them, so in that mode it does not
            // open them. With a single folder to pick, the player opens it and confirms, and
            // Confirm returns the open folder.
            if (_mode == PickMode.Folders && _multi) Toggle(e.FullPath);
            else Open(e.FullPath);
            return;
        }
        Toggle(e.FullPath);
    }

    private void Toggle(string path)
    {
        // A second click on a selected path takes it out again. With single selection, a different
        // path replaces the earlier one.
        if (_selected.Remove(path)) { Refresh(); return; }
        if (!_multi) _selected.Clear();
        _selected.Add(path);
        Refresh();
    }

    /// <summary>
    /// Redraws from the fields without reading the disk, so call it after any change to the page or
    /// selection.
    /// </summary>
    private void Refresh()
    {
        PathText.Value = Folder;
        FilterText.Show(_browser.Filters.Count > 0 ? _browser.Filters[FilterIndex].Name : FileBrowser.AllFilesName);
        for (int r = 0; r < _rows.Count; r++)
        {
            int i = _page * RowsPerPage + r;
            var b = _rows[r];
            bool has = i < _entries.Count;
            // Rows past the end of the listing are hidden: with 23 entries, the last page shows
            // three rows and hides seven.
            b.GameObject.SetActive(has);
            if (!has) continue;
            var e = _entries[i];
            b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = e.IsDirectory ? "[" + e.Name + "]" : e.Name;
            // The unselected colour is the one Btn gives a new button, so keep the two the same.
            b.Image!.Color = _selected.Contains(e.FullPath) ? new Color(0.85f, 0.45f, 0.1f, 1f) : new Color(0.2f, 0.3f, 0.45f, 1f);
        }
        // Follows the rule in Confirm: where folders may be picked, the open folder itself is an
        // answer, so nothing need be selected.
        SelectButton.Interactable = _selected.Count > 0 || _mode != PickMode.Files;
    }

    public void Confirm()
    {
        // Selected paths come first, then the open folder if the mode allows folders. In Files
        // mode with no selection the result is empty and the dialog stays open.
        string[] result = _selected.Count > 0 ? _selected.ToArray() : _mode != PickMode.Files ? [Folder] : [];
        if (result.Length == 0) return;
        Finish(true, result);
    }

    public void Cancel() => Finish(false, []);

    private void Finish(bool ok, string[] result)
    {
        if (_closed) return;
        // Set before the window is destroyed; otherwise OnDestroy would report a cancel after the
        // real answer.
        _closed = true;
        _browser.Close(ok, result, _ok, _cancel);
        Destroy(GameObject);
    }

    // Taken away by a scene load: the dialog ends as cancelled, so a waiting routine does not wait for ever.
    protected override void OnDestroy()
    {
        // Finish has already reported the ending, so there is nothing left to tell the browser.
        if (_closed) return;
        _closed = true;
        _browser.Close(false, [], _ok, _cancel);
    }
}
