namespace Lintas.Content.Scenes;

/// <summary>The kinds of piece a scene file can place, by template name, each with the keys it reads. Content
/// registers its kinds once; a file naming a kind that is not here, or a key its kind does not declare, is refused
/// with the piece named.</summary>
public static class PieceTemplates
{
    /// <summary>One kind of piece: what it is, the keys it reads besides its place and name, and how it is built.</summary>
    public sealed record Template(string Name, string About, IReadOnlyList<PieceKey> Keys, Action<PieceContext> Build)
    {
        /// <summary>What one piece of this kind weighs in the scene's piece budget, for kinds that build far more
        /// than a piece's handful of objects; null for one piece.</summary>
        public PieceCost? Cost { get; init; }

        /// <summary>Every key a placed piece of this kind may carry.</summary>
        public IReadOnlySet<string> PieceKeys { get; } = Names(Keys, PieceKey.PlaceKeys);

        /// <summary>Every key a scatter entry of this kind may carry.</summary>
        public IReadOnlySet<string> ScatterKeys { get; } = Names(Keys, DrivingSceneBuild.ScatterKeys);

        private static HashSet<string> Names(IReadOnlyList<PieceKey> own, IReadOnlyList<PieceKey> common) =>
            new([.. Common.Select(k => k.Name), .. own.Select(k => k.Name), .. common.Select(k => k.Name)], StringComparer.Ordinal);
    }

    /// <summary>What every piece carries besides its place and its kind's own keys.</summary>
    internal static readonly PieceKey[] Common =
    [
        PieceKey.Text("template", "none", "the kind") with { Required = true },
        PieceKey.Text("name", "the kind's", "the object's name"),
    ];

    private static readonly Dictionary<string, Template> Kinds = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    // Every kind is declared once per process, before the first is looked up: they are code, not state a start-up
    // sequence or a scene could change.
    static PieceTemplates()
    {
        Props.Register();
        World.WorldTemplates.Register();
    }

    public static void Register(string name, string about, IReadOnlyList<PieceKey> keys, Action<PieceContext> build, PieceCost? cost = null)
    {
        lock (Gate) Kinds[name] = new Template(name, about, keys, build) { Cost = cost };
    }

    public static bool Has(string name)
    {
        lock (Gate) return Kinds.ContainsKey(name);
    }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate) return [.. Kinds.Keys.Order(StringComparer.Ordinal)];
        }
    }

    public static Template? Find(string name)
    {
        lock (Gate) return Kinds.GetValueOrDefault(name);
    }
}
