/*
 * Records one real trip by running a scenario with recording switched on, and keeps the file for
 * the tests that share this fixture. The constructor does the recording, Copy hands out duplicates
 * that may be damaged, and Dispose removes the folder with all of them. Run is static, so other
 * scenarios can be recorded without the fixture.
 */
using Lintas.App.Replays;
using Lintas.App.Scenario;

namespace Lintas.App.Tests.Replays;

/// <summary>One short recorded trip for the replay tests: planned in the menu, boarded, driven a few seconds with
/// gas, a steer and a key, and left open as a closed window leaves it.</summary>
public sealed class ShortTrip : IDisposable
{
    /// <summary>
    /// Bare array elements without the brackets, which Run adds. City indices 14 and 10 give the
    /// trip Surabaya to Semarang in scene City 9, and ReplayVerifyTests expects just those names,
    /// so change them together.
    /// </summary>
    public const string Steps = """
        { "do": "click", "target": "Spl.accBut" },
        { "do": "waitScene", "scene": "Menu", "timeout": 3 },
        { "do": "wait", "frames": 2 },
        { "do": "click", "target": "HomeMenu.playBtn" },
        { "do": "click", "target": "HomeMenu.fromCities[14]" },
        { "do": "click", "target": "HomeMenu.toCities[10]" },
        { "do": "click", "target": "HomeMenu.confirmPathBtn" },
        { "do": "click", "target": "HomeMenu.nextStgBtn" },
        { "do": "click", "target": "HomeMenu.nextStgBtn" },
        { "do": "click", "target": "HomeMenu.nextStgBtn" },
        { "do": "click", "target": "HomeMenu.nextStgBtn" },
        { "do": "click", "target": "HomeMenu.nextStgBtn" },
        { "do": "waitScene", "scene": "City 9", "timeout": 5 },
        { "do": "wait", "seconds": 1.5 },
        { "do": "click", "target": "BusOtherBtns.hndBrkBtn" },
        { "do": "key", "key": "4" },
        { "do": "hold", "input": "gas", "value": 0.8, "seconds": 4 },
        { "do": "hold", "input": "steer", "value": 0.4, "seconds": 1 },
        { "do": "hold", "input": "L", "value": 1, "frames": 3 }
        """;

    public ShortTrip()
    {
        Dir = Directory.CreateTempSubdirectory("lintas-replay-").FullName;
        var (code, output) = Run(Dir, Steps);
        if (code != 0) throw new InvalidOperationException(output);
        // Single throws unless the run left exactly one recording, so a missing or extra file
        // shows up here and not in a later test.
        File = Directory.GetFiles(Path.Combine(Dir, ReplayFolder.Name)).Single();
    }

    public string Dir { get; }
    public string File { get; }

    /// <summary>
    /// The text in more lands straight after the record value, so it has to begin with a comma, as
    /// in , "name": 1. The caller owns dataDir and has to delete it.
    /// </summary>
    public static (int code, string output) Run(string dataDir, string steps, string more = "")
    {
        var o = new StringWriter();
        var e = new StringWriter();
        string json = $$"""{ "seed": 558, "network": true, "ads": "complete", "record": true {{more}}, "steps": [ {{steps}} ] }""";
        int code = ScenarioRunner.RunText(json, null, o, e, dataDir, dataDir);
        return (code, o.ToString() + e);
    }

    /// <summary>A copy of the trip's file to spoil.</summary>
    public string Copy(string name)
    {
        string path = Path.Combine(Dir, name + Replay.Extension);
        // Written in full because the File property above hides the class of that name.
        System.IO.File.Copy(File, path, overwrite: true);
        return path;
    }

    public void Dispose()
    {
        // A file still held open must not turn passed tests into failures, so an IOException
        // leaves the folder behind; other exceptions still come through.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
