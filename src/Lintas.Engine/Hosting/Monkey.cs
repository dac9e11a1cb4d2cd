using System.Numerics;
using Lintas.Engine.UI;

namespace Lintas.Engine.Hosting;

/// <summary>
/// A seeded stream of careless player input for a headless game: taps anywhere and on buttons (several in one
/// frame too), drags, two fingers at once and random keys, with a scene change now and then so every registered
/// scene gets its share. It stops at the first logged error or escaped exception and says what and where; the
/// same seed replays the same run.
/// </summary>
public sealed class Monkey
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly HeadlessHost _host;
    private readonly RandomSource _rng;
    private readonly List<Button> _buttons = new();
    private readonly List<string> _errors = new();
    private readonly HashSet<Key> _held = new();
    private int _nextScene;

    public Monkey(HeadlessHost host, int seed)
    {
        _host = host;
        Seed = seed;
        _rng = new RandomSource(seed);
        host.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error && !IsForgiven(e.Message)) _errors.Add(e.Message);
        };
    }

    public int Seed { get; }
    public int Actions { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Every scene the run was in, in order of first visit.</summary>
    public List<string> ScenesVisited { get; } = new();
    /// <summary>Why the run stopped early, or null when it did all it was asked.</summary>
    public string? Failure { get; private set; }

    /// <summary>Scenes the game may ask for that this build does not have yet (they come with later work);
    /// asking for one of them is the only error a run forgives.</summary>
    public Func<string, bool> MayBeMissing { get; set; } = static _ => false;

    private bool IsForgiven(string message)
    {
        const string prefix = "Scene '";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int end = message.IndexOf('\'', prefix.Length);
        if (end < 0) return false;
        string name = message[prefix.Length..end];
        return MayBeMissing(name) && !_host.Engine.Scenes.Has(name) && message == SceneManager.NoSuchSceneMessage(name);
    }

    /// <summary>Keys the run presses far more often than the rest (half of its key presses): the shortcuts whose
    /// faults it is after. They go the way every key goes, through the engine's key path.</summary>
    public IReadOnlyList<Key> FavouriteKeys { get; set; } = [];

    /// <summary>Replaces the walk through every registered scene when it is time for the next one (a bench that
    /// sets up a trip before it loads a driving scene).</summary>
    public Action? NextScene { get; set; }

    /// <summary>Buttons the run taps less often: only one time in ten that it picks them (the way home, in a run
    /// that wants to stay in a scene long enough to finish what it started there).</summary>
    public Func<Button, bool>? Rarely { get; set; }

    /// <summary>Called after every action and its frames, to look at the game or to set the next scene going.</summary>
    public Action? AfterAction { get; set; }

    /// <summary>Does <paramref name="actions"/> actions; every <paramref name="sceneEvery"/> of them the next
    /// registered scene is loaded (0: only the scenes the game itself goes to).</summary>
    public bool Run(int actions, int sceneEvery = 0)
    {
        var engine = _host.Engine;
        for (int i = 0; i < actions && Failure == null; i++)
        {
            if (sceneEvery > 0 && i > 0 && i % sceneEvery == 0) LoadNextScene();
            try
            {
                Act();
                int frames = _rng.Range(0, 8) == 0 ? _rng.Range(2, 6) : 1;
                for (int f = 0; f < frames; f++) Step();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Failure = Where() + ": " + EngineLog.Describe(ex);
            }
            Actions++;
            if (Failure == null && AfterAction != null)
            {
                try
                {
                    AfterAction();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Failure = Where() + ": " + EngineLog.Describe(ex);
                }
            }
            if (Failure == null && _errors.Count > 0) Failure = Where() + ": error logged: " + _errors[0];
            var name = engine.Scenes.ActiveScene?.Name;
            if (name != null && !ScenesVisited.Contains(name)) ScenesVisited.Add(name);
        }
        ReleaseKeys();
        return Failure == null;
    }

    private string Where() =>
        $"seed {Seed}, action {Actions + 1}, frame {_host.Engine.Time.FrameCount}, scene '{_host.Engine.Scenes.ActiveScene?.Name}'";

    private void Step()
    {
        _host.StepFrame(_host.Step);
        Frames++;
    }

    private void LoadNextScene()
    {
        if (NextScene != null)
        {
            NextScene();
            return;
        }
        var names = _host.Engine.Scenes.Names;
        if (names.Count == 0) return;
        _host.Engine.Scenes.LoadScene(names[_nextScene++ % names.Count]);
    }

    private void Act()
    {
        var input = _host.Engine.Input;
        switch (_rng.Range(0, 10))
        {
            case 0 or 1:
                Tap(RandomPoint(), 0);
                break;
            case 2 or 3 or 4:
                Tap(ButtonPoint() ?? RandomPoint(), 0);
                break;
            case 5:
            {
                // A burst of taps that all land before the game's next frame.
                var p = ButtonPoint() ?? RandomPoint();
                int n = _rng.Range(2, 6);
                for (int k = 0; k < n; k++) Tap(_rng.Range(0, 3) == 0 ? RandomPoint() : p, 0);
                break;
            }
            case 6:
            {
                var from = ButtonPoint() ?? RandomPoint();
                input.PointerDown(from, 0);
                int moves = _rng.Range(1, 6);
                for (int k = 0; k < moves; k++)
                {
                    input.PointerMove(from + new Vector2(_rng.Range(-300f, 300f), _rng.Range(-200f, 200f)), 0);
                    if (_rng.Range(0, 2) == 0) Step();
                }
                input.PointerUp(RandomPoint(), 0);
                break;
            }
            case 7:
            {
                // Two fingers: one held while the other taps.
                var a = ButtonPoint() ?? RandomPoint();
                input.PointerDown(a, 1);
                Tap(ButtonPoint() ?? RandomPoint(), 2);
                Step();
                input.PointerUp(_rng.Range(0, 2) == 0 ? a : RandomPoint(), 1);
                break;
            }
            default:
            {
                var key = FavouriteKeys.Count > 0 && _rng.Range(0, 2) == 0
                    ? FavouriteKeys[_rng.Range(0, FavouriteKeys.Count)]
                    : Keys[_rng.Range(1, Keys.Length)];
                if (_held.Remove(key)) input.SetKey(key, false);
                else
                {
                    input.SetKey(key, true);
                    // Most keys are let go soon; a few stay down across later actions, as a resting hand would.
                    if (_rng.Range(0, 4) == 0) _held.Add(key);
                    else
                    {
                        int frames = _rng.Range(1, 6);
                        for (int f = 0; f < frames; f++) Step();
                        input.SetKey(key, false);
                    }
                }
                break;
            }
        }
    }

    private void ReleaseKeys()
    {
        foreach (var k in _held) _host.Engine.Input.SetKey(k, false);
        _held.Clear();
    }

    private void Tap(Vector2 p, int pointer)
    {
        _host.Engine.Input.PointerDown(p, pointer);
        _host.Engine.Input.PointerUp(p, pointer);
    }

    private Vector2 RandomPoint()
    {
        var s = _host.Engine.Screen;
        // A little past the edges too: a pointer can leave the window while pressed.
        return new Vector2(_rng.Range(-20f, s.Width + 20f), _rng.Range(-20f, s.Height + 20f));
    }

    /// <summary>The centre of a random button the player can see, or null when there is none.</summary>
    private Vector2? ButtonPoint()
    {
        var scene = _host.Engine.Scenes.ActiveScene;
        if (scene == null) return null;
        _buttons.Clear();
        foreach (var root in scene.RootObjects) root.CollectInChildren(_buttons, includeInactive: false);
        if (_buttons.Count == 0) return null;
        var b = _buttons[_rng.Range(0, _buttons.Count)];
        if (Rarely != null && Rarely(b) && _rng.Range(0, 10) != 0) return null;
        return UiSystem.CenterOf(b);
    }
}
