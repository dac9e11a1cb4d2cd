using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.App.Scenario;

/// <summary>
/// Runs a scenario file: sets up the store, network, ads and version from its header, starts the game and
/// performs the steps in order. Exit 0 when every expectation held, 1 with one line naming the first failed
/// step, 2 for a bad file.
/// </summary>
internal sealed class ScenarioRunner
{
    public const float Step = 1f / 60f;

    /// <summary>The longest scenario file read; the kept ones are a few KB.</summary>
    public const long MaxFileBytes = 4 << 20;

    private static readonly HashSet<string> StepKinds =
    [
        "wait", "waitScene", "click", "press", "release", "call", "set", "setPref", "network", "ads",
        "hold", "key", "teleport", "autodrive", "expect", "waitUntil", "screenshot", "dump",
    ];

    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly string _baseDir;
    private IFrameHost _host = null!;
    private string? _dataDirOverride;
    private int _startFrame;
    private int _runCeilingFrames = ScenarioValues.MaxFrames;
    private TargetResolver _resolver = null!;

    private ScenarioRunner(TextWriter stdout, TextWriter stderr, string baseDir)
    {
        _out = stdout;
        _err = stderr;
        _baseDir = baseDir;
    }

    private GameEngine Engine => _host.Engine;

    /// <summary>Runs the file; <paramref name="windowFactory"/> makes a window host, or null to run headless.</summary>
    public static int Run(string file, Func<GameEngine, IFrameHost>? windowFactory, TextWriter stdout, TextWriter stderr, string? baseDir = null,
        string? dataDir = null)
    {
        // The game's own opener: a pipe or a device is refused instead of blocking or filling memory.
        var status = DataFile.TryRead(file, MaxFileBytes, out var bytes, out var problem);
        if (status != DataFileStatus.Read)
        {
            stderr.WriteLine($"Cannot read scenario {file}: {(status == DataFileStatus.Missing ? "there is no such file" : problem)}");
            return 2;
        }
        return RunText(DataFile.DecodeText(bytes), windowFactory, stdout, stderr, baseDir ?? Directory.GetCurrentDirectory(), dataDir);
    }

