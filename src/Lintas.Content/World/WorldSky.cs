using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Content.World;

/// <summary>The day-and-night clock of a driving scene with its stage times and colours, the sky, fog and the
/// rain, and the minimap rig that carries the rain along with the bus.</summary>
public static class WorldSky
{
    public static readonly WorldTime Dawn = new(5, 15);
    public static readonly WorldTime Day = new(6, 30);
    public static readonly WorldTime Dusk = new(17, 30);
    public static readonly WorldTime Night = new(18, 45);

    /// <summary>Builds the clock around <paramref name="player"/> (sun and moon circle it) and the scene's sky.</summary>
    public static DayNightController Clock(Scene scene, Transform? player)
    {
        var rs = scene.Render;
        rs.Fog = true;
        rs.FogDensity = 0.0035f;
        rs.Skybox ??= new Material("sky");
        rs.Skybox.SetFloat("_Blend", 0f);

        var go = new GameObject("DayNightController");
        var c = go.AddComponent<DayNightController>();
        c.DawnTime = Dawn;
        c.DayTime = Day;
        c.DuskTime = Dusk;
        c.NightTime = Night;
        // Dawn warm and hazy, day clear, dusk orange, night deep blue; ambient follows darker.
        c.DawnFog = new Color(0.86f, 0.66f, 0.55f, 1f);
        c.DayFog = new Color(0.74f, 0.82f, 0.9f, 1f);
        c.DuskFog = new Color(0.85f, 0.5f, 0.32f, 1f);
        c.NightFog = new Color(0.04f, 0.05f, 0.09f, 1f);
        c.DawnAmbience = new Color(0.5f, 0.4f, 0.38f, 1f);
        c.DayAmbience = new Color(0.52f, 0.54f, 0.58f, 1f);
        c.DuskAmbience = new Color(0.48f, 0.34f, 0.28f, 1f);
        c.NightAmbience = new Color(0.13f, 0.14f, 0.22f, 1f);
        c._currentStage = DayStages.Night;
        c.Player = player;
        c.SunMoonRotationRadius = 700f;
        c.SunScale = new Vector3(45f);
        c.MoonScale = new Vector3(28f);
        c.SunLightColour = new Color(1f, 0.95f, 0.82f, 1f);
        c.MaxSunlightIntensity = 1.05f;
        c.SunFlare = new Color(1f, 0.95f, 0.8f, 1f);
        c.SunFlareBrightness = 0.6f;
        return c;
    }

    /// <summary>The minimap with the rain beside it under one parent, as the minimap expects. The camera hangs
    /// looking down from the object the minimap moves and turns, so a turn about the vertical keeps its tilt.</summary>
    public static Minimap MinimapRig(float height = 120f, bool rotate = false)
    {
        var rig = new GameObject("MinimapRig");
        var holder = new GameObject("Minimap", rig.Transform);
        holder.Transform.Position = new Vector3(0, height, 0);
        var cam = new GameObject("MinimapCamera", holder.Transform);
        cam.Transform.LocalRotation = MathUtil.Euler(-90f, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 60f;
        camera.Viewport = new Lintas.Engine.UI.Rect(0.78f, 0.04f, 0.2f, 0.3f);
        camera.Depth = 1;
        var map = holder.AddComponent<Minimap>();
        map.rotateMinimap = rotate;
        Rain(rig.Transform, height);
        return map;
    }

    /// <summary>The rain effect "Rain": falling streaks in a box that rides with the minimap, and its sound.</summary>
    public static GameObject Rain(Transform? parent, float height)
    {
        var rain = new GameObject(DayNightController.RainObjectName, parent);
        rain.Transform.Position = new Vector3(0, height, 0);
        // The box hangs from the minimap's height down to the road.
        var drops = new GameObject("Drops", rain.Transform);
        drops.Transform.LocalPosition = new Vector3(0, -height + 10f, 0);
        var e = drops.AddComponent<RainEmitter>();
        e.Area = new Vector3(60f, 24f, 60f);
        e.MaxDrops = 2200;
        var sound = drops.AddComponent<AudioSource>();
        sound.Clip = WorldSounds.Rain;
        sound.Loop = true;
        sound.PlayOnEnable = true;
        sound.Volume = 0.6f;
        return rain;
    }
}
