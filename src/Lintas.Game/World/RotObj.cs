using System.Numerics;
using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>Turns its object steadily around its parent about the world up axis (the menu's circling camera).</summary>
public sealed class RotObj : Component
{
    public Transform? customPivot;
    public float speed;

    protected override void Start()
    {
        customPivot = Transform.Parent;
        speed = Prefs.GetFloat("RotSpeed");
    }

    protected override void Update()
    {
        var pivot = customPivot != null ? customPivot.Position : Vector3.Zero;
        Transform.RotateAround(pivot, Vector3.UnitY, speed * Time.DeltaTime);
    }
}
