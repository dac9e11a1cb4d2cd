using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Raylib;
using Lintas.Platform.Vehicle;

namespace Lintas.App.Replays;

/// <summary>
/// `--replay FILE` in the window: plays the trip with pause, x0.25 to x8, the game's cameras, photo mode's free
/// camera and the HUD on or off. Enter (or the pad's Start) hands the wheel to the player from that frame on, and
/// the rest of the trip is recorded as a new replay, and the money that drive earns goes into the saved game.
/// </summary>
internal sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    private const int NormalSpeed = 2;

    private readonly GameEngine _engine;
    private readonly DesktopHost _host;
    private readonly ReplayPlayer _player;
    private readonly string? _savePath;
    private TakeOverEarnings? _earnings;
    private int _speed = NormalSpeed;
    private float _owed;
    private bool _paused;
    private string? _line;
    private int _lineSecond = -1, _lineSpeed = -1;
    private bool _linePaused, _lineDone;

    /// <param name="savePath">The player's own store file, which a take-over's earnings go into.</param>
    public ReplayViewer(GameEngine engine, DesktopHost host, ReplayPlayer player, string? savePath)
    {
        _engine = engine;
        _host = host;
        _player = player;
        _savePath = savePath;
    }

    public bool Paused => _paused;
    public float Speed => Speeds[_speed];
    public bool TakenOver => _player.HandedOver;

    private static bool Down(InputState input, Key a, Key b) => input.GetKeyDown(a) || input.GetKeyDown(b);

    /// <summary>One window frame: reads the viewer's keys from the devices, then steps the replay as many frames
    /// as the speed owes (none while paused).</summary>
    public void Frame(float dt)
    {
        var input = _engine.Input;
        if (_player.HandedOver)
        {
            _engine.Step(dt);
            _earnings?.Check();
            return;
        }
        if (_engine.Photo.Active)
        {
            // The world stands still in photo mode; the free camera reads the devices.
            StepOwnInput(dt);
            return;
        }
        if (Down(input, Key.Enter, Key.PadStart))
        {
            TakeOver();
            _engine.Step(dt);
            _earnings?.Check();
            return;
        }
        if (input.GetKeyDown(Key.F9) && Lintas.Engine.Camera.Main != null)
        {
            StepOwnInput(dt);
            return;
        }
        if (Down(input, Key.Space, Key.PadA)) _paused = !_paused;
        if (Down(input, Key.Minus, Key.PadLeftShoulder)) _speed = Math.Max(0, _speed - 1);
        if (Down(input, Key.Equal, Key.PadRightShoulder)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (Down(input, Key.C, Key.PadSelect)) Component.FindObjectOfType<FollowCamera>()?.NextMode();
        if (Down(input, Key.H, Key.PadY)) _host.ShowUi = !_host.ShowUi;
        if (Down(input, Key.Escape, Key.PadB)) _engine.App.Quit();

        int steps = 0;
        if (!_paused && !_player.Done)
        {
            _owed += Speed;
            steps = (int)_owed;
            _owed -= steps;
        }
        int ran = 0;
        for (; ran < steps && !_player.Done; ran++) _engine.Step(dt);
        if (ran == 0) _engine.IdleFrame(dt);
        UpdateLine();
    }

    // A frame that does not take the replay's input: photo mode comes and goes on the viewer's own keys.
    private void StepOwnInput(float dt)
    {
        var tap = _engine.InputTap;
        _engine.InputTap = null;
        _engine.Step(dt);
        _engine.InputTap = tap;
        _host.Overlay = _engine.Photo.Active ? null : _line;
    }

    public void TakeOver()
    {
        if (_player.HandedOver) return;
        _player.HandOver();
        if (_savePath != null) _earnings = new TakeOverEarnings(_engine, _savePath);
        _host.ShowUi = true;
        _host.Overlay = null;
        _engine.Note.Show(ReplayTexts.TakenOver);
    }

    /// <summary>The window closes: what the drive earned and could not yet be saved gets one more try.</summary>
    public void Close() => _earnings?.Close();

    private static string Clock(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    // The line is made again only when what it says changes: once a second at most.
    private void UpdateLine()
    {
        int second = _player.Played / 60;
        bool done = _player.Done;
        if (second == _lineSecond && _speed == _lineSpeed && _paused == _linePaused && done == _lineDone && _line != null) return;
        (_lineSecond, _lineSpeed, _linePaused, _lineDone) = (second, _speed, _paused, done);
        if (done) _line = ReplayTexts.ReplayEnded;
        else
        {
            string state = _paused ? ReplayTexts.Paused : _player.Replay.TripName;
            _line = string.Format(CultureInfo.InvariantCulture, ReplayTexts.ViewerLine, state, Speed.ToString("0.##", CultureInfo.InvariantCulture),
                Clock(second), Clock(_player.Frames / 60));
        }
        _host.Overlay = _line;
    }
}
