using System.Globalization;
using System.Text.Json;

namespace Lintas.App.Scenario;

/// <summary>
/// The checked readings of a scenario's numbers: a whole number where one belongs, a finite number, and waits and
/// timeouts no longer than a simulated day, so a typo cannot make a run step for hours or fail with a trace.
/// </summary>
internal static class ScenarioValues
{
    /// <summary>The longest wait or timeout one step may ask for, and the most game time a whole run may take.</summary>
    public const double MaxSeconds = 24 * 60 * 60;
    public const int MaxFrames = 24 * 60 * 60 * 60; // a day at the runner's 60 frames a second

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> in <paramref name="field"/>.</summary>
    public static int Whole(JsonElement step, string field, long min, long max)
    {
        var v = step.GetProperty(field);
        if (v.ValueKind != JsonValueKind.Number || v.GetRawText().AsSpan().ContainsAny(".eE")
            || !v.TryGetInt64(out long n) || n < min || n > max)
            throw new ScenarioFileException(string.Create(CultureInfo.InvariantCulture,
                $"'{field}' must be a whole number from {min} to {max}, not {Shown(v)}"));
        return (int)n;
    }

    /// <summary>A finite number in <paramref name="field"/> (one a float can hold).</summary>
    public static double Number(JsonElement step, string field, double min = double.MinValue, double max = double.MaxValue)
    {
        var v = step.GetProperty(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)
            || !float.IsFinite((float)d) || d < min || d > max)
        {
            string range = min == double.MinValue ? "a number" : string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}");
            throw new ScenarioFileException($"'{field}' must be {range}, not {Shown(v)}");
        }
        return d;
    }

    /// <summary>Seconds of game time: 0 up to a simulated day.</summary>
    public static double Seconds(JsonElement step, string field) => Number(step, field, 0, MaxSeconds);

    /// <summary>'seconds' or 'frames' (exactly one), checked against the ceiling.</summary>
    public static void CheckDuration(JsonElement step, string kind)
    {
        bool seconds = step.TryGetProperty("seconds", out _), frames = step.TryGetProperty("frames", out _);
        if (seconds == frames) throw new ScenarioFileException($"'{kind}' takes either 'seconds' or 'frames'");
        if (seconds) Seconds(step, "seconds");
        else Whole(step, "frames", 0, MaxFrames);
    }

    /// <summary>A JSON value as the file wrote it, cut short when long.</summary>
    public static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
