using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>
/// Binds the pedals to the rear lamps, whichever way they are worked (on-screen pedal, keys, triggers): pressing
/// the brake lights the brake lamps, pressing the gas while the bus travels backwards the reversing lamps, and
/// letting go returns the lamps to the night-lamp state; the air brake hisses as the brake is let off.
/// </summary>
public sealed class PedalLamps : Component
{
    private bool _brake, _gas;

    protected override void Update()
    {
        var panel = BusOtherBtns.instance;
        var controls = DrivingControls.Current;
        if (panel == null || controls == null) return;
        bool brake = controls.LastBrake > 0.05f;
        bool gas = controls.LastGasInput > 0.05f;
        if (brake && !_brake) panel.BrakeLampPress();
        if (gas && !_gas) panel.BackLampPress();
        if (!brake && _brake)
        {
            panel.BackBrakeLampUnpress();
            panel.BrakeSound();
        }
        if (!gas && _gas) panel.BackBrakeLampUnpress();
        _brake = brake;
        _gas = gas;
    }
}
