using Lintas.App.Replays;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Raylib;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Scene;

namespace Lintas.App.Tests.Replays;

/// <summary>A recorded trip watched and taken over: the money the player's own drive earns or spends goes into the
/// saved game; the replay's own money, what the recorded part paid and what the menu does afterwards do not.</summary>
[Collection("Window")]
public sealed class TakeOverEarningsTests(ShortTrip trip) : IClassFixture<ShortTrip>, IDisposable
{
    private const int Saved = 5000;
    private const int Fare = 850;
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-takeover-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, PrefStore.FileName);

    /// <summary>The player's own saved game, of this version unless told otherwise.</summary>
    private void WriteSave(bool thisVersion = true)
    {
        var save = new PrefStore(SavePath, new EngineLog());
        save.SetInt(PrefKeys.CurrentMoney, Saved);
        save.SetInt(PrefKeys.SelectedBus, 2);
        save.SetInt(thisVersion ? PrefKeys.FirstRunKey(AppServices.DefaultVersion) : PrefKeys.FirstRunKey("0.0.1"), 1);
        save.Flush();
    }

    private PrefStore ReadSave() => new(SavePath, new EngineLog());

    /// <summary>The viewer's engine: its store is the replay's, in memory, played to the recording's last frame.</summary>
    private static (GameEngine engine, ReplayPlayer player) Watch(string file)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowComponentExceptions = true });
        GameStartup.Install(engine);
        var player = ReplayPlayer.Start(engine, Replay.Load(file));
        player.RunToEnd();
        return (engine, player);
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.Step(1f / 60f);
    }

    private static void PayFare(GameEngine engine, Action<int> frames)
    {
        var hud = GCanv.instance!;
        hud.potIncome = Fare;
        hud.ShowWaitingPanel(hud.finishWarn);
        frames(1);
        var c = UiSystem.CenterOf(hud.noRewFinBtn!);
        engine.Input.PointerDown(c);
        engine.Input.PointerUp(c);
        frames(1);
    }

    // What happens after the replay's last frame: before or after the take-over, and where the money goes.
    [Theory]
    [InlineData("fare after", Saved + Fare)]
    [InlineData("crane after", Saved - BusOtherBtns.CranePrice)]
    [InlineData("fare and crane after", Saved + Fare - BusOtherBtns.CranePrice)]
    [InlineData("fare before", Saved)]
    [InlineData("nothing", Saved)]
    public void The_drive_after_a_take_over_keeps_its_money_in_the_saved_game_and_nothing_else(string what, int expected)
    {
        WriteSave();
        var before = File.ReadAllBytes(SavePath);
        var (engine, player) = Watch(trip.File);
        using var _ = engine;
        int replayMoney = engine.Prefs.GetInt(PrefKeys.CurrentMoney);
        Assert.NotEqual(Saved, replayMoney);
        // The recorded part's fare: paid in the replay's store before the wheel changed hands.
        if (what == "fare before") GCanv.instance!.SetNewMoney(Fare, true);
        player.HandOver();
        var earnings = new TakeOverEarnings(engine, SavePath);
        void Step(int n)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Step(1f / 60f);
                earnings.Check();
            }
        }
        if (what.Contains("crane", StringComparison.Ordinal)) BusOtherBtns.instance!.CraneBusByPay();
        Step(30);
        if (what.Contains("fare after", StringComparison.Ordinal) || what == "fare and crane after") PayFare(engine, Step);
        else BusOtherBtns.instance!.homeBtn!.OnClick.Invoke();
        // The finish (or Home) leads to the menu; there the replay's money is spent on a bus of the replay's.
        Step(200);
        Assert.Equal("Menu", engine.Scenes.ActiveScene!.Name);
        engine.Prefs.SetInt(PrefKeys.CurrentMoney, engine.Prefs.GetInt(PrefKeys.CurrentMoney) - 3000);
        engine.Prefs.SetInt(PrefKeys.BusPurchasedKey(3), 1);
        Step(5);
        earnings.Close();

        var save = ReadSave();
        Assert.Equal(expected, save.GetInt(PrefKeys.CurrentMoney));
        Assert.Equal(0L, earnings.Owed);
        // The rest of the save is the player's as it was: nothing of the replay's store came with the money.
        Assert.Equal(3, save.Count);
        Assert.Equal(2, save.GetInt(PrefKeys.SelectedBus));
        Assert.False(save.HasKey(PrefKeys.BusPurchasedKey(3)));
        if (expected == Saved) Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_save_of_another_version_is_left_alone_and_the_player_is_told()
    {
        WriteSave(thisVersion: false);
        var before = File.ReadAllBytes(SavePath);
        var (engine, player) = Watch(trip.File);
        using var _ = engine;
        player.HandOver();
        var earnings = new TakeOverEarnings(engine, SavePath);
        GCanv.instance!.SetNewMoney(Fare, true);
        Frames(engine, 1);
        earnings.Check();
        earnings.Close();
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(Fare, earnings.Owed);
        Assert.Contains("Rp. 850", engine.Note.Text);
    }

    /// <summary>Through the viewer itself in the window: Enter's take-over, then the fare.</summary>
    [SkippableFact]
    public void The_viewer_takes_over_and_the_fare_reaches_the_saved_game()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        WriteSave();
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        GameStartup.Install(engine);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = _dir, RememberWindowSize = false, Audio = false, Width = 1280, Height = 720 });
        var player = ReplayPlayer.Start(engine, Replay.Load(trip.File));
        var viewer = new ReplayViewer(engine, host, player, SavePath);
        while (!player.Done) viewer.Frame(1f / 60f);
        viewer.TakeOver();
        void Step(int n)
        {
            for (int i = 0; i < n; i++) viewer.Frame(1f / 60f);
        }
        Step(10);
        PayFare(engine, Step);
        Step(200);
        viewer.Close();
        Assert.Equal(Saved + Fare, ReadSave().GetInt(PrefKeys.CurrentMoney));
        Assert.Contains("Rp. 850", engine.Note.Text);
    }
}
