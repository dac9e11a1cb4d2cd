using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`autodrive`: the test driver follows the route line until the bus stands in a stop zone or the
/// 'until' target shows.</summary>
internal sealed class AutodriveStep(double timeout, TargetPath? until) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        double timeout = Timeout(s);
        return new AutodriveStep(timeout, s.TryGetProperty("until", out _) ? Target(s, "until") : null);
    }

    public override void Run(ScenarioRunner run)
    {
        if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
        Func<bool>? done = null;
        if (until != null)
        {
            done = () =>
            {
                try { return TargetResolver.AsObject(run.Resolver.Resolve(until))?.ActiveInHierarchy == true; }
                catch (StepFailedException) { return false; }
            };
        }
        // On a ferry the driver presses the panel's own buttons, as a player does: sail, then off with the
        // handbrake that sailing set, and back into drive.
        var err = DrivingSteps.Autodrive(run.Host, done, (float)timeout, ScenarioRunner.Step,
            board: () => run.ClickIfClickable(ScenarioRunner.ShipButton), disembark: run.DriveOffFerry);
        if (err != null) throw new StepFailedException(err);
    }
}
