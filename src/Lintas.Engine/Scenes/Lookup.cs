namespace Lintas.Engine;

/// <summary>
/// Finding scene objects by child index or name, the way components find their layout. A lookup that does not land
/// on what it expects is recorded on the scene (the content lint reports it by name) and logged once, instead of
/// quietly leaving a button unwired.
/// </summary>
public static class Lookup
{
    public static Transform? ChildAt(Component owner, Transform? parent, int index, string what)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (parent == null)
        {
            Miss(owner, what, $"looks for child {index} of a parent that is not there");
            return null;
        }
        if ((uint)index >= (uint)parent.ChildCount)
        {
            Miss(owner, what, $"expects child {index} of '{parent.Name}', which has {parent.ChildCount}");
            return null;
        }
        return parent.GetChild(index);
    }

    /// <summary>The component of type <typeparamref name="T"/> on child <paramref name="index"/> of <paramref name="parent"/>.</summary>
    public static T? At<T>(Component owner, Transform? parent, int index, string what) where T : Component
    {
        var child = ChildAt(owner, parent, index, what);
        if (child == null) return null;
        var c = child.GameObject.GetComponent<T>();
        if (c == null) Miss(owner, what, $"expects a {typeof(T).Name} on child {index} ('{child.Name}') of '{parent!.Name}'");
        return c;
    }

    /// <summary>The direct child of <paramref name="parent"/> named exactly <paramref name="name"/>.</summary>
    public static Transform? Named(Component owner, Transform? parent, string name, string what)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var child = parent?.Find(name);
        if (child == null) Miss(owner, what, parent == null ? $"looks for \"{name}\" under a parent that is not there" : $"expects a child \"{name}\" of '{parent.Name}'");
        return child;
    }

    private static void Miss(Component owner, string what, string detail)
    {
        string line = $"{owner.GetType().Name}.{what} {detail}";
        if (owner.GameObject.Scene.RecordLookupMiss(line)) GameEngine.Current.Log.Warning(line);
    }
}
