using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Scene;

/// <summary>
/// One line that tells a new player the next step of a trip, with the key and pad button that do it, for the first
/// trips and whenever the settings ask for it. Pressing gas in P or N with the handbrake off always asks for D: a bus
/// that stays put with nothing said looks broken.
/// </summary>
public sealed class GCanvHints : Component, ITextsChanged
{
    public const string TripsKey = "HintTrips";
    public const string AlwaysKey = "ShowHints";
    public const int FirstTrips = 3;
    /// <summary>How long gas held in P or N waits before it asks for D.</summary>
    public const float GasInNeutral = 1f;
    public const float SettleTime = 0.6f;

    // The line's texts; {0} is the key and pad button.
    public static string ReleaseText => Tr.Get(ReleaseKey);
    public static string SelectDText => Tr.Get(SelectDKey);
    public static string FollowText => Tr.Get(FollowKey);
    public static string StopText => Tr.Get(StopKey);
    public static string PassengersText => Tr.Get(PassengersKey);
    public static string WaitText => Tr.Get(WaitKey);
    public static string BorderText => Tr.Get(BorderKey);
    public static string ContinueText => Tr.Get(ContinueKey);
    public const string ReleaseKey = "hint.release", SelectDKey = "hint.selectD", FollowKey = "hint.follow", StopKey = "hint.stop",
        PassengersKey = "hint.passengers", WaitKey = "hint.wait", BorderKey = "hint.border", ContinueKey = "hint.continue";
    /// <summary>Every text the line shows, for the lint to measure in its box.</summary>
    public static readonly string[] AllKeys = [ReleaseKey, SelectDKey, FollowKey, StopKey, PassengersKey, WaitKey, BorderKey, ContinueKey];

    public enum Step { None, Release, SelectD, Follow, Stop, Passengers, Wait, Border, Continue }

    [SceneSet] public Text? hintTxt;
    /// <summary>The line's backing, hidden with it.</summary>
    public GameObject? hintBox;

    public bool hintsOn;
    public Step step;
    public float gasInNeutral;

    private Step _shown = (Step)(-1);
    private KeyMap? _map;

    protected override void Start()
    {
        // A fresh trip counts once, in its departure scene; the regions after a border read the same count.
        int trips = Prefs.GetInt(TripsKey);
        if (Prefs.GetInt(PrefKeys.NextRegion) != 1)
        {
            trips++;
            Prefs.SetInt(TripsKey, trips);
        }
        hintsOn = trips <= FirstTrips || Prefs.GetInt(AlwaysKey) == 1;
    }

    protected override void Update()
    {
        var bus = BusVehicle.ActivePlayer;
        var panel = BusOtherBtns.instance;
        var controls = DrivingControls.Current;
        bool inNeutral = bus != null && bus.Direction == 0 && panel is { onHandBrake: false };
        gasInNeutral = inNeutral && controls != null && controls.LastGasInput > 0.5f ? gasInNeutral + Time.DeltaTime : inNeutral && gasInNeutral >= GasInNeutral ? gasInNeutral : 0f;

        // The game manager readies the bus half a second in (handbrake, or D after a border): nothing to say before.
        step = hintsOn && Time.TimeSinceSceneLoad >= SettleTime ? NextStep(bus, panel) : Step.None;
        if (inNeutral && gasInNeutral >= GasInNeutral && step is Step.None or Step.Follow or Step.Border) step = Step.SelectD;
        Show();
    }

    /// <summary>The first step of the trip not done yet, read from what the scene shows.</summary>
    private static Step NextStep(BusVehicle? bus, BusOtherBtns? panel)
    {
        var hud = GCanv.instance;
        var body = BusLiv.instance;
        if (hud == null || panel == null || bus == null) return Step.None;
        if (hud.finishWarn is { ActiveInHierarchy: true }) return Step.None;
        if (hud.loadingMapWarn is { ActiveInHierarchy: true }) return Step.Continue;
        if (body is { pasStillMove: true }) return Step.Wait;
        if (panel.psgrBtn is { GameObject.ActiveInHierarchy: true }) return bus.SpeedKmh > 2f ? Step.Stop : Step.Passengers;
        if (panel.onHandBrake) return Step.Release;
        if (bus.Direction != 1) return Step.SelectD;
        // Aboard in the destination's region the line leads to the drop-off, not to a border.
        return body is { PassengersAboard: true } && !DropOffOn() ? Step.Border : Step.Follow;
    }

    private static bool DropOffOn()
    {
        var mgr = GameMgr.instance;
        if (mgr == null) return false;
        if (mgr.dropPoint is { ActiveSelf: true }) return true;
        var news = mgr.dropPointNew;
        for (int i = 0; i < news.Length; i++)
            if (news[i] is { ActiveSelf: true }) return true;
        return false;
    }

    private void Show()
    {
        var map = GameObject.Scene.Engine.Input.Map;
        if (step == _shown && ReferenceEquals(map, _map)) return;
        _shown = step;
        _map = map;
        string text = step switch
        {
            Step.Release => Tr.Format(ReleaseKey, Keys(map, "handbrake", Key.Space, Key.None)),
            Step.SelectD => Tr.Format(SelectDKey, Both(KeyCaps.GearKeys[3], KeyCaps.GearPad[3])),
            Step.Follow => FollowText,
            Step.Stop => StopText,
            Step.Passengers => Tr.Format(PassengersKey, Keys(map, "passenger", Key.P, Key.PadA)),
            Step.Wait => WaitText,
            Step.Border => BorderText,
            Step.Continue => Tr.Format(ContinueKey, Both(Key.Enter, Key.PadA)),
            _ => "",
        };
        if (hintTxt != null) hintTxt.Value = text;
        var box = hintBox ?? hintTxt?.GameObject;
        box?.SetActive(text.Length > 0);
    }

    public void TextsChanged() => _shown = (Step)(-1);

    private static string Keys(KeyMap map, string action, Key key, Key pad)
    {
        var (k, p) = KeyCaps.Bound(map, action);
        return Both(k == Key.None ? key : k, p == Key.None ? pad : p);
    }

    private static string Both(Key key, Key pad) =>
        key == Key.None ? KeyCaps.PadName(pad) : pad == Key.None ? KeyNames.Short(key) : KeyNames.Short(key) + " / " + KeyCaps.PadName(pad);
}
