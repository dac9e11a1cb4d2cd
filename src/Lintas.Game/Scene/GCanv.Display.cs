/*
 * Fills the driving HUD from the preference store and refreshes it each frame. Start finds the
 * notice panels by name under panelNotPrt, connects the finish and failure buttons to their
 * handlers, and loads the trip's income and the fuel. Update then rereads the balance, smooths the
 * frame time, turns both needles by the bus speed, and hands over to the fuel and ferry steps. The
 * _shown fields remember what was last displayed, so text is written only on a change and the
 * ferry step can notice a landing.
 */
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Platform.Ads;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Scene;

/// <summary>The HUD's start and its frame: texts, counter, needles, fuel and the banner.</summary>
public sealed partial class GCanv
{
    // Texts are rebuilt only when the number behind them changes, so a steady frame allocates nothing.
    private int _shownMoney = int.MaxValue;
    private int _shownFps = int.MaxValue;
    private int _shownFuel = int.MaxValue;
    /// <summary>
    /// A balance can be clamped to int.MaxValue, which equals the starting value of _shownMoney;
    /// this flag makes sure the first balance is written even then.
    /// </summary>
    private bool _moneyShownOnce;
    private bool _shownSailing;
    private float _boardWarnUntil;
    public const float BoardWarnSeconds = 4f;

    protected override void Start()
    {
        currentMoneyT = GameObject.Find("MoneyTxt")?.GetComponent<Text>();
        if (fromCityTxt != null) fromCityTxt.Value = Prefs.GetString(PrefKeys.SelectedFromName);
        if (toCityTxt != null) toCityTxt.Value = Prefs.GetString(PrefKeys.SelectedToName);
        // Read once for the whole drive: both payouts work from this field, not from the store.
        potIncome = Prefs.GetInt(PrefKeys.PotentialIncome);
        if (potIncomeTxt != null) potIncomeTxt.Value = IncomeText(potIncome);

        if (panelNotPrt != null)
        {
            // Find goes by child name, so renaming a panel in the scene leaves its field null and
            // the null checks further on skip that notice.
            emptyFuelWarn = panelNotPrt.Find("FuelEmpty")?.GameObject;
            hndBrkWarn = panelNotPrt.Find("WarningHandBrake")?.GameObject;
            notEnoughMonWarn = panelNotPrt.Find("WarningNotEnough")?.GameObject;
            noPassengerWarn = panelNotPrt.Find("WarningNoPassenger")?.GameObject;
            ferryWarn = panelNotPrt.Find("WarningFerry")?.GameObject;
            boardWarn = panelNotPrt.Find("WarningBoard")?.GameObject;
            seaWarn = panelNotPrt.Find("WarningSea")?.GameObject;
            trainWarn = panelNotPrt.Find("WarningTrain")?.GameObject;
            finishWarn = panelNotPrt.Find("Finish")?.GameObject;
        }
        if (finishWarn != null && finishWarn.Transform.ChildCount > 0)
        {
            var box = finishWarn.Transform.GetChild(0);
            // Positions 3, 5 and 6 in the finish panel's first child are a contract with the scene
            // layout; reordering those children breaks the binding.
            potIncomeFin = ChildComponent<Text>(box, 3);
            noRewFinBtn = ChildComponent<Button>(box, 5);
            rewFinBtn = ChildComponent<Button>(box, 6);
        }
        if (potIncomeFin != null) potIncomeFin.Value = IncomeText(potIncome);
        // The buttons must be looked up before this point, because a null button is skipped
        // silently and its click would do nothing.
        noRewFinBtn?.OnClick.AddListener(NoRewardFinish);
        rewFinBtn?.OnClick.AddListener(RewardFinish);

        fuelCap = Prefs.GetFloat(PrefKeys.FuelCapacity);
        // Mended before the first UpdateFuel rounds it. Only the field is corrected here; the
        // store is not written.
        fuelCap = SaneFuel(fuelCap);

        if (panelNotPrt != null)
        {
            loadingMapWarn = panelNotPrt.Find("LoadingMap")?.GameObject;
            if (loadingMapWarn != null && loadingMapWarn.Transform.ChildCount > 0)
                loadingMapWarnBtn = ChildComponent<Button>(loadingMapWarn.Transform.GetChild(0), 3);
            // RegionFailed: box child 1 says which scene failed and why, child 2 goes back to the menu.
            regionFailWarn = panelNotPrt.Find("RegionFailed")?.GameObject;
            if (regionFailWarn != null && regionFailWarn.Transform.ChildCount > 0)
            {
                regionFailTxt = ChildComponent<Text>(regionFailWarn.Transform.GetChild(0), 1);
                regionFailBtn = ChildComponent<Button>(regionFailWarn.Transform.GetChild(0), 2);
            }
        }
        regionFailBtn?.OnClick.AddListener(GotoMenu);

        if (Online) Ads.Service.ShowBanner();
        else Ads.Service.HideBanner();
    }

