using Lintas.Engine;

namespace Lintas.App.Replays;

/// <summary>
/// Plays a replay into an engine: puts it where the trip started, then feeds each recorded frame's input in place
/// of the devices'. A recorder may follow along, so that handing over (a take-over, a continued trip) goes on
/// recording the same trip from that frame.
/// </summary>
internal sealed class ReplayPlayer : IInputTap
{
    private readonly GameEngine _engine;
    private readonly InputTapeReader _reader;
    private readonly TripRecorder? _recorder;
    private readonly KeyMap _ownKeys;
    private readonly INetworkState? _ownNetwork;
    private bool _endCaught;

    private ReplayPlayer(GameEngine engine, Replay replay, TripRecorder? recorder)
    {
        _engine = engine;
        Replay = replay;
        _reader = new InputTapeReader(new ByteTape(replay.Tape.Span.ToArray()), replay.Frames);
        _recorder = recorder;
        _ownKeys = engine.Input.Map;
        _ownNetwork = engine.App.Network;
    }

    public Replay Replay { get; }
    public int Played => _reader.Played;
    public int Frames => _reader.Frames;
    public bool Done => _reader.Done;
    public bool HandedOver { get; private set; }
    /// <summary>Where the trip stood after its last recorded frame, once it has run.</summary>
    public TripEnd? End { get; private set; }

    /// <summary>Puts the engine at the replay's start and makes this the engine's input from the next frame on.
    /// <paramref name="continuePath"/> names the file a following recorder writes to (null: a new one).</summary>
    public static ReplayPlayer Start(GameEngine engine, Replay replay, TripRecorder? recorder = null, string? continuePath = null)
    {
        var player = new ReplayPlayer(engine, replay, recorder);
        recorder?.Follow(replay, continuePath);
        engine.Scenes.LoadStarting += player.OnLoadStarting;
        TripStart.Restore(engine, replay);
        engine.InputTap = player;
        if (replay.Frames == 0) player.CatchEnd();
        return player;
    }

    // A trip that ended at the menu ends inside its last frame, before the menu is built: its end is taken there.
    private void OnLoadStarting(string scene)
    {
        if (_reader.Done) CatchEnd();
    }

    private void CatchEnd()
    {
        if (_endCaught) return;
        _endCaught = true;
        End = TripEnd.Capture(_engine);
    }

    public float OnFrame(GameEngine engine, float deltaSeconds)
    {
        if (HandedOver) return _recorder?.OnFrame(engine, deltaSeconds) ?? deltaSeconds;
        if (_reader.Done)
        {
            // Past the last frame: nothing more to feed; the caller hands over or stops.
            CatchEnd();
            return _recorder?.OnFrame(engine, deltaSeconds) ?? deltaSeconds;
        }
        float step = _reader.Next(engine);
        _recorder?.OnFrame(engine, step);
        return step;
    }

    /// <summary>Steps the engine through every frame left (as fast as it goes), then takes the end; false when
    /// <paramref name="stop"/> said to stop first (the window was closed).</summary>
    public bool RunToEnd(Action<int, int>? progress = null, Func<bool>? stop = null)
    {
        while (!_reader.Done)
        {
            _engine.Step(HostStep);
            if (_reader.Played % 600 != 0) continue;
            progress?.Invoke(_reader.Played, _reader.Frames);
            if (stop != null && stop()) return false;
        }
        CatchEnd();
        return true;
    }

    // The recorded step replaces whatever the host asks for.
    private const float HostStep = 1f / 60f;

    /// <summary>The player drives from the next frame on; a following recorder writes the rest of the trip.</summary>
    public void HandOver()
    {
        if (HandedOver) return;
        HandedOver = true;
        CatchEnd();
        _engine.Scenes.LoadStarting -= OnLoadStarting;
        var input = _engine.Input;
        // Nothing the recording held stays held: the devices speak from the next frame.
        input.HeldActions.Clear();
        input.Map = _ownKeys;
        if (_ownNetwork != null) _engine.App.Network = _ownNetwork;
        _recorder?.StopFollowing();
        _engine.InputTap = _recorder;
    }

    /// <summary>Stops without handing over (the viewer closed): the engine's input is its own again.</summary>
    public void Detach()
    {
        _engine.Scenes.LoadStarting -= OnLoadStarting;
        if (ReferenceEquals(_engine.InputTap, this)) _engine.InputTap = null;
    }
}
