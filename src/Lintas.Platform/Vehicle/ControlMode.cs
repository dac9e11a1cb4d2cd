namespace Lintas.Platform.Vehicle;

/// <summary>How the player steers on screen; the numbers are the stored setting's values.</summary>
public enum ControlMode
{
    SteeringWheel = 0,
    Buttons = 1,
    Tilt = 2,
}
