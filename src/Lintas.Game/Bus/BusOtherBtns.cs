using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Bus;

/// <summary>
/// The bus control panel of a driving scene: every on-screen button of the bus's equipment, the panel's own
/// on/off states, and the operations those buttons start. A two-state button shows its state in its colour,
/// white for off and red for on; the signal buttons keep no other record.
/// </summary>
public sealed partial class BusOtherBtns : Component
{
    public static BusOtherBtns? instance;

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

    protected override void Awake() => instance = this;

    protected override void Start()
    {
    }

    public void GotoHome()
    {
    }

    public void EyeToggle()
    {
    }
}
