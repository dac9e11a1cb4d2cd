using System.Globalization;
using System.Text.RegularExpressions;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Content.Menu;
using Lintas.Content.Replays;
using Lintas.Game.Menu;
using Lintas.Platform.Ads;
using Lintas.Platform.Dialogs;

namespace Lintas.Content.Lint;

/// <summary>
/// Checks the text tables: both languages hold the same keys with the same {0} places, every key is used in the
/// code and every key the code names is in the tables, and every text fits the box it shows in at 1280×720 in both
/// languages, measured with the face that box draws with.
/// </summary>
public static partial class TextLint
{
    public sealed record Report(int Keys, int Boxes, int Measured, IReadOnlyList<string> Problems, IReadOnlyList<BoxFit> Fits)
    {
        public string Summary => $"{Keys} text keys, {Boxes} boxes, {Measured} texts measured in both languages" +
                                 (Problems.Count == 0 ? "" : $": {Problems.Count} problems");
    }

    /// <summary>One text laid out in one box: the size it draws at against the size it was set to.</summary>
    public sealed record BoxFit(string Scene, string Box, string Key, string Language, string Text, float SetSize, float DrawnSize, bool Overflows)
    {
        public bool TooSmall => DrawnSize < SetSize * MinShare - 0.01f;
    }

    /// <summary>A text may shrink to fit its box, but not below this share of the size it was set to: smaller reads
    /// as cut down, and a translation that needs it is too long for its place.</summary>
    public const float MinShare = 0.6f;

    /// <summary>Keys whose text never sits in a box of the game's UI: the console's help, the crash screen, the window's
    /// one-line note (sized to its text) and parts the code joins into a longer text.</summary>
    public static readonly string[] Unboxed = ["cli.", "crash.", "start.", "note.", "keys.notWritable", "picker.title"];

    /// <summary>The scenes whose boxes are measured: every driving scene shares one HUD and panel, so one of each kind.</summary>
    public static readonly string[] Scenes = [SplashScene.Name, MenuScene.Name, "City 1", "CityNew 1"];

    public static Report Run(string? sourceRoot = null)
    {
        var problems = new List<string>();
        var en = ShippedTexts.For(ShippedTexts.English);
        var id = ShippedTexts.For(ShippedTexts.Indonesian);
        if (ShippedTexts.Problem is { } bad) problems.Add("text table: " + bad);
        CompareTables(en, id, problems);

        sourceRoot ??= FindSourceRoot();
        if (sourceRoot == null) problems.Add("text keys: the source tree was not found, so unused keys were not looked for");
        else CheckUse(en, sourceRoot, problems);

        var fits = new List<BoxFit>();
        var measuredKeys = new HashSet<string>(StringComparer.Ordinal);
        int boxes = 0;
        foreach (var scene in Scenes) boxes += MeasureScene(scene, fits, measuredKeys, problems);
        foreach (var f in fits)
        {
            if (f.Overflows) problems.Add($"{f.Scene}: \"{f.Key}\" ({f.Language}) overflows its box {f.Box}: \"{Flat(f.Text)}\"");
            else if (f.TooSmall)
                problems.Add($"{f.Scene}: \"{f.Key}\" ({f.Language}) shrinks to {f.DrawnSize:0.#} px of {f.SetSize:0.#} in its box {f.Box}: \"{Flat(f.Text)}\"");
        }
        foreach (var key in en.Entries.Keys)
            if (!measuredKeys.Contains(key) && !IsUnboxed(key)) problems.Add($"text key \"{key}\" shows in no box the lint measures");
        return new Report(en.Entries.Count, boxes, fits.Count, problems, fits);
    }

    public static bool IsUnboxed(string key)
    {
        foreach (var p in Unboxed)
            if (p.EndsWith('.') ? key.StartsWith(p, StringComparison.Ordinal) : key == p) return true;
        return false;
    }

    private static string Flat(string s) => s.ReplaceLineEndings(" ");

    internal static void CompareTables(TextTable en, TextTable id, List<string> problems)
    {
        foreach (var (key, text) in en.Entries)
        {
            if (!id.TryGet(key, out var other)) { problems.Add($"text key \"{key}\" is missing in {ShippedTexts.FileName(id.Language)}"); continue; }
            if (text.Length == 0 || other.Length == 0) problems.Add($"text key \"{key}\" is empty");
            var a = Places(text);
            var b = Places(other);
            if (a != b) problems.Add($"text key \"{key}\" has the places {a} in English but {b} in Bahasa Indonesia");
        }
        foreach (var key in id.Entries.Keys)
            if (!en.TryGet(key, out _)) problems.Add($"text key \"{key}\" is missing in {ShippedTexts.FileName(en.Language)}");
    }

