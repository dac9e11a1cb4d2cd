namespace Lintas.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once: the effect depends on the mass.</summary>
    Impulse,
    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Metres per second at once, whatever the mass.</summary>
    VelocityChange,
}
