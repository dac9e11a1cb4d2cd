using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Platform.Vehicle;

/// <summary>An on-screen steering wheel turned by dragging round its centre; it springs back when let go.
/// <see cref="Value"/> is −1 (full left) to 1 (full right).</summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _lastAngle;

    public float MaxAngle { get; set; } = 450f;
    public float ReturnRate { get; set; } = 540f;
    public float Angle { get; private set; }
    public bool Held { get; private set; }
    public float Value => Angle / MaxAngle;

    private Vector2 Centre => GameObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    private float PointerAngle(Vector2 p)
    {
        var d = p - Centre;
        // Screen y grows downwards; clockwise from straight up is a turn to the right.
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }

    public void OnPointerDown(PointerData pointer)
    {
        Held = true;
        _lastAngle = PointerAngle(pointer.Position);
    }

    public void OnDrag(PointerData pointer)
    {
        if (!Held) return;
        float a = PointerAngle(pointer.Position);
        Angle = Math.Clamp(Angle + MathUtil.DeltaAngle(_lastAngle, a), -MaxAngle, MaxAngle);
        _lastAngle = a;
    }

    public void OnPointerUp(PointerData pointer) => Held = false;

    protected override void OnDisable()
    {
        Held = false;
        Angle = 0;
    }

    protected override void Update()
    {
        if (!Held) Angle = MathUtil.MoveTowards(Angle, 0f, ReturnRate * GameObject.Scene.Engine.Time.DeltaTime);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Angle * MathUtil.Deg2Rad);
    }
}
