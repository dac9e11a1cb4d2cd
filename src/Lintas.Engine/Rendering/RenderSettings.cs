namespace Lintas.Engine;

/// <summary>Scene-wide look: fog, flat ambient light and the sky material (its "_Blend" goes 0 day to 1 night).</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f, 1f);
    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.002f;
    public Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f, 1f);
    public Material? Skybox { get; set; }
    public Light? Sun { get; set; }
}
