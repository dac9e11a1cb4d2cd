using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`click`: a press and release at the button's centre through the hit test, as a mouse click.</summary>
internal sealed class ClickStep(TargetPath target) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new ClickStep(Target(s));

    public override void Run(ScenarioRunner run)
    {
        run.PointerFirst();
        run.Click(run.ClickableButton(target));
        run.Frames(1);
    }
}
