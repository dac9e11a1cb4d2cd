using System.Numerics;
using Lintas.Engine;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// The bus's driving model: one dynamic chassis on raycast wheels (spring-damper suspension, slip friction),
/// engine force through an automatic gearbox with a timed gear change, brakes, handbrake and speed-sensitive
/// steering. It needs a <see cref="Rigidbody"/> and a collider on its object; the driving controls feed its inputs.
/// </summary>
public sealed class BusVehicle : Component
{
    private static readonly float[] Ratios = [5.0f, 3.2f, 2.1f, 1.45f, 1.0f, 0.75f];
    private const float ReverseRatio = 5.0f;

    private Rigidbody? _rb;
    private PhysicsWorld? _world;
    private Action<float>? _stepHandler;
    private float _steerAngle;
    private float _gearTimer;
    private int _pendingGear;

    public bool IsPlayer { get; set; } = true;

    public WheelMount[] Wheels { get; set; } = DefaultWheels(12f, 2.3f);

    // Designer values of the model; the defaults make a 12 m, 12 t city bus.
    public float WheelRadius { get; set; } = 0.5f;
    public float SuspensionTravel { get; set; } = 0.35f;
    public float SpringRate { get; set; } = 200_000f;
    public float DamperRate { get; set; } = 26_000f;
    public float GripForward { get; set; } = 1.0f;
    public float GripSide { get; set; } = 1.0f;
    /// <summary>Drive force at the wheels in first gear, newtons.</summary>
    public float MaxDriveForce { get; set; } = 19_000f;
    public float EnginePower { get; set; } = 230_000f;
    /// <summary>Engine torque as force at the wheels per unit of gear ratio, newtons.</summary>
    public float TorqueForce { get; set; } = 8_000f;
    public float TopSpeedKmh { get; set; } = 100f;
    public float ReverseTopSpeedKmh { get; set; } = 18f;
    /// <summary>Total brake force with the pedal fully down, newtons: about 40 m from 60 km/h.</summary>
    public float MaxBrakeForce { get; set; } = 40_000f;
    public float RollingResistance { get; set; } = 0.009f;
    public float DragArea { get; set; } = 5.5f;
    public float GearChangeTime { get; set; } = 0.35f;
    public float MaxSteerAngle { get; set; } = 36f;
    public float HighSpeedSteerAngle { get; set; } = 9f;
    public float SteerRate { get; set; } = 80f;

