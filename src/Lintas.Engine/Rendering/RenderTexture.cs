namespace Lintas.Engine;

/// <summary>A picture a camera draws into and a material shows (a mirror). The size is the one at the normal
/// graphics level; the backend scales it with the level as it scales the screen.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
}
