namespace Lintas.Game.World;

/// <summary>What the traffic says to the player.</summary>
public static class TrafficTexts
{
    /// <summary>The bus went into a junction against a red light; there is no charge for it.</summary>
    public const string RanRedLight = "You drove through a red light";
}
