using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;
using Lintas.Game.World;

namespace Lintas.Game.Scene;

/// <summary>
/// The driving scene's spine: collects the spawn points, asks the route catalogue where the bus starts, creates
/// the chosen bus and holds the scene state other components share (bus, recovery point, camera presets, path line, zones).
/// </summary>
public sealed partial class GameMgr : Component
{
    public static GameMgr? instance { get => SceneRegistry.Get<GameMgr>(); set => SceneRegistry.Set(value); }

    public int regionNo;
    [SceneSet] public Prefab?[] busObjs = [];
    public GameObject? bus;
    [SceneSet] public Transform? spawnPntPrt;
    public Transform?[] spawnPnts = [];
    public Transform? busSpawnPnt;
    public Transform? startPosRot;
    public bool isSank;
    [SceneSet] public FollowCamera? busCam;
    public Vector3 defTpsCamOff;
    public float defTpsCamDis;
    public Vector3 shipTpsCamOff;
    public float shipTpsCamDis;
    public float defTopCamDis;
    public float shipTopCamDis;
    [SceneSet] public Transform? busPathsPrt;
    public LineRenderer? pathLine;
    [SceneSet] public Transform? nextRegCsrPrt;
    [SceneSet] public Transform? blockPrt;
    [SceneSet(Only = "City ")] public GameObject? pickPoint;
    [SceneSet(Only = "City ")] public GameObject? dropPoint;
    [SceneSet(Only = "CityNew ")] public GameObject?[] pickPointNew = [];
    [SceneSet(Only = "CityNew ")] public GameObject?[] dropPointNew = [];
    [SceneSet] public GameObject? connection;
    public int selectedFrom;
    public int selectedTo;
    public int isSecondRoute;
    public bool useTrain;
    [SceneSet(Optional = true)] public Train? trainObj;
}
