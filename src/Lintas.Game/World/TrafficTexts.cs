using Lintas.Engine.Language;

namespace Lintas.Game.World;

public static class TrafficTexts
{
    /// <summary>The bus went into a junction against a red light; there is no charge for it.</summary>
    public static string RanRedLight => Tr.Get("note.ranRedLight");
}
