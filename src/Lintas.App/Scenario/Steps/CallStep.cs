/*
 * Runs a named operation through reflection. Parse checks the target's form and keeps the
 * arguments as JSON, because their types are known only once Run has picked an overload. Run then
 * converts each argument to its parameter's type, finds the live instance unless the method is
 * static, and invokes it. A wrong argument count counts as a mistake in the scenario, while an
 * operation that throws counts as a failed step.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.App.Scenario.Steps;

/// <summary>`call`: runs an operation of a live component (or a static one) with the JSON arguments; a routine it
/// returns runs on its component.</summary>
internal sealed class CallStep(TargetPath target, JsonElement[] args) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        var t = TargetPath.Parse(Need(s, "target"));
        // An object target such as "#Name" has no type name, and "Type.Operation[0]" has a
        // segment, so both are refused.
        if (t.TypeName == null || t.Segments.Count > 0) throw new ScenarioFileException("'call' needs a 'Type.Operation' target");
        TargetResolver.Validate(t, isCall: true);
        JsonElement[] args = [];
        if (s.TryGetProperty("args", out var a))
        {
            if (a.ValueKind != JsonValueKind.Array) throw new ScenarioFileException("'args' must be a list");
            // A clone does not depend on the JsonDocument it came from, so the arguments stay
            // readable after that document is disposed.
            args = [.. a.EnumerateArray().Select(x => x.Clone())];
        }
        return new CallStep(t, args);
    }

    public override void Run(ScenarioRunner run)
    {
        var type = TargetResolver.FindType(target.TypeName!);
        var named = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == target.Member).ToList();
        // Only the count is compared, and optional parameters are part of it, so they must be
        // given too.
        var method = named.FirstOrDefault(m => m.GetParameters().Length == args.Length)
            ?? throw new ScenarioFileException($"{type.Name}.{target.Member} takes {Arguments(named)}, not {args.Length}");
        var ps = method.GetParameters();
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) values[i] = TargetResolver.Convert(args[i], ps[i].ParameterType);
        object? owner = method.IsStatic ? null : run.Resolver.Instance(type);
        object? result;
        try
        {
            result = method.Invoke(owner, values);
        }
        catch (TargetInvocationException ex)
        {
            // Invoke wraps what the operation threw, so the useful message is the inner one.
            throw new StepFailedException($"{type.Name}.{target.Member} failed: {ex.InnerException?.Message}");
        }
        if (result is IEnumerator routine && owner is Component c) c.StartCoroutine(routine);
    }

    // "no arguments", "1 argument", "1 or 2 arguments": what the operation's overloads take.
    private static string Arguments(List<MethodInfo> overloads)
    {
        // Overloads taking 2, 1 and 1 arguments become [1, 2] and read "1 or 2 arguments"; counts
        // 0, 1 and 2 read "0, 1 or 2 arguments".
        var counts = overloads.Select(m => m.GetParameters().Length).Distinct().Order().ToList();
        if (counts is [0]) return "no arguments";
        string n = counts.Count == 1 ? counts[0].ToString(CultureInfo.InvariantCulture)
            : string.Join(", ", counts[..^1]) + " or " + counts[^1].ToString(CultureInfo.InvariantCulture);
        return n + (counts is [1] ? " argument" : " arguments");
    }
}
