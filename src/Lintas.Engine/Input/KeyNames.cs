/*
 * Converts between key names and Key values in two separate ways. KeyMap.Parse reads each name
 * through TryParse, which takes the enum names that KeyMap.Serialize writes plus some aliases,
 * while Short makes compact labels for display, where left and right modifiers share one label.
 */
namespace Lintas.Engine;

/// <summary>Key names as a player writes them in the key file and reads them on a button hint.</summary>
public static class KeyNames
{
    public static bool TryParse(string text, out Key key)
    {
        text = text.Trim();
        // A lone digit means the key with that digit: "5" becomes "Digit5" here, before the
        // numeric check below would turn it down.
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) text = "Digit" + text;
        switch (text.ToLowerInvariant())
        {
            case "esc": text = "Escape"; break;
            case "return": text = "Enter"; break;
            case "ctrl": text = "LeftControl"; break;
            case "shift": text = "LeftShift"; break;
            case "alt": text = "LeftAlt"; break;
        }
        // Enum.TryParse also accepts numbers, so "12" could pass as whichever key has that value;
        // the int check refuses it.
        if (Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None
            && !int.TryParse(text, out _))
            return true;
        // A refused number or undefined value may already be in key, so it is cleared.
        key = Key.None;
        return false;
    }

    /// <summary>A few characters for a hint on a button.</summary>
    public static string Short(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.PadA => "Ⓐ",
        Key.PadB => "Ⓑ",
        Key.PadX => "Ⓧ",
        Key.PadY => "Ⓨ",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        _ => key.ToString(),
    };
}
