using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Game.World;

namespace Lintas.Content.World;

/// <summary>
/// A small world for trying the world pieces (./play --scene "World Trial"): a road with traffic both ways that
/// a railway crosses, a strait with its ferry, the far shore, the clock, sky, rain and minimap, and the bus.
/// </summary>
public static class WorldTrialScene
{
    public const string Name = "World Trial";
    public const float NearShoreZ = -300f;
    public const float FarShoreZ = -520f;
    public const float RailZ = -60f;

    public sealed class Handles
    {
        public DayNightController Clock = null!;
        public Train Train = null!;
        public TrainPost Crossing = null!;
        public FerryCrossing.Parts Ferry = null!;
        public LandVehicleTraffic[] Traffic = [];
        public Transform[] Spawns = [];
    }

    public static void Build(Scene scene) => Build(scene, new Handles());

    public static Handles Build(Scene scene, Handles h)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(h);
        Land("NearLand", 200f, NearShoreZ);
        Land("FarLand", FarShoreZ, -900f);
        Road("NearRoad", 190f, NearShoreZ);
        Road("FarRoad", FarShoreZ, -890f);

        new GameObject("LandVehicleList").AddComponent<LandVehicleList>().vhclObjs = TrafficCars.Templates();
        var near = TrafficRoad.Build("TrafficNear", [new Vector3(0, 0, 185), new Vector3(0, 0, NearShoreZ + 2)]);
        var far = TrafficRoad.Build("TrafficFar", [new Vector3(0, 0, FarShoreZ - 2), new Vector3(0, 0, -885)]);
        h.Traffic = [near.there, near.back, far.there, far.back];

        h.Train = Railway.Build(new Vector3(-420, 0, RailZ), new Vector3(420, 0, RailZ));
        h.Crossing = Railway.Crossing("LevelCrossing", new Vector3(0, 0, RailZ), Vector3.UnitX, -Vector3.UnitZ);
        h.Ferry = FerryCrossing.Build("Strait", new Vector3(0, 0, NearShoreZ), new Vector3(0, 0, FarShoreZ));

        // Ten spawn points, so every route row finds one; all at the start of the road, in the left lane.
        var spawnPrt = new GameObject("SpawnPoints");
        h.Spawns = new Transform[10];
        for (int i = 0; i < h.Spawns.Length; i++)
        {
            var p = new GameObject("Spawn" + i, spawnPrt.Transform);
            p.Transform.SetPositionAndRotation(new Vector3(-TrafficRoad.LaneOffset, 0.3f, 150f - i * 0.01f), Quaternion.Identity);
            h.Spawns[i] = p.Transform;
        }

        var gm = new GameObject("GameMgr").AddComponent<GameMgr>();
        gm.regionNo = -1;
        gm.spawnPntPrt = spawnPrt.Transform;
        // No routes, borders or barriers on this map: empty parents say so.
        gm.busPathsPrt = new GameObject("Paths").Transform;
        gm.nextRegCsrPrt = new GameObject("Borders").Transform;
        gm.blockPrt = new GameObject("Barriers").Transform;
        gm.useTrain = true;
        gm.trainObj = h.Train;
        // The same camera, HUD, panel, buses, clock and minimap as every driving scene.
        Lintas.Content.Driving.DrivingLayer.Build(gm);
        h.Clock = scene.FindObjectOfType<DayNightController>(true)!;
        return h;
    }

    private static void Land(string name, float zFrom, float zTo)
    {
        var go = Shapes.Box(name, null, new Vector3(0, -0.5f, (zFrom + zTo) / 2), new Vector3(900, 1, MathF.Abs(zFrom - zTo)), new Color(0.33f, 0.52f, 0.27f, 1f)).GameObject;
        go.AddComponent<BoxCollider>();
    }

    private static void Road(string name, float zFrom, float zTo) =>
        Shapes.Box(name, null, new Vector3(0, 0.01f, (zFrom + zTo) / 2), new Vector3(8, 0.02f, MathF.Abs(zFrom - zTo)), new Color(0.22f, 0.22f, 0.24f, 1f));

}
