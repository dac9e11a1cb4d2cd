using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Game.Trips;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Bench;

/// <summary>
/// Watches a monkey run in the driving scenes for the two trip faults no log line shows: a bus locked at a stop
/// (the handbrake refused for more than 60 s of game time while nobody walks) and a fare paid twice for one trip.
/// In driving mode it also starts the trips: a random allowed trip, at its departure or, as if a border had just
/// been crossed, at its destination with or without passengers aboard; and now and then it puts the bus into the
/// scene's open stop zone, where a careless player takes much longer to drive.
/// </summary>
internal sealed class TripWatch
{
    public const float LockSeconds = 60f;

    private readonly HeadlessHost _host;
    private readonly GameEngine _engine;
    private readonly RandomSource _rng;
    private readonly TripModel _model = TripModel.Current;
    private readonly List<(int from, int to)> _trips;

    private GCanv? _hud;
    private int _lastMoney;
    private int _payouts;
    private bool _finishSeen;
    private bool _lockCounted;
    private bool _walking;
    private bool _lastExit;
    private bool _zoneChangedMidWalk;
    private string _press = "";
    private double _sceneSince;
    private int _zoneVisitsHere;
    private Passenger[] _passengers = [];

    public TripWatch(HeadlessHost host, int seed)
    {
        _host = host;
        _engine = host.Engine;
        _rng = new RandomSource(seed ^ 0x5eed);
        _trips = _model.AllowedTrips();
    }

    public int Locks { get; private set; }
    public int PaidTwice { get; private set; }
    public int TripsStarted { get; private set; }
    /// <summary>Times passengers were sent walking (the passenger button's press).</summary>
    public int PassengerPresses { get; private set; }
    public int FinishPanels { get; private set; }
    public int Payouts { get; private set; }
    public int ZoneVisits { get; private set; }
    /// <summary>Walks during which the bus detector's stop zone changed (entered or left) before the last passenger arrived.</summary>
    public int ZoneChangesMidWalk { get; private set; }
    /// <summary>What each finding looked like, in the order found.</summary>
    public List<string> Findings { get; } = new();

    private static bool IsDriving(string? name) =>
        name != null && (name.StartsWith("City ", StringComparison.Ordinal) || name.StartsWith("CityNew ", StringComparison.Ordinal));

    private string Where => string.Create(CultureInfo.InvariantCulture,
        $"scene '{_engine.Scenes.ActiveScene?.Name}', frame {_engine.Time.FrameCount}, trip {_engine.Prefs.GetInt(PrefKeys.SelectedFrom)}->{_engine.Prefs.GetInt(PrefKeys.SelectedTo)}");

    /// <summary>Stores a random trip as the planner and a border would leave it, and loads its scene.</summary>
    public void StartTrip()
    {
        var (from, to) = _trips[_rng.Range(0, _trips.Count)];
        var p = _engine.Prefs;
        p.SetInt("GDPRset", 1);
        p.SetInt(PrefKeys.SelectedFrom, from);
        p.SetInt(PrefKeys.SelectedTo, to);
        p.SetString(PrefKeys.SelectedFromName, _model.Cities[from].Name);
        p.SetString(PrefKeys.SelectedToName, _model.Cities[to].Name);
        p.SetInt(PrefKeys.PotentialIncome, _model.Income(from, to));
        p.SetFloat(PrefKeys.FuelCapacity, 120f);
        string scene = _model.SceneFor(from, to);
        bool arriving = _rng.Range(0, 3) != 0;
        bool oldMap = _model.PairOf(from, to) == null && scene.StartsWith("City ", StringComparison.Ordinal);
        if (arriving && oldMap) scene = _model.Cities[to].Scene;
        p.SetInt(PrefKeys.NextRegion, arriving ? 1 : 0);
        p.SetInt(PrefKeys.IsSecondRoute, arriving && !oldMap ? 1 : 0);
        // Arriving without passengers is what a player who never stopped at the departure gets.
        p.SetInt(PrefKeys.BusHasPassenger, arriving && _rng.Range(0, 4) != 0 ? 1 : 0);
        TripsStarted++;
        _engine.Scenes.LoadScene(scene);
    }

    /// <summary>After each monkey action: the checks, then (in driving mode) the trips and the stop zones.</summary>
    public void AfterAction(bool drive)
    {
        var scene = _engine.Scenes.ActiveScene;
        if (drive && !IsDriving(scene?.Name) && _engine.Scenes.PendingLoad == null)
        {
            StartTrip();
            return;
        }
        var hud = GCanv.instance;
        if (!IsDriving(scene?.Name) || hud == null || hud.IsDestroyed)
        {
            _hud = null;
            return;
        }
        if (!ReferenceEquals(hud, _hud)) NewScene(hud, scene!);
        WatchMoney(hud);
        WatchLock();
        // The first visit comes soon after the scene opens; later ones now and then.
        // Not in the first seconds: no player reaches a stop before the bus is ready (its passengers seated after a border).
        if (drive && _engine.Time.TimeSinceStart - _sceneSince > 3 && _rng.Range(0, _zoneVisitsHere == 0 ? 10 : 400) == 0) IntoStopZone();
    }

    private void NewScene(GCanv hud, Lintas.Engine.Scene scene)
    {
        _hud = hud;
        _lastMoney = _engine.Prefs.GetInt(PrefKeys.CurrentMoney);
        _payouts = 0;
        _finishSeen = false;
        _lockCounted = false;
        _walking = false;
        _zoneChangedMidWalk = false;
        _zoneVisitsHere = 0;
        _sceneSince = _engine.Time.TimeSinceStart;
        _passengers = scene.FindObjectsOfType<Passenger>(includeInactive: true);
    }