    /// <summary>Runs a scenario's text; <paramref name="dataDir"/> (the command line's --data-dir) overrides the file's own.</summary>
    public static int RunText(string json, Func<GameEngine, IFrameHost>? windowFactory, TextWriter stdout, TextWriter stderr, string baseDir,
        string? dataDir = null, int runCeilingFrames = ScenarioValues.MaxFrames)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            stderr.WriteLine($"Bad scenario: not JSON ({ex.Message.ReplaceLineEndings(" ")})");
            return 2;
        }
        using (doc)
        {
            var runner = new ScenarioRunner(stdout, stderr, baseDir) { _dataDirOverride = dataDir, _runCeilingFrames = runCeilingFrames };
            return runner.Execute(doc.RootElement, windowFactory);
        }
    }

    private int Execute(JsonElement root, Func<GameEngine, IFrameHost>? windowFactory)
    {
        List<JsonElement> steps;
        try
        {
            steps = Validate(root);
        }
        catch (ScenarioFileException ex)
        {
            _err.WriteLine($"Bad scenario: {ex.Message}");
            return 2;
        }

        string? tempDir = null;
        string dataDir;
        try
        {
            if (_dataDirOverride != null) dataDir = _dataDirOverride;
            else if (root.TryGetProperty("dataDir", out var dd))
            {
                if (string.IsNullOrWhiteSpace(dd.GetString())) throw new IOException("it is empty");
                dataDir = Path.GetFullPath(Path.Combine(_baseDir, dd.GetString()!));
            }
            else
                dataDir = tempDir = Directory.CreateTempSubdirectory("lintas-scenario-").FullName;
            if (File.Exists(dataDir)) throw new IOException("it is a file, not a folder");
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string which = _dataDirOverride != null ? "--data-dir" : "'dataDir'";
            _err.WriteLine($"Bad scenario: {which} cannot be used as the data folder: {(ex is UnauthorizedAccessException ? "permission denied" : ex.Message)}");
            return 2;
        }

        int seed = root.TryGetProperty("seed", out var sd) ? sd.GetInt32() : 1;
        var engine = new GameEngine(new EngineOptions { DataDir = dataDir, Seed = seed });
        engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error) _err.WriteLine($"[game error] {e.Message.ReplaceLineEndings(" ")}");
        };
        try
        {
            GameStartup.Install(engine);
            try
            {
                ApplyHeader(root, engine);
            }
            catch (ScenarioFileException ex)
            {
                _err.WriteLine($"Bad scenario: {ex.Message}");
                return 2;
            }
            // Headless the run reads the data folder's key file itself, so its keys mean what they mean in the window.
            if (windowFactory == null) engine.Input.Map = KeyMap.Load(dataDir, engine.Log);
            _host = new CeilingHost(windowFactory?.Invoke(engine) ?? new HeadlessHost(engine, Step), _runCeilingFrames, Step);
            _resolver = new TargetResolver(engine);
            string? first = root.TryGetProperty("scene", out var sc) ? sc.GetString() : null;
            if (first != null && !engine.Scenes.Has(first))
            {
                _err.WriteLine($"Bad scenario: there is no scene named \"{first}\"");
                return 2;
            }
            engine.Boot(first);
            _startFrame = engine.Time.FrameCount;

            for (int i = 0; i < steps.Count; i++)
            {
                if (_host.CloseRequested)
                {
                    _out.WriteLine($"Step {i + 1}: the window was closed");
                    return 1;
                }
                try
                {
                    RunStep(steps[i]);
                }
                catch (StepFailedException ex)
                {
                    _out.WriteLine($"Step {i + 1} ({Summary(steps[i])}) failed: {ex.Message}");
                    return 1;
                }
                catch (ScenarioFileException ex)
                {
                    _err.WriteLine($"Bad scenario: step {i + 1} ({Summary(steps[i])}): {ex.Message}");
                    return 2;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Whatever went wrong, the runner answers with one line, never a trace.
                    _out.WriteLine($"Step {i + 1} ({Summary(steps[i])}) failed: {EngineLog.Describe(ex)}");
                    return 1;
                }
                if (Engine.Time.FrameCount - _startFrame > _runCeilingFrames)
                {
                    _out.WriteLine($"Step {i + 1} ({Summary(steps[i])}) failed: {CeilingHost.Passed(_runCeilingFrames, Step)}");
                    return 1;
                }
            }
            _out.WriteLine($"Scenario passed: {steps.Count} steps");
            return 0;
        }
        finally
        {
            (_host as IDisposable)?.Dispose();
            if (_host == null) engine.Dispose();
            if (tempDir != null)
            {
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static void ApplyHeader(JsonElement root, GameEngine engine)
    {
        if (root.TryGetProperty("version", out var v)) engine.App.Version = v.GetString()!;
        if (root.TryGetProperty("network", out var n))
            engine.App.Reachability = n.GetBoolean() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        if (root.TryGetProperty("ads", out var a)) engine.GetService<AdService>().Mode = ParseAds(a.GetString()!);
        if (root.TryGetProperty("prefs", out var prefs))
        {
            foreach (var p in prefs.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: engine.Prefs.SetString(p.Name, p.Value.GetString()!); break;
                    case JsonValueKind.Number when TargetResolver.IsInteger(p.Value): engine.Prefs.SetInt(p.Name, p.Value.GetInt32()); break;
                    case JsonValueKind.Number: engine.Prefs.SetFloat(p.Name, p.Value.GetSingle()); break;
                    default: throw new ScenarioFileException($"pref '{p.Name}' must be an integer, a number with a point or a string");
                }
            }
        }
    }

    private static AdsMode ParseAds(string s) => s switch
    {
        "complete" => AdsMode.Complete,
        "abort" => AdsMode.Abort,
        "manual" => AdsMode.Manual,
        _ => throw new ScenarioFileException($"ads mode '{s}' is not complete, abort or manual"),
    };

    // ---- validation: everything the file can get wrong is found before the game starts ----

    private static List<JsonElement> Validate(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ScenarioFileException("the file is not a JSON object");
        CheckKind(root, "dataDir", JsonValueKind.String);
        if (root.TryGetProperty("seed", out _)) ScenarioValues.Whole(root, "seed", int.MinValue, int.MaxValue);
        CheckBool(root, "network");
        CheckKind(root, "ads", JsonValueKind.String);
        CheckKind(root, "version", JsonValueKind.String);
        CheckKind(root, "prefs", JsonValueKind.Object);
        CheckKind(root, "scene", JsonValueKind.String);
        if (root.TryGetProperty("ads", out var ads)) ParseAds(ads.GetString()!);
        if (root.TryGetProperty("prefs", out var prefs))
            foreach (var p in prefs.EnumerateObject())
                CheckPref(p);
        if (!root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            throw new ScenarioFileException("'steps' must be a list");
        var list = new List<JsonElement>();
        int i = 0;
        foreach (var s in steps.EnumerateArray())
        {
            i++;
            try
            {
                ValidateStep(s);
            }
            catch (ScenarioFileException ex)
            {
                bool named = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("do", out var d) && d.ValueKind == JsonValueKind.String;
                throw new ScenarioFileException(named ? $"step {i} ({Summary(s)}): {ex.Message}" : $"step {i}: {ex.Message}");
            }
            list.Add(s);
        }
        return list;
    }

    private static void CheckPref(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.String) return;
        if (v.ValueKind != JsonValueKind.Number)
            throw new ScenarioFileException($"pref '{p.Name}' must be an integer, a number with a point or a string");
        bool whole = !v.GetRawText().AsSpan().ContainsAny(".eE");
        if (whole && !v.TryGetInt32(out _))
            throw new ScenarioFileException($"pref '{p.Name}': {ScenarioValues.Shown(v)} does not fit a 32-bit integer");
        if (!whole && !float.IsFinite(v.GetSingle()))
            throw new ScenarioFileException($"pref '{p.Name}': {ScenarioValues.Shown(v)} does not fit a 32-bit float");
    }

    private static void CheckKind(JsonElement e, string name, JsonValueKind kind)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind != kind)
            throw new ScenarioFileException($"'{name}' must be {kind.ToString().ToLowerInvariant()}");
    }

    private static void CheckBool(JsonElement e, string name)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ScenarioFileException($"'{name}' must be true or false");
    }

    private static string Need(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            throw new ScenarioFileException($"'{s.GetProperty("do").GetString()}' needs a string '{name}'");
        return v.GetString()!;
    }

    private static double NeedNumber(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ScenarioFileException($"'{s.GetProperty("do").GetString()}' needs a number '{name}'");
        return v.GetDouble();
    }

    private static void ValidateStep(JsonElement s)
    {
        if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("do", out var d) || d.ValueKind != JsonValueKind.String)
            throw new ScenarioFileException("a step must be an object with a string 'do'");
        string kind = d.GetString()!;
        if (!StepKinds.Contains(kind)) throw new ScenarioFileException($"unknown step '{kind}'");
        switch (kind)
        {
            case "wait":
                ScenarioValues.CheckDuration(s, "wait");
                break;
            case "waitScene":
                Need(s, "scene");
                NeedNumber(s, "timeout");
                ScenarioValues.Seconds(s, "timeout");
                break;
            case "click" or "press" or "release":
            case "teleport":
                TargetResolver.Validate(TargetPath.Parse(Need(s, "target")), isCall: false);
                break;
            case "call":
            {
                var t = TargetPath.Parse(Need(s, "target"));
                if (t.TypeName == null || t.Segments.Count > 0) throw new ScenarioFileException("'call' needs a 'Type.Operation' target");
                TargetResolver.Validate(t, isCall: true);
                if (s.TryGetProperty("args", out var args) && args.ValueKind != JsonValueKind.Array)
                    throw new ScenarioFileException("'args' must be a list");
                break;
            }
            case "set":
                TargetResolver.Validate(TargetPath.Parse(Need(s, "target")), isCall: false);
                if (!s.TryGetProperty("value", out _)) throw new ScenarioFileException("'set' needs a 'value'");
                break;
            case "setPref":
            {
                Need(s, "key");
                int kinds = (s.TryGetProperty("int", out var iv) ? 1 : 0) + (s.TryGetProperty("float", out _) ? 1 : 0) + (s.TryGetProperty("string", out _) ? 1 : 0);
                if (kinds != 1) throw new ScenarioFileException("'setPref' takes exactly one of 'int', 'float' or 'string'");
                if (s.TryGetProperty("int", out iv)) ScenarioValues.Whole(s, "int", int.MinValue, int.MaxValue);
                if (s.TryGetProperty("float", out _)) ScenarioValues.Number(s, "float");
                if (s.TryGetProperty("string", out var sv) && sv.ValueKind != JsonValueKind.String) throw new ScenarioFileException("'string' must be a string");
                break;
            }
            case "network":
                if (!s.TryGetProperty("reachable", out var r) || r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ScenarioFileException("'network' needs 'reachable': true or false");
                break;
            case "ads":
                ParseAds(Need(s, "mode"));
                break;
            case "hold":
            {
                string input = Need(s, "input");
                if (!DrivingSteps.IsDrivingInput(input) && !KeyNames.TryParse(input, out _))
                    throw new ScenarioFileException($"unknown input '{input}' (gas, brake, steer, tilt, handbrake or a key name)");
                ScenarioValues.CheckDuration(s, "hold");
                if (s.TryGetProperty("value", out _)) ScenarioValues.Number(s, "value", -1e6, 1e6);
                break;
            }
            case "key":
            {
                string name = Need(s, "key");
                if (!KeyNames.TryParse(name, out _))
                    throw new ScenarioFileException($"unknown key '{name}' (a key-map name such as Enter, P, F9, 9 or PadA)");
                break;
            }
            case "autodrive":
                NeedNumber(s, "timeout");
                ScenarioValues.Seconds(s, "timeout");
                if (s.TryGetProperty("until", out _)) TargetResolver.Validate(TargetPath.Parse(Need(s, "until")), isCall: false);
                break;
            case "expect":
                Expectation.Parse(s);
                break;
            case "waitUntil":
                Expectation.Parse(s);
                NeedNumber(s, "timeout");
                ScenarioValues.Seconds(s, "timeout");
                break;
            case "screenshot" or "dump":
                if (Need(s, "path").Trim().Length == 0) throw new ScenarioFileException("'path' must name a file");
                break;
        }
    }

    private static string Summary(JsonElement s)
    {
        string kind = s.GetProperty("do").GetString()!;
        foreach (var key in new[] { "target", "pref", "scene", "log", "key", "input", "path", "until" })
            if (s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String) return $"{kind} {v.GetString()}";
        return kind;
    }

    // ---- running ----

    private void Frames(int n)
    {
        for (int i = 0; i < n && !_host.CloseRequested; i++) _host.StepFrame(Step);
    }

    private static int FramesFor(double seconds) => FrameSteps.FramesFor(seconds, Step);

    private int FramesOf(JsonElement s) =>
        s.TryGetProperty("frames", out var f) ? f.GetInt32() : FramesFor(s.GetProperty("seconds").GetDouble());

    /// <summary>A player's first click after the keys brings the touch layout, and only then meets its button.</summary>
    private void PointerFirst()
    {
        if (Engine.Input.LastDevice == InputDevice.Pointer) return;
        Engine.Input.NoteDevice(InputDevice.Pointer);
        Frames(1);
    }

    private void RunStep(JsonElement s)
    {
        switch (s.GetProperty("do").GetString())
        {
            case "wait":
                Frames(FramesOf(s));
                break;
            case "waitScene":
            {
                string name = s.GetProperty("scene").GetString()!;
                double timeout = s.GetProperty("timeout").GetDouble();
                if (!RunUntil(() => Engine.Scenes.ActiveScene?.Name == name, timeout))
                    throw new StepFailedException($"expected scene \"{name}\" within {timeout} s, found \"{Engine.Scenes.ActiveScene?.Name}\"");
                break;
            }
            case "click":
                PointerFirst();
                Click(ButtonOf(s));
                Frames(1);
                break;
            case "press":
                PointerFirst();
                Engine.Input.PointerDown(UiSystem.CenterOf(ButtonOf(s)));
                Frames(1);
                break;
            case "release":
            {
                var target = _resolver.Resolve(TargetPath.Parse(s.GetProperty("target").GetString()!));
                var b = target as Button ?? TargetResolver.AsObject(target)?.GetComponent<Button>()
                    ?? throw new StepFailedException($"{TargetResolver.Describe(target)} is not a button");
                Engine.Input.PointerUp(UiSystem.CenterOf(b));
                Frames(1);
                break;
            }
            case "call":
                Call(s);
                break;
            case "set":
                Set(s);
                break;
            case "setPref":
            {
                string key = s.GetProperty("key").GetString()!;
                if (s.TryGetProperty("int", out var iv)) Engine.Prefs.SetInt(key, iv.GetInt32());
                else if (s.TryGetProperty("float", out var fv)) Engine.Prefs.SetFloat(key, fv.GetSingle());
                else Engine.Prefs.SetString(key, s.GetProperty("string").GetString()!);
                break;
            }
            case "network":
                Engine.App.Reachability = s.GetProperty("reachable").GetBoolean()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
                break;
            case "ads":
                Engine.GetService<AdService>().Mode = ParseAds(s.GetProperty("mode").GetString()!);
                break;
            case "hold":
                Hold(s);
                break;
            case "key":
            {
                // Down for one frame, up the next: the way a player taps it, through the window's own key path.
                KeyNames.TryParse(s.GetProperty("key").GetString()!, out var key);
                Engine.Input.HoldKey(key);
                Frames(1);
                Engine.Input.LetGoKey(key);
                Frames(1);
                break;
            }
            case "teleport":
            {
                if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
                var t = TargetResolver.AsTransform(_resolver.Resolve(TargetPath.Parse(s.GetProperty("target").GetString()!)))
                    ?? throw new StepFailedException("the target is not an object");
                var err = DrivingSteps.Teleport(_host, t);
                if (err != null) throw new StepFailedException(err);
                break;
            }
            case "autodrive":
            {
                if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
                Func<bool>? until = null;
                if (s.TryGetProperty("until", out var u))
                {
                    var path = TargetPath.Parse(u.GetString()!);
                    until = () =>
                    {
                        try { return TargetResolver.AsObject(_resolver.Resolve(path))?.ActiveInHierarchy == true; }
                        catch (StepFailedException) { return false; }
                    };
                }
                // On a ferry the driver presses the panel's own buttons, as a player does: sail, then off with the
                // handbrake that sailing set, and back into drive.
                var err = DrivingSteps.Autodrive(_host, until, (float)s.GetProperty("timeout").GetDouble(), Step,
                    board: () => ClickIfClickable(ShipButton), disembark: DriveOffFerry);
                if (err != null) throw new StepFailedException(err);
                break;
            }
            case "expect":
            {
                var e = Expectation.Parse(s);
                var why = e.Evaluate(Engine, _resolver);
                if (why != null) throw new StepFailedException(why);
                break;
            }
            case "waitUntil":
            {
                var e = Expectation.Parse(s);
                double timeout = s.GetProperty("timeout").GetDouble();
                string? last = null;
                bool ok = RunUntil(() =>
                {
                    try { last = e.Evaluate(Engine, _resolver); }
                    catch (StepFailedException ex) { last = ex.Message; }
                    return last == null;
                }, timeout);
                if (!ok) throw new StepFailedException($"not within {timeout} s: {last}");
                break;
            }
            case "screenshot":
            {
                string path = Path.GetFullPath(Path.Combine(_baseDir, s.GetProperty("path").GetString()!));
                if (!_host.CanScreenshot)
                {
                    _out.WriteLine($"screenshot skipped (headless run): {path}");
                    break;
                }
                MakeFolderFor(path);
                if (!_host.Screenshot(path)) throw new ScenarioFileException($"'path': could not write the screenshot {path}");
                break;
            }
            case "dump":
            {
                string path = Path.GetFullPath(Path.Combine(_baseDir, s.GetProperty("path").GetString()!));
                MakeFolderFor(path);
                try
                {
                    File.WriteAllBytes(path, StateDump.Write(Engine));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    throw new ScenarioFileException($"'path': cannot write {path}: {WhyNot(ex)}");
                }
                break;
            }
        }
    }

    private static void MakeFolderFor(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(path)) throw new IOException("it is a folder");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioFileException($"'path': cannot write {path}: {WhyNot(ex)}");
        }
    }

    private static string WhyNot(Exception ex) => ex is UnauthorizedAccessException ? "permission denied" : ex.Message;

    private bool RunUntil(Func<bool> condition, double timeout) => _host.RunUntil(condition, timeout, Step);

    private static readonly TargetPath ShipButton = TargetPath.Parse("BusOtherBtns.shipBtn");
    private static readonly TargetPath HandbrakeButton = TargetPath.Parse("BusOtherBtns.hndBrkBtn");

    private void DriveOffFerry()
    {
        ClickIfClickable(HandbrakeButton);
        Component.FindObjectOfType<Lintas.Game.Bus.BusOtherBtns>()?.ChangeGearStatus(3);
    }

    /// <summary>Clicks the button at <paramref name="path"/> when it is there and can be clicked.</summary>
    private bool ClickIfClickable(TargetPath path)
    {
        Button? b;
        try { b = _resolver.Resolve(path) as Button; }
        catch (StepFailedException) { return false; }
        if (b == null || Engine.Ui.WhyNotClickable(b) != null) return false;
        Click(b);
        return true;
    }

    /// <summary>A press and release at the button's centre, as a mouse click; the next frame carries it out.</summary>
    private void Click(Button b)
    {
        var c = UiSystem.CenterOf(b);
        Engine.Input.PointerDown(c);
        Engine.Input.PointerUp(c);
    }

    private Button ButtonOf(JsonElement s)
    {
        var target = _resolver.Resolve(TargetPath.Parse(s.GetProperty("target").GetString()!));
        var b = target as Button ?? TargetResolver.AsObject(target)?.GetComponent<Button>()
            ?? throw new StepFailedException($"{TargetResolver.Describe(target)} is not a button");
        var why = Engine.Ui.WhyNotClickable(b);
        if (why != null) throw new StepFailedException($"cannot press '{b.GameObject.Name}': {why}");
        return b;
    }

    private void Hold(JsonElement s)
    {
        string input = s.GetProperty("input").GetString()!;
        int frames = FramesOf(s);
        float value = s.TryGetProperty("value", out var v) ? v.GetSingle() : 1f;
        if (DrivingSteps.IsDrivingInput(input))
        {
            if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
            DrivingSteps.Hold(_host, input, value, frames, Step);
            // The handbrake works the panel's button, which clicks when let go: that frame is part of the hold.
            if (input == "handbrake" && frames > 0) Frames(1);
            return;
        }
        KeyNames.TryParse(input, out var key);
        if (value == 0 || frames == 0)
        {
            Frames(frames);
            return;
        }
        Engine.Input.HoldKey(key);
        Frames(frames);
        Engine.Input.LetGoKey(key);
        // A button's click and a key's release land on the frame the key comes up, before the next step.
        Frames(1);
    }

    private void Call(JsonElement s)
    {
        var path = TargetPath.Parse(s.GetProperty("target").GetString()!);
        var type = TargetResolver.FindType(path.TypeName!);
        var args = s.TryGetProperty("args", out var a) ? a.EnumerateArray().ToList() : [];
        var named = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == path.Member).ToList();
        var method = named.FirstOrDefault(m => m.GetParameters().Length == args.Count)
            ?? throw new ScenarioFileException($"{type.Name}.{path.Member} takes {Arguments(named)}, not {args.Count}");
        var ps = method.GetParameters();
        var values = new object?[args.Count];
        for (int i = 0; i < args.Count; i++) values[i] = TargetResolver.Convert(args[i], ps[i].ParameterType);
        object? owner = method.IsStatic ? null : _resolver.Instance(type);
        object? result;
        try
        {
            result = method.Invoke(owner, values);
        }
        catch (TargetInvocationException ex)
        {
            throw new StepFailedException($"{type.Name}.{path.Member} failed: {ex.InnerException?.Message}");
        }
        if (result is IEnumerator routine && owner is Component c) c.StartCoroutine(routine);
    }

    // "no arguments", "1 argument", "1 or 2 arguments": what the operation's overloads take.
    private static string Arguments(List<MethodInfo> overloads)
    {
        var counts = overloads.Select(m => m.GetParameters().Length).Distinct().Order().ToList();
        if (counts is [0]) return "no arguments";
        string n = counts.Count == 1 ? counts[0].ToString(CultureInfo.InvariantCulture)
            : string.Join(", ", counts[..^1]) + " or " + counts[^1].ToString(CultureInfo.InvariantCulture);
        return n + (counts is [1] ? " argument" : " arguments");
    }

    private void Set(JsonElement s)
    {
        var path = TargetPath.Parse(s.GetProperty("target").GetString()!);
        var (owner, member, index) = _resolver.ResolveWritable(path);
        var type = TargetResolver.MemberType(member);
        var json = s.GetProperty("value");
        if (index is int ix)
        {
            if (TargetResolver.Read(member, owner) is not IList list) throw new ScenarioFileException($"'{path}' is not a list");
            if (ix >= list.Count) throw new StepFailedException($"'{path}': index {ix} is past the end ({list.Count} elements)");
            var elemType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            list[ix] = TargetResolver.Convert(json, elemType);
            return;
        }
        var value = TargetResolver.Convert(json, type);
        switch (member)
        {
            case FieldInfo f:
                if (f.IsInitOnly || f.IsLiteral) throw new ScenarioFileException($"'{path}' cannot be written");
                f.SetValue(owner, value);
                break;
            case PropertyInfo p:
                if (p.SetMethod == null) throw new ScenarioFileException($"'{path}' cannot be written");
                p.SetValue(owner, value);
                break;
        }
    }
}
