/*
 * Boots each registered scene in a headless host of its own, runs it for five seconds and fails on
 * any logged error, with a separate check of the first scene.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform;

namespace Lintas.Content.Tests;

/// <summary>Every scene the game registers loads and runs without a component failing.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// A short-lived host is needed because the names exist only after Install; only strings leave
    /// the method, so the host can be disposed first.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Engine);
        var data = new TheoryData<string>();
        foreach (var n in host.Engine.Scenes.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_loads_and_runs_five_seconds_without_errors(string name)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-scene-").FullName;
        try
        {
            // A fresh directory keeps one scene's stored keys from reaching the next. The host is
            // disposed on leaving the try block, before the directory is deleted.
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true });
            GameStartup.Install(host.Engine);
            host.Boot(name);
            host.RunSeconds(5);
            // Rethrowing catches component exceptions, while the log also shows errors that were
            // reported without one.
            var errors = host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_game_starts_in_the_splash()
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Engine);
        Assert.Equal("Splash", host.Engine.Scenes.FirstScene);
    }
}
