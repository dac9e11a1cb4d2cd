/*
 * Writes one key of the engine's store with the type the scenario names. Parse fills one of the
 * three nullable values and leaves the others null, and Run picks the setter by which one is
 * filled.
 */
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`setPref`: writes one key of the store as an 'int', a 'float' or a 'string'.</summary>
internal sealed class SetPrefStep(string key, int? whole, float? number, string? text) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        string key = Need(s, "key");
        // Counting the names present refuses none as well as several: 'int' together with 'float'
        // gives 2.
        int kinds = (s.TryGetProperty("int", out _) ? 1 : 0) + (s.TryGetProperty("float", out _) ? 1 : 0) + (s.TryGetProperty("string", out _) ? 1 : 0);
        if (kinds != 1) throw new ScenarioFileException("'setPref' takes exactly one of 'int', 'float' or 'string'");
        if (s.TryGetProperty("int", out _)) return new SetPrefStep(key, ScenarioValues.Whole(s, "int", int.MinValue, int.MaxValue), null, null);
        if (s.TryGetProperty("float", out var fv))
        {
            // Called for its check alone: 1e39 fits a double but not a float, so it is refused
            // before GetSingle.
            ScenarioValues.Number(s, "float");
            return new SetPrefStep(key, null, fv.GetSingle(), null);
        }
        var sv = s.GetProperty("string");
        if (sv.ValueKind != JsonValueKind.String) throw new ScenarioFileException("'string' must be a string");
        return new SetPrefStep(key, null, null, sv.GetString()!);
    }

    public override void Run(ScenarioRunner run)
    {
        var prefs = run.Engine.Prefs;
        // The test is for null and not for zero, so an 'int' of 0 is still written as an int.
        if (whole is int i) prefs.SetInt(key, i);
        else if (number is float f) prefs.SetFloat(key, f);
        else prefs.SetString(key, text!);
    }
}
