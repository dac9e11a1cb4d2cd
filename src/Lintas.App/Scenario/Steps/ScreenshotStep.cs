using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`screenshot`: saves the window's picture; a headless run skips it and says so.</summary>
internal sealed class ScreenshotStep(string path) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new ScreenshotStep(OutputPath(s));

    public override void Run(ScenarioRunner run)
    {
        string full = Path.GetFullPath(Path.Combine(run.BaseDir, path));
        if (!run.Host.CanScreenshot)
        {
            run.Out.WriteLine($"screenshot skipped (headless run): {full}");
            return;
        }
        ScenarioRunner.MakeFolderFor(full);
        if (!run.Host.Screenshot(full)) throw new ScenarioFileException($"'path': could not write the screenshot {full}");
    }
}
