/*
 * Builds a small world in code and boots it headless, so tests can exercise the driving layer
 * without a region file. The constructor registers Build as a scene, fills in default prefs for a
 * trip from 6 to 7, lets the caller override them, and boots. Build lays out the ground, spawn
 * points, path, borders and stops, then hands the manager to DrivingLayer. Tests work through
 * Host, Mgr and Hud, and must dispose the scene to release the host and its temporary data folder.
 */
using System.Numerics;
using Lintas.Content.Driving;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Game.World;

namespace Lintas.Content.Tests.Driving;

/// <summary>A bare region with the shared driving layer on it: ground, five spawn points, the four borders and
/// the route objects the catalogue looks for, so the layer can be checked before any region file exists.</summary>
public sealed class LayerScene : IDisposable
{
    public const string Name = "City 1";
    private readonly string _dir;

    public LayerScene(Action<PrefStore>? prefs = null)
    {
        _dir = Directory.CreateTempSubdirectory("lintas-layer-").FullName;
        Host = new HeadlessHost(new EngineOptions { DataDir = _dir, RethrowComponentExceptions = true });
        GameStartup.Install(Host.Engine);
        Host.Engine.Scenes.Register("Layer " + Name, Build);
        Host.Engine.Prefs.SetInt("SelectedFrom", 6);
        Host.Engine.Prefs.SetInt("SelectedTo", 7);
        Host.Engine.Prefs.SetString("SelectedFromName", "Bandar Lampung");
        Host.Engine.Prefs.SetString("SelectedToName", "Cilegon");
        Host.Engine.Prefs.SetInt("PotentialIncome", 850);
        Host.Engine.Prefs.SetInt("CurrentMoney", 5000);
        Host.Engine.Prefs.SetFloat("FuelCapacity", 60f);
        // Runs after the defaults and before Boot, so the caller's values win and the scene starts
        // with them.
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Boot("Layer " + Name);
        Host.RunFrames(2);
    }

    /// <summary>Every garage bus by its index, for tests that drive each one.</summary>
    public static TheoryData<int> EveryBus()
    {
        var data = new TheoryData<int>();
        // Follows the catalogue's count, so a bus added there is tested without a change here.
        for (int i = 0; i < Lintas.Content.Buses.BusCatalog.Count; i++) data.Add(i);
        return data;
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Mgr and Hud read static instances, not anything held by this object, so use one LayerScene
    /// at a time.
    /// </summary>
    public GameMgr Mgr => GameMgr.instance!;
    public GCanv Hud => GCanv.instance!;

    private static void Build(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>().Type = LightType.Directional;
        new GameObject("WorldClock").AddComponent<DayNightController>();
        var ground = new GameObject("Ground");
        // Half the height below zero puts the top of a unit box at y = 0, level with the path; the
        // spawn points sit 0.3 above it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(800, 1, 800);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().Material.Color = new Color(0.35f, 0.55f, 0.3f, 1f);

        var mgr = new GameObject("GameMgr").AddComponent<GameMgr>();
        mgr.regionNo = 0;
        mgr.spawnPntPrt = new GameObject("spawnPntPrt").Transform;
        for (int i = 0; i < 5; i++) new GameObject("Spawn" + i, mgr.spawnPntPrt).Transform.Position = new Vector3(i * 30, 0.3f, 0);
        mgr.busPathsPrt = new GameObject("busPathsPrt").Transform;
        // The path's name matches the default trip, Bandar Lampung to Cilegon, and it starts
        // inactive. It ends at z = -300, short of the first border at -400.
        var path = new GameObject("Lam > Cil", mgr.busPathsPrt);
        path.AddComponent<LineRenderer>().SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, -300)]);
        path.SetActive(false);
        mgr.nextRegCsrPrt = new GameObject("nextRegCsrPrt").Transform;
        mgr.blockPrt = new GameObject("blockPrt").Transform;
        // Borders stand at z = -400, -450, -500 and -550, each with a block of the same index. The
        // first two lead back and the last two onward, and all start inactive.
        for (int i = 0; i < 4; i++)
        {
            var b = new GameObject("Border" + i, mgr.nextRegCsrPrt);
            b.Transform.Position = new Vector3(0, 1, -400 - 50 * i);
            var c = b.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(20, 6, 4);
            b.AddComponent<NextRegionCensor>().isNextRegion = i >= 2;
            b.SetActive(false);
            new GameObject("Block" + i, mgr.blockPrt);
        }
        mgr.pickPoint = new GameObject("Pick") { Tag = "PassengerLoad" };
        mgr.dropPoint = new GameObject("Drop") { Tag = "PassengerUnload" };
        // Comes last because the layer is built from the manager, whose parents and stops must be
        // filled in by then.
        DrivingLayer.Build(mgr);
    }

    public void Dispose()
    {
        // The host goes first, since its data folder is the one being deleted. An IOException
        // there is swallowed, so a file still in use leaves a stray folder instead of failing the
        // test.
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