    // Only the fare raises the money in a drive, so every rise is a payout.
    private void WatchMoney(GCanv hud)
    {
        if (!_finishSeen && hud.finishWarn is { ActiveSelf: true })
        {
            _finishSeen = true;
            FinishPanels++;
        }
        int money = _engine.Prefs.GetInt(PrefKeys.CurrentMoney);
        if (money > _lastMoney)
        {
            _payouts++;
            Payouts++;
            if (_payouts == 2)
            {
                PaidTwice++;
                Findings.Add($"fare paid twice: {Where}, {money - _lastMoney} after an earlier payout (fare {hud.potIncome})");
            }
        }
        _lastMoney = money;
    }

    /// <summary>Held with nobody walking, the handbrake can only be waiting for passengers who will never come.
    /// The run stops there and, with no other input, tries the handbrake every few seconds for a minute of game
    /// time: still refused at the end, and still nobody walking, is a locked bus.</summary>
    private void WatchLock()
    {
        var panel = BusOtherBtns.instance;
        var body = BusLiv.instance;
        if (panel == null || body == null) return;
        if (body.pasStillMove && !_walking)
        {
            PassengerPresses++;
            _press = PressLooksLike(body);
        }
        // The walk ends as a boarding or an alighting by where the bus stands when it ends, not where it began.
        if (_walking && body.pasStillMove && body.exitPoint != _lastExit)
        {
            _zoneChangedMidWalk = true;
            ZoneChangesMidWalk++;
        }
        _lastExit = body.exitPoint;
        _walking = body.pasStillMove;
        if (_lockCounted || !Held(panel, body)) return;
        var input = _engine.Input;
        int frames = _host.FramesFor(LockSeconds);
        int every = _host.FramesFor(5f);
        for (int f = 0; f <= frames; f++)
        {
            if (f > 0 && f % every == 0) input.HoldKey(Key.Space);
            _host.RunFrames(1);
            input.LetGoKey(Key.Space);
            if (BusOtherBtns.instance != panel || !Held(panel, body)) return;
        }
        _lockCounted = true;
        Locks++;
        Findings.Add($"locked bus: {Where}: {_press}");
        StartTrip();
    }

    private bool Held(BusOtherBtns panel, BusLiv body) => panel.onHandBrake && body.pasStillMove && !AnyoneWalking();

    /// <summary>What the passenger button's press met, in the words of the faults it can show.</summary>
    private string PressLooksLike(BusLiv body)
    {
        bool aboard = body.hasPassenger || _engine.Prefs.GetInt(PrefKeys.BusHasPassenger) == 1;
        var g = body.passengerPrt;
        string group = g == null ? "no walking group"
            : $"walking group '{g.Name}' {(g.GameObject.ActiveInHierarchy ? "shown" : "hidden")}, {g.ChildCount} in it";
        if (!body.exitPoint && aboard) return "the passenger button pressed again at the pick-up with passengers aboard (" + group + ")";
        if (body.exitPoint && !aboard) return "the passenger button pressed at the drop-off with nobody aboard (" + group + ")";
        if (body.exitPoint && g != null && !g.GameObject.ActiveInHierarchy && _zoneChangedMidWalk)
            return "the passenger button pressed at the drop-off with passengers aboard whose seated group an earlier walk hid: the bus "
                + "had left or entered a stop zone while passengers walked (the paid crane puts it back at its start), so that walk "
                + "ended as the other kind (" + group + ")";
        return $"the passenger button pressed {(body.exitPoint ? "at the drop-off" : "at the pick-up")} with {(aboard ? "passengers" : "nobody")} aboard ({group})";
    }

    private bool AnyoneWalking()
    {
        foreach (var p in _passengers)
        {
            if (p.IsDestroyed || !p.GameObject.ActiveInHierarchy) continue;
            if (p.GetComponent<PathFollower>() is { IsMoving: true }) return true;
        }
        return false;
    }

    /// <summary>Puts the bus into a stop zone the route has open, unless passengers are walking to or from it.</summary>
    private void IntoStopZone()
    {
        var bus = BusVehicle.ActivePlayer;
        var mgr = GameMgr.instance;
        if (bus == null || mgr == null || BusLiv.instance is { pasStillMove: true }) return;
        Transform? zone = null;
        int seen = 0;
        void Consider(GameObject? z)
        {
            if (z == null || !z.ActiveInHierarchy) return;
            if (_rng.Range(0, ++seen) == 0) zone = z.Transform;
        }
        Consider(mgr.pickPoint);
        Consider(mgr.dropPoint);
        foreach (var z in mgr.pickPointNew) Consider(z);
        foreach (var z in mgr.dropPointNew) Consider(z);
        if (zone == null) return;
        ZoneVisits++;
        _zoneVisitsHere++;
        bus.Teleport(zone.Position, zone.Forward);
        // Half the time the player at the stop presses P once the bus has settled, through the keys like any press.
        if (_rng.Range(0, 2) != 0) return;
        _host.RunFrames(_host.FramesFor(1f));
        _engine.Input.HoldKey(Key.P);
        _host.RunFrames(1);
        _engine.Input.LetGoKey(Key.P);
        _host.RunFrames(1);
    }
}
