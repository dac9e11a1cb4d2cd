namespace Lintas.Game.Bus;

public sealed partial class BusLiv
{
    public void FLampOn()
    {
    }

    public void FLampOff()
    {
    }

    public void FLampDimOn()
    {
    }

    public void FLampDimOff()
    {
    }

    public void RLampOn()
    {
    }

    public void RLampOff()
    {
    }

    public void RLampBackOn()
    {
    }

    public void RLampBrakeOn()
    {
    }

    public void RLampBackBrakeOff()
    {
    }
}
