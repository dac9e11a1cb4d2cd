using System.Text.Json;
using Lintas.Engine.UI;

namespace Lintas.App.Scenario.Steps;

/// <summary>`press`: the pointer goes down on the button and stays down.</summary>
internal sealed class PressStep(TargetPath target) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new PressStep(Target(s));

    public override void Run(ScenarioRunner run)
    {
        run.PointerFirst();
        run.Engine.Input.PointerDown(UiSystem.CenterOf(run.ClickableButton(target)));
        run.Frames(1);
    }
}
