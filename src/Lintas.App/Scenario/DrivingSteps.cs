using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform.Vehicle;

namespace Lintas.App.Scenario;

/// <summary>The scenario runner's steps that need the bus: holding driving inputs, teleporting, autodriving.</summary>
internal static class DrivingSteps
{
    /// <summary>Null when the driving steps work; otherwise why not (the runner exits 2 with it).</summary>
    public static string? Unavailable => null;

    /// <summary>Names of the analogue driving inputs that <see cref="Hold"/> drives.</summary>
    public static bool IsDrivingInput(string name) => name is "gas" or "brake" or "steer" or "tilt" or "handbrake";

    /// <summary>Holds a driving input (or a key, by its name) at <paramref name="value"/> for <paramref name="frames"/> frames.</summary>
    public static void Hold(IFrameHost host, string input, float value, int frames, float step)
    {
        ArgumentNullException.ThrowIfNull(host);
        var state = host.Engine.Input;
        var key = Key.None;
        bool isKey = !IsDrivingInput(input) && KeyNames.TryParse(input, out key);
        if (!isKey && !IsDrivingInput(input)) throw new ArgumentException($"'{input}' is neither a driving input nor a key", nameof(input));
        try
        {
            for (int i = 0; i < frames; i++)
            {
                if (isKey && value != 0f) state.HoldKey(key);
                else if (!isKey) state.HoldAction(input, value);
                host.StepFrame(step);
            }
        }
        finally
        {
            if (isKey) state.LetGoKey(key);
            else state.ReleaseAction(input);
        }
    }

    /// <summary>Puts the bus at the position and heading of <paramref name="target"/>; error text when it cannot.</summary>
    public static string? Teleport(IFrameHost host, Transform target)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(target);
        var bus = BusVehicle.ActivePlayer;
        if (bus == null) return "there is no bus to teleport";
        bus.Teleport(target.Position, target.Forward);
        Component.FindObjectOfType<FollowCamera>()?.Snap();
        return null;
    }

    /// <summary>Drives the bus along the shown route line until <paramref name="until"/> holds or it stands in a
    /// stop zone; error text on timeout or when there is no bus or route line. <paramref name="board"/> and
    /// <paramref name="disembark"/> take the bus over a ferry on the line.</summary>
    public static string? Autodrive(IFrameHost host, Func<bool>? until, float timeoutSeconds, float step,
        Func<bool>? board = null, Action? disembark = null) =>
        new AutoDriver(host) { Board = board, Disembark = disembark }.Drive(until, timeoutSeconds, step);
}
