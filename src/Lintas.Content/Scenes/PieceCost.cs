namespace Lintas.Content.Scenes;

/// <summary>How many pieces of the scene's budget one piece of a heavy kind counts for, as the docs say it
/// (<paramref name="About"/>) and as the check works it out from the piece's own keys, which it has already checked.</summary>
public sealed record PieceCost(string About, Func<PieceCostContext, double> Of);

/// <summary>What a cost is worked out from: the piece's entry and the scene's roads and lines.</summary>
public readonly struct PieceCostContext
{
    private readonly DrivingSceneBuild _build;

    internal PieceCostContext(SceneJson json, DrivingSceneBuild build)
    {
        Json = json;
        _build = build;
    }

    public SceneJson Json { get; }
    public IReadOnlyList<RoadLine> Roads => _build.Roads;

    /// <summary>Where the piece stands.</summary>
    public System.Numerics.Vector3 At => _build.Place(Json).position;

    /// <summary>The line of points and road stretches that a key gives, as paths give theirs.</summary>
    public List<System.Numerics.Vector3> Points(SceneJson list) => _build.Points(list);
}
