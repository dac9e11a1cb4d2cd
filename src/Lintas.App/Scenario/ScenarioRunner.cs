/*
 * Turns a scenario's JSON into a checked list of steps, builds a game engine around a data folder
 * and plays the steps against it, reporting the outcome through the exit code and the two writers.
 * Run reads the file and hands its text to RunText, which parses it and lets Execute validate, set
 * up, boot and loop. Steps call back into the runner to advance frames, click buttons and resolve
 * targets, so they share its current host and resolver. Restart swaps both for new ones in the
 * middle of a run, using the header and folder that Execute stored before creating the first
 * engine.
 */
using System.Text.Json;
using Lintas.App.Scenario.Steps;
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
    /// <summary>
    /// Length of one frame in seconds, so 60 frames make one second of play. The headless host, the
    /// frame ceiling, the conversion from seconds and the timeouts share it, which keeps their
    /// counts in agreement.
    /// </summary>
    public const float Step = 1f / 60f;

    /// <summary>The longest scenario file read; the kept ones are a few KB.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly string _baseDir;
    /// <summary>
    /// Null until Execute has installed the game and applied the header; the cleanup there reads
    /// null as "no host took over the engine". Restart replaces it.
    /// </summary>
    private CeilingHost _host = null!;
    /// <summary>
    /// Null means the command line gave no folder, and the header's own or a temporary one is used.
    /// </summary>
    private string? _dataDirOverride;
    private int _runCeilingFrames = ScenarioValues.MaxFrames;
    /// <summary>
    /// Bound to one engine, so it has to be replaced whenever the host is.
    /// </summary>
    private TargetResolver _resolver = null!;

    private ScenarioRunner(TextWriter stdout, TextWriter stderr, string baseDir)
    {
        _out = stdout;
        _err = stderr;
        _baseDir = baseDir;
    }

    /// <summary>
    /// Read through the host on each access, so a step that runs after Restart gets the new engine.
    /// A step should not keep the returned engine across a restart.
    /// </summary>
    internal GameEngine Engine => _host.Engine;
    internal IFrameHost Host => _host;
    internal TargetResolver Resolver => _resolver;
    /// <summary>The folder the run was started in: steps' relative paths are taken from it.</summary>
    internal string BaseDir => _baseDir;
    internal TextWriter Out => _out;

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
            // Comments and trailing commas are accepted, which strict JSON would refuse, so
            // scenario files can be annotated by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            stderr.WriteLine($"Bad scenario: not JSON ({ex.Message.ReplaceLineEndings(" ")})");
            return 2;
        }
        // The document must outlive the whole run: Restart reads the stored root element again,
        // and a JsonElement cannot be used once its document is disposed.
        using (doc)
        {
            var runner = new ScenarioRunner(stdout, stderr, baseDir) { _dataDirOverride = dataDir, _runCeilingFrames = runCeilingFrames };
            return runner.Execute(doc.RootElement, windowFactory);
        }
    }

    private int Execute(JsonElement root, Func<GameEngine, IFrameHost>? windowFactory)
    {
        List<ScenarioStep> steps;
        try
        {
            // Comes before a folder or an engine is created, so a file rejected here leaves
            // nothing behind to clean up.
            steps = Validate(root);
        }
        catch (ScenarioFileException ex)
        {
            _err.WriteLine($"Bad scenario: {ex.Message}");
            return 2;
        }

        // Set only when the folder is created here. The cleanup deletes this one alone, so a
        // folder named by the command line or the header survives the run.
        string? tempDir = null;
        string dataDir;
        try
        {
            // Precedence is command line, then header, then a fresh temporary folder. With an
            // override the header's value is not looked at beyond its kind.
            if (_dataDirOverride != null) dataDir = _dataDirOverride;
            else if (root.TryGetProperty("dataDir", out var dd))
            {
                // An empty value would combine into the base folder itself and the game would
                // write there. Throwing IOException sends it to the catch below, which words it as
                // a bad scenario.
                if (string.IsNullOrWhiteSpace(dd.GetString())) throw new IOException("it is empty");
                // A relative value is taken from the base folder; Path.Combine lets an absolute
                // one replace the base entirely.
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

        // Validate has already checked that the seed is a whole number within int's range. Without
        // one the seed is 1, so runs that name no seed still share the same one.
        int seed = root.TryGetProperty("seed", out var sd) ? sd.GetInt32() : 1;
        // These four are kept for Restart, which has to rebuild the engine from the same header,
        // folder and seed.
        _root = root;
        _dataDir = dataDir;
        _seed = seed;
        _windowed = windowFactory != null;
        var engine = new GameEngine(new EngineOptions { DataDir = dataDir, Seed = seed });
        // Attached before the game is installed, so errors logged during installation are shown
        // too. An error in the log is only printed; it does not fail the run by itself.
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
            // A window host, when there is one, wraps this same engine; otherwise frames are
            // stepped headless. Either way the ceiling host sits around it and gets BetweenFrames
            // as its after-frame hook.
            _host = new CeilingHost(windowFactory?.Invoke(engine) ?? new HeadlessHost(engine, Step), _runCeilingFrames, Step) { AfterFrame = BetweenFrames };
            _resolver = new TargetResolver(engine);
            // Has to precede Boot, so the recorder is already tapping input when the first scene
            // starts.
            if (root.TryGetProperty("record", out var rec) && rec.GetBoolean()) StartRecording(engine, dataDir);
            string? first = root.TryGetProperty("scene", out var sc) ? sc.GetString() : null;
            // Scene names can only be checked against the installed game, which is why this is not
            // part of Validate.
            if (first != null && !engine.Scenes.Has(first))
            {
                _err.WriteLine($"Bad scenario: there is no scene named \"{first}\"");
                return 2;
            }
            engine.Boot(first);

            for (int i = 0; i < steps.Count; i++)
            {
                // Checked before each step, so closing the window ends the run with exit 1 instead
                // of letting the remaining steps play against a closed host.
                if (_host.CloseRequested)
                {
                    _out.WriteLine($"Step {i + 1}: the window was closed");
                    return 1;
                }
                try
                {
                    // The kind of exception picks the exit code: a step that did not hold gives 1
                    // on the output writer, a fault in the file noticed only now gives 2 on the
                    // error writer, and other exceptions count as a failed step.
                    steps[i].Run(this);
                }
                catch (StepFailedException ex)
                {
                    _out.WriteLine($"Step {i + 1} ({steps[i].Summary}) failed: {ex.Message}");
                    return 1;
                }
                catch (ScenarioFileException ex)
                {
                    _err.WriteLine($"Bad scenario: step {i + 1} ({steps[i].Summary}): {ex.Message}");
                    return 2;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Whatever went wrong, the runner answers with one line, never a trace.
                    _out.WriteLine($"Step {i + 1} ({steps[i].Summary}) failed: {EngineLog.Describe(ex)}");
                    return 1;
                }
                // Catches a step that went over the frame ceiling without throwing. The limit
                // itself is allowed: with a ceiling of 600 frames, ten seconds of play, 600
                // stepped frames pass and 601 fail.
                if (_host.Stepped > _runCeilingFrames)
                {
                    _out.WriteLine($"Step {i + 1} ({steps[i].Summary}) failed: {CeilingHost.Passed(_runCeilingFrames, Step)}");
                    return 1;
                }
            }
            _out.WriteLine($"Scenario passed: {steps.Count} steps");
            return 0;
        }
        finally
        {
            // The run ending is the window closing: a trip under way is kept to continue.
            Recorder?.Close();
            (_host as IDisposable)?.Dispose();
            // Reached without a host when setup stopped early, for example on a header ApplyHeader
            // refused. The engine then has no other owner and is disposed here.
            if (_host == null) engine.Dispose();
            if (tempDir != null)
            {
                // A file still held open must not change the exit code, so an IOException leaves
                // the temporary folder where it is.
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private JsonElement _root;
    private string _dataDir = "";
    private int _seed;
    private bool _windowed;

    private void ReportError(LogEntry e)
    {
        if (e.Level == LogLevel.Error) _err.WriteLine($"[game error] {e.Message.ReplaceLineEndings(" ")}");
    }

    /// <summary>The game ends as a closed window ends it and starts again on the same data folder, at its first
    /// scene, with the header's version, network and ads (the store is what the first run left on disk).</summary>
    internal void Restart()
    {
        // The window host is made by the caller's factory, which is not kept, so only a headless
        // host can be rebuilt here.
        if (_windowed) throw new StepFailedException("restart runs headless only");
        // The recorder is closed while its engine still exists; only then does the host go, and
        // the new engine opens the same folder after both.
        Recorder?.Close();
        (_host as IDisposable)?.Dispose();
        var engine = new GameEngine(new EngineOptions { DataDir = _dataDir, Seed = _seed });
        engine.Log.Logged += ReportError;
        GameStartup.Install(engine);
        // Repeats the header settings that live in the engine. Prefs are left out on purpose of
        // the restart: writing them again would overwrite what the first run stored.
        if (_root.TryGetProperty("version", out var v)) engine.App.Version = v.GetString()!;
        if (_root.TryGetProperty("network", out var n))
            engine.App.Reachability = n.GetBoolean() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        if (_root.TryGetProperty("ads", out var a)) engine.GetService<AdService>().Mode = ParseAds(a.GetString()!);
        engine.Input.Map = KeyMap.Load(_dataDir, engine.Log);
        _host = new CeilingHost(new HeadlessHost(engine, Step), _runCeilingFrames, Step) { AfterFrame = BetweenFrames };
        _resolver = new TargetResolver(engine);
        // Closing does not clear the property, so a non-null recorder still says that the header
        // asked for recording. A new one is made for the new engine.
        if (Recorder != null) StartRecording(engine, _dataDir);
        engine.Boot();
    }

    /// <summary>
    /// Null unless the run is recording; BetweenFrames then does nothing.
    /// </summary>
    internal Replays.TripResume? Resume { get; private set; }

    // A continued trip is played between frames, as the window does it.
    private void BetweenFrames()
    {
        // A non-null answer is the reason continuing failed. Thrown while a step is advancing
        // frames, it surfaces in Execute as that step's failure, with exit 1.
        if (Resume?.RunIfRequested() is { } why) throw new StepFailedException("the trip could not be continued: " + why);
    }

    /// <summary>Header `record`: every trip of the run goes into the data folder's replays/, as the window's do.</summary>
    internal Replays.TripRecorder? Recorder { get; private set; }

    /// <summary>
    /// The recorder is created first because the input tap, the resume helper and the best times
    /// are all given it. Call this once per engine, before Boot.
    /// </summary>
    private void StartRecording(GameEngine engine, string dataDir)
    {
        Recorder = new Replays.TripRecorder(engine, dataDir);
        engine.InputTap = Recorder;
        Resume = new Replays.TripResume(engine, Recorder);
        Replays.BestTimes.Install(engine, Recorder);
    }

    /// <summary>
    /// Relies on Validate having checked the kinds, since GetString and GetBoolean throw on a wrong
    /// one. A setting missing from the header leaves the engine's own value alone.
    /// </summary>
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
                    // The guarded case must stay above the plain number case, which would
                    // otherwise take integers as well. So 3 is stored as an int and 2.5 as a
                    // float.
                    case JsonValueKind.Number when TargetResolver.IsInteger(p.Value): engine.Prefs.SetInt(p.Name, p.Value.GetInt32()); break;
                    case JsonValueKind.Number: engine.Prefs.SetFloat(p.Name, p.Value.GetSingle()); break;
                    default: throw new ScenarioFileException($"pref '{p.Name}' must be an integer, a number with a point or a string");
                }
            }
        }
    }

    /// <summary>
    /// Matching is exact, so "Complete" is refused. Validate calls this only for the exception,
    /// which is why the later calls on the same header value do not meet a bad mode.
    /// </summary>
    internal static AdsMode ParseAds(string s) => s switch
    {
        "complete" => AdsMode.Complete,
        "abort" => AdsMode.Abort,
        "manual" => AdsMode.Manual,
        _ => throw new ScenarioFileException($"ads mode '{s}' is not complete, abort or manual"),
    };

    // ---- validation: everything the file can get wrong is found before the game starts ----

    private static List<ScenarioStep> Validate(JsonElement root)
    {
        // Must be first: TryGetProperty throws InvalidOperationException on anything but an
        // object, and that would escape as a crash instead of exit 2.
        if (root.ValueKind != JsonValueKind.Object) throw new ScenarioFileException("the file is not a JSON object");
        CheckKind(root, "dataDir", JsonValueKind.String);
        if (root.TryGetProperty("seed", out _)) ScenarioValues.Whole(root, "seed", int.MinValue, int.MaxValue);
        CheckBool(root, "network");
        CheckKind(root, "ads", JsonValueKind.String);
        CheckKind(root, "version", JsonValueKind.String);
        CheckKind(root, "prefs", JsonValueKind.Object);
        CheckKind(root, "scene", JsonValueKind.String);
        CheckBool(root, "record");
        // Safe to read as a string only after the kind check above; the parsed mode is dropped
        // here.
        if (root.TryGetProperty("ads", out var ads)) ParseAds(ads.GetString()!);
        if (root.TryGetProperty("prefs", out var prefs))
            foreach (var p in prefs.EnumerateObject())
                CheckPref(p);
        // The list is required but may be empty, in which case the run boots the game and passes
        // with 0 steps.
        if (!root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            throw new ScenarioFileException("'steps' must be a list");
        var list = new List<ScenarioStep>();
        int i = 0;
        foreach (var s in steps.EnumerateArray())
        {
            // Counted from 1 and raised before parsing, so the number matches the one Execute
            // prints for the same step.
            i++;
            try
            {
                list.Add(ScenarioStep.FromJson(s));
            }
            catch (ScenarioFileException ex)
            {
                // The summary is used only for an object whose "do" is a string; otherwise the
                // message carries the number alone. The rethrow adds the position, which FromJson
                // is not given.
                bool named = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("do", out var d) && d.ValueKind == JsonValueKind.String;
                throw new ScenarioFileException(named ? $"step {i} ({ScenarioStep.Summarize(s)}): {ex.Message}" : $"step {i}: {ex.Message}");
            }
        }
        return list;
    }

    private static void CheckPref(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.String) return;
        if (v.ValueKind != JsonValueKind.Number)
            throw new ScenarioFileException($"pref '{p.Name}' must be an integer, a number with a point or a string");
        // Judged by spelling, not value: 5 is whole, while 5.0 and 5e0 are floats. Thus 3000000000
        // is refused for exceeding 2147483647, and 1e39 because it becomes infinity as a float.
        bool whole = !v.GetRawText().AsSpan().ContainsAny(".eE");
        if (whole && !v.TryGetInt32(out _))
            throw new ScenarioFileException($"pref '{p.Name}': {ScenarioValues.Shown(v)} does not fit a 32-bit integer");
        if (!whole && !float.IsFinite(v.GetSingle()))
            throw new ScenarioFileException($"pref '{p.Name}': {ScenarioValues.Shown(v)} does not fit a 32-bit float");
    }

    /// <summary>
    /// An absent property passes, since header entries are optional. An explicit null does not,
    /// because its kind is Null.
    /// </summary>
    private static void CheckKind(JsonElement e, string name, JsonValueKind kind)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind != kind)
            throw new ScenarioFileException($"'{name}' must be {kind.ToString().ToLowerInvariant()}");
    }

    /// <summary>
    /// Separate from CheckKind because JSON true and false are two different kinds.
    /// </summary>
    private static void CheckBool(JsonElement e, string name)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ScenarioFileException($"'{name}' must be true or false");
    }

    // ---- what the steps run with ----

    internal void Frames(int n)
    {
        // Stops early when the host asks to close, so fewer than n frames may have run on return.
        for (int i = 0; i < n && !_host.CloseRequested; i++) _host.StepFrame(Step);
    }

    internal static int FramesFor(double seconds) => FrameSteps.FramesFor(seconds, Step);

    /// <summary>A player's first click after the keys brings the touch layout, and only then meets its button.</summary>
    internal void PointerFirst()
    {
        // Does nothing when the pointer was already the last device. Otherwise one frame is spent
        // so the layout can change before the caller looks for its button.
        if (Engine.Input.LastDevice == InputDevice.Pointer) return;
        Engine.Input.NoteDevice(InputDevice.Pointer);
        Frames(1);
    }

    /// <summary>
    /// Lets a step find out that its output path is unusable before writing. A bare file name has
    /// an empty folder part and skips the creation; failures become ScenarioFileException, so they
    /// end in exit 2.
    /// </summary>
    internal static void MakeFolderFor(string path)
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

    internal static string WhyNot(Exception ex) => ex is UnauthorizedAccessException ? "permission denied" : ex.Message;

    internal bool RunUntil(Func<bool> condition, double timeout) => _host.RunUntil(condition, timeout, Step);

    internal static readonly TargetPath ShipButton = TargetPath.Parse("BusOtherBtns.shipBtn");
    private static readonly TargetPath HandbrakeButton = TargetPath.Parse("BusOtherBtns.hndBrkBtn");

    internal void DriveOffFerry()
    {
        // The result is ignored: a handbrake button that is missing or cannot be clicked does not
        // stop the drive.
        ClickIfClickable(HandbrakeButton);
        // D by its key, as a player would: a replay of the trip then holds the same press.
        Engine.Input.HoldKey(Key.Digit4);
        // The key must be down for a frame, or the game would see no press between hold and
        // release. The same frame carries out the handbrake click.
        Frames(1);
        Engine.Input.LetGoKey(Key.Digit4);
    }

    /// <summary>Clicks the button at <paramref name="path"/> when it is there and can be clicked.</summary>
    internal bool ClickIfClickable(TargetPath path)
    {
        Button? b;
        // A target that does not resolve counts as "not there" and gives false, unlike ButtonAt,
        // which lets the failure through.
        try { b = _resolver.Resolve(path) as Button; }
        catch (StepFailedException) { return false; }
        if (b == null || Engine.Ui.WhyNotClickable(b) != null) return false;
        Click(b);
        return true;
    }

    /// <summary>A press and release at the button's centre, as a mouse click; the next frame carries it out.</summary>
    internal void Click(Button b)
    {
        // Only queues the press and release at the place the button has now, so the caller has to
        // step a frame before checking the effect.
        var c = UiSystem.CenterOf(b);
        Engine.Input.PointerDown(c);
        Engine.Input.PointerUp(c);
    }

    /// <summary>The button a target names, however it stands.</summary>
    internal Button ButtonAt(TargetPath path)
    {
        var target = _resolver.Resolve(path);
        // Accepts a target that is itself a button, or else an object carrying a Button component;
        // whether it can be pressed is left to ClickableButton.
        return target as Button ?? TargetResolver.AsObject(target)?.GetComponent<Button>()
            ?? throw new StepFailedException($"{TargetResolver.Describe(target)} is not a button");
    }

    /// <summary>The button a target names, which a pointer can press now.</summary>
    internal Button ClickableButton(TargetPath path)
    {
        // Turns the UI's reason for refusing a click into the step's failure message, so a null
        // reason is what lets the button through.
        var b = ButtonAt(path);
        var why = Engine.Ui.WhyNotClickable(b);
        if (why != null) throw new StepFailedException($"cannot press '{b.GameObject.Name}': {why}");
        return b;
    }
}
