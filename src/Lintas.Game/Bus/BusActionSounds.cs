using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>
/// Sounds of the bus's moving parts that follow the panel's state: a door's hiss and thump when it opens or
/// closes, the handbrake's valve, and footsteps while passengers walk through the door.
/// </summary>
public sealed class BusActionSounds : Component
{
    public AudioSource? leftDoorAu;
    public AudioSource? rightDoorAu;
    public AudioSource? backDoorAu;
    public AudioSource? handbrakeAu;
    public AudioSource? stepsAu;

    private bool _left, _right, _back, _brake, _walking, _known;

    protected override void Update()
    {
        var panel = BusOtherBtns.instance;
        var body = BusLiv.instance;
        if (panel == null) return;
        bool walking = body != null && body.pasStillMove;
        // The first frame only learns the state: a scene that starts braked makes no sound for it.
        if (_known)
        {
            if (panel.leftDoorOpen != _left) Restart(leftDoorAu);
            if (panel.rightDoorOpen != _right) Restart(rightDoorAu);
            if (panel.backDoorOpen != _back) Restart(backDoorAu);
            if (panel.onHandBrake != _brake) Restart(handbrakeAu);
            if (walking != _walking && stepsAu != null)
            {
                stepsAu.Loop = true;
                if (walking) stepsAu.Play();
                else stepsAu.Stop();
            }
        }
        _known = true;
        _left = panel.leftDoorOpen;
        _right = panel.rightDoorOpen;
        _back = panel.backDoorOpen;
        _brake = panel.onHandBrake;
        _walking = walking;
    }

    private static void Restart(AudioSource? au)
    {
        if (au == null) return;
        au.Stop();
        au.Play();
    }
}
