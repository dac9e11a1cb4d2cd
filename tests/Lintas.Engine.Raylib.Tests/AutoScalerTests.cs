namespace Lintas.Engine.Raylib.Tests;

public sealed class AutoScalerTests
{
    // A frame as a software renderer spends it: a fixed part, and a part that grows with the pixels drawn.
    private static double Frame(float scale, double fixedMs, double fullPictureMs) => fixedMs + fullPictureMs * scale * scale;

    private static List<float> Run(AutoScaler a, double fixedMs, double fullPictureMs, int batches)
    {
        var seen = new List<float>();
        for (int b = 0; b < batches; b++)
        {
            for (int i = 0; i < AutoScaler.Batch; i++) a.Add(Frame(a.Scale, fixedMs, fullPictureMs));
            seen.Add(a.Scale);
        }
        return seen;
    }

    [Theory]
    // fixed ms, full picture ms, where it settles
    [InlineData(3.0, 8.0, 1.0f)]    // light: stays at full size
    [InlineData(3.0, 25.0, 0.70f)]  // a busy scene: the largest step whose frame fits
    [InlineData(4.0, 16.0, 0.80f)]
    [InlineData(9.0, 60.0, 0.5f)]   // nothing fits: the floor, never below it
    [InlineData(20.0, 5.0, 0.5f)]   // the fixed part alone is over budget
    public void Settles_on_the_largest_scale_that_holds_the_budget_and_stays_there(double fixedMs, double fullMs, float settled)
    {
        var a = new AutoScaler();
        var seen = Run(a, fixedMs, fullMs, 60);
        Assert.Equal(settled, a.Scale, 3);
        // Settled within 10 s of frames at 60 a second, and no step either way in the half minute after.
        Assert.All(seen.GetRange(20, 40), s => Assert.Equal(settled, s, 3));
        for (int i = 1; i < seen.Count; i++)
            Assert.True(MathF.Abs(seen[i] - seen[i - 1]) <= 2 * AutoScaler.Step + 1e-4f, $"jump {seen[i - 1]} -> {seen[i]}");
        Assert.True(Frame(a.Scale, fixedMs, fullMs) <= AutoScaler.DownMs || a.Scale == AutoScaler.Min);
    }

    [Theory]
    // fixed ms, ms of far detail at High's distances, full picture ms, the sun's shadow pass, where it settles
    [InlineData(2.0, 20.0, 4.0, 0.0, 0.75f, 2.0f, true)]  // the vertices are the cost: far detail goes, the picture stays sharp
    [InlineData(2.0, 9.0, 10.0, 0.0, 0.75f, 1.25f, true)]
    [InlineData(2.0, 9.0, 10.0, 1.0, 0.75f, 1.5f, true)]   // the shadows' cost is paid for with more far detail
    [InlineData(2.0, 40.0, 8.0, 2.0, 0.5f, 2.5f, false)]   // nothing fits: everything given up, never past it
    [InlineData(2.0, 33.0, 2.0, 0.0, 0.75f, 2.5f, false)]  // over the step-down mark but within the budget: the picture stays at 75 %
    [InlineData(2.0, 33.0, 2.0, 2.5, 0.75f, 2.5f, false)]  // the shadow pass is what tips it: blobs, and the picture stays at 75 %
    public void Gives_up_far_detail_then_shadows_before_the_scale_goes_under_its_keep_mark(double fixedMs, double detailMs, double fullMs,
        double shadowMs, float scale, float detail, bool shadows)
    {
        var a = new AutoScaler();
        var seen = new List<(float s, float d, bool sh)>();
        for (int b = 0; b < 80; b++)
        {
            for (int i = 0; i < AutoScaler.Batch; i++)
                a.Add(fixedMs + detailMs / a.Detail + fullMs * a.Scale * a.Scale + (a.Shadows ? shadowMs : 0));
            seen.Add((a.Scale, a.Detail, a.Shadows));
        }
        Assert.Equal(scale, a.Scale, 3);
        Assert.Equal(detail, a.Detail, 3);
        Assert.Equal(shadows, a.Shadows);
        // The ladder's order: the scale under its keep mark only with all far detail and the shadows given up,
        // far detail only at the keep mark, the shadows only with all far detail given up.
        Assert.All(seen, x => Assert.True(x.s >= AutoScaler.Keep - 1e-4f || x.d == AutoScaler.MostDetailCut && !x.sh, $"scale {x.s} with detail {x.d}, shadows {x.sh}"));
        Assert.All(seen, x => Assert.True(x.d == 1f || MathF.Abs(x.s - AutoScaler.Keep) < 1e-4f || x.d == AutoScaler.MostDetailCut));
        Assert.All(seen, x => Assert.True(x.sh || x.d == AutoScaler.MostDetailCut));
        // Settled: the last half minute holds one setting.
        Assert.All(seen.GetRange(20, 60), x => Assert.Equal((a.Scale, a.Detail, a.Shadows), x));
    }

