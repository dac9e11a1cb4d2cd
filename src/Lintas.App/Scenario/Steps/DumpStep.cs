using System.Text.Json;

namespace Lintas.App.Scenario.Steps;

/// <summary>`dump`: writes the scene, its active objects, its texts, the store and the log to a file.</summary>
internal sealed class DumpStep(string path) : ScenarioStep
{
    public static ScenarioStep Parse(JsonElement s) => new DumpStep(OutputPath(s));

    public override void Run(ScenarioRunner run)
    {
        string full = Path.GetFullPath(Path.Combine(run.BaseDir, path));
        ScenarioRunner.MakeFolderFor(full);
        try
        {
            File.WriteAllBytes(full, StateDump.Write(run.Engine));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioFileException($"'path': cannot write {full}: {ScenarioRunner.WhyNot(ex)}");
        }
    }
}
