/*
 * Steps the game until the active scene's name equals the wanted one, and on a timeout reports the
 * scene that was active instead.
 */
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`waitScene`: steps until the named scene is loaded, failing after 'timeout' seconds.</summary>
internal sealed class WaitSceneStep(string scene, double timeout) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        string scene = Need(s, "scene");
        return new WaitSceneStep(scene, Timeout(s));
    }

    public override void Run(ScenarioRunner run)
    {
        // Without an active scene the name is null, which equals no parsed name, so the wait goes
        // on.
        if (!run.RunUntil(() => run.Engine.Scenes.ActiveScene?.Name == scene, timeout))
            throw new StepFailedException($"expected scene \"{scene}\" within {timeout} s, found \"{run.Engine.Scenes.ActiveScene?.Name}\"");
    }
}
