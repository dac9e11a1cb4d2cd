using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>The click of panel buttons and of lamp switches; clicks overlap rather than cut each other.</summary>
public sealed class SoundMgr : Component
{
    public AudioSource? buttonAu;
    public AudioSource? lampAu;

    public void PlayButtonAu() => buttonAu?.PlayOneShot(buttonAu.Clip);

    public void PlayLampAu() => lampAu?.PlayOneShot(lampAu.Clip);
}
