namespace Lintas.Engine;

/// <summary>Why a sound was not decoded, so the player hears the real reason (a long song is not "damaged").</summary>
public enum SoundRefusal
{
    None,
    NotASound,
    Damaged,
    TooLong,
}