    private static string Places(string text)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in PlaceRegex().Matches(text)) set.Add(m.Value);
        return set.Count == 0 ? "(none)" : string.Join(" ", set);
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceRegex();

    // A key is a lower-case name with at least one dot: "menu.back", "keys.action.gas".
    [GeneratedRegex("\"([a-z][a-zA-Z0-9]*(?:\\.[a-zA-Z0-9]+)+)\"")]
    private static partial Regex KeyLiteral();

    // A file name ("keys.txt") is not a key.
    [GeneratedRegex(@"\.(txt|json|png|jpg|mp3|ogg|wav|md)$")]
    private static partial Regex FileLike();

    /// <summary>Every key must be named somewhere in the code, and every key-like name whose first part is one of the
    /// tables' must be in them.</summary>
    internal static void CheckUse(TextTable en, string sourceRoot, List<string> problems)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var prefixes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in en.Entries.Keys) prefixes.Add(key[..key.IndexOf('.', StringComparison.Ordinal)]);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(sourceRoot, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(sourceRoot, file);
            if (rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in KeyLiteral().Matches(text))
            {
                var name = m.Groups[1].Value;
                used.Add(name);
                if (FileLike().IsMatch(name)) continue;
                if (!en.TryGet(name, out _) && prefixes.Contains(name[..name.IndexOf('.', StringComparison.Ordinal)]))
                    problems.Add($"{rel.Replace('\\', '/')}: the text key \"{name}\" is in no table");
            }
        }
        foreach (var key in en.Entries.Keys)
            if (!used.Contains(key)) problems.Add($"text key \"{key}\" is used nowhere in the code");
    }

    /// <summary>The checkout the game was built from, found above the running program; null in a release.</summary>
    public static string? FindSourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lintas.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return dir.FullName;
        return null;
    }

    private static int MeasureScene(string name, List<BoxFit> fits, HashSet<string> measuredKeys, List<string> problems)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-textlint-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, ScreenWidth = 1280, ScreenHeight = 720 });
            var engine = host.Engine;
            GameStartup.Install(engine);
            var model = Lintas.Game.Trips.TripModel.Current;
            if (model.FirstTripStartingIn(name) is { } trip)
            {
                engine.Prefs.SetInt(PrefKeys.SelectedFrom, trip.from);
                engine.Prefs.SetInt(PrefKeys.SelectedTo, trip.to);
            }
            host.Boot(name);
            if (engine.Scenes.LastFailure is { } failure)
            {
                problems.Add($"{name}: cannot be built for the text check: {failure.reason}");
                return 0;
            }
            host.RunFrames(3);
            if (name == MenuScene.Name) OpenDialogs(engine, host);
            AddReplayBoxes(name);
            var scene = engine.Scenes.ActiveScene!;
            int boxes = 0;
            foreach (var t in scene.FindObjectsOfType<Text>(includeInactive: true))
            {
                if (t.Key == null && t.AlsoShows == null) continue;
                boxes++;
                if (t.Key != null) Measure(name, t, t.Key, t.Args, fits, measuredKeys);
                foreach (var k in t.AlsoShows ?? []) Measure(name, t, k, null, fits, measuredKeys);
            }
            return boxes;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The advert card and the file browser are built when they open: open each once, so their boxes are there.
    private static void OpenDialogs(GameEngine engine, HeadlessHost host)
    {
        var ads = engine.GetService<AdService>();
        ads.Mode = AdsMode.Manual;
        ads.ShowRewardedVideo(_ => { });
        var browser = engine.GetService<FileBrowser>();
        browser.SetFilters(true, new FileFilter(Tr.Get("picker.png"), ".png"));
        browser.ShowLoadDialog(null, null, PickMode.Files, false, null, null, Lintas.Game.Bus.FBNow.DialogTitle, Lintas.Game.Bus.FBNow.DialogButton);
        host.RunFrames(1);
    }

    // The app adds these over the scenes when replays are kept; the lint adds them the same way, every one of them.
    private static void AddReplayBoxes(string scene)
    {
        if (scene == MenuScene.Name)
        {
            ReplayBoxes.ContinueTrip(HomeMenu.instance, "");
            ReplayBoxes.PlannerBestTime(HomeMenu.instance);
        }
        else ReplayBoxes.FinishTimes(Lintas.Game.Scene.GCanv.instance);
    }

    // Each placeholder without a value of the box's own is measured as eight digits, the width of a large amount.
    private static readonly object[] Samples = ["00000000", "00000000", "00000000", "00000000"];

    private static void Measure(string scene, Text t, string key, object?[]? args, List<BoxFit> fits, HashSet<string> measuredKeys)
    {
        measuredKeys.Add(key);
        foreach (var lang in ShippedTexts.Languages)
        {
            if (!ShippedTexts.For(lang).TryGet(key, out var format)) continue;
            fits.Add(Fit(scene, t, key, lang, string.Format(CultureInfo.InvariantCulture, format, args ?? Samples)));
        }
    }

    /// <summary>How <paramref name="text"/> sits in the box of <paramref name="t"/> on a 1280×720 screen, laid out as
    /// the window lays it out, in the face the box draws with.</summary>
    public static BoxFit Fit(string scene, Text t, string key, string language, string text)
    {
        var rt = t.RectTransform;
        float k = rt.Canvas?.ScaleFactor ?? 1f;
        var r = rt.CanvasRect.Scaled(k);
        var layout = new TextLayout();
        float size = t.FontSize * k;
        layout.Compute(text, r.Width, r.Height, size, t.Bold, t.BestFit, FontMetrics.Width);
        bool over = layout.Widest > r.Width + 0.5f || layout.TotalHeight > r.Height + 0.5f;
        return new BoxFit(scene, BoxPath(t), key, language, text, MathF.Max(4f, size), layout.Size, over);
    }

    public static string BoxPath(Text t)
    {
        var parts = new List<string>();
        for (var tr = t.Transform; tr != null && parts.Count < 4; tr = tr.Parent) parts.Add(tr.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
