namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public void LeftDoorRot()
    {
    }

    public void RightDoorRot()
    {
    }

    public void BackDoorRot()
    {
    }

    public void WipeOnOff()
    {
    }

    public void HornOn()
    {
    }

    public void HornOff()
    {
    }

    public void TeloletPlay()
    {
    }

    public void BrakeSound()
    {
    }

    /// <summary>Toggles the handbrake; releasing is refused while passengers walk.</summary>
    public void HandBraking()
    {
    }

    public void LoadUnloadPassengers()
    {
    }

    /// <summary>The gear selector: 0 P, 1 R, 2 N, 3 D.</summary>
    public void ChangeGearStatus(int value)
    {
    }
}
