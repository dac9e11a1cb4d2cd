/*
 * Sets the engine's reachability to one of two values, local area network or not reachable, and
 * steps no frame itself.
 */
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.App.Scenario.Steps;

/// <summary>`network`: changes the reachability the game sees.</summary>
internal sealed class NetworkStep(bool reachable) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        // The kind is tested first because GetBoolean throws on other kinds; the string "true" is
        // refused here.
        if (!s.TryGetProperty("reachable", out var r) || r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ScenarioFileException("'network' needs 'reachable': true or false");
        return new NetworkStep(r.GetBoolean());
    }

    public override void Run(ScenarioRunner run) =>
        run.Engine.App.Reachability = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}
