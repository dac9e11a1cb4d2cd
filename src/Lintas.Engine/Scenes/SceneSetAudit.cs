/*
 * Walks a scene's components by reflection and turns each gap in a marked field into a line of
 * text. Run makes the whole pass and keeps no state between calls, while Path adds the place in
 * the hierarchy to each line.
 */
using System.Collections;
using System.Reflection;

namespace Lintas.Engine;

/// <summary>Reads every component of a scene for fields marked <see cref="SceneSetAttribute"/> and reports the ones
/// the content left empty: a missing reference, an empty list, or a list with an empty slot.</summary>
public static class SceneSetAudit
{
    /// <summary>
    /// Checked counts marked fields per component, so two components of one type count twice; one
    /// list can add several lines to Empty.
    /// </summary>
    public sealed record Result(int Checked, IReadOnlyList<string> Empty);

    public static Result Run(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int count = 0;
        var empty = new List<string>();
        foreach (var c in scene.FindObjectsOfType<Component>(includeInactive: true))
        {
            // Climbs base types because reflection omits inherited private fields; DeclaredOnly
            // then keeps inherited fields from being counted twice.
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var mark = f.GetCustomAttribute<SceneSetAttribute>();
                    if (mark == null || f.FieldType.IsValueType) continue;
                    // Only is a case-sensitive scene name prefix; fields it rules out stay
                    // uncounted.
                    if (mark.Only != null && !scene.Name.StartsWith(mark.Only, StringComparison.Ordinal)) continue;
                    count++;
                    string where = $"{type.Name}.{f.Name} on '{Path(c.GameObject)}'";
                    var value = f.GetValue(c);
                    if (value == null)
                    {
                        if (!mark.Optional) empty.Add(where + " is not set");
                        continue;
                    }
                    if (value is IList list && value is not string)
                    {
                        // Optional excuses a null or empty list, but not a null slot inside one.
                        if (list.Count == 0 && !mark.Optional) empty.Add(where + " is an empty list");
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] == null) empty.Add($"{where} has nothing in slot {i}");
                    }
                }
            }
        }
        return new Result(count, empty);
    }

    public static string Path(GameObject go)
    {
        var parts = new List<string>();
        // Collects names leaf to root, hence the reversal: C, B, A becomes "A/B/C".
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
