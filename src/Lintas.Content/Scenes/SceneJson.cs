/*
 * Wraps a JSON element with its file and its place in that file, so that reading and checking
 * happen together. The indexer, Items and Properties hand out child values with a longer place;
 * the typed readers check the JSON kind first and throw the exception Error builds. Overloads with
 * a fallback go through Has, then the plain reader. The struct only refers to the parsed document,
 * which must stay undisposed while values are read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>One value of a scene file with the place it came from ("borders[2].at"), so every complaint names the
/// file and the piece.</summary>
public readonly struct SceneJson
{
    /// <summary>
    /// Values made here carry no declared set, so any key may be read. Children and the result of
    /// Named come this way, so call Declaring after Named.
    /// </summary>
    public SceneJson(JsonElement value, string file, string where)
    {
        Value = value;
        File = file;
        Where = where;
    }

    private SceneJson(JsonElement value, string file, string where, IReadOnlySet<string>? declared)
        : this(value, file, where) => _declared = declared;

    // The keys a template declares: reading any other is a fault in the template, not in the file.
    private readonly IReadOnlySet<string>? _declared;

    /// <summary>This entry, for a template that may read only <paramref name="declared"/> of its keys.</summary>
    public SceneJson Declaring(IReadOnlySet<string> declared) => new(Value, File, Where, declared);

    private void Declared(string name)
    {
        // Deliberately not a SceneFileException, since the scene's author cannot mend it.
        if (_declared != null && !_declared.Contains(name))
            throw new InvalidOperationException($"{File}: {Where} is read for the key \"{name}\", which its template does not declare");
    }

    public JsonElement Value { get; }
    public string File { get; }
    public string Where { get; }

    public SceneFileException Error(string problem) => new(File, Where, problem);

    public bool Has(string name)
    {
        // Checked before the lookup, so an undeclared key fails even when the file leaves it out.
        Declared(name);
        // An explicit null counts as absent, and a value that is not an object has no keys;
        // neither is an error here.
        return Value.ValueKind == JsonValueKind.Object && Value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public SceneJson this[string name]
    {
        get
        {
            Declared(name);
            if (Value.ValueKind != JsonValueKind.Object) throw Error("is not an object");
            // Unlike Has, a key set to null passes here, and the typed reader then refuses it. If
            // a key is repeated, TryGetProperty takes the last one.
            if (!Value.TryGetProperty(name, out var v)) throw new SceneFileException(File, Where, $"has no \"{name}\"");
            return new SceneJson(v, File, Child(name));
        }
    }

    public SceneJson? Opt(string name) => Has(name) ? this[name] : null;

    /// <summary>
    /// The root has an empty place, so its children are "borders", not ".borders"; below it,
    /// "borders[2]" and "at" give "borders[2].at".
    /// </summary>
    private string Child(string name) => Where.Length == 0 ? name : Where + "." + name;

    public IEnumerable<SceneJson> Items()
    {
        // This is an iterator, so the check runs when enumeration starts, not when Items is
        // called; Count checks at once.
        if (Value.ValueKind != JsonValueKind.Array) throw Error("is not a list");
        int i = 0;
        foreach (var e in Value.EnumerateArray())
        {
            yield return new SceneJson(e, File, Where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            i++;
        }
    }

    public int Count => Value.ValueKind == JsonValueKind.Array ? Value.GetArrayLength() : throw Error("is not a list");

    /// <summary>
    /// Lists keys without consulting the declared set, and yields a repeated key each time it
    /// occurs. The kind check waits for enumeration here too.
    /// </summary>
    public IEnumerable<(string name, SceneJson value)> Properties()
    {
        if (Value.ValueKind != JsonValueKind.Object) throw Error("is not an object");
        foreach (var p in Value.EnumerateObject()) yield return (p.Name, new SceneJson(p.Value, File, Child(p.Name)));
    }

    /// <summary>Renames the place, for a piece better known by its own name ("paths[\"Lam > Cil\"]").</summary>
    public SceneJson Named(string where) => new(Value, File, where);

    public string Str()
    {
        if (Value.ValueKind != JsonValueKind.String) throw Error("needs a text");
        return Value.GetString()!;
    }

    public float Float()
    {
        // The kind comes first because TryGetSingle throws on anything but a number. A number too
        // large for a float, such as 1e50, can come back as infinity, which IsFinite refuses.
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetSingle(out float f) || !float.IsFinite(f)) throw Error("needs a number");
        return f;
    }

    public int Int()
    {
        // Fractions such as 2.5 and values beyond the int range, such as 3000000000, are refused,
        // not rounded or clipped.
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetInt32(out int i)) throw Error("needs a whole number");
        return i;
    }

    public bool Bool()
    {
        if (Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error("needs true or false");
        return Value.GetBoolean();
    }

    /// <summary>
    /// The fallback stands in only for an absent or null key. A value of the wrong kind still
    /// throws, and the fallback itself is not checked.
    /// </summary>
    public string Str(string name, string fallback) => Has(name) ? this[name].Str() : fallback;
    public float Float(string name, float fallback) => Has(name) ? this[name].Float() : fallback;
    public int Int(string name, int fallback) => Has(name) ? this[name].Int() : fallback;
    public bool Bool(string name, bool fallback) => Has(name) ? this[name].Bool() : fallback;

    /// <summary>A list of numbers of a fixed length.</summary>
    public float[] Floats(int min, int max)
    {
        int n = Count;
        if (n < min || n > max) throw Error(min == max ? $"needs {min} numbers" : $"needs {min} to {max} numbers");
        var res = new float[n];
        int i = 0;
        // Each number is read through its own item, so a bad one is named by index, as in
        // "pieces[2].at[1] needs a number".
        foreach (var e in Items()) res[i++] = e.Float();
        return res;
    }

    /// <summary>[x, z] on the ground or [x, y, z].</summary>
    public Vector3 Point()
    {
        var f = Floats(2, 3);
        foreach (var v in f)
            if (MathF.Abs(v) > SceneLimits.World) throw Error($"lies outside the world, which reaches {SceneLimits.World:0} m from its middle");
        // [5, 10] becomes (5, 0, 10): with two numbers the second is z, not y.
        return f.Length == 2 ? new Vector3(f[0], 0, f[1]) : new Vector3(f[0], f[1], f[2]);
    }

    public Vector3 Size()
    {
        var f = Floats(3, 3);
        if (f[0] <= 0 || f[1] <= 0 || f[2] <= 0) throw Error("needs a size above zero on every axis");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>[r, g, b] or [r, g, b, a], fractions from 0 to 1.</summary>
    public Color Color()
    {
        var f = Floats(3, 4);
        // Float has already refused NaN, which would slip past both comparisons. 0 and 1
        // themselves are allowed.
        foreach (var v in f) if (v < 0 || v > 1) throw Error("needs colour fractions from 0 to 1");
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    public Color Color(string name, Color fallback) => Has(name) ? this[name].Color() : fallback;
}
