namespace Lintas.Platform.Vehicle;

/// <summary>Per-engine list of player vehicles; the last one switched on is the one the controls drive.</summary>
public sealed class VehicleRegistry
{
    private readonly List<BusVehicle> _players = new();

    public BusVehicle? ActivePlayer
    {
        get
        {
            for (int i = _players.Count - 1; i >= 0; i--)
                if (_players[i].IsActiveAndEnabled) return _players[i];
            return null;
        }
    }

    internal void Add(BusVehicle v)
    {
        _players.Remove(v);
        _players.Add(v);
    }

    internal void Remove(BusVehicle v) => _players.Remove(v);
}
