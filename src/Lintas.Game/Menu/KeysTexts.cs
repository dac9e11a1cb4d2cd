using Lintas.Engine;

namespace Lintas.Game.Menu;

/// <summary>Every text the Keys page shows, in one place.</summary>
public static class KeysTexts
{
    public const string Title = "Keys";
    public const string OpenButton = "Keys";
    public const string Hint = "Pick a key or button, then press the new one";
    public const string KeyColumn = "Keyboard";
    public const string PadColumn = "Pad";
    public const string Defaults = "Defaults";
    public const string Swap = "Swap";
    public const string Cancel = "Cancel";
    public const string Empty = "-";
    public const string CancelHint = "Esc or B cancels";
    public const string DefaultsBack = "Default keys back";

    public static string PressFor(string action) => "Press a key or pad button for " + action;
    public static string AlreadyUsed(Key key, string other) => Cap(key) + " is already used by " + other;
    public static string Bound(string action, Key key) => action + ": " + Cap(key);

    /// <summary>A key or pad button in letters the menu's font has.</summary>
    public static string Cap(Key key) => key switch
    {
        Key.None => Empty,
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadStart => "Start",
        Key.PadSelect => "Select",
        Key.PadUp => "Pad ↑",
        Key.PadDown => "Pad ↓",
        Key.PadLeft => "Pad ←",
        Key.PadRight => "Pad →",
        Key.PadLeftStick => "L3",
        Key.PadRightStick => "R3",
        _ => KeyNames.Short(key),
    };
    public static string NotSaved(string reason) => "Keys not saved (" + reason + "); they work until the game closes";

    private static readonly Dictionary<string, string> Labels = new(StringComparer.Ordinal)
    {
        ["gas"] = "Gas",
        ["brake"] = "Brake",
        ["steerLeft"] = "Steer left",
        ["steerRight"] = "Steer right",
        ["handbrake"] = "Handbrake",
        ["horn"] = "Horn",
        ["multiHorn"] = "Multi-tone horn",
        ["signalLeft"] = "Left signal",
        ["signalRight"] = "Right signal",
        ["hazards"] = "Hazard lights",
        ["lamps"] = "Lamps",
        ["highBeam"] = "High beam",
        ["doors"] = "Doors",
        ["wipers"] = "Wipers",
        ["camera"] = "Camera",
        ["passenger"] = "Passengers",
        ["fuel"] = "Fuel",
        ["ferry"] = "Ferry",
        ["cleanView"] = "Clean view",
        ["back"] = "Back",
    };

    /// <summary>The action's name as the player reads it; an action added later without a label reads as its
    /// own name in words ("photoMode" as "Photo mode").</summary>
    public static string Label(string action)
    {
        if (Labels.TryGetValue(action, out var l)) return l;
        var sb = new System.Text.StringBuilder(action.Length + 4);
        for (int i = 0; i < action.Length; i++)
        {
            char c = action[i];
            if (i == 0) sb.Append(char.ToUpperInvariant(c));
            else if (char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
