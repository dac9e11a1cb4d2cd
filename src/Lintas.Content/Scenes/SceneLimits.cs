namespace Lintas.Content.Scenes;

/// <summary>
/// How much one scene file may ask for. A file past any of these is refused before anything is built: a value that
/// passes the type check can still ask for a load that never ends or a world the physics cannot hold. Each budget
/// leaves the largest shipped scene (CityNew 1 and 2: 3.6 km of road, about 720 pieces with scatter at its densest,
/// 28 000 path points) several times over.
/// </summary>
public static class SceneLimits
{
    /// <summary>Every coordinate lies within this many metres of the origin.</summary>
    public const float World = 20_000f;

    /// <summary>Pieces plus the most that scatter can place.</summary>
    public const int Pieces = 5_000;

    /// <summary>Metres of road in a scene, all roads together.</summary>
    public const float RoadLength = 40_000f;

    public const int Roads = 100;
    public const int RoadPoints = 1_000;
    public const int Paths = 1_000;

    /// <summary>Points of all paths together, after their road stretches are sampled.</summary>
    public const int PathPoints = 200_000;

    /// <summary>Entries of a list that is not a budget of its own: spawn points, borders, stops, grounds, colours.</summary>
    public const int ListEntries = 64;

    /// <summary>The least spacing of scatter along its road.</summary>
    public const float ScatterStep = 0.5f;

    /// <summary>The file itself; the shipped ones are under 30 KB.</summary>
    public const long FileBytes = 4 * 1024 * 1024;
}
