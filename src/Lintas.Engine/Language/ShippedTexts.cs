using System.Reflection;

namespace Lintas.Engine.Language;

/// <summary>The tables the game ships (assets/data/texts-LANG.json, carried inside this assembly so the game reads
/// them from any folder), read once per process.</summary>
public static class ShippedTexts
{
    public const string English = "en";
    public const string Indonesian = "id";
    public static readonly IReadOnlyList<string> Languages = [English, Indonesian];

    private static readonly Lazy<TextTable> En = new(() => Load(English), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<TextTable> Id = new(() => Load(Indonesian), LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _problem;

    /// <summary>Why a table could not be read, or null; the game then shows the English one, or the keys.</summary>
    public static string? Problem => _problem;

    public static TextTable For(string language) => language == Indonesian ? Id.Value : En.Value;

    /// <summary>"id" for a language code or locale that starts with "id" (id, id_ID.UTF-8), else "en".</summary>
    public static string Normalize(string? code) =>
        code != null && code.StartsWith(Indonesian, StringComparison.OrdinalIgnoreCase) ? Indonesian : English;

    /// <summary>Whether a text handed to a box is a key of the table (dotted names, never a place or a number).</summary>
    public static bool IsKey(string value) => For(English).Entries.ContainsKey(value);

    public static string FileName(string language) => "texts-" + language + ".json";

    private static TextTable Load(string language)
    {
        try
        {
            using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("texts/" + FileName(language))
                ?? throw new FileNotFoundException("not built into the game");
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return TextTable.Parse(language, ms.ToArray());
        }
        catch (Exception ex) when (ex is IOException or FormatException or System.Text.Json.JsonException)
        {
            _problem = $"{FileName(language)}: {ex.Message}";
            return TextTable.Empty(language);
        }
    }
}
