namespace Lintas.Engine.Hosting;

/// <summary>Stepping any frame host by whole frames: the headless host, the scenario runner and the window share it.</summary>
public static class FrameSteps
{
    /// <summary>Whole frames of <paramref name="step"/> that cover at least <paramref name="seconds"/>.</summary>
    public static int FramesFor(double seconds, float step) => Math.Max(0, (int)Math.Ceiling(seconds / step - 1e-4));

    /// <summary>Steps until the condition holds (checked before each frame); false when the timeout passed first
    /// or the window was closed.</summary>
    public static bool RunUntil(this IFrameHost host, Func<bool> condition, double timeoutSeconds, float step)
    {
        int max = FramesFor(timeoutSeconds, step);
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return true;
            if (host.CloseRequested) return false;
            if (i < max) host.StepFrame(step);
        }
        return false;
    }
}
