using System.Numerics;

namespace Lintas.Engine;

/// <summary>An object template: a builder that makes a fresh copy of a hierarchy. Components of the copy are
/// created only after the whole copy is built and its fields are assigned, as with a scene load.</summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var scene = GameEngine.Current.Scenes.ConstructionScene;
        scene.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        finally
        {
            scene.EndBuild();
        }
        scene.ActivateBuilt(root);
        return root;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = GameEngine.Current.Scenes.ConstructionScene;
        scene.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            scene.EndBuild();
        }
        scene.ActivateBuilt(root);
        return root;
    }

    public override string ToString() => Name;
}
