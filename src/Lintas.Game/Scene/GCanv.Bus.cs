using Lintas.Game.Bus;

namespace Lintas.Game.Scene;

/// <summary>What the HUD switches on the bus body.</summary>
public sealed partial class GCanv
{
    private static void SetEmptyFuelSound(bool on)
    {
        var sound = BusLiv.instance?.emptyFuelAu;
        if (sound != null && sound.ActiveSelf != on) sound.SetActive(on);
    }
}
