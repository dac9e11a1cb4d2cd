namespace Lintas.Engine.Raylib;

/// <summary>
/// The Auto level's knobs: the 3D picture's scale, how soon far things are drawn plainer, and the sun's shadow map.
/// Fed the time of each drawn frame, it moves along one ladder of settings, cheapest last: the scale comes down in
/// small steps to <see cref="Keep"/>, then far detail is given up (the distances at which plainer versions take
/// over shrink), then the sun's shadows give way to the soft blobs of the lower levels (a whole pass of the scene
/// from the sun saved), and only then the scale goes down to <see cref="Min"/>. On a driver that pays per vertex
/// more than per pixel the middle of the ladder is where the frame is won, and the picture stays sharp.
/// It decides once per batch of frames, on the batch's median, so a load or a hiccup does not move it. Stepping
/// back needs room to spare: the dearer setting's frame, guessed from what that step cost when last measured (for
/// a step never measured, from the last step of its kind, else as if the whole frame grew with the pixels), must
/// still come in well under the step-down mark, so the ladder does not hunt between two rungs; an unmeasured step
/// is tried after 3 s with room to spare.
/// </summary>
public sealed class AutoScaler
{
    public const float Min = 0.5f, Max = 1f, Step = 0.05f;

    /// <summary>The scale held while far detail is given up first.</summary>
    public const float Keep = 0.75f;

    /// <summary>How much sooner, at most, plainer versions take over: distances are read this many times longer.</summary>
    public const float MostDetailCut = 2.5f, DetailStep = 0.25f;

    /// <summary>Drawn frames per decision: half a second at 60 frames a second.</summary>
    public const int Batch = 30;

    /// <summary>Step down when the median frame passes this: a little under 16.7 ms, as the frames around the
    /// median spread and the pacing needs a moment too.</summary>
    public const double DownMs = 15.5;

    /// <summary>Under the keep mark with all far detail given up, a step down buys little (the pixels are a small
    /// part of a frame on a driver that pays per vertex) and blurs the picture: it is taken only past the budget
    /// itself.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    private static double DownFor(int rung) => Bottom(rung) ? BudgetMs : DownMs;

    /// <summary>At the keep mark with everything else given up, or under it: only the scale is left to give.</summary>
    private static bool Bottom(int rung) => Rungs[rung].scale <= Keep + 1e-4f && !Rungs[rung].shadows;

    /// <summary>Under the keep mark the step down waits for the budget, so the step back needs less room: a scene
    /// that fits at 75 % climbs back to it.</summary>
    private static double UpFor(int rung) => Bottom(rung) ? BudgetMs * 0.96 : DownMs * 0.85;

    /// <summary>What a detail step, and the shadow step, are guessed to cost before they have been measured.</summary>
    private const double DetailGuess = 1.25, ShadowGuess = 1.15;

    /// <summary>A measured step is believed up to this: more says the load changed, not the detail.</summary>
    private const double MostRatio = 1.6;

    private static readonly (float scale, float detail, bool shadows)[] Rungs = MakeRungs();

    private static (float, float, bool)[] MakeRungs()
    {
        var list = new List<(float, float, bool)>();
        int keepSteps = (int)MathF.Round((Max - Keep) / Step), minSteps = (int)MathF.Round((Max - Min) / Step);
        for (int i = 0; i <= keepSteps; i++) list.Add((Max - i * Step, 1f, true));
        int detailSteps = (int)MathF.Round((MostDetailCut - 1f) / DetailStep);
        for (int i = 1; i <= detailSteps; i++) list.Add((Keep, 1f + i * DetailStep, true));
        list.Add((Keep, MostDetailCut, false));
        for (int i = keepSteps + 1; i <= minSteps; i++) list.Add((Max - i * Step, MostDetailCut, false));
        return [.. list];
    }

