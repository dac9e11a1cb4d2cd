using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>The world clock with its sky, light and rain.</summary>
public sealed class DayNightController : Component
{
    public float _currentTimeOfDay;
}
