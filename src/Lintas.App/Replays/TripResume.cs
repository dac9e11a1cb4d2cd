using Lintas.Content.Replays;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.App.Replays;

/// <summary>
/// A trip left open when the window closed: the garage shows "Continue trip" with its cities, which plays the kept
/// replay at full speed without drawing and hands the wheel over at its last frame, the recording going on in the
/// same file. Played between frames, never inside one.
/// </summary>
internal sealed class TripResume
{
    public const string MenuScene = "Menu";

    private readonly GameEngine _engine;
    private readonly TripRecorder _recorder;
    private (string path, Replay replay)? _offer;
    private bool _requested;
    private bool _looked;

    public TripResume(GameEngine engine, TripRecorder recorder)
    {
        _engine = engine;
        _recorder = recorder;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public bool Requested => _requested;
    public (string path, Replay replay)? Offer => _offer;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != MenuScene) return;
        // Looked for once a run: a trip driven since then is this run's own.
        if (!_looked)
        {
            _looked = true;
            _offer = _recorder.Folder?.Resumable(_engine.App.Version, ContentHash.Current);
        }
        if (_offer == null || _recorder.Recording) return;
        var (_, r) = _offer.Value;
        if (ReplayBoxes.ContinueTrip(HomeMenu.instance, r.TripName) is not { } b) return;
        b.OnClick.AddListener(() => _requested = true);
    }

    /// <summary>Plays the kept trip to its last frame and hands over, when the button was pressed. Null when there
    /// was nothing to do or it went well; otherwise what went wrong (the trip is then left as it was on disk).</summary>
    public string? RunIfRequested(Action<int, int>? progress = null, Func<bool>? stop = null)
    {
        if (!_requested || _offer == null) return null;
        _requested = false;
        var (path, replay) = _offer.Value;
        _offer = null;
        var player = ReplayPlayer.Start(_engine, replay, _recorder, continuePath: path);
        try
        {
            if (!player.RunToEnd(progress, stop))
            {
                // The window closed on the way: the kept file is left as it was, to continue next time.
                player.Detach();
                _recorder.Close();
                return null;
            }
        }
        catch (InvalidDataException ex)
        {
            player.Detach();
            _engine.InputTap = _recorder;
            _engine.Log.Warning($"The kept trip {path} could not be continued: {ex.Message}");
            _engine.Scenes.LoadScene(MenuScene);
            return ex.Message;
        }
        player.HandOver();
        var end = player.End!.Value;
        var want = replay.End;
        float apart = MathF.Sqrt((end.X - want.X) * (end.X - want.X) + (end.Y - want.Y) * (end.Y - want.Y) + (end.Z - want.Z) * (end.Z - want.Z));
        float turn = MathF.Abs(TripEnd.Angle(end.Heading - want.Heading));
        _engine.Log.Info($"Trip continued from {path}: {replay.Frames} frames, the bus {apart * 100:0.##} cm and {turn:0.###} deg from where it stood");
        return null;
    }
}