    protected override void Update()
    {
        // Rereading the store each frame lets a balance changed elsewhere show up without anyone
        // notifying the HUD.
        currentMoney = Prefs.GetInt(PrefKeys.CurrentMoney);
        if (currentMoneyT != null && (currentMoney != _shownMoney || !_moneyShownOnce))
        {
            _shownMoney = currentMoney;
            _moneyShownOnce = true;
            currentMoneyT.Value = MoneyText(currentMoney);
        }

        // Each frame moves the average a tenth of the way to the newest frame time, which steadies
        // the counter. From 0.020 s, a 0.030 s frame gives 0.021 s, so the display goes from 50 to
        // 48 FPS.
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
        int fps = FpsValue(deltaTime);
        if (fpsTxt != null && fps != _shownFps)
        {
            _shownFps = fps;
            fpsTxt.Value = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
        }

        var player = BusVehicle.ActivePlayer;
        // The speed is divided by maxNeedleAngle, so changing that angle also changes how far the
        // needles swing at a given speed. Without an active player bus both needles rest at the
        // minimum.
        float s = player != null && player.IsActiveAndEnabled ? player.SpeedKmh / maxNeedleAngle : 0f;
        veloNeedleRotation = NeedleAngle(s, 1f);
        rpmNeedleRotation = NeedleAngle(s, 1.5f);
        SetNeedle(veloNeedle, veloNeedleRotation);
        SetNeedle(rpmNeedle, rpmNeedleRotation);

        UpdateFuel();
        UpdateFerry();

        if (!Online) Ads.Service.HideBanner();
    }

