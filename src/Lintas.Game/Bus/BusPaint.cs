using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>The one rule for a bus's paint, shared by the garage bus and the driven bus so they always match.</summary>
internal static class BusPaint
{
    /// <summary>The built-in livery the stored choice names, or the first when the number is out of range.</summary>
    public static Texture2D? BuiltIn(Texture2D?[] livery, int livNo)
    {
        if (livery.Length == 0) return null;
        return (uint)livNo < (uint)livery.Length && livery[livNo] != null ? livery[livNo] : livery[0];
    }

    /// <summary>Puts <paramref name="tex"/> on the body, the three doors and the rear mirror, in that order.</summary>
    public static void Apply(Texture2D? tex, MeshRenderer? body, MeshRenderer? leftDoor, MeshRenderer? rightDoor, MeshRenderer? backDoor, MeshRenderer? mirror)
    {
        if (tex == null) return;
        body?.Material.SetTexture(Material.BaseMap, tex);
        leftDoor?.Material.SetTexture(Material.BaseMap, tex);
        rightDoor?.Material.SetTexture(Material.BaseMap, tex);
        backDoor?.Material.SetTexture(Material.BaseMap, tex);
        mirror?.Material.SetTexture(Material.BaseMap, tex);
    }
}
