using System.Globalization;
using System.Text.Json;
using Lintas.Engine.Raylib;

namespace Lintas.App.Scenario.Steps;

/// <summary>`screenshot`: saves the window's picture; a headless run skips it and says so. With 'maxBytes' the
/// picture is drawn smaller until the file takes no more, for pictures kept in the repository.</summary>
internal sealed class ScreenshotStep(string path, long maxBytes) : ScenarioStep
{
    // The smallest limit a readable picture of the window fits in.
    private const long LeastBytes = 20_000;

    public static ScenarioStep Parse(JsonElement s)
    {
        long max = 0;
        if (s.TryGetProperty("maxBytes", out var m))
        {
            if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt64(out max) || max < LeastBytes)
                throw new ScenarioFileException(string.Create(CultureInfo.InvariantCulture, $"'maxBytes' must be a whole number of bytes, at least {LeastBytes}"));
        }
        return new ScreenshotStep(OutputPath(s), max);
    }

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
        if (maxBytes > 0 && !PngShrink.Fit(full, maxBytes, out _))
            throw new ScenarioFileException(string.Create(CultureInfo.InvariantCulture, $"'maxBytes': the screenshot {full} does not fit in {maxBytes} bytes even drawn small"));
    }
}
