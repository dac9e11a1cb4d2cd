using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>
/// One step of a scenario. Each kind is a type of its own: its parse reads the step's JSON and checks everything
/// the file can get wrong before the game starts, its run performs it. <see cref="Kinds"/> is the one list of them.
/// </summary>
internal abstract class ScenarioStep
{
    private static readonly Dictionary<string, Func<JsonElement, ScenarioStep>> Kinds = new(StringComparer.Ordinal)
    {
        ["wait"] = WaitStep.Parse,
        ["waitScene"] = WaitSceneStep.Parse,
        ["click"] = ClickStep.Parse,
        ["press"] = PressStep.Parse,
        ["release"] = ReleaseStep.Parse,
        ["call"] = CallStep.Parse,
        ["set"] = SetStep.Parse,
        ["setPref"] = SetPrefStep.Parse,
        ["network"] = NetworkStep.Parse,
        ["ads"] = AdsStep.Parse,
        ["hold"] = HoldStep.Parse,
        ["key"] = KeyStep.Parse,
        ["teleport"] = TeleportStep.Parse,
        ["autodrive"] = AutodriveStep.Parse,
        ["expect"] = ExpectStep.Parse,
        ["waitUntil"] = WaitUntilStep.Parse,
        ["screenshot"] = ScreenshotStep.Parse,
        ["dump"] = DumpStep.Parse,
        ["restart"] = RestartStep.Parse,
    };

    /// <summary>The step's kind and what it acts on, as a failure line names it.</summary>
    public string Summary { get; private set; } = "";

    public abstract void Run(ScenarioRunner run);

    /// <summary>The step the JSON describes, checked; a <see cref="ScenarioFileException"/> says what is wrong.</summary>
    public static ScenarioStep FromJson(JsonElement s)
    {
        if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("do", out var d) || d.ValueKind != JsonValueKind.String)
            throw new ScenarioFileException("a step must be an object with a string 'do'");
        string kind = d.GetString()!;
        if (!Kinds.TryGetValue(kind, out var parse)) throw new ScenarioFileException($"unknown step '{kind}'");
        var step = parse(s);
        step.Summary = Summarize(s);
        return step;
    }

    /// <summary>"kind subject" for a step that has a string 'do'.</summary>
    public static string Summarize(JsonElement s)
    {
        string kind = s.GetProperty("do").GetString()!;
        foreach (var key in new[] { "target", "pref", "scene", "log", "key", "input", "path", "until" })
            if (s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String) return $"{kind} {v.GetString()}";
        return kind;
    }

    protected static string Need(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            throw new ScenarioFileException($"'{s.GetProperty("do").GetString()}' needs a string '{name}'");
        return v.GetString()!;
    }

    protected static double NeedNumber(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ScenarioFileException($"'{s.GetProperty("do").GetString()}' needs a number '{name}'");
        return v.GetDouble();
    }

    /// <summary>A timeout in seconds of game time, checked.</summary>
    protected static double Timeout(JsonElement s)
    {
        NeedNumber(s, "timeout");
        return ScenarioValues.Seconds(s, "timeout");
    }

    /// <summary>A target that names a field, an object or a button (not an operation), checked.</summary>
    protected static TargetPath Target(JsonElement s, string name = "target")
    {
        var t = TargetPath.Parse(Need(s, name));
        TargetResolver.Validate(t, isCall: false);
        return t;
    }

    /// <summary>The frames of a checked 'seconds' or 'frames'.</summary>
    protected static int Frames(JsonElement s, string kind)
    {
        ScenarioValues.CheckDuration(s, kind);
        return s.TryGetProperty("frames", out var f) ? f.GetInt32() : ScenarioRunner.FramesFor(s.GetProperty("seconds").GetDouble());
    }

    /// <summary>A file a step writes: made relative to the folder the run was started in.</summary>
    protected static string OutputPath(JsonElement s)
    {
        string path = Need(s, "path");
        if (path.Trim().Length == 0) throw new ScenarioFileException("'path' must name a file");
        return path;
    }
}
