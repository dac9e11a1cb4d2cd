using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>The scene's traffic car templates, which every spawner draws from.</summary>
public sealed class LandVehicleList : Component
{
    public static LandVehicleList? instance { get => SceneRegistry.Get<LandVehicleList>(); set => SceneRegistry.Set(value); }

    [SceneSet] public Prefab?[] vhclObjs = [];

    /// <summary>Every traffic car of the scene, for junctions to look along the roads.</summary>
    public readonly List<LandVehicle> cars = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
