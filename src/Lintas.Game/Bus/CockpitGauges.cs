using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>The cab's own dials: their needles sweep with the speed and the engine speed, as the HUD's do.</summary>
public sealed class CockpitGauges : Component
{
    public const float SweepDegrees = 270f;

    public Transform? speedNeedle;
    public Transform? rpmNeedle;
    public BusVehicle? vehicle;
    public float fullScaleKmh = 120f;
    public float fullScaleRpm = 3000f;

    protected override void Start() => vehicle ??= GetComponentInParent<BusVehicle>();

    protected override void Update()
    {
        if (vehicle == null) return;
        Turn(speedNeedle, vehicle.SpeedKmh / fullScaleKmh);
        Turn(rpmNeedle, vehicle.EngineRpm / fullScaleRpm);
    }

    /// <summary>A needle rests at the bottom left and sweeps clockwise as the driver sees it.</summary>
    public static float NeedleDegrees(float fraction) =>
        -SweepDegrees / 2 + SweepDegrees * (float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f);

    private static void Turn(Transform? needle, float fraction)
    {
        if (needle == null) return;
        needle.LocalRotation = MathUtil.Euler(0f, 0f, -NeedleDegrees(fraction));
    }
}
