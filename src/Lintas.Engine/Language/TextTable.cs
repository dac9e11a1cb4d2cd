using System.Text.Json;

namespace Lintas.Engine.Language;

/// <summary>The texts of one language, keyed by name. Read from a flat JSON object of strings.</summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> _entries;

    private TextTable(string language, Dictionary<string, string> entries)
    {
        Language = language;
        _entries = entries;
    }

    public string Language { get; }
    public IReadOnlyDictionary<string, string> Entries => _entries;

    public bool TryGet(string key, out string text) => _entries.TryGetValue(key, out text!);

    public static TextTable Empty(string language) => new(language, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a table; a key given twice or a value that is not a string is an error naming the key.</summary>
    public static TextTable Parse(string language, ReadOnlyMemory<byte> json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not a JSON object");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the text of '{p.Name}' is not a string");
            if (!entries.TryAdd(p.Name, p.Value.GetString()!)) throw new FormatException($"the key '{p.Name}' is given twice");
        }
        return new TextTable(language, entries);
    }
}
