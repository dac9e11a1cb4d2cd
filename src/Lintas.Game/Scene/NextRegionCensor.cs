using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Game.Scene;

/// <summary>A region-border trigger: carries the trip's state into the next scene and loads it.</summary>
public sealed class NextRegionCensor : Component
{
    public bool isNextRegion;
    public bool isNewCity;
    public DayNightController? timeCtrl;
    public int fromCityNo;
    public string cityName = "";

    public void LoadNextRegion()
    {
    }
}
