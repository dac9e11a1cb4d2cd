using Lintas.Engine;
using Lintas.Engine.Language;

namespace Lintas.Game.Menu;

/// <summary>Every text the Keys page shows, in one place.</summary>
public static class KeysTexts
{
    // Keys of the texts the page's boxes show.
    public const string Title = "keys.title";
    public const string OpenButton = "keys.open";
    public const string Hint = "keys.hint";
    public const string KeyColumn = "keys.keyboard";
    public const string PadColumn = "keys.pad";
    public const string Defaults = "keys.defaults";
    public const string Swap = "keys.swap";
    public const string Cancel = "keys.cancel";
    public const string CancelHint = "keys.cancelHint";
    public const string Empty = "-";
    public static string DefaultsBack => Tr.Get("keys.defaultsBack");

    public static string PressFor(string action) => Tr.Format("keys.pressFor", action);
    public static string AlreadyUsed(Key key, string other) => Tr.Format("keys.alreadyUsed", Cap(key), other);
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
    public static string NotSaved(string reason) => Tr.Format("keys.notSaved", reason);

    // The actions with a name in the text table.
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        ["gas"] = Tr.Key("keys.action.gas"),
        ["brake"] = Tr.Key("keys.action.brake"),
        ["steerLeft"] = Tr.Key("keys.action.steerLeft"),
        ["steerRight"] = Tr.Key("keys.action.steerRight"),
        ["handbrake"] = Tr.Key("keys.action.handbrake"),
        ["horn"] = Tr.Key("keys.action.horn"),
        ["multiHorn"] = Tr.Key("keys.action.multiHorn"),
        ["signalLeft"] = Tr.Key("keys.action.signalLeft"),
        ["signalRight"] = Tr.Key("keys.action.signalRight"),
        ["hazards"] = Tr.Key("keys.action.hazards"),
        ["lamps"] = Tr.Key("keys.action.lamps"),
        ["highBeam"] = Tr.Key("keys.action.highBeam"),
        ["doors"] = Tr.Key("keys.action.doors"),
        ["wipers"] = Tr.Key("keys.action.wipers"),
        ["camera"] = Tr.Key("keys.action.camera"),
        ["passenger"] = Tr.Key("keys.action.passenger"),
        ["fuel"] = Tr.Key("keys.action.fuel"),
        ["ferry"] = Tr.Key("keys.action.ferry"),
        ["cleanView"] = Tr.Key("keys.action.cleanView"),
        ["back"] = Tr.Key("keys.action.back"),
        ["panel"] = Tr.Key("keys.action.panel"),
        ["photo"] = Tr.Key("keys.action.photo"),
    };

    /// <summary>The key of the action's name in the text table, or for an action without one its name in words.</summary>
    public static string LabelKey(string action) => Keys.TryGetValue(action, out var key) ? key : Label(action);

    /// <summary>The action's name as the player reads it; an action added later without a label reads as its
    /// own name in words ("photoMode" as "Photo mode").</summary>
    public static string Label(string action)
    {
        if (Keys.TryGetValue(action, out var key)) return Tr.Get(key);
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
