using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`wait`: steps the game for 'seconds' or 'frames'.</summary>
internal sealed class WaitStep(int frames) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new WaitStep(Frames(s, "wait"));

    public override void Run(ScenarioRunner run) => run.Frames(frames);
}
