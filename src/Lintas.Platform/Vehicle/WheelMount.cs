using System.Numerics;

namespace Lintas.Platform.Vehicle;

/// <summary>One wheel of the driving model: where its suspension is mounted on the chassis and what it does.</summary>
public sealed class WheelMount
{
    public WheelMount(Vector3 localMount, bool steered, bool driven)
    {
        LocalMount = localMount;
        Steered = steered;
        Driven = driven;
    }

    /// <summary>Top of the suspension travel, in the chassis's local frame.</summary>
    public Vector3 LocalMount { get; }
    public bool Steered { get; }
    public bool Driven { get; }

    /// <summary>The wheel's drawn object, turned and spun by the model; optional.</summary>
    public Lintas.Engine.Transform? Visual { get; set; }

    // Per-step state.
    internal float Compression { get; set; }
    internal bool Grounded { get; set; }
    internal float SpinDegrees { get; set; }
}
