using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.World;

/// <summary>The scene's traffic car templates, which every spawner draws from.</summary>
public sealed class LandVehicleList : Component
{
    public static LandVehicleList? instance { get => SceneRegistry.Get<LandVehicleList>(); set => SceneRegistry.Set(value); }

    [SceneSet] public Prefab?[] vhclObjs = [];

    /// <summary>Every traffic car of the scene, for junctions to look along the roads.</summary>
    public readonly List<LandVehicle> cars = new();

    /// <summary>Where roads meet and where rails cross them: no car overtakes across either.</summary>
    public readonly List<Vector3> noOvertaking = new();

    /// <summary>What the traffic has done so far: cars that waited at a give-way line and then went in, cars that
    /// stood at a red light and went at green, cars that went round the standing bus, cars on the priority road
    /// that turned off into an arm, and those of them that waited at the line for the oncoming stream first.</summary>
    public int gaveWay;
    public int wentAtGreen;
    public int overtakes;
    public int turnedOff;
    public int gaveWayTurning;

    /// <summary>Seconds the bus has stood still (under 1 km/h), 0 while it moves.</summary>
    public float busStoodFor { get; private set; }

    /// <summary>The player's bus, or null (also where no bus can be: a scene without the vehicle service).</summary>
    public static BusVehicle? Bus =>
        GameEngine.HasCurrent && GameEngine.Current.HasService<VehicleRegistry>() ? GameEngine.Current.GetService<VehicleRegistry>().ActivePlayer : null;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        foreach (var j in FindObjectsOfType<TrafficJunction>(includeInactive: true)) noOvertaking.Add(j.Transform.Position);
        foreach (var c in FindObjectsOfType<TrainPost>(includeInactive: true)) noOvertaking.Add(c.Transform.Position);
    }

    protected override void Update()
    {
        var bus = LandVehicleList.Bus;
        busStoodFor = bus != null && bus.SpeedKmh < 1f ? busStoodFor + Time.DeltaTime : 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
