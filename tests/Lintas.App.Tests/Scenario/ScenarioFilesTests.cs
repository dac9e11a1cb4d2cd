/*
 * Runs the repository's scenario files through ScenarioRunner, one test case for each file. Each
 * nested class asks Files for its own share by number and hands every name to Passes, which runs
 * it with a fresh temporary folder and expects exit 0. The shares fit together only because each
 * call sorts the same folder in the same way.
 */
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

/// <summary>Every scenario kept in the repository's scenarios/ folder passes headless. The files are dealt into
/// four classes because the cases of one theory run one after another, and the long trips would otherwise set the
/// suite's pace alone.</summary>
public static class ScenarioFilesTests
{
    /// <summary>
    /// Must equal the number of nested classes. With a larger number some files would belong to no
    /// class and go untested; with a smaller one some would run twice.
    /// </summary>
    private const int Parts = 4;

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Lintas.slnx, so it does not depend
    /// on the working directory. Above the drive's root Parent is null, which ends the loop and
    /// leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    public static TheoryData<string> Files(int part)
    {
        var data = new TheoryData<string>();
        var files = Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios"), "*.json").Order(StringComparer.Ordinal).ToArray();
        // Deals the files like cards: of ten files, part 1 gets those at indexes 1, 5 and 9.
        // Neighbours in the sorted list therefore land in different classes.
        for (int i = part; i < files.Length; i += Parts) data.Add(Path.GetFileName(files[i]));
        return data;
    }

    private static void Passes(string file)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var tmp = Directory.CreateTempSubdirectory("lintas-scn-").FullName;
        try
        {
            int code = ScenarioRunner.Run(Path.Combine(RepoRoot(), "scenarios", file), null, o, e, tmp);
            // Both writers go into the message, since a failed step is reported on one and a bad
            // file on the other.
            Assert.True(code == 0, $"exit {code}: {o}{e}");
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }

    public class First
    {
        [Theory, MemberData(nameof(Files), 0, MemberType = typeof(ScenarioFilesTests))]
        public void A_kept_scenario_passes_headless(string file) => Passes(file);
    }

    public class Second
    {
        [Theory, MemberData(nameof(Files), 1, MemberType = typeof(ScenarioFilesTests))]
        public void A_kept_scenario_passes_headless(string file) => Passes(file);
    }

    public class Third
    {
        [Theory, MemberData(nameof(Files), 2, MemberType = typeof(ScenarioFilesTests))]
        public void A_kept_scenario_passes_headless(string file) => Passes(file);
    }

    public class Fourth
    {
        [Theory, MemberData(nameof(Files), 3, MemberType = typeof(ScenarioFilesTests))]
        public void A_kept_scenario_passes_headless(string file) => Passes(file);
    }
}
