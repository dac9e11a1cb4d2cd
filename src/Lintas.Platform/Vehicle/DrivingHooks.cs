namespace Lintas.Platform.Vehicle;

/// <summary>
/// The game's own rules that run inside the driving controls, set by the game per engine
/// (<c>engine.GetService&lt;DrivingHooks&gt;()</c>). Unset hooks leave the plain behaviour.
/// </summary>
public sealed class DrivingHooks
{
    /// <summary>Given the gas control's input (0..1), returns the throttle the bus gets; called every frame
    /// before the other controls are read.</summary>
    public Func<float, float>? GasGate { get; set; }

    /// <summary>Gets the steering input passed to the bus every frame (the dashboard wheel turns with it).</summary>
    public Action<float>? SteeringWheel { get; set; }

    /// <summary>Gets the index (0..3) of a gear button that was pressed.</summary>
    public Action<int>? GearSelector { get; set; }
}
