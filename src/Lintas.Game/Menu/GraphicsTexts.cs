namespace Lintas.Game.Menu;

/// <summary>What each graphics level shows, as the graphics page tells the player (one line a level, in the order
/// of the stored levels, Auto last).</summary>
public static class GraphicsTexts
{
    public const string VeryLow = "Half-size picture, 150 m in view, a soft shade under each vehicle, 2 lamps lit at once";
    public const string Low = "70 % picture, 250 m in view, soft shades, wet roads that shine in rain, 3 lamps";
    public const string Medium = "85 % picture, 400 m in view, soft shades, wet roads, pools of street light, 4 lamps";
    public const string High = "Full picture, 600 m in view, sun shadows 45 m round the bus, wet roads, 6 lamps";
    public const string VeryHigh = "Smoothed edges, 1 km in view, soft sun shadows 60 m round the bus, 8 lamps, two mirrors";
    public const string Ultra = "Smoothest edges, 1.6 km in view, soft sun shadows 80 m round the bus, 8 lamps, every mirror";
    public const string Auto = "High's look, the picture drawn at 50 to 100 % of the window to hold 60 frames a second";

    private static readonly string[] Levels = [VeryLow, Low, Medium, High, VeryHigh, Ultra, Auto];

    /// <summary>The line for a stored level; an unknown one reads as the level the game would use for it.</summary>
    public static string For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
