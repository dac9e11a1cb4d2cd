namespace Lintas.Game.Trips;

/// <summary>One row of the old map: in a region, for departures and destinations among the listed cities.</summary>
public sealed record OldMapRow(int Region, RowRole Role, bool Eastbound, string FromText, string ToText, int FromSet, int ToSet,
    string Path, int Border, int Spawn)
{
    public bool Departs(int local) => (uint)local < 32 && (FromSet & (1 << local)) != 0;
    public bool Arrives(int local) => (uint)local < 32 && (ToSet & (1 << local)) != 0;
}
