using System.Globalization;
using Lintas.Engine;
using Lintas.Platform.Paths;

namespace Lintas.Game.World;

/// <summary>
/// One road path's traffic: at start makes a pool of cars sized by the traffic setting and the path's length,
/// spreads them evenly along the path and brings them out one by one.
/// </summary>
public sealed class LandVehicleTraffic : Component
{
    public int trafficSetAmount;
    public int poolAmountTot;
    public int poolAmount;
    public List<GameObject> pooledLandVhcl = new();
    public int spawnCount;
    public int trafficNodes;
    public Transform? spawnNode;
    public PathRoute? pathManager;
    /// <summary>The junction this lane ends in, giving way there, or null.</summary>
    public TrafficJunction? endJunction;
    /// <summary>The junctions this lane runs through on the priority road, in order.</summary>
    public TrafficJunction?[] throughJunctions = [];

    // One line per scene about a bad traffic setting, not one per road.
    private static Lintas.Engine.Scene? _settingLoggedFor;

    protected override void Start()
    {
        pathManager = GetComponent<PathRoute>();
        trafficSetAmount = Prefs.GetInt("SelectedTrfc");
        int n = Transform.ChildCount;
        poolAmountTot = trafficSetAmount switch
        {
            0 => n / 12,
            1 => n / 8,
            2 => n / 4,
            _ => 0,
        };
        if (trafficSetAmount is < 0 or > 2 && _settingLoggedFor != GameObject.Scene)
        {
            _settingLoggedFor = GameObject.Scene;
            Log.Warning($"Traffic setting {trafficSetAmount.ToString(CultureInfo.InvariantCulture)} is unknown; no traffic");
        }
        else if (poolAmountTot == 0 && trafficSetAmount is >= 0 and <= 2)
            Log.Info($"Traffic path '{Name}' has {n.ToString(CultureInfo.InvariantCulture)} nodes, too few for a car at this setting");
        PoolLandVhcl();
    }

    public void PoolLandVhcl()
    {
        var list = LandVehicleList.instance;
        var templates = list != null ? list.vhclObjs : [];
        int n = Transform.ChildCount;
        if (poolAmount < poolAmountTot && (templates.Length == 0 || pathManager == null))
        {
            Log.Warning($"Traffic path '{Name}' has no car templates or no path; no traffic");
            poolAmountTot = poolAmount;
        }
        while (poolAmount < poolAmountTot)
        {
            var template = templates[Rng.Range(0, templates.Length)];
            spawnNode = Transform.GetChild(trafficNodes);
            int speed = Rng.Range(7, 14);
            if (template == null)
            {
                Log.Warning($"Traffic path '{Name}': an empty car template slot; one car fewer");
                poolAmountTot--;
                continue;
            }
            var car = Instantiate(template, spawnNode.Position, spawnNode.Rotation);
            var lv = car.GetComponent<LandVehicle>();
            if (lv != null)
            {
                lv.initNode = Transform.GetChild(0);
                lv.moveSpeed = speed;
                lv.lane = this;
            }
            var follower = car.GetComponent<PathFollower>();
            if (follower != null)
            {
                follower.StartNodeIndex = trafficNodes;
                follower.Speed = speed;
                follower.Path = pathManager;
            }
            car.SetActive(false);
            pooledLandVhcl.Add(car);
            poolAmount++;
            if (trafficNodes < n - 1) trafficNodes += n / poolAmountTot;
            else trafficNodes = 0;
        }
        Invoke(nameof(SpawnAllVhc), 1f);
    }

    public void SpawnAllVhc()
    {
        if (spawnCount <= pooledLandVhcl.Count - 1) pooledLandVhcl[spawnCount].SetActive(true);
        spawnCount++;
        Invoke(nameof(SpawnAllVhc), 0.25f);
    }
}
