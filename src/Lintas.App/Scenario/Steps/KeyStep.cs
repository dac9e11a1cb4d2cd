using System.Text.Json;
using Lintas.Engine;

namespace Lintas.App.Scenario.Steps;

/// <summary>`key`: one key or pad button pressed and released by its key-map name, shortcuts included.</summary>
internal sealed class KeyStep(Key key) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        string name = Need(s, "key");
        if (!KeyNames.TryParse(name, out var key))
            throw new ScenarioFileException($"unknown key '{name}' (a key-map name such as Enter, P, F9, 9 or PadA)");
        return new KeyStep(key);
    }

    public override void Run(ScenarioRunner run)
    {
        // Down for one frame, up the next: the way a player taps it, through the window's own key path.
        run.Engine.Input.HoldKey(key);
        run.Frames(1);
        run.Engine.Input.LetGoKey(key);
        run.Frames(1);
    }
}
