using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>
/// The bus control panel of a driving scene: every on-screen button of the bus's equipment, the panel's own
/// on/off states, and the operations those buttons start. A two-state button shows its state in its colour,
/// white for off and red for on; the signal buttons keep no other record.
/// </summary>
public sealed partial class BusOtherBtns : Component
{
    public static BusOtherBtns? instance { get => SceneRegistry.Get<BusOtherBtns>(); set => SceneRegistry.Set(value); }

    /// <summary>Parent of the panel's groups: child 0 shows only in the clean view, and one child is named "HUD".</summary>
    [SceneSet] public Transform? ctrlPnlPrnt;
    [SceneSet] public Button? homeBtn;
    [SceneSet] public Button? homeOutFuelBtn;
    [SceneSet] public Button? eyeBtn;
    public bool eyeOpen;
    [SceneSet] public Button? cranePayBtn;
    [SceneSet] public Button? craneAdsBtn;
    [SceneSet] public Button? unliGasBtn1;
    [SceneSet] public Button? unliGasBtn2;
    [SceneSet] public Button? signLftBtn;
    [SceneSet] public Button? signRgtBtn;
    [SceneSet] public Button? hzdBtn;
    [SceneSet] public Button? wipeBtn;
    public bool wipeOn;
    public bool leftDoorOpen;
    public bool rightDoorOpen;
    public bool backDoorOpen;
    [SceneSet] public Button? hornTeloletBtn;
    [SceneSet] public Button? lampsBtn;
    public bool lampsOn;
    [SceneSet] public Button? dimLampBtn;
    [SceneSet] public Button? hndBrkBtn;
    /// <summary>Handbrake engaged; the gas gate reads it every frame.</summary>
    public bool onHandBrake;
    [SceneSet] public Button? doorLftBtn;
    [SceneSet] public Button? doorRgtBtn;
    [SceneSet] public Button? dooBckBtn;
    [SceneSet] public Button? cmrBtn;
    [SceneSet] public GameObject? browserBg;
    [SceneSet] public Button? browseBtn;
    [SceneSet] public Button? playMp3Btn;
    [SceneSet] public Button? stopMp3Btn;
    [SceneSet] public Button? psgrBtn;
    [SceneSet(Optional = true)] public Button? pickupBtn;
    [SceneSet] public Button? fuelBtn;
    [SceneSet] public Button? shipBtn;

    public static readonly Color OffColor = Color.White;
    public static readonly Color OnColor = Color.Red;

    protected override void Awake()
    {
        instance = this;
        // The three rules of ours that run inside the driving controls.
        var hooks = GameObject.Scene.Engine.GetService<DrivingHooks>();
        _gasGate = GasGate;
        _gears = ChangeGearStatus;
        hooks.GasGate = _gasGate;
        hooks.GearSelector = _gears;
        hooks.SteeringWheel = BusLiv.TurnSteeringWheel;
    }

    private Func<float, float>? _gasGate;
    private Action<int>? _gears;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // A later scene without a panel drives plainly; one whose panel is already up keeps its own rules.
        var hooks = GameObject.Scene.Engine.GetService<DrivingHooks>();
        if (ReferenceEquals(hooks.GasGate, _gasGate))
        {
            hooks.GasGate = null;
            hooks.SteeringWheel = null;
        }
        if (ReferenceEquals(hooks.GearSelector, _gears)) hooks.GearSelector = null;
    }

    protected override void Start()
    {
        homeBtn?.OnClick.AddListener(GotoHome);
        homeOutFuelBtn?.OnClick.AddListener(GotoHome);
        eyeBtn?.OnClick.AddListener(EyeToggle);
        cranePayBtn?.OnClick.AddListener(CraneBusByPay);
        craneAdsBtn?.OnClick.AddListener(CraneBusByAds);
        signLftBtn?.OnClick.AddListener(SignLeftSet);
        signRgtBtn?.OnClick.AddListener(SignRightSet);
        hzdBtn?.OnClick.AddListener(SignHazardSet);
        wipeBtn?.OnClick.AddListener(WipeOnOff);
        doorLftBtn?.OnClick.AddListener(LeftDoorRot);
        doorRgtBtn?.OnClick.AddListener(RightDoorRot);
        dooBckBtn?.OnClick.AddListener(BackDoorRot);
        hndBrkBtn?.OnClick.AddListener(HandBraking);
        hornTeloletBtn?.OnClick.AddListener(TeloletPlay);
        lampsBtn?.OnClick.AddListener(NightLampsOnOff);
        psgrBtn?.OnClick.AddListener(LoadUnloadPassengers);
        fuelBtn?.OnClick.AddListener(FillFuel);
        shipBtn?.OnClick.AddListener(ShipGo);
        browseBtn?.OnClick.AddListener(OpenFileBrowserAudio);
        unliGasBtn1?.OnClick.AddListener(GetUnlimitedFuel);
        unliGasBtn2?.OnClick.AddListener(GetUnlimitedFuel);
    }

    /// <summary>Two colours are one when their squared difference is below 1e-10.</summary>
    public static bool SameColor(Color a, Color b) => a.SquaredDistance(b) < 1e-10f;

    private static void Paint(Button? b, Color c)
    {
        if (b?.Image != null) b.Image.Color = c;
    }

    private static void Paint(Image? i, Color c)
    {
        if (i != null) i.Color = c;
    }

    private static bool IsWhite(Button? b) => b?.Image == null || SameColor(b.Image.Color, OffColor);

    public void GotoHome()
    {
        // The advert and the trip home start together; the menu load does not wait for the advert.
        GameObject.Scene.Engine.GetService<AdService>().ShowInterstitial();
        GCanv.instance?.GotoMenu();
    }

    /// <summary>The clean view hides the whole panel but its first child and the eye button.</summary>
    public void EyeToggle()
    {
        if (ctrlPnlPrnt == null) return;
        var notices = GCanv.instance?.panelNotPrt;
        bool on = !eyeOpen;
        for (int i = 0; i < ctrlPnlPrnt.ChildCount; i++) ctrlPnlPrnt.GetChild(i).GameObject.SetActive(!on);
        if (ctrlPnlPrnt.ChildCount > 0) ctrlPnlPrnt.GetChild(0).GameObject.SetActive(on);
        notices?.GameObject.SetActive(!on);
        var eyeParent = on ? ctrlPnlPrnt : ctrlPnlPrnt.Find("HUD");
        if (eyeBtn != null && eyeParent != null) ReparentKeepingPlace(eyeBtn.Transform, eyeParent);
        eyeOpen = on;
    }

    /// <summary>Moves a screen element under another parent where it stays on the same spot of the screen.</summary>
    internal static void ReparentKeepingPlace(Transform t, Transform parent)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            t.SetParent(parent, true);
            return;
        }
        var before = rt.CanvasRect;
        t.SetParent(parent, false);
        var after = rt.CanvasRect;
        rt.AnchoredPosition += before.Min - after.Min;
    }
}
