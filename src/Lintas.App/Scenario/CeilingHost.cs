using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.App.Scenario;

/// <summary>
/// The runner's frame host: stops the run in the middle of a step once it passes its ceiling of game time, so one
/// long wait, hold or drive cannot keep it going for the day the step allows.
/// </summary>
internal sealed class CeilingHost(IFrameHost inner, int ceilingFrames, float step) : IFrameHost, IDisposable
{
    /// <summary>Frames stepped so far. Not the engine's frame count: in photo mode the world's clock stands still
    /// while the run goes on stepping.</summary>
    public int Stepped { get; private set; }

    public GameEngine Engine => inner.Engine;
    /// <summary>Runs after each frame, outside the engine's step.</summary>
    public Action? AfterFrame { get; init; }
    public bool CanScreenshot => inner.CanScreenshot;
    public bool CloseRequested => inner.CloseRequested;
    public bool Screenshot(string path) => inner.Screenshot(path);

    public static string Passed(int ceilingFrames, float step) => string.Create(CultureInfo.InvariantCulture,
        $"the run passed its ceiling of {ceilingFrames * (double)step:0.#} s of game time and was stopped");

    public void StepFrame(float deltaSeconds)
    {
        if (Stepped >= ceilingFrames) throw new StepFailedException(Passed(ceilingFrames, step));
        Stepped++;
        inner.StepFrame(deltaSeconds);
        AfterFrame?.Invoke();
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
