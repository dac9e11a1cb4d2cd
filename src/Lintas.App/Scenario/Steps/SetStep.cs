/*
 * Writes a JSON value into a live member through reflection. Run resolves the owner, the member
 * and an optional index, then converts the value to the type of the place it goes to: the element
 * type with an index, the member's own type without one.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`set`: writes a field or property of a live component, or one element of a list.</summary>
internal sealed class SetStep(TargetPath target, JsonElement value) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        var t = Target(s);
        if (!s.TryGetProperty("value", out var v)) throw new ScenarioFileException("'set' needs a 'value'");
        return new SetStep(t, v.Clone());
    }

    public override void Run(ScenarioRunner run)
    {
        var (owner, member, index) = run.Resolver.ResolveWritable(target);
        var type = TargetResolver.MemberType(member);
        if (index is int ix)
        {
            // The list is read from the member and changed in place; the member itself is not
            // assigned.
            if (TargetResolver.Read(member, owner) is not IList list) throw new ScenarioFileException($"'{target}' is not a list");
            // Target indexes are parsed from digits only and cannot be negative, so the upper end
            // is what needs a check: with 3 elements, 2 is the last index accepted.
            if (ix >= list.Count) throw new StepFailedException($"'{target}': index {ix} is past the end ({list.Count} elements)");
            // An int[] gives int, a List<float> gives float, and a type that is neither array nor
            // generic gives object.
            var elemType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            list[ix] = TargetResolver.Convert(value, elemType);
            return;
        }
        var converted = TargetResolver.Convert(value, type);
        switch (member)
        {
            case FieldInfo f:
                if (f.IsInitOnly || f.IsLiteral) throw new ScenarioFileException($"'{target}' cannot be written");
                f.SetValue(owner, converted);
                break;
            case PropertyInfo p:
                if (p.SetMethod == null) throw new ScenarioFileException($"'{target}' cannot be written");
                p.SetValue(owner, converted);
                break;
        }
    }
}
