namespace Lintas.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light: the sun or moon (directional), a lamp (spot) or a small glow (point).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach in metres of point and spot lights.</summary>
    public float Range { get; set; } = 10f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Full cone angle in degrees of a spot light.</summary>
    public float SpotAngle { get; set; } = 60f;
    public bool Shadows { get; set; }
    /// <summary>A lamp that lights only after dark (a street lamp): the backend scales it by how dark the scene
    /// is, so it needs no switching, and beyond its lamp budget draws a soft pool of its light on the ground.</summary>
    public bool NightOnly { get; set; }
}

/// <summary>A screen-space glare drawn where its object appears, at <see cref="Brightness"/>.</summary>
public sealed class LensFlare : Component
{
    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
}
