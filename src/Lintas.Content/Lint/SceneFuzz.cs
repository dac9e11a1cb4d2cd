using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Lint;

/// <summary>
/// Seeded damage to a scene file, for finding what the loader lets through: numbers pushed to 0, negative, huge or
/// not a number at all, lists emptied or grown, keys dropped. Each case either loads and runs a few frames (the
/// first physics steps included) or is refused with an error that names the file; anything else is a fault.
/// </summary>
public static class SceneFuzz
{
    public sealed record Case(int Index, string Mutation, string Json);

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // What a number becomes; "NaN" is written bare, which no JSON reader accepts.
    private static readonly string[] Numbers = ["0", "-1", "-1000", "1e6", "1e7", "3e38", "-3e38", "1e39", "NaN", "0.0001", "2147483648"];

    /// <summary><paramref name="count"/> damaged copies of <paramref name="json"/>, the same for the same seed.</summary>
    public static IEnumerable<Case> Cases(string json, int seed, int count)
    {
        var rng = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            var root = JsonNode.Parse(json, documentOptions: Options)!;
            var numbers = new List<JsonValue>();
            var lists = new List<JsonArray>();
            var keys = new List<(JsonObject owner, string key)>();
            Collect(root, numbers, lists, keys);
            string what;
            string nan = "";
            int kind = rng.Range(0, 4);
            if (kind <= 1 && numbers.Count > 0)
            {
                var n = numbers[rng.Range(0, numbers.Count)];
                string to = Numbers[rng.Range(0, Numbers.Length)];
                what = $"{n.GetPath()} = {to}";
                if (to == "NaN")
                {
                    nan = n.GetPath();
                    n.ReplaceWith(JsonValue.Create("@@NaN@@"));
                }
                else n.ReplaceWith(JsonNode.Parse(to));
            }
            else if (kind == 2 && lists.Count > 0)
            {
                var list = lists[rng.Range(0, lists.Count)];
                if (list.Count == 0 || rng.Range(0, 2) == 0)
                {
                    what = $"{list.GetPath()} emptied";
                    list.Clear();
                }
                else
                {
                    // Grown past any budget, by copies of one of its entries.
                    int times = rng.Range(0, 2) == 0 ? 40 : 12_000;
                    var entry = list[rng.Range(0, list.Count)]!;
                    for (int k = 0; k < times; k++) list.Add(entry.DeepClone());
                    what = $"{list.GetPath()} grown by {times}";
                }
            }
            else if (keys.Count > 0)
            {
                var (owner, key) = keys[rng.Range(0, keys.Count)];
                what = $"{owner.GetPath()}.{key} dropped";
                owner.Remove(key);
            }
            else what = "unchanged";
            string text = root.ToJsonString();
            if (nan.Length > 0) text = text.Replace("\"@@NaN@@\"", "NaN", StringComparison.Ordinal);
            yield return new Case(i, what, text);
        }
    }

    private static void Collect(JsonNode? node, List<JsonValue> numbers, List<JsonArray> lists, List<(JsonObject, string)> keys)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    keys.Add((o, k));
                    Collect(v, numbers, lists, keys);
                }
                break;
            case JsonArray a:
                lists.Add(a);
                foreach (var v in a) Collect(v, numbers, lists, keys);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                numbers.Add(v);
                break;
        }
    }

    /// <summary>How one case went: built and ran, or refused with its reason; <see cref="Fault"/> is what went
    /// wrong, null when the game came through.</summary>
    public sealed record Outcome(bool Built, string? Refusal, string? Fault);

    /// <summary>Loads one case after a placeholder scene and runs half a second of it.</summary>
    public static Outcome Try(Case c, string fileName = "fuzz.json")
    {
        ArgumentNullException.ThrowIfNull(c);
        var dir = Directory.CreateTempSubdirectory("lintas-fuzz-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            host.Engine.Scenes.Register("Before", _ => new GameObject("Still here"));
            host.Engine.Scenes.Register("Fuzz", s => DrivingSceneBuild.Build(s, c.Json, fileName));
            host.Boot("Before");
            host.Engine.Scenes.LoadScene("Fuzz");
            host.RunFrames(30);
            var failure = host.Engine.Scenes.LastFailure;
            bool built = host.Scene?.Name == "Fuzz";
            string? fault = null;
            if (failure is { } f && !f.reason.StartsWith(fileName + ": ", StringComparison.Ordinal)) fault = $"refused without naming the file: {f.reason}";
            else if (failure != null && built) fault = "refused, yet left the placeholder";
            else if (failure == null && !built) fault = "neither built nor refused";
            foreach (var e in host.Engine.Log.Entries)
                if (fault == null && e.Level == LogLevel.Error && !e.Message.Contains(fileName, StringComparison.Ordinal))
                    fault = "logged an error that names no file: " + e.Message;
            return new Outcome(built, failure?.reason, fault);
        }
        catch (Exception ex)
        {
            return new Outcome(false, null, $"threw {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static string Describe(Case c) => string.Create(CultureInfo.InvariantCulture, $"case {c.Index} ({c.Mutation})");
}
