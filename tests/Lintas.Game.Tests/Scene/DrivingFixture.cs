/*
 * Builds the driving scene that the HUD, bus, passenger and border tests share, and runs it on a
 * headless host. The constructor writes the default trip, lets the caller change the preferences,
 * installs the platform services, registers the scenes, then boots and runs one frame. Build lays
 * out the HUD, manager, borders, stop and train; BusTemplate is only wrapped in a prefab, from
 * which the game spawns the bus. Tests reach the result through the properties, and several of
 * these read the game's static instances, so they must be used while this fixture is the live one.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform;
using Lintas.Platform.Paths;

namespace Lintas.Game.Tests.Scene;

/// <summary>A small driving scene built in code: HUD with its panels, a game manager with five spawn points and
/// one bus template, a stop with three waiting passengers, and a second scene name to cross into.</summary>
public sealed class DrivingFixture : IDisposable
{
    /// <summary>
    /// Must stay a constant, because tests also pass it as an attribute argument.
    /// </summary>
    public const string SceneName = "City 2";
    public const int Passengers = 3;

    /// <summary>
    /// The callback runs after the default trip is stored, so it can replace cities 6 and 7, and
    /// before the boot, so the scene already starts with its values. Changes made through Prefs
    /// after construction come too late for anything read at start.
    /// </summary>
    public DrivingFixture(Action<PrefStore>? prefs = null, bool useTrain = false, int busCount = 1)
    {
        Host = new HeadlessHost();
        // Called for its effect alone; nothing is returned to the fixture. The old-map trip test
        // makes the same call before it asks about city numbers.
        Trips.RouteCatalogueTests.Model();
        // The fixture is City 2 on the trip Bandar Lampung → Cilegon unless a test says otherwise.
        Host.Engine.Prefs.SetInt("SelectedFrom", 6);
        Host.Engine.Prefs.SetInt("SelectedTo", 7);
        prefs?.Invoke(Host.Engine.Prefs);
        PlatformServices.Install(Host.Engine);
        Host.Engine.Scenes.Register(SceneName, s => Build(useTrain, busCount));
        // Destinations hold one empty object, which is enough to check which scene was loaded. A
        // name not listed here, such as "City 13", cannot be opened.
        foreach (var other in new[] { "City 1", "City 3", "Menu" }) Host.Engine.Scenes.Register(other, _ => new GameObject("Empty"));
        Host.Boot(SceneName);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public PrefStore Prefs => Host.Engine.Prefs;
    /// <summary>
    /// This and the next two properties read static members, not objects kept by the fixture, so a
    /// second fixture alive at the same time would be mixed up with this one.
    /// </summary>
    public GameMgr Mgr => GameMgr.instance!;
    public GCanv Hud => GCanv.instance!;
    public BusLiv Body => BusLiv.instance!;
    public Transform Stop { get; private set; } = null!;
    /// <summary>
    /// Relies on Build adding "Zones" to the stop before "Waiting"; swapping the two would return
    /// the zones instead.
    /// </summary>
    public Transform WaitingGroup => Stop.GetChild(1);
    public Collider PickZone { get; private set; } = null!;
    public NextRegionCensor[] Borders { get; private set; } = [];
    public GameObject Train { get; private set; } = null!;
    public string Scene => Host.Scene!.Name;

    private void Build(bool useTrain, int busCount)
    {
        var hud = new GameObject("HUD").AddComponent<GCanv>();
        new GameObject("MoneyTxt", hud.Transform).AddComponent<Text>();
        hud.fromCityTxt = TextUnder(hud.Transform, "From");
        hud.toCityTxt = TextUnder(hud.Transform, "To");
        hud.potIncomeTxt = TextUnder(hud.Transform, "Income");
        hud.fpsTxt = TextUnder(hud.Transform, "Fps");
        hud.fuelIndi = TextUnder(hud.Transform, "Fuel");
        hud.veloNeedle = new GameObject("Velo", hud.Transform).AddComponent<RectTransform>();
        hud.rpmNeedle = new GameObject("Rpm", hud.Transform).AddComponent<RectTransform>();
        hud.unliFuelIco = Hidden("UnliIcon", hud.Transform);
        hud.loading = Hidden("Loading", hud.Transform);
        // The HUD's panel fields, such as loadingMapWarnBtn and finishWarn, are not assigned here
        // although tests use them. Names and child positions under this node therefore have to
        // keep the layout the game expects.
        var panels = new GameObject("panelNotPrt", hud.Transform).Transform;
        hud.panelNotPrt = panels;
        foreach (var n in new[] { "FuelEmpty", "WarningHandBrake", "WarningNotEnough" }) Hidden(n, panels);
        Panel(panels, "LoadingMap", (3, typeof(Button)));
        Panel(panels, "RegionFailed", (1, typeof(Text)), (2, typeof(Button)));
        // Numbers are child positions inside the panel's box: a text at 3 and buttons at 5 and 6,
        // with plain items filling the other places.
        Panel(panels, "Finish", (3, typeof(Text)), (5, typeof(Button)), (6, typeof(Button)));

        var mgrGo = new GameObject("GameMgr");
        var world = new GameObject("World");
        world.AddComponent<DayNightController>();
        var mgr = new GameObject("Mgr").AddComponent<GameMgr>();
        // Counted from zero: region 1 is "City 2", in line with SceneOfRegion, which gives "City
        // 12" for 11.
        mgr.regionNo = 1;
        mgr.connection = Hidden("Connection", mgrGo.Transform);
        var spawns = new GameObject("spawnPntPrt").Transform;
        // Points stand at x = 0, 100, 200, 300 and 400. The default trip uses the second one, so
        // the bus starts at x = 100, clear of the borders, the stop and the rail, which lie
        // elsewhere.
        for (int i = 0; i < 5; i++) new GameObject("Spawn" + i, spawns).Transform.Position = new Vector3(i * 100, 0, 0);
        mgr.spawnPntPrt = spawns;
        mgr.busObjs = new Prefab?[busCount];
        for (int i = 0; i < busCount; i++)
        {
            // Declared inside the loop so that the lambda captures a separate name for each bus;
            // capturing i itself would give later calls the final value.
            string name = "Bus" + i;
            mgr.busObjs[i] = new Prefab(name, () => BusTemplate(name));
        }
        mgr.busPathsPrt = new GameObject("busPathsPrt").Transform;
        var line = new GameObject("Lam > Cil", mgr.busPathsPrt).AddComponent<LineRenderer>();
        line.Enabled = false;
        mgr.pathLine = line;
        mgr.nextRegCsrPrt = new GameObject("nextRegCsrPrt").Transform;
        var borders = new NextRegionCensor[4];
        for (int i = 0; i < 4; i++)
        {
            var b = new GameObject("Border" + i, mgr.nextRegCsrPrt) { Tag = "Untagged" };
            // Borders stand at z = 500, 600, 700 and 800 and are 4 deep, so a bus 12 long placed
            // at the centre of one touches no other.
            b.Transform.Position = new Vector3(0, 0, 500 + i * 100);
            var col = b.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = new Vector3(20, 10, 4);
            borders[i] = b.AddComponent<NextRegionCensor>();
            // Borders 0 and 1 lead back to the previous region, 2 and 3 lead on to the next.
            borders[i].isNextRegion = i >= 2;
        }
        Borders = borders;
        mgr.blockPrt = new GameObject("blockPrt").Transform;

        // Stop node: child 0 holds the zones, child 1 the waiting group.
        Stop = new GameObject("Stop").Transform;
        var zones = new GameObject("Zones", Stop).Transform;
        var group = new GameObject("Waiting", Stop).Transform;
        var pick = new GameObject("Pick", zones) { Tag = "PassengerLoad" };
        pick.Transform.Position = new Vector3(0, 0, -300);
        var pz = pick.AddComponent<BoxCollider>();
        pz.IsTrigger = true;
        pz.Size = new Vector3(10, 10, 20);
        PickZone = pz;
        mgr.pickPoint = pick;
        mgr.dropPoint = Hidden("Drop", zones);
        for (int i = 0; i < Passengers; i++)
        {
            var p = new GameObject("Passenger" + i, group);
            p.Transform.Position = new Vector3(5, 0, -300 + i);
            p.AddComponent<Animator>().Parameter("Sit");
            var pas = p.AddComponent<Passenger>();
            // Only the passenger at index 2 is marked last; boarding and alighting are completed
            // by that one, so a group without the mark would never finish.
            pas.isLastPas = i == Passengers - 1;
            var f = p.AddComponent<PathFollower>();
            f.Speed = 2f;
            // Connects the follower to the passenger by method name. nameof keeps the link correct
            // when a method is renamed.
            f.OnStartMoving.AddCall(pas, nameof(Passenger.OnStartMoving));
            f.OnEndOfPath.AddCall(pas, nameof(Passenger.OnEndMoving));
        }
        new GameObject("TandaParkir");

        var train = new GameObject("Train");
        train.AddComponent<Train>();
        var tf = train.AddComponent<PathFollower>();
        var railPath = new GameObject("Rail").AddComponent<PathRoute>();
        // The rail is 50 units long at z = 900, and the train's speed is 1, so a run takes far
        // longer than the five-second wait before it starts.
        new GameObject("N0", railPath.Transform).Transform.Position = new Vector3(0, 0, 900);
        new GameObject("N1", railPath.Transform).Transform.Position = new Vector3(50, 0, 900);
        tf.Path = railPath;
        tf.Speed = 1f;
        train.SetActive(false);
        mgr.useTrain = useTrain;
        mgr.trainObj = train.GetComponent<Train>();
        Train = train;
    }

    /// <summary>A stand-still bus body: rigid body, collider, the detector and the passenger side of the body.</summary>
    private static GameObject BusTemplate(string name)
    {
        var go = new GameObject(name) { Tag = "Player" };
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        // Without gravity the bus stays where a test puts it, since the scene has no ground to
        // hold it.
        rb.UseGravity = false;
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(2.5f, 3f, 12f);
        go.AddComponent<BusDet>();
        var body = go.AddComponent<BusLiv>();
        var audios = new GameObject("Hit", go.Transform);
        body.hitAu = audios.AddComponent<AudioSource>();
        body.hitAu.Clip = new AudioClip("hit", new float[4410], 44100);
        body.emptyFuelAu = new GameObject("EmptyFuel", go.Transform);
        body.emptyFuelAu.SetActive(false);
        body.enterBusPaths = Paths(go.Transform, "Enter", new Vector3(1.5f, 0, -4), new Vector3(0, 0, -2));
        body.exitBusPaths = Paths(go.Transform, "Exit", new Vector3(0, 0, -2), new Vector3(4, 0, -4));
        var seated = new GameObject("Seated", go.Transform);
        for (int i = 0; i < Passengers; i++)
        {
            var s = new GameObject("Seat" + i, seated.Transform);
            s.AddComponent<Animator>().Parameter("Sit");
            var pas = s.AddComponent<Passenger>();
            pas.isLastPas = i == Passengers - 1;
            var f = s.AddComponent<PathFollower>();
            f.Speed = 2f;
            f.OnStartMoving.AddCall(pas, nameof(Passenger.OnStartMoving));
            f.OnEndOfPath.AddCall(pas, nameof(Passenger.OnEndMoving));
        }
        // Hidden at the start, because the seated passengers appear only after boarding or after a
        // border crossed with passengers aboard.
        seated.SetActive(false);
        body.passengerSitPrt = seated.Transform;
        return go;
    }

    private static Transform Paths(Transform bus, string name, Vector3 from, Vector3 to)
    {
        var prt = new GameObject(name, bus).Transform;
        for (int i = 0; i < Passengers; i++)
        {
            var path = new GameObject(name + i, prt).AddComponent<PathRoute>();
            // Local positions tie the paths to the bus, so they follow it to its spawn point. The
            // Enter paths measure 2.5, 3.35 and 4.27 units, which at speed 2 is about 1.25, 1.68
            // and 2.14 seconds.
            new GameObject("A", path.Transform).Transform.LocalPosition = from;
            // Each path is a little longer than the one before, so the last passenger arrives last.
            new GameObject("B", path.Transform).Transform.LocalPosition = to + new Vector3(0, 0, i);
        }
        return prt;
    }

    private static Text TextUnder(Transform parent, string name) => new GameObject(name, parent).AddComponent<Text>();

    private static GameObject Hidden(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    private static void Panel(Transform parent, string name, params (int index, Type kind)[] slots)
    {
        var panel = Hidden(name, parent);
        var box = new GameObject("Box", panel.Transform);
        // Seven items are made whatever the slots ask for, so that an index such as 6 is a real
        // child position.
        for (int i = 0; i < 7; i++)
        {
            var child = new GameObject("Item" + i, box.Transform);
            foreach (var (index, kind) in slots)
                if (index == i) child.AddComponent(kind == typeof(Button) ? new Button() : new Text());
        }
    }

    /// <summary>Walks every passenger of <paramref name="group"/> along path i of <paramref name="paths"/>.</summary>
    public void Walk(Transform group, Transform paths)
    {
        // Pairs walker i with path i, so the paths node needs at least as many children as the
        // group. The path is set before StartMoving, which needs it.
        for (int i = 0; i < group.ChildCount; i++)
        {
            var f = group.GetChild(i).GameObject.GetComponent<PathFollower>()!;
            f.Path = paths.GetChild(i).GameObject.GetComponent<PathRoute>();
            f.StartMoving();
        }
    }

    public void Dispose() => Host.Dispose();
}
