/*
 * Resolves the target when the step runs, not when it is parsed, and passes its transform to the
 * driving code.
 */
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`teleport`: puts the bus at the position and heading of an object.</summary>
internal sealed class TeleportStep(TargetPath target) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new TeleportStep(Target(s));

    public override void Run(ScenarioRunner run)
    {
        // Checked before the target is resolved, so missing driving support is reported ahead of a
        // missing object.
        if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
        var t = TargetResolver.AsTransform(run.Resolver.Resolve(target)) ?? throw new StepFailedException("the target is not an object");
        var err = DrivingSteps.Teleport(run.Host, t);
        if (err != null) throw new StepFailedException(err);
    }
}
