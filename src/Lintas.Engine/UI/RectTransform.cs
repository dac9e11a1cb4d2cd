using System.Numerics;

namespace Lintas.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle. Anchors are fractions of the parent (0,0 top left,
/// 1,1 bottom right); the pivot is a fraction of this rectangle; positions and sizes are in canvas units, y down.
/// The transform's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors and size for a fixed-size element placed relative to one anchor point of its parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parentT = Transform.Parent;
            var parentRt = parentT?.GameObject.GetComponent<RectTransform>();
            if (parentRt != null) return RectIn(parentRt.CanvasRect);
            var own = GameObject.GetComponent<Canvas>();
            var canvasRect = (own ?? parentT?.GameObject.GetComponentInParent<Canvas>())?.CanvasRect ?? new Rect(0, 0, 1280, 720);
            return own != null ? canvasRect : RectIn(canvasRect);
        }
    }

    /// <summary>The rectangle this element takes inside a parent rectangle (canvas units). Drawing walks the
    /// tree once and passes each parent's rectangle down instead of asking every element to climb to the root.</summary>
    public Rect RectIn(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        var scale = Transform.LocalScale;
        float w = (ax1 - ax0 + SizeDelta.X) * scale.X;
        float h = (ay1 - ay0 + SizeDelta.Y) * scale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return CanvasRect.Scaled(canvas?.ScaleFactor ?? 1f);
        }
    }
}
