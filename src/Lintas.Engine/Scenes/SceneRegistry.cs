namespace Lintas.Engine;

/// <summary>The one component of a kind that a scene names as its own (the game's `instance` accessors). Each scene
/// keeps its own table and the engine empties it when the scene unloads, so nothing of a scene outlives it.</summary>
public static class SceneRegistry
{
    /// <summary>The scene being built, else the loaded one, of this thread's engine; null without either.</summary>
    private static Scene? CurrentScene => GameEngine.HasCurrent ? GameEngine.Current.Scenes.CurrentScene : null;

    /// <summary>The component registered as <typeparamref name="T"/> in the current scene, or null.</summary>
    public static T? Get<T>() where T : Component => CurrentScene?.Registered<T>();

    /// <summary>Registers <paramref name="value"/> as <typeparamref name="T"/> in its own scene; null forgets the current
    /// scene's one.</summary>
    public static void Set<T>(T? value) where T : Component
    {
        if (value != null) value.GameObject.Scene.Register(value);
        else CurrentScene?.Unregister<T>();
    }
}
