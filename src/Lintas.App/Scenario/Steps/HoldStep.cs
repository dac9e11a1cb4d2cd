using System.Text.Json;
using Lintas.Engine;

namespace Lintas.App.Scenario.Steps;

/// <summary>`hold`: a driving input (gas, brake, steer, tilt, handbrake) or a key held for 'seconds' or 'frames'.</summary>
internal sealed class HoldStep(string input, Key key, float value, int frames) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s)
    {
        string input = Need(s, "input");
        bool driving = DrivingSteps.IsDrivingInput(input);
        Key key = default;
        if (!driving && !IsViewInput(input) && !KeyNames.TryParse(input, out key))
            throw new ScenarioFileException($"unknown input '{input}' (gas, brake, steer, tilt, handbrake, a view input such as lookX or dragX, or a key name)");
        int frames = Frames(s, "hold");
        float value = 1f;
        if (s.TryGetProperty("value", out var v))
        {
            ScenarioValues.Number(s, "value", -1e6, 1e6);
            value = v.GetSingle();
        }
        return new HoldStep(input, key, value, frames);
    }

    /// <summary>The camera's inputs: the right stick (lookX, lookY), the left stick (moveX, moveY) and the mouse's
    /// drag (dragX, dragY).</summary>
    internal static bool IsViewInput(string name) =>
        name is "lookX" or "lookY" or PhotoMode.MoveX or PhotoMode.MoveY or PhotoMode.DragX or PhotoMode.DragY;

    public override void Run(ScenarioRunner run)
    {
        if (DrivingSteps.IsDrivingInput(input))
        {
            if (DrivingSteps.Unavailable is { } why) throw new ScenarioFileException(why);
            DrivingSteps.Hold(run.Host, input, value, frames, ScenarioRunner.Step);
            // The handbrake works the panel's button, which clicks when let go: that frame is part of the hold.
            if (input == "handbrake" && frames > 0) run.Frames(1);
            return;
        }
        if (IsViewInput(input))
        {
            // Held as the devices would set them each frame: the sticks, and the mouse's drag in pixels a frame.
            run.Engine.Input.HoldAction(input, value);
            try { run.Frames(frames); }
            finally { run.Engine.Input.ReleaseAction(input); }
            return;
        }
        if (value == 0 || frames == 0)
        {
            run.Frames(frames);
            return;
        }
        run.Engine.Input.HoldKey(key);
        run.Frames(frames);
        run.Engine.Input.LetGoKey(key);
        // A button's click and a key's release land on the frame the key comes up, before the next step.
        run.Frames(1);
    }
}
