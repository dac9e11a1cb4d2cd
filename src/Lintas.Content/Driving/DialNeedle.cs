using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Content.Driving;

/// <summary>Draws a dial's needle as a row of dots along the angle its node is turned to, since screen images
/// are drawn upright.</summary>
public sealed class DialNeedle : Component
{
    public float radius = 60f;
    private RectTransform[] _dots = [];
    private float _shownAngle = float.NaN;

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        _dots = new RectTransform[n];
        for (int i = 0; i < n; i++) _dots[i] = Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!;
    }

    protected override void LateUpdate()
    {
        // The HUD turns the node by minus the needle's angle about the screen normal.
        var q = Transform.LocalRotation;
        float angle = -2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
        if (angle == _shownAngle) return;
        _shownAngle = angle;
        float rad = angle * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        for (int i = 0; i < _dots.Length; i++)
        {
            float r = radius * (i + 1) / _dots.Length;
            _dots[i].AnchoredPosition = dir * r;
        }
    }

    /// <summary>A needle node of <paramref name="dots"/> round dots, centred in its dial.</summary>
    public static RectTransform Build(string name, Transform dial, float radius, int dots, Color color)
    {
        var go = new GameObject(name, dial);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < dots; i++)
        {
            var dot = new GameObject("Dot" + i, go.Transform);
            float size = 9f - 4f * i / Math.Max(1, dots - 1);
            dot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var img = dot.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.Color = color;
            img.RaycastTarget = false;
        }
        go.AddComponent<DialNeedle>().radius = radius;
        return rt;
    }
}
