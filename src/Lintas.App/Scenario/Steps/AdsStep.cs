using System.Text.Json;
using Lintas.Platform.Ads;

namespace Lintas.App.Scenario.Steps;

/// <summary>`ads`: how the rewarded videos end from now on.</summary>
internal sealed class AdsStep(AdsMode mode) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new AdsStep(ScenarioRunner.ParseAds(Need(s, "mode")));

    public override void Run(ScenarioRunner run) => run.Engine.GetService<AdService>().Mode = mode;
}