    private void UpdateFuel()
    {
        // The warning depends on the rounded figure: 1.5 litres rounds to 2 and counts as enough,
        // while 1.4 rounds to 1 and turns on the notice and the sound.
        int f = RoundFuel(fuelCap);
        if (unliFuel)
        {
            emptyFuelWarn?.SetActive(false);
            fuelIndi?.GameObject.SetActive(false);
            unliFuelIco?.SetActive(true);
        }
        else if (f >= 2)
        {
            emptyFuelWarn?.SetActive(false);
            SetEmptyFuelSound(false);
            if (fuelIndi != null && f != _shownFuel)
            {
                _shownFuel = f;
                fuelIndi.Value = f.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            emptyFuelWarn?.SetActive(true);
            SetEmptyFuelSound(true);
        }
    }

    /// <summary>While a ferry sails the handbrake is not the player's to release, so the HUD says what is going on
    /// instead; once it lands the handbrake notice is back as the handbrake stands.</summary>
    private void UpdateFerry()
    {
        var panel = BusOtherBtns.instance;
        bool sailing = panel?.sailingShip != null;
        if (sailing)
        {
            if (hndBrkWarn != null && hndBrkWarn.ActiveSelf) hndBrkWarn.SetActive(false);
            if (ferryWarn != null && !ferryWarn.ActiveSelf) ferryWarn.SetActive(true);
        }
        else if (_shownSailing)
        {
            // Reached only on the first frame after sailing ends, since _shownSailing is updated
            // below. Later frames leave the handbrake notice to whoever sets it.
            ferryWarn?.SetActive(false);
            hndBrkWarn?.SetActive(panel?.onHandBrake ?? false);
        }
        _shownSailing = sailing;
        if (boardWarn != null && boardWarn.ActiveSelf && Time.TimeSinceStart >= _boardWarnUntil) boardWarn.SetActive(false);
    }

    public void ShowBoardWarn()
    {
        boardWarn?.SetActive(true);
        // Calling this again while the notice is up restarts the full time; UpdateFerry switches
        // it off once the deadline passes.
        _boardWarnUntil = Time.TimeSinceStart + BoardWarnSeconds;
    }

    /// <summary>Says what wrecked the bus (<paramref name="notice"/>), or with null that it is whole again.</summary>
    public void ShowWreck(GameObject? notice)
    {
        // Each notice is compared with the one passed in, so showing one hides the other, and null
        // hides both.
        seaWarn?.SetActive(notice != null && notice == seaWarn);
        trainWarn?.SetActive(notice != null && notice == trainWarn);
    }

    /// <summary>The needle's angle for speed fraction <paramref name="s"/> (km/h over the full-scale angle).</summary>
    public float NeedleAngle(float s, float scale)
    {
        // With the default fields, 72.5 km/h gives s = 0.5. At scale 1, x is 0.375 and the angle
        // -145 + 290 * 0.375 = -36.25; at scale 1.5, x is 0.5625 and the angle 18.125. Beyond x =
        // 1 the needle stays at its maximum.
        float x = s * rotationMultiplier * scale;
        float k = x < 0f ? 0f : MathF.Min(x, 1f);
        return minNeedleAngle + (maxNeedleAngle - minNeedleAngle) * k;
    }

    private static void SetNeedle(RectTransform? needle, float angle)
    {
        if (needle == null) return;
        var e = needle.Transform.LocalEulerAngles;
        // Only Z turns, with the sign flipped: the resting angle of -145 is applied as +145.
        needle.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, -angle);
    }

    /// <summary>A damaged or edited store must not leave a tank nobody can read: no amount below empty, none
    /// beyond a very large tank, and no NaN.</summary>
    internal static float SaneFuel(float stored)
    {
        const float MaxTank = 100_000f;
        // NaN fails both comparisons and so falls through to the repair, where -3 becomes 0 and
        // 250,000 becomes 100,000.
        if (stored >= 0f && stored <= MaxTank) return stored;
        float mended = float.IsNaN(stored) || stored < 0f ? 0f : MaxTank;
        Log.Warning("Stored fuel " + stored.ToString(CultureInfo.InvariantCulture) + " is out of range; the tank starts at "
            + mended.ToString(CultureInfo.InvariantCulture));
        return mended;
    }

    /// <summary>
    /// Halves go to the even neighbour, so both 1.5 and 2.5 give 2; NaN and infinity give 0.
    /// </summary>
    internal static int RoundFuel(float litres) =>
        float.IsFinite(litres) ? (int)Math.Clamp(MathF.Round(litres, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    /// <summary>1 / smoothed frame time, halves to even; a zero frame time shows the smallest integer.</summary>
    internal static int FpsValue(float smoothedDelta)
    {
        // Float division by zero yields infinity instead of throwing, so the check has to come
        // before the cast. A smoothed 0.02 s gives 50.
        float q = 1f / smoothedDelta;
        if (!float.IsFinite(q) || q > int.MaxValue || q < int.MinValue) return int.MinValue;
        return (int)MathF.Round(q, MidpointRounding.ToEven);
    }

    internal static string MoneyText(int amount) => Tr.Money(amount);
    internal static string IncomeText(int amount) => "RP. " + amount.ToString(CultureInfo.InvariantCulture);

    private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Too few children, or a child without the component, gives null; the parent itself must
    /// exist, which callers check through ChildCount first.
    /// </summary>
    private static T? ChildComponent<T>(Transform parent, int index) where T : class =>
        index < parent.ChildCount ? parent.GetChild(index).GameObject.GetComponent<T>() : null;
}
