namespace Lintas.Game.Menu;

/// <summary>The graphics page's line under its options, per level: the keys of the text table.</summary>
public static class GraphicsTexts
{
    public const string VeryLow = "graphics.note.veryLow";
    public const string Low = "graphics.note.low";
    public const string Medium = "graphics.note.medium";
    public const string High = "graphics.note.high";
    public const string VeryHigh = "graphics.note.veryHigh";
    public const string Ultra = "graphics.note.ultra";
    public const string Auto = "graphics.note.auto";

    public static readonly string[] Levels = [VeryLow, Low, Medium, High, VeryHigh, Ultra, Auto];

    /// <summary>The key for a stored level; an unknown one reads as the level the game would use for it.</summary>
    public static string For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
