using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>
/// The body of the driven bus: its paint, its eight lights and signal lenses, its door and wiper animators, its
/// sound holders under "BusAudios", and what the passenger flow needs to walk people in and out.
/// </summary>
public sealed partial class BusLiv : Component
{
    public static BusLiv? instance;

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

    protected override void Awake() => instance = this;

    public void LoadCustomLivery(string path)
    {
    }

    public void SetLivery(Texture2D? output)
    {
    }

    public void SetPassengersSitOn()
    {
    }
}
