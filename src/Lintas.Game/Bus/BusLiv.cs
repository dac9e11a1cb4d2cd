using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Menu;

namespace Lintas.Game.Bus;

/// <summary>
/// The body of the driven bus: its paint, its eight lights and signal lenses, its door and wiper animators, its
/// sound holders under "BusAudios", and what the passenger flow needs to walk people in and out.
/// </summary>
public sealed partial class BusLiv : Component
{
    public static BusLiv? instance { get => SceneRegistry.Get<BusLiv>(); set => SceneRegistry.Set(value); }

    public int busNo;
    [SceneSet] public MeshRenderer? busBody;
    [SceneSet] public MeshRenderer? busLeftDoor;
    [SceneSet] public MeshRenderer? busRightDoor;
    [SceneSet] public MeshRenderer? busBackDoor;
    [SceneSet] public MeshRenderer? busRearMirror;
    [SceneSet] public Texture2D?[] livery = [];
    public int livNo;
    public Animator? busLeftDoorAn;
    public Animator? busRightDoorAn;
    public Animator? busBackDoorAn;
    [SceneSet] public Transform? busSteer;
    [SceneSet] public MeshRenderer? signLeft;
    [SceneSet] public MeshRenderer? signRight;
    [SceneSet] public Animator? wiperLft;
    [SceneSet] public Animator? wiperRgt;
    [SceneSet] public Light? flLamp;
    [SceneSet] public Light? frLamp;
    [SceneSet] public Light? rlLamp;
    [SceneSet] public Light? rrLamp;
    [SceneSet] public Light? flInLamp;
    [SceneSet] public Light? frInLamp;
    [SceneSet] public Light? rlInLamp;
    [SceneSet] public Light? rrInLamp;
    public bool fLampsIsOn;
    public bool rLampsIsOn;
    [SceneSet] public AudioClip?[] teloletAuC = [];
    public int teloletAuCNo;
    public Transform? busAudios;
    public AudioSource? teloletAu;
    public AudioSource? hornAu;
    public GameObject? emptyFuelAu;
    public AudioSource? signLightsAu;
    public AudioSource? wipersAu;
    public AudioSource? airBrakeAu;
    public AudioSource? hitAu;
    [SceneSet] public Transform? enterBusPaths;
    [SceneSet] public Transform? exitBusPaths;
    [SceneSet] public Transform? passengerSitPrt;
    public Transform?[] passengerSits = [];
    public Transform? passengerPrt;
    public bool exitPoint;
    public bool pasStillMove;
    public bool hasPassenger;

    public const string SitParam = "Sit";
    public const float SteerDegreesPerInput = -275f;
    /// <summary>The column leans 70 degrees back towards the driver; our buses face −Z, so the lean is about −X.</summary>
    public const float SteerTilt = -70f;
    public const float SteerLimitDegrees = 450f;

    protected override void Awake()
    {
        instance = this;
        // Passengers carried across a border are aboard from the scene's first frame, not only once they are seated.
        hasPassenger = Prefs.GetInt(PrefKeys.BusHasPassenger) == 1;
        busLeftDoorAn = DoorAnimator(busLeftDoor);
        busRightDoorAn = DoorAnimator(busRightDoor);
        busBackDoorAn = DoorAnimator(busBackDoor);
        if (passengerSitPrt != null)
        {
            passengerSits = new Transform?[passengerSitPrt.ChildCount];
            for (int i = 0; i < passengerSits.Length; i++) passengerSits[i] = passengerSitPrt.GetChild(i);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static Animator? DoorAnimator(MeshRenderer? door) => door?.Transform.Parent?.GameObject.GetComponent<Animator>();

    protected override void Start()
    {
        livNo = Prefs.GetInt(PrefKeys.UseCustomLiveryKey(busNo));
        var path = Prefs.GetString(PrefKeys.CustomLiveryPath);
        if (path.Length == 0) SetLivery(BuiltInLivery());
        else LoadCustomLivery(path);
        FindAudios();
    }

    /// <summary>The sound holders: children 0 to 6 of "BusAudios". A scene without them leaves the bus silent.</summary>
    private void FindAudios()
    {
        var go = GameObject.Find("BusAudios");
        busAudios = go?.Transform;
        if (busAudios == null)
        {
            Log.Warning("The bus has no \"BusAudios\" sounds; it stays silent.");
            return;
        }
        hornAu = AudioAt(0);
        teloletAu = AudioAt(1);
        emptyFuelAu = busAudios.ChildCount > 2 ? busAudios.GetChild(2).GameObject : null;
        signLightsAu = AudioAt(3);
        wipersAu = AudioAt(4);
        airBrakeAu = AudioAt(5);
        hitAu = AudioAt(6);
    }

    private AudioSource? AudioAt(int i) =>
        busAudios != null && i < busAudios.ChildCount ? busAudios.GetChild(i).GameObject.GetComponent<AudioSource>() : null;

    /// <summary>The built-in paint the garage shows for this bus: the stored choice, or the first when the number is out of range.</summary>
    public Texture2D? BuiltInLivery() => BusPaint.BuiltIn(livery, livNo);

    public void LoadCustomLivery(string path)
    {
        var tex = CustomLiveryLoader.Load(path);
        if (tex != null) SetLivery(tex);
    }

    public void SetLivery(Texture2D? output) => BusPaint.Apply(output, busBody, busLeftDoor, busRightDoor, busBackDoor, busRearMirror);

    /// <summary>Passengers ride along: boarded in this scene, or carried in across a border.</summary>
    public bool PassengersAboard => hasPassenger || Prefs.GetInt(PrefKeys.BusHasPassenger) == 1;

    /// <summary>Whether the passenger button has anyone to send walking: the waiting group while nobody rides,
    /// the seated group at a drop-off while they do. Anything else would lock the handbrake and the door for good,
    /// since only the last walker's arrival lifts them.</summary>
    public bool CanLoadUnload()
    {
        if (pasStillMove || passengerPrt == null || passengerPrt.ChildCount == 0 || !passengerPrt.GameObject.ActiveInHierarchy)
            return false;
        var paths = exitPoint ? exitBusPaths : enterBusPaths;
        return paths != null && paths.ChildCount > 0 && exitPoint == PassengersAboard;
    }

    public void SetPassengersSitOn()
    {
        passengerSitPrt?.GameObject.SetActive(true);
        for (int i = 0; i < passengerSits.Length; i++)
            passengerSits[i]?.GameObject.GetComponent<Animator>()?.SetBool(SitParam, true);
    }

    /// <summary>The dashboard wheel follows the steering the driving controls pass to the bus.</summary>
    public static void TurnSteeringWheel(float steerInput)
    {
        var steer = instance?.busSteer;
        if (steer == null || !float.IsFinite(steerInput)) return;
        float z = Math.Clamp(SteerDegreesPerInput * steerInput, -SteerLimitDegrees, SteerLimitDegrees);
        steer.LocalRotation = MathUtil.Euler(new Vector3(SteerTilt, 0f, z));
    }
}
