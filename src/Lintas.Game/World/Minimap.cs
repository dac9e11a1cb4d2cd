using System.Numerics;
using Lintas.Engine;
using Lintas.Game.Scene;

namespace Lintas.Game.World;

/// <summary>Keeps the minimap camera above the bus at its own height, optionally turned with the bus, and carries
/// the rain along.</summary>
public sealed class Minimap : Component
{
    public GameObject? bus;
    public bool rotateMinimap;
    public GameObject? rain;

    protected override void Start()
    {
        bus = GameMgr.instance?.bus;
        var parent = Transform.Parent;
        rain = parent != null
            ? parent.Find(DayNightController.RainObjectName)?.GameObject
            : GameObject.Scene.FindIncludingInactive(DayNightController.RainObjectName);
    }

    protected override void LateUpdate()
    {
        if (bus == null) return;
        var b = bus.Transform.Position;
        float h = Transform.Position.Y;
        Transform.Position = new Vector3(b.X, h, b.Z);
        if (rotateMinimap) Transform.Rotation = MathUtil.Euler(0f, bus.Transform.EulerAngles.Y, 0f);
        if (rain != null) rain.Transform.Position = new Vector3(b.X, h, b.Z);
    }
}
