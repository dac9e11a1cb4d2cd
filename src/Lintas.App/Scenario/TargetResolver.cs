/*
 * Turns a target path from a scenario into a live value, or into a member that can be written. The
 * static half works by reflection on type names alone and needs no scene, so Validate can judge a
 * path on its own. Resolve and ResolveWritable then use the same FindType and FindMember, get the
 * owner from Instance, and read the engine's active scene afresh on each use. Resolve also walks
 * the path's segments through Apply, one after another. ScenarioFileException means the path or
 * value itself is wrong, while StepFailedException means the scene is not in the state the path
 * needs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.App.Scenario;

/// <summary>Finds what a target names in the live scene: a component's field, an element, a child object.</summary>
internal sealed class TargetResolver(GameEngine engine)
{
    /// <summary>
    /// FlattenHierarchy adds the public and protected statics of base classes. Private members of a
    /// base class are still not returned, so they must be named through the class that declares
    /// them.
    /// </summary>
    private const BindingFlags AnyMember = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    /// <summary>
    /// Built at the first lookup and then shared by all resolvers, because scanning whole
    /// assemblies is slow.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Type>> Types = new(BuildTypeTable);

    private static Dictionary<string, Type> BuildTypeTable()
    {
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        // Game types win over engine and platform types of the same short name.
        Assembly[] order =
        [
            typeof(Lintas.Game.Menu.Spl).Assembly,
            typeof(Lintas.Content.GameContent).Assembly,
            typeof(Lintas.Platform.PlatformServices).Assembly,
            typeof(GameEngine).Assembly,
        ];
        // TryAdd keeps the first type of a given name, so the order of the array above decides
        // which one wins. Structs, enums, interfaces and nested types are left out and cannot be
        // named as target types.
        foreach (var asm in order)
            foreach (var t in asm.GetTypes())
                if (t.IsClass && !t.IsNested && !t.Name.StartsWith('<')) table.TryAdd(t.Name, t);
        return table;
    }

    /// <summary>
    /// The match is on the short name without namespace, and case counts, unlike the looser match
    /// for members in FindMember.
    /// </summary>
    public static Type FindType(string name) =>
        Types.Value.TryGetValue(name, out var t) ? t : throw new ScenarioFileException($"unknown target type '{name}'");

    /// <summary>Checks that a target's type and member exist in the game; a wrong one is a bad file.</summary>
    public static void Validate(TargetPath path, bool isCall)
    {
        // A path without a type starts from an object name, which only a loaded scene can confirm,
        // so Resolve checks it instead.
        if (path.TypeName == null) return;
        var type = FindType(path.TypeName);
        if (isCall)
        {
            // Only the name is compared, with exact case; overloads and arguments are not looked
            // at here.
            if (type.GetMethods(AnyMember).All(m => m.Name != path.Member))
                throw new ScenarioFileException($"unknown target '{path}': {type.Name} has no operation '{path.Member}'");
            return;
        }
        if (FindMember(type, path.Member!) == null)
            throw new ScenarioFileException($"unknown target '{path}': {type.Name} has no field or property '{path.Member}'");
    }

    /// <summary>
    /// Tries the exact name first, as a field and then as a property, and only then ignores case,
    /// again fields first. With a field 'speed' and a property 'Speed', the name 'Speed' gives the
    /// property, but 'SPEED' gives the field.
    /// </summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        MemberInfo? m = (MemberInfo?)type.GetField(name, AnyMember) ?? type.GetProperty(name, AnyMember);
        if (m != null) return m;
        foreach (var f in type.GetFields(AnyMember))
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)) return f;
        // Indexers are passed over because Read supplies no index arguments.
        foreach (var p in type.GetProperties(AnyMember))
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.GetIndexParameters().Length == 0) return p;
        return null;
    }

    private Scene Scene => engine.Scenes.ActiveScene ?? throw new StepFailedException("no scene is loaded");

    /// <summary>The live instance of a type: its static 'instance', or the only component of that type in the scene.</summary>
    public object Instance(Type type)
    {
        // The flags lack FlattenHierarchy, so 'instance' must be declared on the type itself, not
        // inherited. The property is looked up only when there is no such field.
        var field = type.GetField("instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        var prop = field == null ? type.GetProperty("instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) : null;
        var inst = field?.GetValue(null) ?? prop?.GetValue(null);
        // A static can still point at a component that was destroyed or belongs to another scene.
        // Such a reference is not returned; the search below looks for a current one instead.
        if (inst is Component c && !c.IsDestroyed && c.GameObject.Scene == engine.Scenes.ActiveScene) return c;
        if (inst != null && inst is not Component) return inst;
        if (!typeof(Component).IsAssignableFrom(type))
            throw new StepFailedException($"{type.Name} has no live instance");
        // IsInstanceOfType also accepts subclasses, so one component of the type and one of a
        // subclass count as two and are refused as ambiguous rather than picked by order.
        var all = Scene.AllObjects().SelectMany(o => o.Components).Where(x => type.IsInstanceOfType(x) && !x.IsDestroyed).ToList();
        return all.Count switch
        {
            1 => all[0],
            0 => throw new StepFailedException($"no live {type.Name} in scene '{Scene.Name}'"),
            _ => throw new StepFailedException($"{all.Count} live {type.Name} components in scene '{Scene.Name}'; name one with #Object"),
        };
    }

    /// <summary>The value a target names right now.</summary>
    public object? Resolve(TargetPath path)
    {
        object? value;
        if (path.ObjectName != null)
        {
            // An object name takes precedence over a type, and the object itself becomes the
            // starting value for the segments.
            value = Scene.FindIncludingInactive(path.ObjectName)
                ?? throw new StepFailedException($"no object named '{path.ObjectName}' in scene '{Scene.Name}'");
        }
        else
        {
            var type = FindType(path.TypeName!);
            var member = FindMember(type, path.Member!) ?? throw new ScenarioFileException($"unknown target '{path}'");
            // A static member needs no owner, so it can be read even when no instance is alive.
            object? owner = IsStatic(member) ? null : Instance(type);
            value = Read(member, owner);
        }
        // Each result is the input of the next segment: 'Type.field[2]/Door' reads the field,
        // takes element 2, then that element's child 'Door'.
        foreach (var seg in path.Segments) value = Apply(value, seg, path);
        return value;
    }

    /// <summary>The owner and member that a 'set' writes, with the element index when the target ends in one.</summary>
    public (object? owner, MemberInfo member, int? index) ResolveWritable(TargetPath path)
    {
        // A bare object has no member to assign to.
        if (path.TypeName == null) throw new ScenarioFileException($"'set' needs a 'Type.field' target, not '{path}'");
        var type = FindType(path.TypeName);
        var member = FindMember(type, path.Member!) ?? throw new ScenarioFileException($"unknown target '{path}'");
        object? owner = IsStatic(member) ? null : Instance(type);
        // 'Type.field' gives a null index and 'Type.field[3]' gives 3. The index is not compared
        // with the list's length here. A child step or a second segment is refused.
        if (path.Segments.Count == 0) return (owner, member, null);
        if (path.Segments.Count == 1 && path.Segments[0] is TargetPath.Index ix) return (owner, member, ix.Value);
        throw new ScenarioFileException($"'set' can write a field or one element of it, not '{path}'");
    }

    /// <summary>
    /// A property has at least one accessor, so a write-only one is judged by its setter.
    /// </summary>
    public static bool IsStatic(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        _ => false,
    };

    public static object? Read(MemberInfo m, object? owner) => m switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };

    public static Type MemberType(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => typeof(object),
    };

    private static object? Apply(object? value, TargetPath.Segment seg, TargetPath path)
    {
        switch (seg)
        {
            case TargetPath.Index ix:
                // Lists and arrays are indexed by element; other values fall through to the
                // children of their transform. With 3 elements, [2] is the last and [3] fails the
                // step.
                if (value is IList list && value is not string)
                {
                    if (ix.Value >= list.Count) throw new StepFailedException($"'{path}': index {ix.Value} is past the end ({list.Count} elements)");
                    return list[ix.Value];
                }
                // A null value also ends here, since AsTransform returns null for it, and the
                // message then says 'nothing (null)'.
                var t = AsTransform(value) ?? throw new StepFailedException($"'{path}': [{ix.Value}] applied to {Describe(value)}, which has no elements or children");
                if (ix.Value >= t.ChildCount) throw new StepFailedException($"'{path}': '{t.Name}' has {t.ChildCount} children, not child {ix.Value}");
                // The child is handed on as its GameObject, which AsTransform turns back into a
                // transform if another segment follows.
                return t.GetChild(ix.Value).GameObject;
            case TargetPath.Child ch:
                var tr = AsTransform(value) ?? throw new StepFailedException($"'{path}': '/{ch.Name}' applied to {Describe(value)}, which has no children");
                var child = tr.Find(ch.Name) ?? throw new StepFailedException($"'{path}': '{tr.Name}' has no direct child named '{ch.Name}'");
                return child.GameObject;
            default:
                return value;
        }
    }

    /// <summary>
    /// Returns null for null or for a value with no place in the scene; Apply turns that into a
    /// failed step.
    /// </summary>
    public static Transform? AsTransform(object? v) => v switch
    {
        Transform t => t,
        GameObject g => g.Transform,
        Component c => c.Transform,
        _ => null,
    };

    public static GameObject? AsObject(object? v) => v switch
    {
        GameObject g => g,
        Transform t => t.GameObject,
        Component c => c.GameObject,
        _ => null,
    };

    /// <summary>
    /// The order of the cases matters: float, double and Vector3 are also IFormattable and would
    /// lose their rounding if that case came first. 0.1234567f prints as 0.12346 and 2f as 2. The
    /// invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string Describe(object? v) => v switch
    {
        null => "nothing (null)",
        string s => $"\"{s}\"",
        GameObject g => $"object '{g.Name}'",
        Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.#####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.#####", CultureInfo.InvariantCulture),
        Vector3 p => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.###}, {p.Y:0.###}, {p.Z:0.###}]"),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? v.GetType().Name,
    };

    /// <summary>Converts a JSON value to a member or parameter type.</summary>
    public static object? Convert(JsonElement json, Type type)
    {
        // Nullable types are unwrapped so that 'int?' is converted like 'int'.
        var u = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            // JSON null gives null before the type is looked at, so a caller can get null even for
            // a value type.
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (u == typeof(int)) return json.GetInt32();
            if (u == typeof(float)) return json.GetSingle();
            if (u == typeof(double)) return json.GetDouble();
            if (u == typeof(long)) return json.GetInt64();
            if (u == typeof(bool)) return json.GetBoolean();
            if (u == typeof(string)) return json.GetString();
            // A number is taken as the enum's underlying value, without a check that a name exists
            // for it. A string must match a member's name in exact case.
            if (u.IsEnum)
                return json.ValueKind == JsonValueKind.Number
                    ? Enum.ToObject(u, json.GetInt32())
                    : Enum.Parse(u, json.GetString()!, ignoreCase: false);
            // Vectors and colours are JSON arrays. One that is too short throws and is reported
            // below, extra elements are ignored, and a colour with three numbers gets alpha 1.
            if (u == typeof(Vector3)) return new Vector3(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle());
            if (u == typeof(Vector2)) return new Vector2(json[0].GetSingle(), json[1].GetSingle());
            if (u == typeof(Color))
                return new Color(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle(), json.GetArrayLength() > 3 ? json[3].GetSingle() : 1f);
            if (u == typeof(object))
                return json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => IsInteger(json) ? json.GetInt32() : json.GetSingle(),
                    _ => throw new ScenarioFileException($"cannot use {json} here"),
                };
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // The JSON getters and Enum.Parse signal a wrong kind, format or range by these
            // exceptions, so 1.5 for an int becomes a file error.
            throw new ScenarioFileException($"{json} is not a {u.Name}");
        }
        // Reached only when no branch above handles the type.
        throw new ScenarioFileException($"values of type {u.Name} cannot be written from a scenario");
    }

    /// <summary>
    /// Goes by how the number is written, not only its value: 3 passes, while 3.0, 1e3 and
    /// 3000000000, which overflows an int, do not.
    /// </summary>
    public static bool IsInteger(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && !e.GetRawText().AsSpan().ContainsAny(".eE") && e.TryGetInt32(out _);
}
