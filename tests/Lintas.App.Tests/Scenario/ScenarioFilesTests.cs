using Lintas.App.Scenario;

namespace Lintas.App.Tests.Scenario;

/// <summary>Every scenario kept in the repository's scenarios/ folder passes headless.</summary>
public class ScenarioFilesTests
{
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_kept_scenario_passes_headless(string file)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var tmp = Directory.CreateTempSubdirectory("lintas-scn-").FullName;
        try
        {
            int code = ScenarioRunner.Run(Path.Combine(RepoRoot(), "scenarios", file), null, o, e, tmp);
            Assert.True(code == 0, $"exit {code}: {o}{e}");
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }
}
