/*
 * Declares the settings a scene file may give a piece and tests the values given for them. Piece
 * kinds list their keys through the static factories, which set kind and limits together. Check
 * reads one value by its kind and throws at the first failure, while Limits and KindText put the
 * same fields into words. Places, lines and nested place lists go through the DrivingSceneBuild
 * handed to Check. Default is wording only: Check never applies it, and the build code carries its
 * own fallback, so the two must be changed together.
 */
using System.Globalization;
using System.Text.Json;

namespace Lintas.Content.Scenes;

/// <summary>What kind of value a key of a scene file holds.</summary>
public enum KeyKind
{
    Number,
    Whole,
    Flag,
    Text,
    Colour,
    Colours,
    Point,
    Points,
    Size,
    Area,
    Span,
    /// <summary>
    /// Checked on the whole entry that carries the key, not on the key's value alone.
    /// </summary>
    Place,
    Line,
    Places,
}

/// <summary>
/// One key a piece of a scene file may carry: its kind, its default as the docs give it, its limits and one line
/// of what it does. The loader checks every key of every piece against these before it builds anything, and the
/// scene-file docs are written from them, so the two never drift apart.
/// </summary>
public sealed record PieceKey(string Name, KeyKind Kind, string Default, string About)
{
    /// <summary>
    /// What the limits measure depends on the kind: the value itself for numbers and spans, metres
    /// per side for sizes and areas, the number of entries for lists.
    /// </summary>
    public float Min { get; init; } = float.NegativeInfinity;
    public float Max { get; init; } = float.PositiveInfinity;

    /// <summary>The value must be above <see cref="Min"/>, not merely reach it.</summary>
    public bool AboveMin { get; init; }

    /// <summary>
    /// Check does not look at this; it is only handed a value that is there to be read.
    /// </summary>
    public bool Required { get; init; }
    /// <summary>
    /// Null leaves a text free; otherwise the value must equal one of these exactly, case included.
    /// </summary>
    public IReadOnlyList<string>? Choices { get; init; }

    /// <summary>The keys of each entry of a <see cref="KeyKind.Places"/> list, besides the place itself.</summary>
    public IReadOnlyList<PieceKey>? Entry { get; init; }

    public static PieceKey Number(string name, float fallback, float min, float max, string about) =>
        new(name, KeyKind.Number, Fmt(fallback), about) { Min = min, Max = max };

    /// <summary>
    /// Takes the default as words, for one that is no fixed number, such as "along the road, else
    /// 0".
    /// </summary>
    public static PieceKey Number(string name, string fallback, float min, float max, string about) =>
        new(name, KeyKind.Number, fallback, about) { Min = min, Max = max };

    public static PieceKey Positive(string name, string fallback, float max, string about) =>
        new(name, KeyKind.Number, fallback, about) { Min = 0, Max = max, AboveMin = true };

    /// <summary>
    /// The limits are kept as floats, which hold whole numbers exactly up to 16,777,216.
    /// </summary>
    public static PieceKey Whole(string name, string fallback, int min, int max, string about) =>
        new(name, KeyKind.Whole, fallback, about) { Min = min, Max = max };

    public static PieceKey Flag(string name, bool fallback, string about) => new(name, KeyKind.Flag, fallback ? "true" : "false", about);
    public static PieceKey Text(string name, string fallback, string about) => new(name, KeyKind.Text, fallback, about);

    /// <summary>
    /// Adds the quotes round the fallback itself, so gable is shown as "gable"; Text adds none, and
    /// its callers write them where they want them.
    /// </summary>
    public static PieceKey Choice(string name, string fallback, string about, params string[] choices) =>
        new(name, KeyKind.Text, "\"" + fallback + "\"", about) { Choices = choices };

