namespace Lintas.Engine;

/// <summary>Text drawn in the world on its object's plane (city signs), facing +Z.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in metres.</summary>
    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
}
