using System.Globalization;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Trips;
using Lintas.Game.World;
using Lintas.Platform.Ads;

namespace Lintas.Game.Scene;

/// <summary>A region-border trigger: carries the trip's state into the next scene and loads it.</summary>
public sealed class NextRegionCensor : Component
{
    public bool isNextRegion;
    public bool isNewCity;
    public DayNightController? timeCtrl;
    public int fromCityNo;
    public string cityName = "";

    protected override void Start()
    {
        timeCtrl = FindObjectOfType<DayNightController>();
        fromCityNo = Prefs.GetInt(PrefKeys.SelectedFrom);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsBus(other)) return;
        if (!PassengersAboard())
        {
            // The trip is carrying passengers; crossing empty would reach a drop-off with nobody to set down.
            // The border stays armed for when they are aboard.
            GCanv.instance?.noPassengerWarn?.SetActive(true);
            return;
        }
        GCanv.instance?.noPassengerWarn?.SetActive(false);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;

        var hud = GCanv.instance;
        if (hud != null)
        {
            hud.ShowWaitingPanel(hud.loadingMapWarn);
            hud.loadingMapWarnBtn?.OnClick.AddListener(LoadNextRegion);
        }
        Prefs.SetFloat(PrefKeys.CurrentTimeOfDay, timeCtrl != null ? timeCtrl.ClockTime : 0f);
        Prefs.SetFloat(PrefKeys.FuelCapacity, hud != null ? hud.fuelCap : 0f);
        Prefs.SetInt(PrefKeys.NextRegion, 1);
        if (Application.InternetReachability != NetworkReachability.NotReachable) Ads.Service.ShowInterstitial();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsBus(other)) GCanv.instance?.noPassengerWarn?.SetActive(false);
    }

    private static bool PassengersAboard() =>
        BusLiv.instance?.PassengersAboard ?? Prefs.GetInt(PrefKeys.BusHasPassenger) == 1;

    // The load asked for, until it succeeds (this scene ends) or fails; after a failure the border stays spent.
    private string? _loading;
    private bool _failed;
    private int _fromBefore;
    private PrefValue? _secondRouteBefore;
    private SceneManager? _scenes;

    public void LoadNextRegion()
    {
        if (_loading != null || _failed) return;
        var scenes = GameEngine.Current.Scenes;
        if (IsOldMapTrip(fromCityNo, Prefs.GetInt(PrefKeys.SelectedTo)))
        {
            int region = GameMgr.instance?.regionNo ?? 0;
            int a = isNextRegion ? region + 1 : region - 1;
            string name = SceneOfRegion(a);
            if (scenes.Has(name))
            {
                Watch(scenes, name);
                fromCityNo = a;
                scenes.LoadScene(name);
            }
            else
            {
                // A border past either end of the chain leads nowhere; end the drive rather than stall on the panel.
                Log.Warning("Border leads to '" + name + "', which does not exist; returning to the menu");
                if (GCanv.instance != null) GCanv.instance.GotoMenu();
                else scenes.LoadScene("Menu");
            }
            return;
        }
        Watch(scenes, GameObject.Scene.Name);
        Prefs.SetInt(PrefKeys.IsSecondRoute, 1);
        scenes.LoadScene(GameObject.Scene.Name);
    }

    private void Watch(SceneManager scenes, string name)
    {
        _fromBefore = fromCityNo;
        _secondRouteBefore = GameEngine.Current.Prefs.TryGet(PrefKeys.IsSecondRoute, out var v) ? v : null;
        _loading = name;
        _scenes = scenes;
        scenes.LoadFailed += OnLoadFailed;
    }

    // The scene is still this one: put back what the load changed, so the trip is as the border left it.
    private void OnLoadFailed(string scene, string reason)
    {
        if (scene != _loading) return;
        StopWatching();
        _failed = true;
        fromCityNo = _fromBefore;
        var prefs = GameEngine.Current.Prefs;
        if (_secondRouteBefore is not { } before) prefs.DeleteKey(PrefKeys.IsSecondRoute);
        else if (before.Kind == PrefKind.Int) prefs.SetInt(PrefKeys.IsSecondRoute, before.Int);
        else if (before.Kind == PrefKind.Float) prefs.SetFloat(PrefKeys.IsSecondRoute, before.Float);
        else prefs.SetString(PrefKeys.IsSecondRoute, before.String ?? "");
        if (GCanv.instance != null) GCanv.instance.ShowRegionFailed(scene, reason);
        else GameEngine.Current.Scenes.LoadScene("Menu");
    }

    private void StopWatching()
    {
        if (_scenes != null) _scenes.LoadFailed -= OnLoadFailed;
        _scenes = null;
        _loading = null;
    }

    protected override void OnDestroy() => StopWatching();

    /// <summary>Cities 6 to 17 drive the old map, except 6 → 5, which runs in the first new-map scene.</summary>
    internal static bool IsOldMapTrip(int from, int to) => TripModel.Current.RouteKindFor(from, to) == RouteKind.OldMap;

    internal static string SceneOfRegion(int region) => "City " + (region + 1).ToString(CultureInfo.InvariantCulture);

    private static bool IsBus(Collider other) =>
        other.CompareTag("Player") || (other.AttachedRigidbody?.CompareTag("Player") ?? false);
}
