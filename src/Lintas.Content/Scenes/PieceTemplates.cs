namespace Lintas.Content.Scenes;

/// <summary>The kinds of piece a scene file can place, by template name, each with the keys it reads. Content
/// registers its kinds once; a file naming a kind that is not here, or a key its kind does not declare, is refused
/// with the piece named.</summary>
public static class PieceTemplates
{
    /// <summary>One kind of piece: what it is, the keys it reads besides its place and name, and how it is built.</summary>
    public sealed record Template(string Name, string About, IReadOnlyList<PieceKey> Keys, Action<PieceContext> Build);

    private static readonly Dictionary<string, Template> Kinds = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    static PieceTemplates() => Props.Register();

    public static void Register(string name, string about, IReadOnlyList<PieceKey> keys, Action<PieceContext> build)
    {
        lock (Gate) Kinds[name] = new Template(name, about, keys, build);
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
