namespace Lintas.Engine;

/// <summary>
/// Marks a component field that only the scene content fills. The content lint builds every scene and reports each
/// marked field left empty (for an array: empty, or with an empty slot), so a scene cannot forget what its
/// components look for.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SceneSetAttribute : Attribute
{
    /// <summary>The field may stay empty (a scene without a train, say).</summary>
    public bool Optional { get; init; }

    /// <summary>When set, the field is needed only in scenes whose name starts with this text.</summary>
    public string? Only { get; init; }
}
