/*
 * Reads one check of a scenario step from JSON and later tests it against the running game. Parse
 * fixes subject and check and refuses a malformed step with ScenarioFileException, so Evaluate can
 * rely on the fields its path uses. Evaluate settles scene and log itself, hands prefs to
 * EvaluatePref, and resolves a target, with its member or animator parameter, before Check
 * compares it. Null means the check holds and a text says why not, while checks such as 'active'
 * throw StepFailedException on a value they cannot use. The helpers at the end turn engine objects
 * into plain text, numbers, colours and vectors.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.App.Scenario;

/// <summary>One subject (target, pref, scene or log) and one check, as 'expect' and 'waitUntil' take them.</summary>
internal sealed class Expectation
{
    /// <summary>
    /// These are also the JSON property names, and Parse finds a step's check by looking for each
    /// of them. A new name needs a case in Check or EvaluatePref too.
    /// </summary>
    private static readonly string[] CheckNames =
        ["equals", "near", "above", "below", "text", "textStartsWith", "active", "interactable", "enabled", "color", "equalsTarget", "absent"];

    /// <summary>
    /// Parse sets exactly one of _target, _pref, _scene and _log; Evaluate and Describe choose
    /// their path by which one is not null.
    /// </summary>
    private TargetPath? _target;
    private string? _pref;
    private string? _scene;
    private string? _log;
    private string? _member;
    private string? _param;
    /// <summary>
    /// Stays empty for scene and log, where the subject's own string is what gets compared.
    /// </summary>
    private string _check = "";
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so that document must stay undisposed for as
    /// long as this expectation may be evaluated.
    /// </summary>
    private JsonElement _expected;
    /// <summary>
    /// Used by 'near' only, and Parse insists on a 'tol' there, so the default of 0 decides
    /// nothing.
    /// </summary>
    private float _tol;
    private TargetPath? _other;

    public string Describe()
    {
        // The last branch needs no test for log, since Parse lets no expectation through without a
        // subject.
        string subject = _target != null ? _target.Text : _pref != null ? $"pref {_pref}" : _scene != null ? "scene" : "log";
        if (_member != null) subject += $" member {_member}";
        if (_param != null) subject += $" param {_param}";
        return _check.Length > 0 ? $"{subject} {_check}" : subject;
    }

    public static Expectation Parse(JsonElement step)
    {
        var e = new Expectation();
        // Counting the subjects lets a step that names both a target and a pref be refused, where
        // a chain of else branches would quietly pick one.
        int subjects = 0;
        if (step.TryGetProperty("target", out var t)) { e._target = TargetPath.Parse(Str(t, "target")); subjects++; }
        if (step.TryGetProperty("pref", out var p)) { e._pref = Str(p, "pref"); subjects++; }
        if (step.TryGetProperty("scene", out var s)) { e._scene = Str(s, "scene"); subjects++; }
        if (step.TryGetProperty("log", out var l)) { e._log = Str(l, "log"); subjects++; }
        if (subjects != 1) throw new ScenarioFileException("an expectation takes exactly one of 'target', 'pref', 'scene' or 'log'");
        if (step.TryGetProperty("member", out var m)) e._member = Str(m, "member");
        if (step.TryGetProperty("param", out var pa)) e._param = Str(pa, "param");
        var checks = CheckNames.Where(c => step.TryGetProperty(c, out _)).ToList();
        // The checks are gathered before this branch so that a stray one beside scene or log is
        // reported rather than ignored.
        if (e._scene != null || e._log != null)
        {
            if (checks.Count > 0) throw new ScenarioFileException($"'{(e._scene != null ? "scene" : "log")}' takes no further check");
            return e;
        }
        // Only one name fits in _check, so a step with both 'above' and 'below' is refused; a
        // range takes two steps.
        if (checks.Count != 1)
            throw new ScenarioFileException(checks.Count == 0
                ? $"expectation on '{e._target?.Text ?? e._pref}' has no check (one of {string.Join(", ", CheckNames)})"
                : $"expectation on '{e._target?.Text ?? e._pref}' has several checks ({string.Join(", ", checks)}); use one step per check");
        e._check = checks[0];
        e._expected = step.GetProperty(e._check);
        if (e._check == "near")
        {
            if (!step.TryGetProperty("tol", out var tol) || tol.ValueKind != JsonValueKind.Number)
                throw new ScenarioFileException("'near' needs a numeric 'tol'");
            e._tol = tol.GetSingle();
        }
        if (e._check == "equalsTarget") e._other = TargetPath.Parse(Str(e._expected, "equalsTarget"));
        if (e._check == "absent" && e._pref == null) throw new ScenarioFileException("'absent' is a check of 'pref' only");
        // The 'or' joins patterns inside 'is', so the test after && applies to all three names and
        // not just to the last.
        if (e._check is "near" or "above" or "below" && e._expected.ValueKind != JsonValueKind.Number)
            throw new ScenarioFileException($"'{e._check}' takes a number");
        if (e._check is "active" or "interactable" or "enabled" or "absent" && e._expected.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ScenarioFileException($"'{e._check}' takes true or false");
        if (e._check is "text" or "textStartsWith" && e._expected.ValueKind != JsonValueKind.String)
            throw new ScenarioFileException($"'{e._check}' takes a string");
        // The kind is tested first because GetArrayLength throws on anything but an array. Three
        // or four entries pass.
        if (e._check == "color" && (e._expected.ValueKind != JsonValueKind.Array || e._expected.GetArrayLength() is < 3 or > 4))
            throw new ScenarioFileException("'color' takes [r, g, b, a]");
        // Both paths are validated here, before Evaluate ever resolves them, so a bad path shows
        // up as the step is parsed.
        if (e._target != null) TargetResolver.Validate(e._target, isCall: false);
        if (e._other != null) TargetResolver.Validate(e._other, isCall: false);
        return e;
    }

    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ScenarioFileException($"'{name}' must be a string");

    /// <summary>Null when the check holds; otherwise "expected …, found …".</summary>
    public string? Evaluate(GameEngine engine, TargetResolver resolver)
    {
        if (_scene != null)
        {
            // Without an active scene the name is null, which matches no expected scene, so the
            // check fails.
            var name = engine.Scenes.ActiveScene?.Name;
            return name == _scene ? null : $"expected scene \"{_scene}\", found \"{name}\"";
        }
        if (_log != null)
            return engine.Log.Contains(_log) ? null : $"expected a log line containing \"{_log}\", found none";
        if (_pref != null) return EvaluatePref(engine, resolver);

        // Resolved at each evaluation and not in Parse, which has no resolver and may run before
        // the object exists.
        object? value = resolver.Resolve(_target!);
        // The member is read before the parameter: with both given, the animator is looked for on
        // what the member returned.
        if (_member != null) value = ReadMember(value, _member);
        if (_param != null)
        {
            var anim = value as Animator ?? TargetResolver.AsObject(value)?.GetComponent<Animator>()
                ?? throw new StepFailedException($"{TargetResolver.Describe(value)} has no animator");
            // The parameter's bool takes the place of the value, so the check that follows sees
            // true or false and not the animator.
            value = anim.GetBool(_param);
        }
        return Check(value, engine, resolver);
    }

    /// <summary>
    /// Compares a value that is already resolved. EvaluatePref comes here as well, with a double,
    /// for 'near', 'above' and 'below'.
    /// </summary>
    private string? Check(object? value, GameEngine engine, TargetResolver resolver)
    {
        switch (_check)
        {
            case "active":
            {
                // Goes by the hierarchy: an object that is switched on under a parent that is off
                // counts as inactive.
                var go = TargetResolver.AsObject(value) ?? throw new StepFailedException($"'active' needs an object, found {TargetResolver.Describe(value)}");
                bool want = _expected.GetBoolean();
                return go.ActiveInHierarchy == want ? null : $"expected {(want ? "active" : "inactive")}, found {(go.ActiveInHierarchy ? "active" : "inactive")}";
            }
            case "interactable":
            {
                var b = value as Button ?? TargetResolver.AsObject(value)?.GetComponent<Button>()
                    ?? throw new StepFailedException($"'interactable' needs a button, found {TargetResolver.Describe(value)}");
                bool want = _expected.GetBoolean();
                return b.Interactable == want ? null : $"expected interactable {Bool(want)}, found {Bool(b.Interactable)}";
            }
            case "enabled":
            {
                // Only a component itself will do; unlike 'interactable', this does not search the
                // object for one.
                var c = value as Component ?? throw new StepFailedException($"'enabled' needs a component, found {TargetResolver.Describe(value)}");
                bool want = _expected.GetBoolean();
                return c.Enabled == want ? null : $"expected enabled {Bool(want)}, found {Bool(c.Enabled)}";
            }
            case "text":
            case "textStartsWith":
            {
                var text = TextOf(value) ?? throw new StepFailedException($"'{_check}' needs a text, found {TargetResolver.Describe(value)}");
                var want = _expected.GetString()!;
                // Both forms are case-sensitive. An empty 'textStartsWith' matches every text, so
                // it only tests that there is one.
                bool ok = _check == "text" ? text == want : text.StartsWith(want, StringComparison.Ordinal);
                return ok ? null : $"expected text {(_check == "text" ? "" : "starting with ")}{Quote(want)}, found {Quote(text)}";
            }
            case "color":
            {
                var c = ColorOf(value) ?? throw new StepFailedException($"'color' needs an image, renderer, light or colour, found {TargetResolver.Describe(value)}");
                var want = (Color)TargetResolver.Convert(_expected, typeof(Color))!;
                // Each channel, alpha included, may be off by 0.001. That absorbs float rounding
                // but not one step of an 8-bit channel, about 0.004.
                bool ok = MathF.Abs(c.R - want.R) <= 1e-3f && MathF.Abs(c.G - want.G) <= 1e-3f && MathF.Abs(c.B - want.B) <= 1e-3f && MathF.Abs(c.A - want.A) <= 1e-3f;
                return ok ? null : $"expected colour {Col(want)}, found {Col(c)}";
            }
            case "near":
            case "above":
            case "below":
            {
                var n = NumberOf(value) ?? throw new StepFailedException($"'{_check}' needs a number, found {TargetResolver.Describe(value)}");
                double want = _expected.GetDouble();
                // 'near' includes its edge, the other two do not: for 10 with a tol of 0.5, 10.5
                // is near, while 10 is neither above nor below 10.
                bool ok = _check switch { "near" => Math.Abs(n - want) <= _tol, "above" => n > want, _ => n < want };
                string rel = _check == "near" ? $"within {Num(_tol)} of {Num(want)}" : $"{_check} {Num(want)}";
                return ok ? null : $"expected a value {rel}, found {Num(n)}";
            }
            case "equals":
                return EqualsCheck(value, _expected);
            case "equalsTarget":
            {
                // The member and parameter were applied to the subject only; the other path is
                // compared just as it resolves.
                var other = resolver.Resolve(_other!);
                return SameValue(value, other) ? null : $"expected the value of {_other}, {DescribeValue(other)}, found {DescribeValue(value)}";
            }
        }
        // Parse admits only the names in CheckNames, and 'absent' only for a pref, so this is
        // reached by a name added there without a case here.
        throw new ScenarioFileException($"unknown check '{_check}'");
    }

    /// <summary>
    /// The expected value, not the stored one, picks the typed getter, so the same key can be read
    /// as int, float or string by different steps.
    /// </summary>
    private string? EvaluatePref(GameEngine engine, TargetResolver resolver)
    {
        var prefs = engine.Prefs;
        switch (_check)
        {
            case "absent":
            {
                bool want = _expected.GetBoolean();
                bool absent = !prefs.HasKey(_pref!);
                return absent == want ? null : $"expected key \"{_pref}\" {(want ? "absent" : "present")}, found it {(absent ? "absent" : "present")}";
            }
            case "equals":
                switch (_expected.ValueKind)
                {
                    // The guarded case must stand before the plain Number case, which would take
                    // whole numbers too and compare them as floats with a tolerance.
                    case JsonValueKind.Number when TargetResolver.IsInteger(_expected):
                    {
                        int got = prefs.GetInt(_pref!);
                        return got == _expected.GetInt32() ? null : $"expected int {_expected.GetInt32()}, found {got}{KindNote(prefs, PrefKind.Int)}";
                    }
                    case JsonValueKind.Number:
                    {
                        float got = prefs.GetFloat(_pref!);
                        return Math.Abs(got - _expected.GetDouble()) <= 1e-4 ? null : $"expected float {Num(_expected.GetDouble())}, found {Num(got)}{KindNote(prefs, PrefKind.Float)}";
                    }
                    case JsonValueKind.String:
                    {
                        var got = prefs.GetString(_pref!);
                        return got == _expected.GetString() ? null : $"expected string {Quote(_expected.GetString()!)}, found {Quote(got)}{KindNote(prefs, PrefKind.String)}";
                    }
                    case JsonValueKind.True or JsonValueKind.False:
                    {
                        // An int other than 0 counts as true, so a stored 2 equals true.
                        bool got = prefs.GetInt(_pref!) != 0;
                        return got == _expected.GetBoolean() ? null : $"expected {Bool(_expected.GetBoolean())}, found {Bool(got)}";
                    }
                }
                throw new ScenarioFileException($"pref '{_pref}' cannot equal {_expected}");
            case "near" or "above" or "below":
            {
                // A missing key, or one that holds neither int nor float, counts as 0, so 'below
                // 1' holds for it.
                double n = prefs.TryGet(_pref!, out var v) ? v.Kind switch { PrefKind.Int => v.Int, PrefKind.Float => v.Float, _ => 0 } : 0;
                return Check(n, engine, resolver);
            }
            case "equalsTarget":
            {
                var other = Plain(resolver.Resolve(_other!));
                // The type of the target's value decides how the key is read: GetInt against an
                // int, GetString against a text that Plain has made a string. Other types, null
                // included, are compared with the value as stored, or with null when the key is
                // missing.
                object? mine = other switch
                {
                    int => prefs.GetInt(_pref!),
                    float or double => prefs.GetFloat(_pref!),
                    bool => prefs.GetInt(_pref!) != 0,
                    string => prefs.GetString(_pref!),
                    _ => prefs.TryGet(_pref!, out var pv) ? pv.Boxed : null,
                };
                return SameValue(mine, other) ? null : $"expected the value of {_other}, {DescribeValue(other)}, found {DescribeValue(mine)}";
            }
        }
        // Checks meant for objects, such as 'active' or 'color', end here when they are put on a
        // pref.
        throw new ScenarioFileException($"'{_check}' is not a check of a pref");
    }

    /// <summary>
    /// Adds to a failure message that the key holds another kind than the one compared, which the
    /// two printed values may not show. Empty when the key is missing or the kind agrees.
    /// </summary>
    private string KindNote(PrefStore prefs, PrefKind want) =>
        prefs.TryGet(_pref!, out var v) && v.Kind != want
            ? $" (the key holds a {v.Kind.ToString().ToLowerInvariant()}, {TargetResolver.Describe(v.Boxed)})"
            : "";

    /// <summary>
    /// The JSON kind of the expected value selects the comparison, after Plain has turned a text
    /// component into its string. A value of the wrong kind gives a failure text here, where other
    /// checks throw.
    /// </summary>
    private static string? EqualsCheck(object? value, JsonElement expected)
    {
        value = Plain(value);
        switch (expected.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False:
            {
                // Strict about type: the number 1 does not equal true. The reverse passes below,
                // because NumberOf reads true as 1.
                if (value is not bool b) return $"expected {Bool(expected.GetBoolean())}, found {TargetResolver.Describe(value)}";
                return b == expected.GetBoolean() ? null : $"expected {Bool(expected.GetBoolean())}, found {Bool(b)}";
            }
            case JsonValueKind.Number:
            {
                var n = NumberOf(value);
                if (n == null) return $"expected {expected.GetRawText()}, found {TargetResolver.Describe(value)}";
                bool integral = value is int or long or short or byte or Enum;
                // Whole types against a whole number must match exactly. The rest may be off by
                // 1e-4, so the float 0.1, which widens to about 0.1000000015, still equals 0.1.
                bool ok = integral && TargetResolver.IsInteger(expected) ? n.Value == expected.GetInt64() : Math.Abs(n.Value - expected.GetDouble()) <= 1e-4;
                return ok ? null : $"expected {expected.GetRawText()}, found {Num(n.Value)}";
            }
            case JsonValueKind.String:
            {
                string want = expected.GetString()!;
                // An enum is matched by its member name, a clip or texture by its asset name, and
                // other objects by the description TargetResolver gives.
                string? got = value switch
                {
                    string s => s,
                    Enum e => e.ToString(),
                    AudioClip c => c.Name,
                    Texture2D t => t.Name,
                    null => null,
                    _ => TargetResolver.Describe(value),
                };
                return got == want ? null : $"expected {Quote(want)}, found {(got == null ? "nothing" : Quote(got))}";
            }
            case JsonValueKind.Array:
            {
                var vec = VectorOf(value);
                if (vec == null) return $"expected {expected.GetRawText()}, found {TargetResolver.Describe(value)}";
                // Comparing lengths first keeps expected[i] in range below. A Vector3 needs three
                // numbers and a colour all four, alpha included.
                if (vec.Length != expected.GetArrayLength()) return $"expected {expected.GetArrayLength()} components, found {vec.Length}";
                for (int i = 0; i < vec.Length; i++)
                    if (Math.Abs(vec[i] - expected[i].GetDouble()) > 1e-4)
                        return $"expected {expected.GetRawText()}, found [{string.Join(", ", vec.Select(x => Num(x)))}]";
                return null;
            }
            case JsonValueKind.Null:
                return value == null ? null : $"expected nothing, found {TargetResolver.Describe(value)}";
        }
        throw new ScenarioFileException($"'equals' cannot take {expected.GetRawText()}");
    }

    /// <summary>Texts compare by their text; everything else by value, objects by identity.</summary>
    private static string DescribeValue(object? v) =>
        Plain(v) is string s ? Quote(s) : TextOf(v) is { } t ? Quote(t) : TargetResolver.Describe(Plain(v));

    /// <summary>
    /// Tries string, carried text, number, bool, object and then Equals, and the first that applies
    /// decides. Moving object identity ahead of text would make two labels with the same words
    /// differ.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        a = Plain(a);
        b = Plain(b);
        if (a is string sa && b is string sb) return sa == sb;
        // An object that carries a text stands for its text against a text, or against another such object.
        if ((a is string || b is string || (TargetResolver.AsObject(a) != TargetResolver.AsObject(b))) && TextOf(a) is { } ta && TextOf(b) is { } tb)
            return ta == tb;
        var na = NumberOf(a);
        var nb = NumberOf(b);
        // Bools are kept out because NumberOf gives 1 and 0 for them, and true would then equal
        // the number 1.
        if (na != null && nb != null && a is not bool && b is not bool) return Math.Abs(na.Value - nb.Value) <= 1e-4;
        if (a is bool ba && b is bool bb) return ba == bb;
        var oa = TargetResolver.AsObject(a);
        var ob = TargetResolver.AsObject(b);
        // Components count as the object they belong to, so two components of one object are the
        // same here. An object against a plain value is a mismatch.
        if (oa != null || ob != null) return oa == ob;
        return Equals(a, b);
    }

    /// <summary>A text-like object as its text; everything else unchanged.</summary>
    private static object? Plain(object? v) => v switch
    {
        Text t => t.Value,
        TextMesh tm => tm.Text,
        _ => v,
    };

    /// <summary>
    /// An object's own Text comes first, then one among its children even when inactive, then a
    /// TextMesh; that is how a button's object yields its label. Null means no text was found.
    /// </summary>
    private static string? TextOf(object? v) => v switch
    {
        string s => s,
        Text t => t.Value,
        TextMesh tm => tm.Text,
        _ => TargetResolver.AsObject(v) is { } go
            ? go.GetComponent<Text>()?.Value ?? go.GetComponentInChildren<Text>(includeInactive: true)?.Value ?? go.GetComponent<TextMesh>()?.Text
            : null,
    };

    /// <summary>
    /// A button stands for the colour of its image and gives null without one. For other objects an
    /// Image is preferred to another Graphic, and a renderer's material comes last.
    /// </summary>
    private static Color? ColorOf(object? v) => v switch
    {
        Color c => c,
        Graphic g => g.Color,
        Button b => b.Image?.Color,
        MeshRenderer r => r.Material.Color,
        Light l => l.Color,
        Material m => m.Color,
        LineRenderer lr => lr.Color,
        _ => TargetResolver.AsObject(v) is { } go
            ? go.GetComponent<Image>()?.Color ?? go.GetComponent<Graphic>()?.Color ?? go.GetComponent<MeshRenderer>()?.Material.Color
            : null,
    };

    /// <summary>
    /// Bools and sliders have a number too, so 'near', 'above' and 'below' work on them. Strings
    /// are not parsed: the text "5" gives null.
    /// </summary>
    private static double? NumberOf(object? v) => v switch
    {
        int i => i,
        float f => f,
        double d => d,
        long l => l,
        short s => s,
        byte b => b,
        uint u => u,
        Enum e => System.Convert.ToInt64(e, CultureInfo.InvariantCulture),
        bool b => b ? 1 : 0,
        Slider s => s.Value,
        _ => null,
    };

    /// <summary>
    /// A list counts as a vector only if it has items and the first is a number; otherwise the
    /// result is null, which EqualsCheck reports as a mismatch.
    /// </summary>
    private static double[]? VectorOf(object? v) => v switch
    {
        Vector3 p => [p.X, p.Y, p.Z],
        Vector2 p => [p.X, p.Y],
        Color c => [c.R, c.G, c.B, c.A],
        Quaternion q => [q.X, q.Y, q.Z, q.W],
        IList list when list.Count > 0 && NumberOf(list[0]) != null => list.Cast<object>().Select(x => NumberOf(x) ?? double.NaN).ToArray(),
        _ => null,
    };

    /// <summary>Reads a member of what a target resolved to; an object's transform and components are searched too.</summary>
    public static object? ReadMember(object? value, string member)
    {
        // Reading from nothing fails the step, since it depends on the state of the run; a name
        // found nowhere, at the end, is reported as an error of the scenario file.
        if (value == null) throw new StepFailedException($"cannot read '{member}' of nothing");
        // Stands before the member lookup, so 'position' means the transform's position for
        // whatever value has a transform.
        if (member == "position" && TargetResolver.AsTransform(value) is { } pt) return pt.Position;
        if (member == "color" && value is MeshRenderer mr) return mr.Material.Color;
        // The value's own member wins over one of the same name on its transform or on another
        // component.
        var m = TargetResolver.FindMember(value.GetType(), member);
        if (m != null) return TargetResolver.Read(m, value);
        if (TargetResolver.AsObject(value) is { } go)
        {
            m = TargetResolver.FindMember(typeof(Transform), member);
            if (m != null) return TargetResolver.Read(m, go.Transform);
            // The first component with the member wins, in the order of go.Components; to reach a
            // later one with the same member, the target has to resolve to that component.
            foreach (var c in go.Components)
            {
                if (member == "color" && c is MeshRenderer r) return r.Material.Color;
                m = TargetResolver.FindMember(c.GetType(), member);
                if (m != null) return TargetResolver.Read(m, c);
            }
        }
        throw new ScenarioFileException($"{TargetResolver.Describe(value)} has no member '{member}'");
    }

    private static string Bool(bool b) => b ? "true" : "false";
    /// <summary>
    /// Line breaks are written out as \r and \n, which keeps a message on one line and makes a
    /// stray break visible.
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
    /// <summary>
    /// At most six decimals and no trailing zeros, so 2.50 prints as 2.5; the invariant culture
    /// keeps the point whatever the system's language.
    /// </summary>
    private static string Num(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);
    private static string Col(Color c) => string.Create(CultureInfo.InvariantCulture, $"[{c.R:0.###}, {c.G:0.###}, {c.B:0.###}, {c.A:0.###}]");
}