    private readonly double[] _batch = new double[Batch];
    private readonly double[] _sorted = new double[Batch];
    // Per rung: how much dearer the rung above it is, measured across the last single step between the two, back
    // to back so a change of load between does not count; 0 while unknown.
    private readonly double[] _stepRatio = new double[Rungs.Length];
    private int _count, _rung, _cameFrom = -1, _batchesHere;
    private double _leftMedian, _scaleRatio, _detailRatio;

    /// <summary>Batches held on a rung, with room to spare, before an unmeasured step up is tried: 3 s.</summary>
    private const int ProbeAfter = 6;

    /// <summary>Batches held on a rung, with room to spare, before a measured step up is tried again: 30 s, so a
    /// step measured dear under a passing load does not keep the picture small for good.</summary>
    private const int RetryAfter = 60;

    public float Scale => Rungs[_rung].scale;

    /// <summary>How many times sooner than drawn at High plainer versions take over: 1 is High's own detail.</summary>
    public float Detail => Rungs[_rung].detail;

    /// <summary>Whether the sun casts its shadow map; without it vehicles have High's lower levels' blobs.</summary>
    public bool Shadows => Rungs[_rung].shadows;

    /// <summary>The median of the batch the last decision was made on, in milliseconds.</summary>
    public double LastMedianMs { get; private set; }

    /// <summary>Adds one drawn frame's own time (its work, not the pacing's sleep); true when the scale or the
    /// detail changed.</summary>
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
        // The first batch after a single step, down or up, says what that step costs.
        if (_cameFrom >= 0 && Math.Abs(_cameFrom - _rung) == 1 && median > 0 && _leftMedian > 0)
        {
            int cheaper = Math.Max(_cameFrom, _rung);
            double dearer = cheaper == _rung ? _leftMedian : median, cheap = cheaper == _rung ? median : _leftMedian;
            _stepRatio[cheaper] = Math.Clamp(dearer / cheap, 1.0, MostRatio);
            var (a, b) = (Rungs[cheaper - 1], Rungs[cheaper]);
            if (a.scale != b.scale) _scaleRatio = _stepRatio[cheaper];
            else if (a.detail != b.detail) _detailRatio = _stepRatio[cheaper];
        }
        _cameFrom = -1;
        _batchesHere++;

        int next = _rung;
        double down = DownFor(_rung);
        // Far over budget (a heavy view at full size): two steps, so the first seconds of a scene are not slow.
        if (median > down) next = _rung + (median > down * 1.5 ? 2 : 1);
        else if (_rung > 0)
        {
            var (up, here) = (Rungs[_rung - 1], Rungs[_rung]);
            // What the dearer rung cost against this one when last measured; unmeasured, what the last step of its
            // kind cost, else a cautious guess: for a scale step as if the whole frame grew with the pixels.
            bool scaleStep = up.scale != here.scale, shadowStep = up.shadows != here.shadows;
            double known = scaleStep ? _scaleRatio : shadowStep ? 0 : _detailRatio;
            double ratio = _stepRatio[_rung] > 0 ? _stepRatio[_rung]
                : known > 0 ? known : scaleStep ? (up.scale / here.scale) * (up.scale / here.scale) : shadowStep ? ShadowGuess : DetailGuess;
            // With room to spare but a step never measured, it is tried now and then: one batch over budget at
            // worst, and then it is known.
            bool probe = _batchesHere >= (_stepRatio[_rung] <= 0 ? ProbeAfter : RetryAfter);
            double upMs = UpFor(_rung - 1);
            if (median * ratio < upMs || probe && median < upMs) next = _rung - 1;
        }
        next = Math.Clamp(next, 0, Rungs.Length - 1);
        if (next == _rung) return false;
        _leftMedian = median;
        _cameFrom = _rung;
        _rung = next;
        _batchesHere = 0;
        return true;
    }

    /// <summary>Forgets the frames of a batch under way (the level was changed: those frames were another level's).</summary>
    public void Restart() => _count = 0;
}
