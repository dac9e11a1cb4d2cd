using System.Numerics;
using Lintas.Engine.UI;

namespace Lintas.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed step, as fast as the machine allows. Tests and the scenario
/// runner drive real scenes through it: load, click through hit-testing, step, assert.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null, float step = DefaultStep)
        : this(new GameEngine(options), step)
    {
    }

    public HeadlessHost(GameEngine engine, float step = DefaultStep)
    {
        Engine = engine;
        Step = step;
        Engine.Time.FixedDeltaTime = step;
    }

    public GameEngine Engine { get; }
    public float Step { get; }
    public Scene? Scene => Engine.Scenes.ActiveScene;

    public void Boot(string? sceneName = null) => Engine.Boot(sceneName);

    public void StepFrame(float deltaSeconds) => Engine.Step(deltaSeconds);
    public bool CanScreenshot => false;
    public bool Screenshot(string path) => false;
    public bool CloseRequested => false;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Step);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    public int FramesFor(float seconds) => FrameSteps.FramesFor(seconds, Step);

    /// <summary>Steps until the condition holds (checked before each frame); false when the timeout passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds) => FrameSteps.RunUntil(this, condition, timeoutSeconds, Step);

    /// <summary>Why a pointer press at the button's centre would not reach it, or null when it would.</summary>
    public string? WhyNotClickable(Button button) => Engine.Ui.WhyNotClickable(button);

    /// <summary>Queues a press at the button's centre; it is delivered on the next frame.</summary>
    public void Press(Button button) => Engine.Input.PointerDown(CenterOf(button));

    public void Release(Button button) => Engine.Input.PointerUp(CenterOf(button));

    /// <summary>Presses and releases the button through hit-testing, then steps one frame so the click lands.</summary>
    public void Click(Button button)
    {
        var why = WhyNotClickable(button);
        if (why != null) throw new InvalidOperationException($"Cannot click '{button.GameObject.Name}': {why}");
        var c = CenterOf(button);
        Engine.Input.PointerDown(c);
        Engine.Input.PointerUp(c);
        RunFrames(1);
    }

    private static Vector2 CenterOf(Button button) => UiSystem.CenterOf(button);

    public void Dispose() => Engine.Dispose();
}
