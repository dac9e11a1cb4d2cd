using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Scene;

namespace Lintas.Content.Scenes;

/// <summary>What a piece template gets to build one piece of a scene file: where it stands, its own settings from
/// the file, the scene being built and a random source seeded from the file, so a scene repeats exactly.</summary>
public sealed class PieceContext
{
    internal PieceContext(DrivingSceneBuild build, SceneJson json, Transform parent, Vector3 position, float heading, RandomSource rng)
    {
        Build = build;
        Json = json;
        Parent = parent;
        Position = position;
        Heading = heading;
        Rng = rng;
    }

    internal DrivingSceneBuild Build { get; }

    /// <summary>The piece's own entry in the file; read its settings from here (errors then name the piece).</summary>
    public SceneJson Json { get; }

    public Transform Parent { get; }
    public Vector3 Position { get; }

    /// <summary>Degrees about the vertical: 0 faces +Z, 90 faces +X.</summary>
    public float Heading { get; }

    public Quaternion Rotation => MathUtil.Euler(0, Heading, 0);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public RandomSource Rng { get; }
    public GameMgr Manager => Build.Manager;
    public Lintas.Engine.Scene Scene => Build.Scene;
    public IReadOnlyList<RoadLine> Roads => Build.Roads;

    /// <summary>Where the scene's roads meet.</summary>
    public IReadOnlyList<Lintas.Content.World.TrafficJunctions.Meeting> Meetings => Build.Meetings;
    public string Name => Json.Str("name", Json.Str("template", "piece"));

    /// <summary>The route path object of this scene with exactly this label, or null.</summary>
    public Transform? Path(string label) => Build.PathsParent.Find(label);

    /// <summary>A place given in the file the way pieces give it: [x, z], [x, y, z] or {"road", "s", "side"}.</summary>
    public (Vector3 position, float heading) Place(SceneJson at) => Build.Place(at);

    /// <summary>A line given the way paths give theirs: [x, z] points and {"road", "from", "to", "side"} stretches.</summary>
    public List<Vector3> Points(SceneJson list) => Build.Points(list);

    public SceneFileException Fail(string problem) => Json.Error(problem);

    /// <summary>A new object under the piece's parent at the piece's place.</summary>
    public GameObject Root(string? name = null)
    {
        var go = new GameObject(name ?? Name, Parent);
        go.Transform.Position = Position;
        go.Transform.Rotation = Rotation;
        return go;
    }
}
