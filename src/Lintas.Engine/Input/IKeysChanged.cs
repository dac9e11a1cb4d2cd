namespace Lintas.Engine;

/// <summary>A component that names the player's keys (a key cap, a hint) and names them again when the key map
/// changes: a key rebound or the defaults put back.</summary>
public interface IKeysChanged
{
    void KeysChanged();
}
