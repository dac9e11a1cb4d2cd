using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Ground;

/// <summary>Keeps the sea moving: its surface drifts with the wind by one repeat of its ripples and starts again
/// (the same picture, so no jump shows), and rises and falls a hand's breadth on a slow swell.</summary>
public sealed class SeaSwell : Component
{
    public Vector3 rest;
    /// <summary>Metres after which the ripple picture repeats.</summary>
    public float period = SeaSurface.RipplePeriod;
    /// <summary>Metres a second the ripples drift, along the surface's own +X and +Z.</summary>
    public Vector2 drift = new(0.45f, 0.2f);
    public float swell = 0.05f;

    protected override void Update()
    {
        float t = Time.TimeSinceSceneLoad;
        float x = drift.X * t % period, z = drift.Y * t % period;
        float y = swell * MathF.Sin(t * 0.7f);
        Transform.LocalPosition = rest + new Vector3(x, y, z);
    }
}
