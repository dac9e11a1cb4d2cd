using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Game.Menu;

namespace Lintas.App.Replays;

/// <summary>
/// The viewer plays in the replay's own store, in memory, so the saved game is never replaced by the replay's. After
/// a take-over, though, the driving is the player's: what it earns or spends on the trip (the fare, a refuel, the
/// crane) is added to the money of the saved game as it happens. Counted from the take-over, so what the recorded
/// part paid is not paid again, and only until the trip ends at the menu: what is done there with the replay's
/// money (a bus bought with it) stays the replay's. Nothing else of the replay's store reaches the save.
/// </summary>
internal sealed class TakeOverEarnings
{
    /// <summary>Frames between attempts while the save cannot be written.</summary>
    public const int RetryFrames = 60;

    private readonly GameEngine _engine;
    private readonly string _savePath;
    private int _seen;
    private long _owed;
    private int _nextTry;
    private bool _over;
    private string? _problem;

    public TakeOverEarnings(GameEngine engine, string savePath)
    {
        _engine = engine;
        _savePath = savePath;
        _seen = engine.Prefs.GetInt(PrefKeys.CurrentMoney);
        engine.Scenes.LoadStarting += OnLoadStarting;
    }

    /// <summary>Money written to the saved game so far.</summary>
    public long Kept { get; private set; }

    /// <summary>Money earned (or spent) since the take-over that is not in the saved game yet.</summary>
    public long Owed => _owed;

    /// <summary>Once a frame after the take-over: a change of the trip's money is written to the save at once.</summary>
    public void Check()
    {
        if (_over) return;
        Take();
        if (_owed != 0 && _engine.Time.FrameCount >= _nextTry) Write();
    }

    /// <summary>The viewer closes: one last try for what is still owed.</summary>
    public void Close()
    {
        if (_over) return;
        End();
    }

    private void Take()
    {
        int now = _engine.Prefs.GetInt(PrefKeys.CurrentMoney);
        if (now == _seen) return;
        _owed += (long)now - _seen;
        _seen = now;
    }

    // Before the menu is built: its own start must not count as the trip's.
    private void OnLoadStarting(string scene)
    {
        if (scene == TripResume.MenuScene) End();
    }

    private void End()
    {
        Take();
        if (_owed != 0) Write();
        _over = true;
        _engine.Scenes.LoadStarting -= OnLoadStarting;
        if (_owed != 0) _engine.Note.Show(Tr.Format("note.replayMoneyLost", Tr.Money(Clamp(_owed)), _problem));
        else if (Kept != 0) _engine.Note.Show(Tr.Format("note.replayMoneyKept", Tr.Money(Clamp(Kept))));
    }

    private void Write()
    {
        _nextTry = _engine.Time.FrameCount + RetryFrames;
        var save = new PrefStore(_savePath, _engine.Log);
        // A save of another version (or none) is erased when the game next starts: money put there would not last.
        if (save.GetInt(PrefKeys.FirstRunKey(_engine.App.Version)) == 0)
        {
            Fail("there is no saved game of this version");
            return;
        }
        if (!save.CanSave)
        {
            Fail("the saved game cannot be read");
            return;
        }
        save.SetInt(PrefKeys.CurrentMoney, Clamp(save.GetInt(PrefKeys.CurrentMoney) + _owed));
        save.Flush();
        if (save.HasUnsavedChanges)
        {
            Fail("the data folder cannot be written");
            return;
        }
        _engine.Log.Info($"Kept {_owed} rupiah of the drive after the take-over in {_savePath}");
        Kept += _owed;
        _owed = 0;
        _problem = null;
    }

    private void Fail(string why)
    {
        if (why != _problem) _engine.Log.Warning($"The money of the drive after the take-over is not in {_savePath} yet: {why}");
        _problem = why;
    }

    // The game's balance stops at the ends of its 32 bits rather than wrapping.
    private static int Clamp(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
}
