/*
 * Evaluates a parsed expectation once, without stepping the game; a null result means it holds,
 * and other text becomes the failure's message.
 */
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`expect`: one check on one subject, now.</summary>
internal sealed class ExpectStep(Expectation expectation) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new ExpectStep(Expectation.Parse(s));

    public override void Run(ScenarioRunner run)
    {
        var why = expectation.Evaluate(run.Engine, run.Resolver);
        if (why != null) throw new StepFailedException(why);
    }
}
