using System.Numerics;

namespace Lintas.Engine;

/// <summary>Static view of the loaded scene's physics world.</summary>
public static class Physics
{
    private static PhysicsWorld? World => GameEngine.Current.Scenes.ActiveScene?.Physics;

    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0, -9.81f, 0);
        set { if (World != null) World.Gravity = value; }
    }

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, bool hitTriggers = false)
    {
        var w = World;
        if (w == null) { hit = default; return false; }
        return w.Raycast(origin, direction, out hit, maxDistance, hitTriggers);
    }
}
