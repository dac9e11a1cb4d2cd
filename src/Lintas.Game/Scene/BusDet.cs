using Lintas.Engine;

namespace Lintas.Game.Scene;

/// <summary>
/// The bus's sense of touch: turns contacts and trigger volumes into game events by the other party's tag
/// (traffic, trains, stops, fuel stations, ferry deck and exit, sea).
/// </summary>
public sealed partial class BusDet : Component
{
    public static BusDet? instance { get => SceneRegistry.Get<BusDet>(); set => SceneRegistry.Set(value); }

    /// <summary>The fuel-station trigger the bus touched last.</summary>
    public Transform? fuelpointPrt;

    /// <summary>The ferry the bus stands on; empty when off every deck.</summary>
    public Transform? shipMove;

    protected override void Awake() => instance = this;
}
