namespace Lintas.Engine;

/// <summary>Which kind of device the player last used; the HUD shows the controls that fit it.</summary>
public enum InputDevice
{
    Keyboard,
    Pad,
    Pointer,
}
