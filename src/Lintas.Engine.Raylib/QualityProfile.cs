namespace Lintas.Engine.Raylib;

/// <summary>What each of the engine's quality levels costs and shows in the window.</summary>
public readonly record struct QualityProfile(
    float RenderScale,
    float DrawDistance,
    bool Shadows,
    int RainDrops,
    int LightsPerFrame,
    bool SmoothUi,
    int MirrorsPerFrame,
    int ShadowMapSize = 0,
    float ShadowReach = 0f,
    int ShadowSamples = 0,
    bool WetRoads = false,
    bool LampPools = false,
    float DetailCut = 1f)
{
    // DetailCut: how many times sooner than designed plainer versions of far things take over (Auto's second knob).
    // Very Low .. Ultra. Scales above 1 render more pixels than the window and filter them down: the
    // anti-aliasing of the top levels, which works on any GL driver and can change while the game runs.
    // Each mirror in view costs a pass of the whole scene: up to High they take turns, one a frame.
    // Below High a soft blob stands in for the sun's shadow under each vehicle; from High on the sun casts
    // real shadows over a square around the bus, wider and softer at the top levels.
    private static readonly QualityProfile[] Levels =
    [
        new(0.5f, 150f, false, 150, 2, false, 1),
        new(0.7f, 250f, false, 300, 3, true, 1, WetRoads: true),
        new(0.85f, 400f, false, 600, 4, true, 1, WetRoads: true, LampPools: true),
        new(1f, 600f, true, 900, 6, true, 1, 1024, 45f, 1, true, true),
        new(1.25f, 1000f, true, 1300, 8, true, 2, 2048, 60f, 2, true, true),
        new(1.5f, 1600f, true, 1800, 8, true, 3, 2048, 80f, 2, true, true),
    ];

    /// <summary>Auto is High with the scale and the far detail it has settled on; the host puts those in.</summary>
    public static QualityProfile For(int level) =>
        level == QualitySettings.Auto ? Levels[QualitySettings.High] : Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
