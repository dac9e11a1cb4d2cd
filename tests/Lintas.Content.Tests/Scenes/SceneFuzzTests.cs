using Lintas.Content.Lint;
using Xunit.Abstractions;

namespace Lintas.Content.Tests.Scenes;

/// <summary>Seeded damage to the small fixture region: every case either builds and runs or is refused naming the
/// file, each within its own time bound. The long run over every shipped scene is the bench's "scenefuzz".</summary>
public class SceneFuzzTests(ITestOutputHelper output)
{
    // A hang bound, not a speed check: the land a damaged file grows is shaped on every core, which a full
    // parallel test run shares with everything else.
    private static readonly TimeSpan PerCase = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData(1)]
    [InlineData(20261225)]
    public async Task A_damaged_scene_file_never_hangs_crashes_or_fails_without_naming_the_file(int seed)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", "Good", "City 1.json");
        int built = 0, refused = 0;
        foreach (var c in SceneFuzz.Cases(File.ReadAllText(file), seed, 100))
        {
            var run = Task.Run(() => SceneFuzz.Try(c, "City 1.json"));
            var first = await Task.WhenAny(run, Task.Delay(PerCase));
            Assert.True(first == run, $"{SceneFuzz.Describe(c)} was still loading after {PerCase.TotalSeconds} s");
            var outcome = await run;
            Assert.True(outcome.Fault == null, $"{SceneFuzz.Describe(c)}: {outcome.Fault}");
            if (outcome.Built) built++;
            else refused++;
        }
        output.WriteLine($"seed {seed}: {built} built and ran, {refused} refused");
        // Damage that never reaches the builder, or never gets past it, would test nothing.
        Assert.True(built > 10 && refused > 10, $"{built} built, {refused} refused");
    }
}
