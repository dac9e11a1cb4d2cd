using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Game.Scene;

namespace Lintas.App.Replays;

/// <summary>
/// Records every driving trip: its start when its first driving scene is built, then each frame's input, into a
/// file of the data folder's replays/. The file is written again every few seconds and when the trip ends, so a
/// closed window or a killed game leaves the trip to continue. A write that fails is logged once; the trip goes on.
/// </summary>
internal sealed class TripRecorder : IInputTap
{
    /// <summary>Frames between writes of the open trip: ten seconds of driving lost at most.</summary>
    public const int SaveEvery = 600;

    private readonly GameEngine _engine;
    private readonly ReplayFolder? _folder;
    private readonly HashSet<string> _drivingScenes;
    private readonly ByteTape _out = new();
    private Replay? _trip;
    private InputTapeWriter? _writer;
    private string? _path;
    private double _seconds;
    private bool _following;
    private bool _failedOnce;

    public TripRecorder(GameEngine engine, string? dataDir)
    {
        _engine = engine;
        _folder = dataDir != null ? new ReplayFolder(dataDir) : null;
        _drivingScenes = DrivingSceneNames();
        engine.Scenes.LoadStarting += OnLoadStarting;
    }

    public static HashSet<string> DrivingSceneNames()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(DrivingScenes.Folder))
            foreach (var f in Directory.GetFiles(DrivingScenes.Folder, "*.json")) set.Add(System.IO.Path.GetFileNameWithoutExtension(f));
        return set;
    }

    public ReplayFolder? Folder => _folder;
    public bool Recording => _trip != null;
    /// <summary>The file of the trip under way (or of the last one), null before any.</summary>
    public string? Path => _path;
    /// <summary>The last trip, or the one under way.</summary>
    public Replay? Trip => _trip ?? _last;
    private Replay? _last;

    /// <summary>Called when a trip's last frame ran, finished or left.</summary>
    public event Action<Replay>? TripEnded;

    /// <summary>Off while the demo drives: its trips are not the player's.</summary>
    public bool Enabled { get; set; } = true;

    private void OnLoadStarting(string scene)
    {
        if (!Enabled) return;
        bool driving = _drivingScenes.Contains(scene);
        if (driving && _trip == null) Begin(TripStart.Capture(_engine, scene, ReplayFolder.Now()), new InputTapeWriter(), null);
        else if (!driving && _trip != null) EndTrip();
    }

    private void Begin(Replay trip, InputTapeWriter writer, string? path)
    {
        _trip = trip;
        _writer = writer;
        _seconds = 0;
        _path = path ?? _folder?.NewPath(trip.Date, trip.FromName, trip.ToName);
    }

    /// <summary>Goes on with a trip that a replay is playing back: its frames are recorded as they are fed, and
    /// nothing is written until <see cref="StopFollowing"/> (the player took over). <paramref name="path"/> null
    /// makes a new file of it.</summary>
    public void Follow(Replay source, string? path)
    {
        var copy = Replay.FromBytes(source.ToBytes());
        copy.Frames = 0;
        copy.Tape = new ByteTape();
        copy.FinishFrame = -1;
        copy.Ended = false;
        if (path == null) copy.Date = ReplayFolder.Now();
        Begin(copy, new InputTapeWriter(), path);
        _following = true;
    }

    public void StopFollowing()
    {
        _following = false;
        Save();
    }

    public float OnFrame(GameEngine engine, float deltaSeconds)
    {
        if (_trip == null || _writer == null || !Enabled) return deltaSeconds;
        if (_trip.FinishFrame < 0 && GCanv.instance?.finishWarn is { ActiveInHierarchy: true })
        {
            _trip.FinishFrame = _writer.Frames;
            _trip.FinishSeconds = (float)_seconds;
        }
        if (!_following && _writer.Frames > 0 && _writer.Frames % SaveEvery == 0) Save();
        _writer.Capture(engine, deltaSeconds);
        // Photo mode stands the world still: those frames are no driving time.
        if (!engine.Photo.Active) _seconds += deltaSeconds;
        return deltaSeconds;
    }

    /// <summary>Seconds driven so far in the trip under way.</summary>
    public double Seconds => _seconds;

    private void EndTrip()
    {
        _trip!.Ended = true;
        Save();
        var ended = _trip;
        ended.Tape = new ByteTape(ended.Tape.Span.ToArray());
        _last = ended;
        _trip = null;
        _writer = null;
        if (!_following) _folder?.Prune(_engine.Log);
        _following = false;
        TripEnded?.Invoke(ended);
    }

    /// <summary>The window closes or the game is ended: the trip under way is kept to continue.</summary>
    public void Close()
    {
        if (_trip == null) return;
        if (!_following) Save();
        _engine.Scenes.LoadStarting -= OnLoadStarting;
        _trip.Tape = new ByteTape(_trip.Tape.Span.ToArray());
        _last = _trip;
        _trip = null;
    }

    private void Save()
    {
        if (_trip == null || _writer == null || _following) return;
        _trip.End = TripEnd.Capture(_engine);
        _writer.CopyTo(_out);
        _trip.Frames = _writer.Frames;
        _trip.Tape = _out;
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            DataFile.WriteAtomically(_path, _trip.ToBytes());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failedOnce) return;
            _failedOnce = true;
            _engine.Log.Warning($"The trip's replay cannot be written to {_path}: {ex.Message}; the trip goes on unrecorded");
        }
    }
}
