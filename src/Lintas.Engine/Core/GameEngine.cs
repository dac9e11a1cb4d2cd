using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder of the preference file and the player's files; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Tests want component failures to surface as exceptions instead of log lines.</summary>
    public bool RethrowComponentExceptions { get; init; }
    public bool EchoLog { get; init; }
    /// <summary>The system's locale (LC_ALL, else LANG) as the platform read it at start, for a fresh install's language.</summary>
    public string? SystemLocale { get; init; }
}

/// <summary>
/// The engine core: time, randomness, log, preference store, application services, input, UI, audio model and
/// the loaded scene. One engine is current per thread; the static facades (<see cref="Time"/>, <see cref="Prefs"/>,
/// <see cref="Rng"/> …) read it.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = new EngineLog { Echo = options.EchoLog };
        Time = new EngineTime();
        Rng = new RandomSource(options.Seed);
        string? prefsPath = options.DataDir != null ? Path.Combine(options.DataDir, PrefStore.FileName) : null;
        if (options.DataDir != null) DataFile.CleanTemporaryFiles(options.DataDir);
        App = new AppServices(Log) { DataPath = options.DataDir ?? Path.GetTempPath() };
        _current = this;
        Texts.Changed += RereadTexts;
        Prefs = new PrefStore(prefsPath, Log);
        Prefs.SaveProblemChanged += problem => Note.Show(problem == null
            ? Tr.Get("note.savedAgain")
            : Tr.Format("note.notSaved", HudNote.Plain(problem)));
        if (!Prefs.CanSave) Note.Show(Tr.Get("note.notSavedSession"));
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Quality = new QualitySettings();
        Ui = new UiSystem(this);
        _shortcuts = new KeyShortcuts(this);
        RethrowComponentExceptions = options.RethrowComponentExceptions;
        _current = this;
    }

    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread");
    public static bool HasCurrent => _current != null;

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public EngineTime Time { get; }
    public RandomSource Rng { get; }
    public PrefStore Prefs { get; }
    /// <summary>The language the game shows and its texts.</summary>
    public TextCatalog Texts { get; } = new();
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public QualitySettings Quality { get; }
    public UiSystem Ui { get; }
    /// <summary>The line the window shows over the game for a moment (a screenshot, a failed save).</summary>
    public HudNote Note { get; } = new();
    /// <summary>The player's photo mode; while it is on, a frame reads the input and moves only its free camera.</summary>
    public PhotoMode Photo { get; } = new();
    private readonly KeyShortcuts _shortcuts;
    public IAudioOutput Audio { get; set; } = NullAudioOutput.Instance;
    public bool RethrowComponentExceptions { get; set; }

    /// <summary>Frame hooks for packages that live outside the engine (vehicle controls, ads), run before the scene's frame.</summary>
    public event Action<float>? BeforeFrame;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>A per-engine service (advertising, dialogs, driving controls) that the start-up sequence installed.
    /// One that was never installed is a fault of the start-up, reported here rather than papered over.</summary>
    public T GetService<T>() where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        throw new InvalidOperationException($"The service {typeof(T).Name} was never installed; the start-up sequence installs every service before the first scene");
    }

    public bool HasService<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>Installs a fresh service of this type unless one is there already, and returns the installed one.</summary>
    public T InstallService<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s)) _services[typeof(T)] = s = new T();
        return (T)s;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void MakeCurrent() => _current = this;

    /// <summary>Loads the first scene at once; its components are created now and start on the first frame.</summary>
    public void Boot(string? sceneName = null)
    {
        var name = sceneName ?? Scenes.FirstScene ?? throw new InvalidOperationException("No scene is registered");
        Scenes.LoadScene(name);
        Scenes.ProcessPendingLoad();
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/>: physics and its contacts, pointer events, starts, frame
    /// calls, delayed calls, routines, late frame calls, destruction, a pending scene load, the store's save.</summary>
    public void Step(float deltaSeconds)
    {
        _current = this;
        if (Photo.Frame(this, deltaSeconds)) return;
        Time.BeginFrame(deltaSeconds);
        Note.Tick(deltaSeconds);
        try
        {
            BeforeFrame?.Invoke(Time.DeltaTime);
        }
        catch (Exception ex) when (!RethrowComponentExceptions)
        {
            Log.Error($"A frame hook failed in scene '{Scenes.ActiveScene?.Name}': {EngineLog.Describe(ex)}");
        }
        var scene = Scenes.ActiveScene;
        if (scene != null)
        {
            scene.Physics.Step(Time.DeltaTime);
            Ui.ProcessPointer(scene);
            _shortcuts.Process(scene);
            scene.RunStarts();
            scene.RunUpdates();
            scene.RunInvokes();
            scene.RunCoroutines();
            scene.RunLateUpdates();
            scene.ProcessDestroyQueue();
        }
        Scenes.ProcessPendingLoad();
        Prefs.EndFrame(Time.FrameCount);
        Input.EndFrame();
    }

    // Every box bound to a key reads it again, and components that compose their own texts write them anew.
    private void RereadTexts()
    {
        var scene = Scenes.ActiveScene;
        if (scene == null) return;
        foreach (var t in scene.FindObjectsOfType<UI.Text>(includeInactive: true)) t.Reread();
        foreach (var c in scene.FindObjectsOfType<ITextsChanged>(includeInactive: true)) c.TextsChanged();
    }

    internal void LetGoShortcuts() => _shortcuts.LetGo();

    public void Dispose()
    {
        Prefs.Flush();
        Scenes.ActiveScene?.Unload();
        if (_current == this) _current = null;
    }
}
