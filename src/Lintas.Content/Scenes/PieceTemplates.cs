namespace Lintas.Content.Scenes;

/// <summary>The kinds of piece a scene file can place, by template name. Content registers its kinds once; a file
/// naming a kind that is not here is refused with the piece named.</summary>
public static class PieceTemplates
{
    private static readonly Dictionary<string, Action<PieceContext>> Kinds = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    static PieceTemplates() => Props.Register();

    public static void Register(string name, Action<PieceContext> build)
    {
        lock (Gate) Kinds[name] = build;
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

    internal static Action<PieceContext>? Find(string name)
    {
        lock (Gate) return Kinds.GetValueOrDefault(name);
    }
}
