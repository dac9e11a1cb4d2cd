using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>What a key cap or a hint writes for a key and a pad button, for the device the player uses.</summary>
public static class KeyCaps
{
    /// <summary>The gear keys, P R N D: the number row, and the pad's d-pad round from the left.</summary>
    public static readonly Key[] GearKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
    public static readonly Key[] GearPad = [Key.PadLeft, Key.PadDown, Key.PadRight, Key.PadUp];

    /// <summary>Gamepad buttons in letters the game's font has.</summary>
    public static string PadName(Key pad) => pad switch
    {
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        Key.PadStart => "Start",
        Key.PadSelect => "Back",
        Key.PadLeftStick => "LS",
        Key.PadRightStick => "RS",
        Key.PadUp => "D↑",
        Key.PadDown => "D↓",
        Key.PadLeft => "D←",
        Key.PadRight => "D→",
        _ => KeyNames.Short(pad),
    };

    /// <summary>The keyboard key alone, the pad button alone (the key where the button has none), or both for a
    /// pointer player who may reach for either. Empty when there is nothing to press.</summary>
    public static string Text(Key key, Key pad, InputDevice device)
    {
        if (device == InputDevice.Keyboard && key != Key.None) return KeyNames.Short(key);
        if (device == InputDevice.Pad && pad != Key.None) return PadName(pad);
        if (key == Key.None) return pad == Key.None ? "" : PadName(pad);
        return pad == Key.None || device == InputDevice.Keyboard ? KeyNames.Short(key) : KeyNames.Short(key) + "/" + PadName(pad);
    }

    /// <summary>The first keyboard key and the first pad button the map binds to an action.</summary>
    public static (Key key, Key pad) Bound(KeyMap map, string action)
    {
        Key key = Key.None, pad = Key.None;
        var keys = map.KeysFor(action);
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k >= Key.PadA) { if (pad == Key.None) pad = k; }
            else if (key == Key.None) key = k;
        }
        return (key, pad);
    }
}
