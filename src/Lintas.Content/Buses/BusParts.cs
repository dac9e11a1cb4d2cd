using Lintas.Engine;

namespace Lintas.Content.Buses;

/// <summary>The named parts of one built bus model, for the components that content puts on it.</summary>
public sealed class BusParts
{
    public required GameObject Root { get; init; }
    public required int Index { get; init; }
    public required MeshRenderer Body { get; init; }
    public required MeshRenderer LeftDoor { get; init; }
    public required MeshRenderer RightDoor { get; init; }
    public required MeshRenderer BackDoor { get; init; }
    public required MeshRenderer RearMirror { get; init; }
    public required Transform SteeringWheel { get; init; }
    public required Transform SpeedNeedle { get; init; }
    public required Transform RpmNeedle { get; init; }
    /// <summary>The driver's eye, for the cockpit view.</summary>
    public required System.Numerics.Vector3 CockpitEye { get; init; }
    public required Animator WiperLeft { get; init; }
    public required Animator WiperRight { get; init; }
    public required MeshRenderer SignLeft { get; init; }
    public required MeshRenderer SignRight { get; init; }
    public required Light FrontLeftLamp { get; init; }
    public required Light FrontRightLamp { get; init; }
    public required Light RearLeftLamp { get; init; }
    public required Light RearRightLamp { get; init; }
    public required Light FrontLeftGlow { get; init; }
    public required Light FrontRightGlow { get; init; }
    public required Light RearLeftGlow { get; init; }
    public required Light RearRightGlow { get; init; }
    public required Transform Seats { get; init; }
    /// <summary>What the cab and the saloon show inside (dashboard, pillars, wheel, seats): dim under the ceiling
    /// light after dark.</summary>
    public required MeshRenderer[] Interior { get; init; }
    public required Transform PassengerSits { get; init; }
    public required Transform EnterBusPaths { get; init; }
    public required Transform ExitBusPaths { get; init; }
    public required Transform BusAudios { get; init; }
    public required Texture2D[] Liveries { get; init; }
}
