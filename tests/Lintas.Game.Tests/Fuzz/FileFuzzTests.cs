/*
 * Runs the seed files and their mutations through FileFuzz, requiring over 1000 cases so that a
 * missing seed set cannot pass unnoticed.
 */
namespace Lintas.Game.Tests.Fuzz;

public class FileFuzzTests
{
    [Fact]
    public void Damaged_pictures_and_sounds_each_end_with_one_line_that_names_the_file()
    {
        using var fuzz = new FileFuzz();
        fuzz.RunAll(flips: 100, rngSeed: 1);
        Assert.True(fuzz.Cases > 1000, $"only {fuzz.Cases} cases");
        Assert.True(fuzz.Faults.Count == 0, $"{fuzz.Faults.Count} of {fuzz.Cases} cases went wrong:\n" + string.Join("\n", fuzz.Faults.Take(30)));
    }
}