    [Fact]
    public void Under_its_keep_mark_it_climbs_back_to_it_when_the_frame_fits_there()
    {
        // A heavy view sent it to the floor; the scene then fits at 75 % without shadows, with less room to spare
        // than a step up elsewhere needs.
        var a = new AutoScaler();
        for (int i = 0; i < 20 * AutoScaler.Batch; i++) a.Add(40);
        Assert.Equal(AutoScaler.Min, a.Scale, 3);
        for (int b = 0; b < 80; b++)
            for (int i = 0; i < AutoScaler.Batch; i++) a.Add(12.5 + 4.0 * a.Scale * a.Scale + (a.Shadows ? 3 : 0));
        Assert.Equal(AutoScaler.Keep, a.Scale, 3);
        Assert.False(a.Shadows);
    }

    [Fact]
    public void Where_pixels_cost_little_it_climbs_back_from_a_fast_fall_by_trying_a_step()
    {
        // A scene's first seconds far over budget send it down in double steps, never measuring them; then the
        // frame is nearly all fixed work, which the pixel guess alone would call too dear to step up for.
        var a = new AutoScaler();
        for (int i = 0; i < 20 * AutoScaler.Batch; i++) a.Add(40);
        Assert.Equal(AutoScaler.Min, a.Scale, 3);
        var seen = new List<float>();
        for (int b = 0; b < 120; b++)
        {
            for (int i = 0; i < AutoScaler.Batch; i++) a.Add(12 + 1.0 * a.Scale * a.Scale);
            seen.Add(a.Scale);
        }
        Assert.Equal(AutoScaler.Max, a.Scale, 3);
        Assert.Equal(1f, a.Detail);
        // Held there: no step tried once the ladder is climbed.
        Assert.All(seen.GetRange(100, 20), s => Assert.Equal(AutoScaler.Max, s, 3));
    }

    [Fact]
    public void A_step_measured_dear_under_a_passing_load_is_tried_again_after_a_while()
    {
        var a = new AutoScaler();
        // One slow batch at full size (a passing load) sends it a step down, and that step is measured dear.
        for (int i = 0; i < AutoScaler.Batch; i++) a.Add(20);
        Assert.True(a.Scale < AutoScaler.Max);
        var seen = new List<float>();
        for (int b = 0; b < 150; b++)
        {
            for (int i = 0; i < AutoScaler.Batch; i++) a.Add(6 + 6.0 * a.Scale * a.Scale);
            seen.Add(a.Scale);
        }
        Assert.Equal(AutoScaler.Max, a.Scale, 3);
        // Not at once: the dear measurement holds it for a while first.
        Assert.True(seen.GetRange(0, 20).TrueForAll(s => s < AutoScaler.Max), "tried again at once");
    }

    [Fact]
    public void Comes_back_up_in_steps_when_the_load_goes()
    {
        var a = new AutoScaler();
        Run(a, 3, 60, 30);
        Assert.Equal(AutoScaler.Min, a.Scale, 3);
        var up = Run(a, 3, 8, 30);
        Assert.Equal(AutoScaler.Max, a.Scale, 3);
        Assert.Equal(1f, a.Detail);
        for (int i = 1; i < up.Count; i++) Assert.True(up[i] - up[i - 1] <= AutoScaler.Step + 1e-4f);
    }

    [Fact]
    public void A_few_slow_frames_in_a_batch_move_nothing_and_bad_figures_are_ignored()
    {
        var a = new AutoScaler();
        for (int b = 0; b < 10; b++)
            for (int i = 0; i < AutoScaler.Batch; i++) a.Add(i < 5 ? 250 : 12);
        Assert.Equal(1f, a.Scale);
        foreach (var bad in new[] { double.NaN, double.PositiveInfinity, -1 })
            for (int i = 0; i < AutoScaler.Batch; i++) Assert.False(a.Add(bad));
        Assert.Equal(1f, a.Scale);
    }

    [Fact]
    public void Deciding_allocates_nothing()
    {
        var a = new AutoScaler();
        for (int i = 0; i < AutoScaler.Batch; i++) a.Add(20 + i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10 * AutoScaler.Batch; i++) a.Add(5 + i % 37);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_restart_drops_the_frames_of_the_batch_under_way()
    {
        var a = new AutoScaler();
        for (int i = 0; i < AutoScaler.Batch - 1; i++) a.Add(40);
        a.Restart();
        a.Add(40);
        Assert.Equal(1f, a.Scale);
        for (int i = 0; i < AutoScaler.Batch - 1; i++) a.Add(40);
        Assert.True(a.Scale < 1f);
    }
}