    // Inputs, set every frame by the driving controls.
    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }
    public float SteerInput { get; set; }
    public bool HandbrakeInput { get; set; }

    /// <summary>Travel direction the gear selector chose: −1 reverse, 0 none, 1 forward.</summary>
    public int Direction { get; set; } = 1;
    /// <summary>With the neutral flag set, the engine drives nothing.</summary>
    public bool Neutral { get; set; }
    /// <summary>−1 reverse, 0 first forward gear, up to 5.</summary>
    public int CurrentGear { get; private set; }
    public bool ChangingGear { get; private set; }

    public int ForwardGearCount => Ratios.Length;

    public float SpeedKmh => _rb == null ? 0f : _rb.Velocity.Length() * 3.6f;

    /// <summary>Speed along the bus's heading, negative when rolling backwards, in km/h.</summary>
    public float ForwardSpeedKmh => _rb == null ? 0f : Vector3.Dot(_rb.Velocity, Transform.Forward) * 3.6f;

    public float SteerAngle => _steerAngle;
    public float EngineRpm { get; private set; }
    public Rigidbody? Body => _rb;

    /// <summary>The vehicle the player drives now, if any.</summary>
    public static BusVehicle? ActivePlayer => GameEngine.HasCurrent ? GameEngine.Current.GetService<VehicleRegistry>().ActivePlayer : null;

    public static WheelMount[] DefaultWheels(float length, float track)
    {
        float front = -length * 0.5f + 2.6f, rear = length * 0.5f - 3.2f, x = track * 0.5f;
        return
        [
            new WheelMount(new Vector3(-x, 0.6f, front), steered: true, driven: false),
            new WheelMount(new Vector3(x, 0.6f, front), steered: true, driven: false),
            new WheelMount(new Vector3(-x, 0.6f, rear), steered: false, driven: true),
            new WheelMount(new Vector3(x, 0.6f, rear), steered: false, driven: true),
        ];
    }

    /// <summary>Starts the gearbox's timed change to <paramref name="gear"/> (−1 reverse, 0 first …); no drive meanwhile.</summary>
    public void StartGearChange(int gear)
    {
        _pendingGear = Math.Clamp(gear, -1, Ratios.Length - 1);
        ChangingGear = true;
        _gearTimer = GearChangeTime;
    }

    /// <summary>Puts the bus at a place, upright on the given heading, standing still.</summary>
    public void Teleport(Vector3 position, Vector3 heading)
    {
        var flat = new Vector3(heading.X, 0, heading.Z);
        var rot = flat.LengthSquared() > 1e-8f ? MathUtil.LookRotation(flat, Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rot);
        _steerAngle = 0f;
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].Compression = 0f;
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        _rb ??= GetComponent<Rigidbody>();
        _world = GameObject.Scene.Physics;
        _stepHandler ??= PhysicsStep;
        _world.BeforeStep += _stepHandler;
        if (IsPlayer) GameObject.Scene.Engine.GetService<VehicleRegistry>().Add(this);
    }

    protected override void OnDisable()
    {
        if (_world != null && _stepHandler != null) _world.BeforeStep -= _stepHandler;
        GameObject.Scene.Engine.GetService<VehicleRegistry>().Remove(this);
    }

    protected override void Update()
    {
        float dt = GameObject.Scene.Engine.Time.DeltaTime;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            if (w.Visual == null) continue;
            w.Visual.LocalPosition = w.LocalMount - new Vector3(0, SuspensionTravel - w.Compression, 0);
            w.SpinDegrees = MathUtil.Wrap360(w.SpinDegrees + ForwardSpeedKmh / 3.6f / WheelRadius * MathUtil.Rad2Deg * dt);
            w.Visual.LocalRotation = MathUtil.Euler(-w.SpinDegrees, w.Steered ? -_steerAngle : 0f, 0f);
        }
    }

    private static float GearTopSpeed(int gear, float top) => top * Ratios[^1] / Ratios[Math.Clamp(gear, 0, Ratios.Length - 1)];

    private void PhysicsStep(float dt)
    {
        var rb = _rb;
        if (rb == null || rb.IsKinematic || !IsActiveAndEnabled || _world == null) return;

        if (ChangingGear)
        {
            _gearTimer -= dt;
            if (_gearTimer <= 0f)
            {
                CurrentGear = _pendingGear;
                ChangingGear = false;
            }
        }

        var pos = rb.Position;
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwdBody = Vector3.Transform(-Vector3.UnitZ, rot);
        var vel = rb.Velocity;
        float vFwd = Vector3.Dot(vel, fwdBody);
        float speed = MathF.Abs(vFwd);
        float kmh = speed * 3.6f;

        // Steering narrows with speed so the bus stays steady on the open road.
        float steerLimit = MathUtil.Lerp(MaxSteerAngle, HighSpeedSteerAngle, kmh / TopSpeedKmh);
        float steerTarget = Math.Clamp(SteerInput, -1f, 1f) * steerLimit;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, steerTarget, SteerRate * dt);

        UpdateAutomatic(vFwd);
        float driveTotal = DriveForce(speed);
        int drivenCount = 0, groundedCount = 0;
        for (int i = 0; i < Wheels.Length; i++) if (Wheels[i].Driven) drivenCount++;

        float mass = rb.Mass;
        var gravity = _world.Gravity;
        float share = mass / Math.Max(1, Wheels.Length);
        float reach = SuspensionTravel + WheelRadius;
        bool holding = HandbrakeInput;
        float brake = Math.Clamp(BrakeInput, 0f, 1f);

        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            var mount = pos + Vector3.Transform(w.LocalMount, rot);
            if (!_world.Raycast(mount, -up, out var hit, reach, false, rb))
            {
                w.Grounded = false;
                w.Compression = 0;
                continue;
            }
            groundedCount++;
            w.Grounded = true;
            float comp = reach - hit.Distance;
            float compVel = (comp - w.Compression) / dt;
            w.Compression = comp;
            float load = Math.Max(0f, SpringRate * comp + DamperRate * compVel);
            rb.AddForceAtPosition(up * load * dt, hit.Point, ForceMode.Impulse);

            var fwd = fwdBody;
            if (w.Steered && MathF.Abs(_steerAngle) > 1e-4f)
                fwd = Vector3.Transform(fwdBody, Quaternion.CreateFromAxisAngle(up, -_steerAngle * MathUtil.Deg2Rad));
            var side = Vector3.Normalize(Vector3.Cross(fwd, up));
            // Grip forces act at the height of the centre of mass, so the bus does not trip over its own tyres.
            var at = hit.Point + up * Vector3.Dot(pos - hit.Point, up);
            // Slip is measured against what the wheel stands on, so a moving platform carries the bus; a parent
            // the bus rides on (a ferry) carries it already.
            var pv = rb.GetPointVelocity(at) + gravity * dt;
            var ground = hit.Rigidbody;
            if (ground != null && ground != rb && !Transform.IsChildOf(ground.Transform)) pv -= ground.GetPointVelocity(at);
            float vf = Vector3.Dot(pv, fwd);
            float vs = Vector3.Dot(pv, side);
            float maxGrip = load * dt;

            float lat = -vs * share * 0.9f;
            float lon = 0f;
            if (w.Driven && drivenCount > 0) lon += driveTotal / drivenCount * dt;
            float stopWanted = -vf * share;
            float brakeImpulse = brake * MaxBrakeForce / Wheels.Length * dt + RollingResistance * load * dt;
            if (holding && !w.Steered)
            {
                // The parking brake locks the rear axle; it carries the front's share as well.
                stopWanted = -vf * share * Wheels.Length / Math.Max(1, Wheels.Length - CountSteered());
                brakeImpulse = float.MaxValue;
            }
            lon += Math.Clamp(stopWanted, -brakeImpulse, brakeImpulse);

            float gripLon = maxGrip * GripForward, gripLat = maxGrip * GripSide;
            float nl = lon / Math.Max(1e-6f, gripLon), ns = lat / Math.Max(1e-6f, gripLat);
            float n = MathF.Sqrt(nl * nl + ns * ns);
            if (n > 1f) { lon /= n; lat /= n; }
            rb.AddForceAtPosition(fwd * lon + side * lat, at, ForceMode.Impulse);
        }

        if (groundedCount > 0 || speed > 0.1f)
        {
            float v = vel.Length();
            if (v > 0.01f) rb.AddForce(-vel * (0.5f * 1.2f * DragArea * v) * dt, ForceMode.Impulse);
        }
    }

    private int CountSteered()
    {
        int n = 0;
        for (int i = 0; i < Wheels.Length; i++) if (Wheels[i].Steered) n++;
        return n;
    }

    private void UpdateAutomatic(float vFwd)
    {
        if (Neutral || Direction <= 0 || ChangingGear || CurrentGear < 0) return;
        float v = vFwd * 3.6f;
        if (CurrentGear < Ratios.Length - 1 && v > GearTopSpeed(CurrentGear, TopSpeedKmh) * 0.92f) StartGearChange(CurrentGear + 1);
        else if (CurrentGear > 0 && v < GearTopSpeed(CurrentGear - 1, TopSpeedKmh) * 0.55f) StartGearChange(CurrentGear - 1);
    }

    private float DriveForce(float speed)
    {
        float throttle = Math.Clamp(ThrottleInput, 0f, 1f);
        bool engaged = !Neutral && !ChangingGear && ((Direction > 0 && CurrentGear >= 0) || (Direction < 0 && CurrentGear < 0));
        float kmh = speed * 3.6f;
        float gearTop = CurrentGear < 0 ? ReverseTopSpeedKmh : GearTopSpeed(CurrentGear, TopSpeedKmh);
        EngineRpm = 700f + 1600f * Math.Clamp(kmh / gearTop, 0f, 1.1f);
        if (!engaged || throttle <= 0f) return 0f;
        float ratio = CurrentGear < 0 ? ReverseRatio : Ratios[CurrentGear];
        // Engine torque times the gear's ratio, limited by what the tyres take and by the engine's power.
        float force = MathF.Min(MaxDriveForce, TorqueForce * ratio);
        force = MathF.Min(force, EnginePower / MathF.Max(speed, 1f));
        // The governor: no more pull past the gear's top speed.
        force *= Math.Clamp((gearTop * 1.02f - kmh) / (gearTop * 0.06f), 0f, 1f);
        return force * throttle * (CurrentGear < 0 ? -1f : 1f);
    }
}
