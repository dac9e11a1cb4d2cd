namespace Lintas.Platform.Vehicle;

/// <summary>The follow camera's views, in the order the camera button steps through them.</summary>
public enum CameraMode
{
    ThirdPerson,
    Top,
    Cockpit,
}
