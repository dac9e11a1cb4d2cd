namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public void NightLampsOnOff()
    {
    }

    public void DimOn()
    {
    }

    public void DimOff()
    {
    }

    public void BackLampPress()
    {
    }

    public void BrakeLampPress()
    {
    }

    public void BackBrakeLampUnpress()
    {
    }

    public void OffBusSigns()
    {
    }

    public void SignLeftSet()
    {
    }

    public void SignRightSet()
    {
    }

    public void SignHazardSet()
    {
    }

    public void SignLeftBeepingOn()
    {
    }

    public void SignLeftBeepingOff()
    {
    }

    public void SignRightBeepingOn()
    {
    }

    public void SignRightBeepingOff()
    {
    }

    public void SignHazardBeepingOn()
    {
    }

    public void SignHazardBeepingOff()
    {
    }
}
