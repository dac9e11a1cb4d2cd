/*
 * Keeps the engine's clock: a total scaled by TimeScale, an unscaled one, a frame count and a
 * smoothed frame rate. BeginFrame advances them together by one step, and readers see those
 * results until its next call. Scene time is the scaled total less a mark set by OnSceneLoaded.
 * The static Time class stores nothing and forwards to the clock of GameEngine.Current.
 */
namespace Lintas.Engine;

/// <summary>Frame time as components see it. The host decides the step: fixed in tests, measured in the window.</summary>
public sealed class EngineTime
{
    private double _sceneStart;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public float TimeSinceStart => (float)TimeAsDouble;
    public double UnscaledTime { get; private set; }
    public float TimeSinceSceneLoad => (float)(TimeAsDouble - _sceneStart);
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Frames per second over the recent frames, from unscaled time.</summary>
    public float SmoothFps { get; private set; } = 60f;

    internal void BeginFrame(float unscaledDelta)
    {
        // A negative or NaN step becomes a frame of zero length; a NaN added to the totals would
        // stay in them.
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        // Uses the TimeScale in force now, so a later change first counts in the next frame; at 0
        // the scaled clock stands still while UnscaledTime runs on.
        DeltaTime = unscaledDelta * TimeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTime += unscaledDelta;
        // Moves a tenth of the way to this frame's rate: from 60, a 0.05 s step (20 fps) gives 56.
        // A zero step would divide to infinity.
        if (unscaledDelta > 0) SmoothFps += (1f / unscaledDelta - SmoothFps) * 0.1f;
    }

    /// <summary>Everything the clock holds, for a replay's start.</summary>
    public TimeState State
    {
        get => new(DeltaTime, UnscaledDeltaTime, TimeAsDouble, UnscaledTime, _sceneStart, FrameCount, TimeScale, FixedDeltaTime, SmoothFps);
        set
        {
            (DeltaTime, UnscaledDeltaTime, TimeAsDouble, UnscaledTime, _sceneStart) = (value.Delta, value.UnscaledDelta, value.Time, value.Unscaled, value.SceneStart);
            (FrameCount, TimeScale, FixedDeltaTime, SmoothFps) = (value.Frame, value.Scale, value.Fixed, value.Fps);
        }
    }

    internal void OnSceneLoaded() => _sceneStart = TimeAsDouble;
}

public readonly record struct TimeState(float Delta, float UnscaledDelta, double Time, double Unscaled, double SceneStart, int Frame, float Scale, float Fixed, float Fps);

/// <summary>Static view of the current engine's time.</summary>
public static class Time
{
    public static float DeltaTime => GameEngine.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => GameEngine.Current.Time.UnscaledDeltaTime;
    public static float TimeSinceStart => GameEngine.Current.Time.TimeSinceStart;
    public static float TimeSinceSceneLoad => GameEngine.Current.Time.TimeSinceSceneLoad;
    public static int FrameCount => GameEngine.Current.Time.FrameCount;
    public static float FixedDeltaTime => GameEngine.Current.Time.FixedDeltaTime;
    public static float SmoothFps => GameEngine.Current.Time.SmoothFps;

    public static float TimeScale
    {
        get => GameEngine.Current.Time.TimeScale;
        set => GameEngine.Current.Time.TimeScale = value;
    }
}
