using Lintas.Engine;

namespace Lintas.Content.Ground;

/// <summary>What a scene's land is made of: its grass, bare soil and sand, how high its hills rise and how much of
/// its level farmland is rice.</summary>
public sealed record GroundLook(Color Grass, Color Soil, Color Sand, float Relief, float Fields)
{
    public static readonly Color DefaultGrass = new(0.36f, 0.52f, 0.3f);
    public static readonly Color DefaultSoil = new(0.5f, 0.38f, 0.25f);
    public static readonly Color DefaultSand = new(0.84f, 0.77f, 0.58f);
    public const float DefaultRelief = 26f;
    public const float DefaultFields = 0.35f;
}