    public static PieceKey Colour(string name, string fallback, string about) => new(name, KeyKind.Colour, fallback, about);
    /// <summary>
    /// The least count of 1 refuses an empty list, whereas Points starts at 0 and lets one pass.
    /// </summary>
    public static PieceKey Colours(string name, string about) => new(name, KeyKind.Colours, "none", about) { Min = 1, Max = SceneLimits.ListEntries };
    public static PieceKey Point(string name, string about) => new(name, KeyKind.Point, "none", about) { Required = true };
    public static PieceKey Points(string name, int max, string about) => new(name, KeyKind.Points, "none", about) { Min = 0, Max = max };

    public static PieceKey Size(string name, string fallback, float max, string about, bool required = false) =>
        new(name, KeyKind.Size, fallback, about) { Min = 0, Max = max, AboveMin = true, Required = required };

    public static PieceKey Area(string name, string fallback, float max, string about, bool required = false) =>
        new(name, KeyKind.Area, fallback, about) { Min = 0, Max = max, AboveMin = true, Required = required };

    /// <summary>
    /// Rounds to at most four decimals and drops trailing zeros, with a decimal point whatever the
    /// machine's culture: 0.5 gives "0.5" and 200 gives "200".
    /// </summary>
    public static string Fmt(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>The limits as the docs show them ("1 to 80", "above 0, up to 40000").</summary>
    public string Limits
    {
        get
        {
            // Comes before the switch because a choice is of kind Text, which would end in the
            // empty default.
            if (Choices != null) return string.Join(", ", Choices.Select(c => "\"" + c + "\""));
            string max = float.IsPositiveInfinity(Max) ? "" : Fmt(Max);
            // The AboveMin arm has to come first: a width above 0 and up to 200 would otherwise
            // match the next arm and read "0 to 200", as if 0 were allowed.
            return Kind switch
            {
                KeyKind.Number or KeyKind.Whole or KeyKind.Span when AboveMin => $"above {Fmt(Min)}, up to {max}",
                KeyKind.Number or KeyKind.Whole or KeyKind.Span when !float.IsNegativeInfinity(Min) => $"{Fmt(Min)} to {max}",
                KeyKind.Number or KeyKind.Whole => "any",
                KeyKind.Size or KeyKind.Area => $"each above 0, up to {max}",
                KeyKind.Colour or KeyKind.Colours => "fractions 0 to 1" + (Kind == KeyKind.Colours ? $", {Fmt(Min)} to {max} colours" : ""),
                KeyKind.Point or KeyKind.Points => $"within ±{Fmt(SceneLimits.World)} m" + (Kind == KeyKind.Points ? $", up to {max} points" : ""),
                KeyKind.Places => $"up to {max}",
                _ => "",
            };
        }
    }

    public string KindText => Kind switch
    {
        KeyKind.Number => "number",
        KeyKind.Whole => "whole number",
        KeyKind.Flag => "true / false",
        KeyKind.Text => "text",
        KeyKind.Colour => "[r, g, b]",
        KeyKind.Colours => "list of [r, g, b]",
        KeyKind.Point => "[x, z]",
        KeyKind.Points => "list of [x, z]",
        KeyKind.Size => "[w, h, d]",
        KeyKind.Area => "[w, d]",
        KeyKind.Span => "[min, max]",
        KeyKind.Place => "place",
        KeyKind.Line => "points and stretches",
        KeyKind.Places => "list of places",
        _ => Kind.ToString(),
    };

    /// <summary>Reads <paramref name="v"/> as this key wants it, within its limits, or throws naming the key.</summary>
    internal void Check(SceneJson owner, SceneJson v, DrivingSceneBuild build)
    {
        // There is no default case, so a kind added to KeyKind passes unchecked until it gets one
        // here. Where a result is dropped, the read is made for the error it throws.
        switch (Kind)
        {
            case KeyKind.Number: InRange(v, v.Float()); break;
            case KeyKind.Whole: InRange(v, v.Int()); break;
            case KeyKind.Flag: v.Bool(); break;
            case KeyKind.Text:
            {
                string s = v.Str();
                if (Choices != null && !Choices.Contains(s, StringComparer.Ordinal))
                    throw v.Error($"is '{s}'; it is {Or(Choices)}");
                break;
            }
            case KeyKind.Colour: v.Color(); break;
            case KeyKind.Colours:
                // The count is tested before any entry is read, so an overlong list fails on its
                // length first.
                CountWithin(v, "colours");
                foreach (var c in v.Items()) c.Color();
                break;
            case KeyKind.Point: v.Point(); break;
            case KeyKind.Points:
                CountWithin(v, "points");
                foreach (var p in v.Items()) p.Point();
                break;
            case KeyKind.Size:
            {
                var s = v.Size();
                if (s.X > Max || s.Y > Max || s.Z > Max) throw v.Error($"needs a size up to {Fmt(Max)} m on every axis");
                break;
            }
            case KeyKind.Area:
                foreach (var f in v.Floats(2, 2))
                    if (f <= 0 || f > Max) throw v.Error($"needs a width and depth above zero, up to {Fmt(Max)} m");
                break;
            case KeyKind.Span:
            {
                var f = v.Floats(2, 2);
                // Both ends must lie within the limits and may be equal; only a first value above
                // the second is refused.
                InRange(v, f[0]);
                InRange(v, f[1]);
                if (f[0] > f[1]) throw v.Error("needs its least value first");
                break;
            }
            case KeyKind.Place: build.Place(owner); break;
            case KeyKind.Line: build.Points(v); break;
            case KeyKind.Places:
                CountWithin(v, "entries");
                foreach (var e in v.Items())
                {
                    // Each entry is checked against key declarations in its turn: the shared place
                    // keys, then this key's Entry, or the place keys alone when Entry is null.
                    build.CheckKeys(e, PlaceKeys.Concat(Entry ?? []), null);
                }
                break;
        }
    }

    /// <summary>What every placed thing may carry: where it stands and which way it faces.</summary>
    public static readonly IReadOnlyList<PieceKey> PlaceKeys =
    [
        new("at", KeyKind.Place, "none", "where it stands: [x, z], [x, y, z] or {\"road\", \"s\", \"side\"}") { Required = true },
        Number("heading", "along the road, else 0", -360, 360, "degrees about the vertical: 0 faces +Z, 90 faces +X"),
        Flag("reverse", false, "turns it round"),
    ];

    private void InRange(SceneJson v, float f)
    {
        // The upper limit is always included, the lower one only without AboveMin: for a limit of
        // 0 to 200 with AboveMin, 0 fails and 200 passes.
        if (AboveMin ? f > Min && f <= Max : f >= Min && f <= Max) return;
        if (AboveMin) throw v.Error($"needs a positive {Name}, up to {Fmt(Max)}");
        throw v.Error(Kind == KeyKind.Whole ? $"needs a whole number from {Fmt(Min)} to {Fmt(Max)}" : $"needs a number from {Fmt(Min)} to {Fmt(Max)}");
    }

    private void CountWithin(SceneJson v, string what)
    {
        int n = v.Count;
        if (n < Min || n > Max) throw v.Error($"needs {Fmt(Min)} to {Fmt(Max)} {what}");
    }

    /// <summary>
    /// Three choices read as "a", "b" or "c", and a single one stands alone. The list must not be
    /// empty, as the last choice is read by index.
    /// </summary>
    private static string Or(IReadOnlyList<string> choices) =>
        choices.Count == 1 ? $"\"{choices[0]}\"" : string.Join(", ", choices.Take(choices.Count - 1).Select(c => $"\"{c}\"")) + $" or \"{choices[^1]}\"";

    /// <summary>
    /// True for a null written in the file; a default JsonElement is Undefined and gives false.
    /// </summary>
    internal static bool IsNull(JsonElement e) => e.ValueKind == JsonValueKind.Null;
}
