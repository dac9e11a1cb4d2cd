namespace Lintas.Engine;

/// <summary>Draws a mesh with its own material instance at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material _material = new();

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>This renderer's own material; changing it changes only this renderer.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? new Material();
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Drawn by every camera but the one on the screen: the bus's shell while the view sits inside it, still
    /// seen in the mirrors and the minimap.</summary>
    public bool HiddenFromMainView { get; set; }
}
