using System.Numerics;

namespace Lintas.Engine.Raylib;

/// <summary>
/// The light of one frame as the shader takes it, worked out from what the scene sets (sun, flat ambient, fog)
/// and how wet it is. Kept apart from the drawing so its rules can be checked without a window.
/// </summary>
internal readonly record struct SceneLighting(
    Vector3 Sun,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 Fog,
    float FogDensity,
    float Exposure,
    float Night,
    float Wet,
    float LampGain,
    float LampReach)
{
    /// <summary>How bright the scene is (sun plus ambient) at and above which it counts as full day, and at and
    /// below which as night.</summary>
    internal const float DayLevel = 0.9f, NightLevel = 0.2f;

    /// <summary>A lamp by day keeps this share of its strength and of its reach: it lights its lens and a small
    /// patch around it, not the road, as the eye set for daylight sees it.</summary>
    internal const float DayLampGain = 0.2f, DayLampReach = 0.3f;

    /// <summary>The overcast of full rain: sunlight and ambient left, fog thickened.</summary>
    internal const float RainSun = 0.3f, RainAmbient = 0.75f, RainFog = 2.5f;

    /// <summary>Exposure at full day and at full night: noon is held back from washing out, night is lifted
    /// enough that the road and the shapes beside it still read.</summary>
    internal const float DayExposure = 0.95f, NightExposure = 1.7f;

    internal static readonly Vector3 RainGrey = new(0.52f, 0.55f, 0.58f);

    public static SceneLighting For(Vector3 sun, Vector3 sunDir, Vector3 ambient, Vector3 fog, float fogDensity, float wet)
    {
        wet = MathUtil.Clamp01(wet);
        // Daylight falls off as the sun sinks towards the horizon.
        float height = MathUtil.Clamp01(-sunDir.Y * 2f + 0.2f);
        float level = Luma(sun) * height + Luma(ambient);
        float night = 1f - SmoothStep(NightLevel, DayLevel, level);

        float sunKeep = 1f - (1f - RainSun) * wet;
        float ambKeep = 1f - (1f - RainAmbient) * wet;
        // Rain washes the colour out of the ambient light towards an even grey of the same brightness.
        var amb = Vector3.Lerp(ambient, new Vector3(Luma(ambient)), 0.6f * wet) * ambKeep;
        var fogColour = RainyFog(fog, wet);
        // The exposure follows the hour, not the weather, so rain reads as a darker day and not as the same day.
        float exposure = DayExposure + (NightExposure - DayExposure) * night;
        float daylight = 1f - night;
        return new SceneLighting(
            sun * sunKeep,
            amb * new Vector3(1.0f, 1.02f, 1.08f),
            amb * new Vector3(0.55f, 0.52f, 0.45f),
            fogColour,
            fogDensity * (1f + (RainFog - 1f) * wet),
            exposure,
            night,
            wet,
            1f - (1f - DayLampGain) * daylight,
            1f - (1f - DayLampReach) * daylight);
    }

    /// <summary>Fog in rain: a grey no brighter than the hour's own fog.</summary>
    internal static Vector3 RainyFog(Vector3 fog, float wet) =>
        Vector3.Lerp(fog, RainGrey * MathF.Min(1f, MathF.Max(Luma(fog), 0.02f) / Luma(RainGrey)), 0.7f * MathUtil.Clamp01(wet));

    internal static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    private static float SmoothStep(float a, float b, float x)
    {
        float t = MathUtil.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    /// <summary>The tone curve of the shader, for checks on the CPU side.</summary>
    internal static float Tone(float x) => Math.Clamp(x * (2.51f * x + 0.03f) / (x * (2.43f * x + 0.59f) + 0.14f), 0f, 1f);
}
