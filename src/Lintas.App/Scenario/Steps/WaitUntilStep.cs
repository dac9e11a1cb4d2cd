/*
 * Repeats an expectation while the game steps, until it holds or the timeout runs out. The latest
 * reason lives outside the lambda so the failure can quote it.
 */
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`waitUntil`: steps until the check holds, failing after 'timeout' seconds with what it last found.</summary>
internal sealed class WaitUntilStep(Expectation expectation, double timeout) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        var e = Expectation.Parse(s);
        return new WaitUntilStep(e, Timeout(s));
    }

    public override void Run(ScenarioRunner run)
    {
        string? last = null;
        bool ok = run.RunUntil(() =>
        {
            // A StepFailedException only means "not yet" here; a ScenarioFileException is not
            // caught and ends the wait.
            try { last = expectation.Evaluate(run.Engine, run.Resolver); }
            catch (StepFailedException ex) { last = ex.Message; }
            return last == null;
        }, timeout);
        if (!ok) throw new StepFailedException($"not within {timeout} s: {last}");
    }
}
