/*
 * Builds and boots a complete scene on a headless host, so that panel, lamp, livery and music
 * tests act on live objects. The constructor clears the shared instances, installs the platform
 * services, applies the caller's preferences, registers Build as the scene and boots it, in that
 * order. Build makes the HUD, panel, music, controls, manager and waiting passengers, then the bus
 * and, through BuildBody, its body; the main parts are kept in properties for tests to read. Small
 * helpers make the repeated objects, and the colour checks compare through BusOtherBtns. Disposing
 * the fixture disposes the host.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Tests.Bus;

/// <summary>A small driving scene built in code: the panel, a HUD with its indicators, a bus body with lamps, doors,
/// wipers, sounds and a group of three waiting passengers, the driving controls and a drivable bus.</summary>
internal sealed class PanelFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public BusOtherBtns Panel { get; private set; } = null!;
    /// <summary>
    /// Stays null, like Bus, when the fixture is built without a bus.
    /// </summary>
    public BusLiv Body { get; private set; } = null!;
    public GCanv Hud { get; private set; } = null!;
    public GameMgr Mgr { get; private set; } = null!;
    public BusVehicle Bus { get; private set; } = null!;
    public DrivingControls Controls { get; private set; } = null!;
    public Transform Waiting { get; private set; } = null!;
    public GameObject Marker { get; private set; } = null!;
    public Transform StartPoint { get; private set; } = null!;
    public FBPlay Music { get; private set; } = null!;

    public PanelFixture(Action<PrefStore>? prefs = null, bool withBus = true)
    {
        // Live instances are class-wide; a scene from an earlier test must not answer for this one.
        BusOtherBtns.instance = null;
        BusLiv.instance = null;
        GCanv.instance = null;
        GameMgr.instance = null;
        BusDet.instance = null;
        PlatformServices.Install(Host.Engine);
        // Preferences go in before Boot because the body picks its livery while the scene starts.
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Engine.Scenes.Register("Fixture", _ => Build(withBus));
        Host.Boot("Fixture");
        // The body's sounds, seats and door animators are not assigned in Build, yet tests read
        // them as soon as the constructor returns, so the body's own setup must be done by the end
        // of this frame.
        Host.RunFrames(1);
    }

    public GameEngine Engine => Host.Engine;

    private static Button Btn(string name, Transform parent, float x, float y)
    {
        var go = new GameObject(name, parent);
        // Each button is 40 by 40; the callers place them 50 apart in rows 100 apart, so no two in
        // a group overlap.
        go.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(x, y), new Vector2(40, 40));
        var img = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // Linked by hand, since ColorOf and the colour tests read the button through its Image.
        b.Image = img;
        return b;
    }

    private static Image Img(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    private static MeshRenderer Renderer(string name, Transform parent) => new GameObject(name, parent).AddComponent<MeshRenderer>();

    private static Light Lamp(string name, Transform parent)
    {
        var l = new GameObject(name, parent).AddComponent<Light>();
        l.Intensity = 0f; // authored dark, as the bus models are
        return l;
    }

    /// <summary>
    /// Silence at 1000 samples a second: the default length of one second gives 1000 zeros.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    private void Build(bool withBus)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var ct = canvas.Transform;

        // The HUD and its notices.
        var hudGo = new GameObject("HudRoot", ct);
        hudGo.AddComponent<RectTransform>().Stretch();
        var notices = new GameObject("panelNotPrt", hudGo.Transform);
        notices.AddComponent<RectTransform>().Stretch();
        // Notices start hidden, so a test that finds one active knows something showed it.
        foreach (var n in new[] { "FuelEmpty", "WarningHandBrake", "WarningNotEnough", "Finish", "LoadingMap" })
            new GameObject(n, notices.Transform).SetActive(false);
        var hud = hudGo.AddComponent<GCanv>();
        hud.panelNotPrt = notices.Transform;
        hud.handBrkIndi = Img("HandBrkIndi", hudGo.Transform);
        hud.signLeftIndi = Img("SignLeftIndi", hudGo.Transform);
        hud.sigRightIndi = Img("SignRightIndi", hudGo.Transform);
        hud.lampsIndi = Img("LampsIndi", hudGo.Transform);
        hud.dimLampIndi = Img("DimIndi", hudGo.Transform);
        hud.lampIndis = [Img("LampIndi0", hudGo.Transform), Img("LampIndi1", hudGo.Transform)];
        hud.speedmLampIndis = [Img("SpeedmLamp0", hudGo.Transform)];
        Hud = hud;

        // The panel: child 0 only in the clean view, a "HUD" group with the eye button, and the rest.
        var ctrl = new GameObject("CtrlPanel", ct);
        ctrl.AddComponent<RectTransform>().Stretch();
        var clean = new GameObject("CleanView", ctrl.Transform);
        clean.AddComponent<RectTransform>().Stretch();
        // Hidden at first, and created before its siblings because child order is what makes it
        // child 0.
        clean.SetActive(false);
        var hudGroup = new GameObject("HUD", ctrl.Transform);
        hudGroup.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(100, 50), new Vector2(600, 400));
        var more = new GameObject("More", ctrl.Transform);
        more.AddComponent<RectTransform>().Stretch();
        var panelGo = new GameObject("Panel", ct);
        var p = panelGo.AddComponent<BusOtherBtns>();
        p.ctrlPnlPrnt = ctrl.Transform;
        var h = hudGroup.Transform;
        var m = more.Transform;
        p.eyeBtn = Btn("Eye", h, 20, 20);
        p.homeBtn = Btn("Home", m, 0, 100);
        p.homeOutFuelBtn = Btn("HomeOutFuel", m, 50, 100);
        p.cranePayBtn = Btn("CranePay", m, 100, 100);
        p.craneAdsBtn = Btn("CraneAds", m, 150, 100);
        p.unliGasBtn1 = Btn("UnliGas1", m, 200, 100);
        p.unliGasBtn2 = Btn("UnliGas2", m, 250, 100);
        p.signLftBtn = Btn("SignLeft", m, 300, 100);
        p.signRgtBtn = Btn("SignRight", m, 350, 100);
        p.hzdBtn = Btn("Hazard", m, 400, 100);
        p.wipeBtn = Btn("Wipe", m, 450, 100);
        p.hornTeloletBtn = Btn("Telolet", m, 500, 100);
        p.lampsBtn = Btn("Lamps", m, 550, 100);
        p.dimLampBtn = Btn("Dim", m, 600, 100);
        p.hndBrkBtn = Btn("HandBrake", m, 650, 100);
        p.doorLftBtn = Btn("DoorLeft", m, 0, 200);
        p.doorRgtBtn = Btn("DoorRight", m, 50, 200);
        p.dooBckBtn = Btn("DoorBack", m, 100, 200);
        p.cmrBtn = Btn("Camera", m, 150, 200);
        p.browseBtn = Btn("Browse", m, 200, 200);
        p.playMp3Btn = Btn("PlayMp3", m, 250, 200);
        p.stopMp3Btn = Btn("StopMp3", m, 300, 200);
        // Both start off so the music tests can check that loading a song enables them.
        p.playMp3Btn.Interactable = false;
        p.stopMp3Btn.Interactable = false;
        p.psgrBtn = Btn("Passengers", m, 350, 200);
        p.fuelBtn = Btn("Fuel", m, 400, 200);
        p.shipBtn = Btn("Ship", m, 450, 200);
        p.browserBg = new GameObject("BrowserBg", ct);
        p.browserBg.SetActive(false);
        var musicName = new GameObject("MusicName", ct);
        musicName.AddComponent<RectTransform>();
        musicName.AddComponent<Text>().Value = "No music";
        var musicGo = new GameObject("Music", ct);
        // Tests read FBPlay's player and musicTxt, which are not assigned here, so FBPlay gets
        // them for itself; the AudioSource is added before it on the same object.
        musicGo.AddComponent<AudioSource>();
        Music = musicGo.AddComponent<FBPlay>();
        Panel = p;

        Controls = DrivingControlsBuilder.Build();

        var mgrGo = new GameObject("Mgr");
        // Switched off before GameMgr is added, with the instance set by hand below, so tests do
        // not depend on the manager registering itself.
        mgrGo.SetActive(false);
        Mgr = mgrGo.AddComponent<GameMgr>();
        GameMgr.instance = Mgr;
        Mgr.connection = new GameObject("Connection");
        Mgr.connection.SetActive(false);
        StartPoint = new GameObject("StartPoint").Transform;
        // The bus is built 30 units away along x, so a move to the start point is plain to see.
        StartPoint.Position = new Vector3(0, 0.6f, 0);

        Marker = new GameObject("TandaParkir");
        Waiting = new GameObject("Waiting").Transform;
        // Three here matches the three seats, three enter paths and three exit paths of the body.
        for (int i = 0; i < 3; i++) new GameObject("Pas" + i, Waiting).AddComponent<PathFollower>();

        // Leaves early with the panel, HUD and manager built; Bus, Body and the manager's bus and
        // start position stay unset.
        if (!withBus) return;
        Bus = BusBuilder.Build("Bus", new Vector3(30, 0.6f, 0), Quaternion.Identity);
        Mgr.bus = Bus.GameObject;
        Mgr.startPosRot = StartPoint;
        BuildBody(Bus.Transform);
    }

    /// <summary>
    /// Hangs the doors, wipers, seats, paths and sounds under the bus first and adds BusLiv after
    /// them, so they are in place when it looks for its parts.
    /// </summary>
    private void BuildBody(Transform bus)
    {
        // Returns the animator on the hinge and gives the door as its child, because the body is
        // expected to take a door's animator from the door's parent. The Open parameter turns the
        // hinge by 90 degrees about y.
        Animator Hinge(string name, out MeshRenderer door)
        {
            var hinge = new GameObject(name + "Hinge", bus);
            var an = hinge.AddComponent<Animator>();
            an.AddTrack(AnimatorTrack.Rotate(hinge.Transform, "Open", Vector3.Zero, new Vector3(0, 90, 0), 0.5f));
            door = Renderer(name, hinge.Transform);
            return an;
        }
        Hinge("LeftDoor", out var left);
        Hinge("RightDoor", out var right);
        Hinge("BackDoor", out var back);
        Animator Wiper(string name)
        {
            var w = new GameObject(name, bus);
            var an = w.AddComponent<Animator>();
            an.AddTrack(AnimatorTrack.Rotate(w.Transform, null, Vector3.Zero, new Vector3(0, 0, 80), 0.5f));
            // The track names no parameter, unlike the doors' Open, so the animator is kept
            // disabled to hold the wiper still at the start.
            an.Enabled = false;
            return an;
        }
        var sits = new GameObject("Sits", bus);
        for (int i = 0; i < 3; i++) new GameObject("Sit" + i, sits.Transform).AddComponent<Animator>().Parameter("Sit");
        // Hidden once its seats are made, so that SetPassengersSitOn has something to show.
        sits.SetActive(false);
        // Makes three two-point routes, parallel and one unit apart in z: route 2 runs from (-5,
        // 0, 2) to (0, 0, 2) in local coordinates.
        Transform Paths(string name)
        {
            var prt = new GameObject(name, bus).Transform;
            for (int i = 0; i < 3; i++)
            {
                var path = new GameObject(name + i, prt);
                path.AddComponent<PathRoute>();
                new GameObject("N0", path.Transform).Transform.LocalPosition = new Vector3(-5, 0, i);
                new GameObject("N1", path.Transform).Transform.LocalPosition = new Vector3(0, 0, i);
            }
            return prt;
        }
        var audios = new GameObject("BusAudios", bus);
        // The livery tests expect hornAu, teloletAu and the rest to answer to these names in this
        // order, so change both together.
        string[] names = ["Horn", "Telolet", "EmptyFuel", "SignLights", "Wipers", "AirBrake", "Hit"];
        for (int i = 0; i < names.Length; i++)
        {
            var src = new GameObject(names[i], audios.Transform).AddComponent<AudioSource>();
            src.Clip = Clip(names[i]);
        }

        var body = bus.GameObject.AddComponent<BusLiv>();
        body.busBody = Renderer("Body", bus);
        body.busLeftDoor = left;
        body.busRightDoor = right;
        body.busBackDoor = back;
        body.busRearMirror = Renderer("Mirror", bus);
        // Three paints give the valid indexes 0 to 2, and distinct names let a test tell which one
        // a part shows.
        body.livery = [new Texture2D(2, 2, "Paint0"), new Texture2D(2, 2, "Paint1"), new Texture2D(2, 2, "Paint2")];
        // Ties this bus to the preference key UseCustomLivery1.
        body.busNo = 1;
        body.busSteer = new GameObject("Steer", bus).Transform;
        body.signLeft = Renderer("SignL", bus);
        body.signRight = Renderer("SignR", bus);
        body.wiperLft = Wiper("WiperL");
        body.wiperRgt = Wiper("WiperR");
        body.flLamp = Lamp("FL", bus);
        body.frLamp = Lamp("FR", bus);
        body.rlLamp = Lamp("RL", bus);
        body.rrLamp = Lamp("RR", bus);
        body.flInLamp = Lamp("FLIn", bus);
        body.frInLamp = Lamp("FRIn", bus);
        body.rlInLamp = Lamp("RLIn", bus);
        body.rrInLamp = Lamp("RRIn", bus);
        body.teloletAuC = [Clip("Tune0"), Clip("Tune1"), Clip("Tune2")];
        body.enterBusPaths = Paths("Enter");
        body.exitBusPaths = Paths("Exit");
        body.passengerSitPrt = sits.Transform;
        body.passengerPrt = Waiting;
        Body = body;
    }

    /// <summary>
    /// Delegates to the panel's own comparison, so tests use the same idea of equal colours as the
    /// game.
    /// </summary>
    public static bool Same(Color a, Color b) => BusOtherBtns.SameColor(a, b);

    public static void AssertColor(Color expected, Color actual) =>
        Assert.True(Same(expected, actual), $"expected {expected}, found {actual}");

    public Color ColorOf(Button? b) => b!.Image!.Color;

    public void Dispose() => Host.Dispose();
}
