using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>Windows that light up at night (houses, halls, a bus's saloon) carry one material name, so the
/// renderer's night light finds them without knowing the models.</summary>
public static class Glazing
{
    public const string WindowMaterial = "Window";

    /// <summary>Tinted glass of a window, dark by day.</summary>
    public static readonly Color Tint = new(0.16f, 0.22f, 0.27f, 1f);

    public static MeshRenderer Mark(MeshRenderer r)
    {
        r.Material.Name = WindowMaterial;
        // A lit room behind the glass after dark; a caller that wants it dark sets it back.
        r.Material.NightEmission = Scenes.Props.LitWindow;
        return r;
    }
}
