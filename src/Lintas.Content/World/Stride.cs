using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>
/// Poses a person: legs and arms swing in step with how far the object moved (so a walk strides at any speed and
/// a person standing still stands), and the figure folds onto a seat while its animator's "Sit" is on. The
/// movement is measured in the parent's space, so a person seated in a driving bus does not walk on the spot.
/// </summary>
public sealed class Stride : Component
{
    /// <summary>Metres for one full cycle of two steps.</summary>
    public const float CycleLength = 1.3f;
    /// <summary>Largest swing of a leg from upright, in degrees.</summary>
    public const float LegSwing = 28f;
    /// <summary>Seconds to sit down or stand up.</summary>
    public const float SitSeconds = 0.4f;

    private Transform? _figure, _armL, _armR, _legL, _legR;
    private Animator? _animator;
    private Vector3 _last;
    private bool _started;

    /// <summary>Where the cycle is, 0 to 2π.</summary>
    public float Phase { get; private set; }

    /// <summary>How far the swing goes now: 1 in a walk, easing to 0 at a stop.</summary>
    public float Swing { get; private set; }

    /// <summary>0 standing, 1 seated.</summary>
    public float Seated { get; private set; }

    internal void Rig(Transform figure, Transform armL, Transform armR, Transform legL, Transform legR)
    {
        _figure = figure;
        _armL = armL;
        _armR = armR;
        _legL = legL;
        _legR = legR;
    }

    public Transform? LeftLeg => _legL;
    public Transform? RightLeg => _legR;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_figure == null) return;
        float dt = GameObject.Scene.Engine.Time.DeltaTime;
        var p = Transform.LocalPosition;
        if (!_started)
        {
            _last = p;
            _started = true;
        }
        var d = p - _last;
        _last = p;
        float moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A jump (a new parent, a teleport) is not a step.
        if (moved > 1f) moved = 0f;
        bool sit = _animator != null && _animator.GetBool("Sit");
        Seated = MathUtil.MoveTowards(Seated, sit ? 1f : 0f, dt / SitSeconds);
        bool walking = moved > 0.05f * dt && Seated < 0.5f;
        Swing = MathUtil.MoveTowards(Swing, walking ? 1f : 0f, dt * 4f);
        Phase = (Phase + moved / CycleLength * MathF.Tau) % MathF.Tau;
        Pose();
    }

    private void Pose()
    {
        float s = MathF.Sin(Phase) * Swing;
        float seat = Seated * Seated * (3f - 2f * Seated);
        // Seated the hips drop onto the seat (the object's origin) and the thighs reach forward.
        _figure!.LocalPosition = new Vector3(0, People.HipHeight * (1f - seat) + 0.08f * seat, 0);
        // The body rises and falls a little with each step.
        _figure.LocalPosition += new Vector3(0, 0.025f * MathF.Abs(MathF.Cos(Phase)) * Swing, 0);
        float leg = LegSwing * s;
        float fold = 82f * seat;
        _legL!.LocalRotation = MathUtil.Euler(leg + fold, 0, 0);
        _legR!.LocalRotation = MathUtil.Euler(-leg + fold, 0, 0);
        // Arms swing against the legs, and rest forward on the lap when seated.
        float arm = LegSwing * 0.8f * s;
        _armL!.LocalRotation = MathUtil.Euler(-arm + 35f * seat, 0, -4f);
        _armR!.LocalRotation = MathUtil.Euler(arm + 35f * seat, 0, 4f);
    }
}
