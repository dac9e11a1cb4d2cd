using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls: gas and brake pedals, left and right steer buttons, a steering wheel, tilt
/// (a gamepad stick or keys stand in for the sensor), a handbrake control and four gear buttons. Every frame
/// they ask the game's gas gate for the throttle first, then read the other controls and drive the active
/// player vehicle. Named input actions ("gas", "brake", "steer", "tilt", "handbrake") work alongside.
/// </summary>
public sealed class DrivingControls : Component
{
    public const string ModeKey = "SelectedCtrl";

    private ControlMode _mode = ControlMode.SteeringWheel;

    public Button? GasPedal { get; set; }
    public Button? BrakePedal { get; set; }
    public Button? SteerLeft { get; set; }
    public Button? SteerRight { get; set; }
    public SteeringWheelControl? Wheel { get; set; }
    public Button? HandbrakeButton { get; set; }
    public Button? CameraButton { get; set; }
    /// <summary>Parent of the four gear buttons, children 0 to 3.</summary>
    public Transform? GearButtons { get; set; }
    public FollowCamera? Camera { get; set; }

    public ControlMode Mode
    {
        get => _mode;
        set { _mode = value; ShowMode(); }
    }

    /// <summary>Held on by the game (the panel's handbrake) until it lets go.</summary>
    public bool HandbrakeHeld { get; private set; }

    public void HoldHandbrake(bool held) => HandbrakeHeld = held;

    // What the controls passed on in the last frame, for the HUD and tests.
    public float LastGasInput { get; private set; }
    public float LastThrottle { get; private set; }
    public float LastBrake { get; private set; }
    public float LastSteer { get; private set; }
    public bool LastHandbrake { get; private set; }

    /// <summary>The scene's driving controls (the last switched on), for the game's panel.</summary>
    public static DrivingControls? Current => GameEngine.HasCurrent ? GameEngine.Current.GetService<VehicleRegistry>().Controls : null;

    protected override void OnEnable() => GameObject.Scene.Engine.GetService<VehicleRegistry>().Add(this);

    protected override void OnDisable() => GameObject.Scene.Engine.GetService<VehicleRegistry>().Remove(this);

    protected override void Start()
    {
        // The stored choice picks the mode; any other number leaves it as the scene set it.
        int stored = GameObject.Scene.Engine.Prefs.GetInt(ModeKey);
        if (stored is >= 0 and <= 2) _mode = (ControlMode)stored;
        ShowMode();
        if (GearButtons != null)
        {
            for (int i = 0; i < GearButtons.ChildCount && i < 4; i++)
            {
                int index = i;
                GearButtons.GetChild(i).GameObject.GetComponent<Button>()?.OnClick.AddListener(() => PressGear(index));
            }
        }
        CameraButton?.OnClick.AddListener(() => (Camera ?? FindObjectOfType<FollowCamera>())?.NextMode());
    }

    /// <summary>What a gear button does: hands its index to the game's gear selector.</summary>
    public void PressGear(int index) => GameObject.Scene.Engine.GetService<DrivingHooks>().GearSelector?.Invoke(index);

    private void ShowMode()
    {
        bool wheel = _mode == ControlMode.SteeringWheel, buttons = _mode == ControlMode.Buttons;
        Wheel?.GameObject.SetActive(wheel);
        SteerLeft?.GameObject.SetActive(buttons);
        SteerRight?.GameObject.SetActive(buttons);
    }

    private static float Pressed(Button? b) => b != null && b.IsPressed && b.IsActiveAndEnabled ? 1f : 0f;

    protected override void Update()
    {
        var engine = GameObject.Scene.Engine;
        var input = engine.Input;
        var hooks = engine.GetService<DrivingHooks>();

        // The gas gate comes first: it decides the throttle (and burns fuel) before anything else is read.
        // Keys reach these only through the key map's actions, so a key the player moved elsewhere stops driving.
        float gas = Math.Clamp(MathF.Max(Pressed(GasPedal), input.GetAction("gas")), 0f, 1f);
        float throttle = hooks.GasGate != null ? hooks.GasGate(gas) : gas;

        float brake = Math.Clamp(MathF.Max(Pressed(BrakePedal), input.GetAction("brake")), 0f, 1f);
        float keysSteer = input.GetAction("steer");
        float tilt = _mode == ControlMode.Tilt ? input.GetAction("tilt") : 0f;
        float wheel = _mode == ControlMode.SteeringWheel && Wheel != null && Wheel.IsActiveAndEnabled ? Wheel.Value : 0f;
        float steer = Pressed(SteerRight) - Pressed(SteerLeft) + wheel + tilt + keysSteer;
        bool handbrake = HandbrakeHeld || Pressed(HandbrakeButton) > 0 || input.GetAction("handbrake") > 0.5f;

        LastGasInput = gas;
        LastThrottle = throttle;
        LastBrake = brake;
        LastSteer = steer;
        LastHandbrake = handbrake;

        var bus = BusVehicle.ActivePlayer;
        if (bus == null) return;
        bus.ThrottleInput = throttle;
        bus.BrakeInput = brake;
        bus.SteerInput = steer;
        bus.HandbrakeInput = handbrake;
        hooks.SteeringWheel?.Invoke(steer);
    }

}
