using Lintas.Engine;

namespace Lintas.Content;

/// <summary>Scene-wide light that content sets up the same way in every scene.</summary>
public static class SceneLight
{
    /// <summary>A directional sun with the given colour and strength, shining along the given Euler angles,
    /// registered as the scene's sun, over a flat ambient light.</summary>
    public static Light Sun(Scene scene, Color ambient, Color color, float intensity, float pitch, float yaw, bool shadows = false)
    {
        scene.Render.AmbientLight = ambient;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        light.Shadows = shadows;
        sun.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0);
        scene.Render.Sun = light;
        return light;
    }
}
