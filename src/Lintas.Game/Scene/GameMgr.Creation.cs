using System.Globalization;
using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Menu;

namespace Lintas.Game.Scene;

/// <summary>The creation sequence: spawn points, route, the chosen bus, camera presets and the two delayed steps.</summary>
public sealed partial class GameMgr
{
    protected override void Awake()
    {
        instance = this;
        CollectSpawnPoints();
        ShowPath();
        // A trip the catalogue has no row for still needs a place to start: the first spawn point.
        var start = busSpawnPnt ?? (spawnPnts.Length > 0 ? spawnPnts[0] : null);
        SpawnBus(start);
        startPosRot = start;
        KeepCameraPresets();
        Invoke(nameof(PrepareBus), 0.5f);
        Invoke(nameof(StartTrain), 5f);
    }

    private void CollectSpawnPoints()
    {
        int n = spawnPntPrt?.ChildCount ?? 0;
        spawnPnts = new Transform?[n];
        for (int i = 0; i < n; i++) spawnPnts[i] = spawnPntPrt!.GetChild(i);
    }

    private void SpawnBus(Transform? at)
    {
        int chosen = Prefs.GetInt(PrefKeys.SelectedBus);
        int index = BusIndex(chosen, busObjs.Length);
        if (index != chosen)
            Log.Warning("Stored bus " + chosen.ToString(CultureInfo.InvariantCulture) + " is not in this scene's garage; driving bus "
                + index.ToString(CultureInfo.InvariantCulture));
        var template = index >= 0 ? busObjs[index] : null;
        if (template == null) return;
        bus = template.Instantiate(at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        bus.SetActive(true);
    }

    /// <summary>A stored bus number outside the templates falls back to bus 0, which every player owns.</summary>
    internal static int BusIndex(int stored, int templateCount) =>
        templateCount == 0 ? -1 : (uint)stored < (uint)templateCount ? stored : 0;

    private void KeepCameraPresets()
    {
        if (busCam != null)
        {
            defTpsCamOff = busCam.TpsOffset;
            defTpsCamDis = busCam.TpsDistance;
            defTopCamDis = busCam.TopDistance;
            if (bus != null) busCam.Target = bus.Transform;
        }
        shipTpsCamOff = new Vector3(0, 12, 12);
        shipTpsCamDis = 60f;
        shipTopCamDis = 350f;
    }

    public void PrepareBus()
    {
        if (Prefs.GetInt(PrefKeys.NextRegion) != 1)
        {
            BusOtherBtns.instance?.HandBraking();
            return;
        }
        if (Prefs.GetInt(PrefKeys.BusHasPassenger) == 1) BusLiv.instance?.SetPassengersSitOn();
        BusOtherBtns.instance?.ChangeGearStatus(3);
        Prefs.SetInt(PrefKeys.NextRegion, 0);
    }

    /// <summary>The bus camera's own framing, as it was when the scene began.</summary>
    public void RestoreBusCamera()
    {
        if (busCam == null) return;
        busCam.TpsOffset = defTpsCamOff;
        busCam.TpsDistance = defTpsCamDis;
        busCam.TopDistance = defTopCamDis;
    }

    /// <summary>Puts the bus at the recovery point; velocities are the crane's business.</summary>
    public void SetBusBackToStartPos()
    {
        if (bus == null || startPosRot == null) return;
        bus.Transform.Position = startPosRot.Position;
        bus.Transform.Rotation = startPosRot.Rotation;
    }
}
