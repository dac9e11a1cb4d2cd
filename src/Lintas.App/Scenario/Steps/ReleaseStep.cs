using System.Text.Json;
using Lintas.Engine.UI;

namespace Lintas.App.Scenario.Steps;

/// <summary>`release`: the pointer comes up over the button, whatever now covers it.</summary>
internal sealed class ReleaseStep(TargetPath target) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new ReleaseStep(Target(s));

    public override void Run(ScenarioRunner run)
    {
        run.Engine.Input.PointerUp(UiSystem.CenterOf(run.ButtonAt(target)));
        run.Frames(1);
    }
}
