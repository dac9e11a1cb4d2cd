using System.Numerics;

namespace Lintas.Engine.UI;

/// <summary>
/// Root of a screen-space UI. Its children are laid out in canvas units against <see cref="ReferenceResolution"/>,
/// scaled to the window by matching width and height as <see cref="MatchWidthOrHeight"/> says (0 width, 1 height).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortingOrder { get; set; }
    /// <summary>Scale so the whole reference rectangle fits the window, whatever its shape: nothing laid out across
    /// the reference width or height is cut; the extra room goes to the sides or below.</summary>
    public bool FitReference { get; set; }

    public float ScaleFactor
    {
        get
        {
            var screen = GameObject.Scene.Engine.Screen;
            if (FitReference) return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
            float lw = MathF.Log2(screen.Width / ReferenceResolution.X);
            float lh = MathF.Log2(screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas rectangle in canvas units (the whole screen).</summary>
    public Rect CanvasRect
    {
        get
        {
            var screen = GameObject.Scene.Engine.Screen;
            float k = ScaleFactor;
            return new Rect(0, 0, screen.Width / k, screen.Height / k);
        }
    }
}
