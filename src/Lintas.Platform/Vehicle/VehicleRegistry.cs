namespace Lintas.Platform.Vehicle;

/// <summary>Per-engine list of player vehicles; the last one switched on is the one the controls drive.</summary>
public sealed class VehicleRegistry
{
    private readonly List<BusVehicle> _players = new();
    private readonly List<DrivingControls> _controls = new();

    public BusVehicle? ActivePlayer
    {
        get
        {
            for (int i = _players.Count - 1; i >= 0; i--)
                if (_players[i].IsActiveAndEnabled) return _players[i];
            return null;
        }
    }

    /// <summary>The driving controls switched on last, if any.</summary>
    public DrivingControls? Controls
    {
        get
        {
            for (int i = _controls.Count - 1; i >= 0; i--)
                if (_controls[i].IsActiveAndEnabled) return _controls[i];
            return null;
        }
    }

    internal void Add(DrivingControls c)
    {
        _controls.Remove(c);
        _controls.Add(c);
    }

    internal void Remove(DrivingControls c) => _controls.Remove(c);

    internal void Add(BusVehicle v)
    {
        _players.Remove(v);
        _players.Add(v);
    }

    internal void Remove(BusVehicle v) => _players.Remove(v);
}
