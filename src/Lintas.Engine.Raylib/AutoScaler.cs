namespace Lintas.Engine.Raylib;

/// <summary>
/// The Auto level's 3D scale: fed the time of each drawn frame, it moves the scale in small steps so the median
/// frame stays within a 60-frames-a-second budget. It decides once per batch of frames, on the batch's median, so
/// a load or a hiccup does not move it. Stepping up needs room to spare: the larger picture's frame, guessed as
/// growing with its pixel count, must still come in well under the step-down mark, so the scale does not hunt
/// between two steps.
/// </summary>
public sealed class AutoScaler
{
    public const float Min = 0.5f, Max = 1f, Step = 0.05f;

    /// <summary>Drawn frames per decision: half a second at 60 frames a second.</summary>
    public const int Batch = 30;

    /// <summary>Step down when the median frame passes this: a little under 16.7 ms, as the frames around the
    /// median spread and the pacing needs a moment too.</summary>
    public const double DownMs = 15.5;

    /// <summary>Step up only when the larger picture's guessed frame stays under this.</summary>
    public const double UpMs = DownMs * 0.85;

    private readonly double[] _batch = new double[Batch];
    private readonly double[] _sorted = new double[Batch];
    private int _count;

    public float Scale { get; private set; } = Max;

    /// <summary>The median of the batch the last decision was made on, in milliseconds.</summary>
    public double LastMedianMs { get; private set; }

    /// <summary>Adds one drawn frame's own time (its work, not the pacing's sleep); true when the scale changed.</summary>
    public bool Add(double frameMs)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0) return false;
        _batch[_count++] = frameMs;
        if (_count < Batch) return false;
        _count = 0;
        Array.Copy(_batch, _sorted, Batch);
        Array.Sort(_sorted);
        double median = (_sorted[Batch / 2 - 1] + _sorted[Batch / 2]) / 2;
        LastMedianMs = median;

        float next = Scale;
        // Far over budget (a heavy view at full size): two steps, so the first seconds of a scene are not slow.
        if (median > DownMs) next = Scale - (median > DownMs * 1.5 ? 2 * Step : Step);
        else
        {
            float up = Scale + Step;
            double guess = median * (up / Scale) * (up / Scale);
            if (guess < UpMs) next = up;
        }
        next = Math.Clamp(MathF.Round(next / Step) * Step, Min, Max);
        if (next == Scale) return false;
        Scale = next;
        return true;
    }

    /// <summary>Forgets the frames of a batch under way (the level was changed: those frames were another level's).</summary>
    public void Restart() => _count = 0;
}
