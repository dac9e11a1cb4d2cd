namespace Lintas.Engine;

/// <summary>Scene registry and single-scene loading by name. A load replaces the whole scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private Scene? _building;
    private string? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene the game starts in: the first one registered unless set.</summary>
    public string? FirstScene { get; set; }

    public IReadOnlyList<string> Names => _order;
    public int LoadCount { get; private set; }
    public string? PendingLoad => _pending;

    public event Action<Scene>? SceneLoaded;
    /// <summary>A load is about to be built, with the world still as the frame left it (a replay's start).</summary>
    public event Action<string>? LoadStarting;

    /// <summary>A scene that was asked for but could not be built: its name and why.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>The last scene that could not be built and why, until a load succeeds.</summary>
    public (string name, string reason)? LastFailure { get; private set; }

    // Content errors (a broken scene file) are reported, never thrown, even where tests rethrow component faults.
    private static bool IsContentFault(Exception ex) => ex is ContentException;

    /// <summary>The scene being built, else the loaded one.</summary>
    public Scene? CurrentScene => _building ?? ActiveScene;

    internal Scene ConstructionScene =>
        _building ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded or being built: objects need a scene");

    public void Register(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        FirstScene ??= name;
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    public static string NoSuchSceneMessage(string name) => $"Scene '{name}' cannot be loaded: no scene of that name exists";

    /// <summary>Asks for <paramref name="name"/> to replace the loaded scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error(NoSuchSceneMessage(name));
            LastFailure = (name, "no scene of that name exists");
            LoadFailed?.Invoke(name, "no scene of that name exists");
            return;
        }
        _pending = name;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadStarting?.Invoke(name);
        // The new scene is built before the old one goes, so content that cannot be built leaves the game where it
        // was, with the reason logged, instead of in half a scene.
        var scene = new Scene(_engine, name);
        _building = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex) when (!_engine.Options.RethrowComponentExceptions || IsContentFault(ex))
        {
            // The half-built scene is dropped first, so whoever hears of the failure sees the scene the game is in.
            _building = null;
            _engine.Log.Error($"Scene '{name}' cannot be loaded: {ex.Message}");
            LastFailure = (name, ex.Message);
            LoadFailed?.Invoke(name, ex.Message);
            return;
        }
        finally
        {
            _building = null;
        }
        ActiveScene?.Unload();
        _engine.Prefs.Flush();
        ActiveScene = scene;
        LastFailure = null;
        LoadCount++;
        _engine.Time.OnSceneLoaded();
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }
}
