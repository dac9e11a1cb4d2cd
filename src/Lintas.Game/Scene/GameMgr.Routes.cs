using Lintas.Engine;

namespace Lintas.Game.Scene;

/// <summary>The route catalogue: which path, spawn point, border and zone serve the planned trip in this scene.</summary>
public sealed partial class GameMgr
{
    public void ShowPath()
    {
    }

    public void RoutesNewCityPalLam()
    {
    }

    public void RoutesNewCityOne()
    {
    }

    public void RoutesNewCityTwo()
    {
    }

    public void RoutesNewCityThree()
    {
    }
}
