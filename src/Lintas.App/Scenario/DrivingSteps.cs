using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.App.Scenario;

/// <summary>The scenario runner's steps that need the bus: holding driving inputs, teleporting, autodriving.</summary>
internal static class DrivingSteps
{
    /// <summary>Null when the driving steps work; otherwise why not (the runner exits 2 with it).</summary>
    public static string? Unavailable => "driving steps (hold of a driving input, teleport, autodrive) need the driving controls, which are not built yet";

    /// <summary>Names of the analogue driving inputs that <see cref="Hold"/> drives.</summary>
    public static bool IsDrivingInput(string name) => name is "gas" or "brake" or "steer" or "tilt" or "handbrake";

    /// <summary>Holds a driving input at <paramref name="value"/> for <paramref name="frames"/> frames.</summary>
    public static void Hold(IFrameHost host, string input, float value, int frames, float step) =>
        throw new NotSupportedException(Unavailable);

    /// <summary>Puts the bus at the position and heading of <paramref name="target"/>; error text when it cannot.</summary>
    public static string? Teleport(IFrameHost host, Transform target) => Unavailable;

    /// <summary>Drives the bus along the shown route line until <paramref name="until"/> holds or it stands in a
    /// stop zone; error text on timeout or when there is no bus or route line.</summary>
    public static string? Autodrive(IFrameHost host, Func<bool>? until, float timeoutSeconds, float step) => Unavailable;
}
