using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>Puts the cockpit view at this bus's driving seat: the buses differ in size and the wheel is on the right.</summary>
public sealed class CockpitSeat : Component
{
    /// <summary>The driver's eye in the bus's own space.</summary>
    public Vector3 eye;

    protected override void Start()
    {
        var cam = FindObjectOfType<FollowCamera>();
        if (cam != null) cam.CockpitOffset = eye;
    }
}
