using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// Draws the on-screen wheel's spokes and top mark from round dots placed along the wheel's angle, since screen
/// images do not rotate: the wheel visibly turns as it is dragged and springs back.
/// </summary>
public sealed class SteeringWheelFace : Component
{
    /// <summary>The spokes' directions from straight up, in degrees, before the wheel turns.</summary>
    public static readonly float[] SpokeAngles = [90f, 180f, 270f];

    public SteeringWheelControl? wheel;
    /// <summary>When set, the face shows all the steering the controls pass on, keys and stick included.</summary>
    public DrivingControls? controls;
    public float radius = 100f;
    /// <summary>Dots per spoke, hub outwards, then the top mark's dot last.</summary>
    public RectTransform[] spokeDots = [];
    public RectTransform? topMark;
    public int dotsPerSpoke = 4;

    private float _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (wheel == null) return;
        float angle = controls != null ? Math.Clamp(controls.LastSteer, -1f, 1f) * wheel.MaxAngle : wheel.Angle;
        if (angle == _shown) return;
        _shown = angle;
        for (int s = 0; s < SpokeAngles.Length; s++)
        {
            var dir = Direction(SpokeAngles[s] + angle);
            for (int i = 0; i < dotsPerSpoke; i++)
            {
                int k = s * dotsPerSpoke + i;
                if (k >= spokeDots.Length) return;
                spokeDots[k].AnchoredPosition = dir * (radius * (i + 1) / (dotsPerSpoke + 1));
            }
        }
        if (topMark != null) topMark.AnchoredPosition = Direction(angle) * radius;
    }

    /// <summary>On screen, y grows downwards; clockwise from straight up.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }
}
