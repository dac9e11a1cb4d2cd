/*
 * Starts one looping engine clip, then retunes its pitch and volume every frame from the vehicle's
 * speed and throttle.
 */
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>The engine's note: pitch follows the engine speed (so it drops at each gear change), loudness the throttle.</summary>
public sealed class BusEngineSound : Component
{
    public const float IdleRpm = 700f;

    public AudioSource? engineAu;
    public BusVehicle? vehicle;
    public float idleVolume = 0.35f;
    public float fullVolume = 0.8f;

    protected override void Start()
    {
        vehicle ??= GetComponentInParent<BusVehicle>();
        if (engineAu == null || engineAu.Clip == null) return;
        engineAu.Loop = true;
        engineAu.Play();
    }

    protected override void Update()
    {
        if (engineAu == null || vehicle == null) return;
        // A NaN or infinite reading, or one below idle, counts as 700 rpm.
        float rpm = float.IsFinite(vehicle.EngineRpm) ? Math.Max(vehicle.EngineRpm, IdleRpm) : IdleRpm;
        // Idle gives pitch 0.8 and 1400 rpm gives 1.6; the cap of 3 is reached at 2625.
        engineAu.Pitch = Math.Clamp(rpm / IdleRpm * 0.8f, 0.6f, 3f);
        float throttle = Math.Clamp(vehicle.ThrottleInput, 0f, 1f);
        // Half throttle with the default volumes gives 0.575.
        engineAu.Volume = idleVolume + (fullVolume - idleVolume) * throttle;
    }
}
