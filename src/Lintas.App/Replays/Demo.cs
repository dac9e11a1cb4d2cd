using System.Globalization;
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Game.Trips;
using Lintas.Platform.Vehicle;

namespace Lintas.App.Replays;

/// <summary>
/// The demo: the test driver drives random allowed trips with the HUD showing and the camera changing now and
/// then, until the player touches a key, the mouse or the pad (or the time given runs out). The store is put back
/// as it was when the demo ends, so watching it costs the saved game nothing.
/// </summary>
internal sealed class Demo : IInputTap
{
    /// <summary>Seconds between camera changes.</summary>
    public const float CameraEvery = 15f;
    /// <summary>Seconds on one trip before the next one starts, however far the driver got.</summary>
    public const float TripSeconds = 180f;
    public const float Step = 1f / 60f;
    public const float Grace = 1f;

    private readonly IFrameHost _host;
    private readonly GameEngine _engine;
    private readonly RandomSource _rng;
    private readonly double? _seconds;
    private readonly TextWriter? _out;
    private double _elapsed, _tripElapsed, _sinceCamera;
    private double _driven;
    private Vector3? _last;
    private Vector2 _pointer;
    private bool _pointerSeen;

    public Demo(IFrameHost host, int seed, double? seconds = null, TextWriter? stdout = null)
    {
        _host = host;
        _engine = host.Engine;
        _rng = new RandomSource(seed);
        _seconds = seconds;
        _out = stdout;
    }

    /// <summary>The player pressed something; the demo ends after this frame.</summary>
    public bool Interrupted { get; private set; }
    public string LastLine { get; private set; } = "";
    public int Trips { get; private set; }

    private bool Over => Interrupted || _host.CloseRequested || _engine.App.QuitRequested || (_seconds is { } s && _elapsed >= s);

    public float OnFrame(GameEngine engine, float deltaSeconds)
    {
        var input = engine.Input;
        // Only a player's hand: a key or button going down, a press, or the mouse moved off where it rested.
        bool moved = _pointerSeen && input.PointerPosition != _pointer;
        _pointer = input.PointerPosition;
        _pointerSeen = true;
        // The first second is the window settling (its mouse position, the key that started the game).
        if (_elapsed >= Grace && !Interrupted && (KeyDown(input) || moved || input.PointerEvents.Exists(e => e.Kind == PointerEventKind.Down)))
        {
            Interrupted = true;
            engine.Log.Info("The demo ends: the player is back");
        }
        _elapsed += deltaSeconds;
        _tripElapsed += deltaSeconds;
        _sinceCamera += deltaSeconds;
        if (_sinceCamera >= CameraEvery)
        {
            _sinceCamera = 0;
            Component.FindObjectOfType<FollowCamera>()?.NextMode();
        }
        if (BusVehicle.ActivePlayer is { } bus)
        {
            var p = bus.Transform.Position;
            if (_last is { } l) _driven += Vector3.Distance(l, p);
            _last = p;
        }
        return deltaSeconds;
    }

    private Key _own;

    // A key going down that is not the driver's own.
    private bool KeyDown(InputState input)
    {
        var down = input.DownKeys;
        for (int k = 1; k < down.Length; k++)
            if (down[k] && k != (int)_own) return true;
        return false;
    }

    /// <summary>Runs trips until the demo is over; the store is the one it started with afterwards.</summary>
    public void Run()
    {
        var engine = _engine;
        var kept = engine.Prefs.Entries.ToList();
        var tap = engine.InputTap;
        var map = engine.Input.Map;
        engine.InputTap = this;
        engine.Input.Map = KeyMap.Defaults();
        try
        {
            var model = TripModel.Current;
            var trips = model.AllowedTrips();
            while (!Over && trips.Count > 0)
            {
                var (from, to) = trips[_rng.Range(0, trips.Count)];
                DriveTrip(model, from, to);
            }
        }
        finally
        {
            engine.InputTap = tap;
            engine.Input.Map = map;
            engine.Input.HeldActions.Clear();
            engine.Prefs.ReplaceAll(kept);
        }
    }

    private void DriveTrip(TripModel model, int from, int to)
    {
        var engine = _engine;
        engine.MakeCurrent();
        var prefs = engine.Prefs;
        prefs.SetInt(PrefKeys.SelectedFrom, from);
        prefs.SetInt(PrefKeys.SelectedTo, to);
        prefs.SetString(PrefKeys.SelectedFromName, model.Cities[from].Name);
        prefs.SetString(PrefKeys.SelectedToName, model.Cities[to].Name);
        prefs.SetInt(PrefKeys.PotentialIncome, model.Income(from, to));
        PrefKeys.StartFreshTrip(Content.Menu.MenuDesign.DayMinutes, Content.Menu.MenuDesign.TankLitres);
        string scene = model.SceneFor(from, to);
        engine.Scenes.LoadScene(scene);
        _driven = 0;
        _last = null;
        _tripElapsed = 0;
        Trips++;
        string name = $"{model.Cities[from].Name} -> {model.Cities[to].Name}";
        // As a player starts a trip, by the keys: handbrake off, D, into the bay, passengers aboard, off again.
        Frames(90);
        Tap(Key.Space);
        Tap(Key.Digit4);
        Hold("gas", 0.8f, 300);
        Hold("brake", 1f, 240);
        Tap(Key.P);
        for (int i = 0; i < 60 * 60 && !Over && !(Lintas.Game.Bus.BusLiv.instance?.hasPassenger ?? true); i++) Frames(1);
        Tap(Key.Space);
        Tap(Key.Digit4);
        if (!Over)
        {
            new AutoDriver(_host).Drive(() => Over || _tripElapsed >= TripSeconds || Lintas.Game.Scene.GCanv.instance?.loadingMapWarn is { ActiveInHierarchy: true },
                TripSeconds, Step);
            Frames(60);
        }
        LastLine = string.Create(CultureInfo.InvariantCulture, $"demo: {name}, {_driven:0} m driven");
        _out?.WriteLine(LastLine);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n && !Over; i++) _host.StepFrame(Step);
    }

    private void Hold(string action, float value, int frames)
    {
        _engine.Input.HoldAction(action, value);
        Frames(frames);
        _engine.Input.ReleaseAction(action);
    }

    private void Tap(Key key)
    {
        _own = key;
        _engine.Input.HoldKey(key);
        Frames(1);
        _engine.Input.LetGoKey(key);
        Frames(1);
        _own = Key.None;
    }
}
