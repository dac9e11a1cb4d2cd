using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Scene;

/// <summary>
/// The driving HUD: money, trip, frame counter, the two needles, fuel and its warnings, the notice panels, and the
/// end of the trip with its plain and rewarded payout. The one place that changes the player's money in a drive.
/// </summary>
public sealed partial class GCanv : Component
{
    public static GCanv? instance { get => SceneRegistry.Get<GCanv>(); set => SceneRegistry.Set(value); }

    public int currentMoney;
    public Text? currentMoneyT;
    [SceneSet] public Text? fromCityTxt;
    [SceneSet] public Text? toCityTxt;
    [SceneSet] public Text? potIncomeTxt;
    public int potIncome;
    [SceneSet] public Text? fpsTxt;
    public float deltaTime;
    [SceneSet] public Image? handBrkIndi;
    [SceneSet] public Image? signLeftIndi;
    [SceneSet] public Image? sigRightIndi;
    [SceneSet] public Image? lampsIndi;
    [SceneSet] public Image?[] lampIndis = [];
    [SceneSet] public Image?[] speedmLampIndis = [];
    [SceneSet] public Image? dimLampIndi;
    [SceneSet] public RectTransform? veloNeedle;
    [SceneSet] public RectTransform? rpmNeedle;
    public float minNeedleAngle = -145f;
    public float maxNeedleAngle = 145f;
    public float rotationMultiplier = 0.75f;
    public float veloNeedleRotation;
    public float rpmNeedleRotation;
    [SceneSet] public Text? fuelIndi;
    public float fuelCap;
    public bool unliFuel;
    [SceneSet] public GameObject? unliFuelIco;
    [SceneSet] public Transform? panelNotPrt;
    public GameObject? emptyFuelWarn;
    public GameObject? hndBrkWarn;
    public GameObject? notEnoughMonWarn;
    public GameObject? noPassengerWarn;
    /// <summary>Shown while a ferry carries the bus, in place of the handbrake notice.</summary>
    public GameObject? ferryWarn;
    /// <summary>Shown for a while when the ferry button finds the bus not wholly on the deck.</summary>
    public GameObject? boardWarn;
    /// <summary>What wrecked the bus, shown until the crane puts it back: the sea, or a train.</summary>
    public GameObject? seaWarn;
    public GameObject? trainWarn;
    public GameObject? loadingMapWarn;
    public Button? loadingMapWarnBtn;
    /// <summary>Shown when the next region cannot be built; its text names the scene, its button leads to the menu.</summary>
    public GameObject? regionFailWarn;
    public Text? regionFailTxt;
    public Button? regionFailBtn;
    public GameObject? finishWarn;
    public Text? potIncomeFin;
    public Button? noRewFinBtn;
    public Button? rewFinBtn;
    [SceneSet] public GameObject? loading;
    [SceneSet] public ScreenFade? scrFade;

    protected override void Awake() => instance = this;
}
