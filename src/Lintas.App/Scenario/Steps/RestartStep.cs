using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`restart`: the game ends as a closed window ends it and starts again on the same data folder.</summary>
internal sealed class RestartStep : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new RestartStep();

    public override void Run(ScenarioRunner run) => run.Restart();
}
