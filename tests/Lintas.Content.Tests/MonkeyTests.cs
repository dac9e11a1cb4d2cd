using Lintas.Engine;
using Lintas.Engine.Hosting;
using Xunit.Abstractions;

namespace Lintas.Content.Tests;

/// <summary>A careless player on fast-forward: random taps, bursts, drags and keys over the splash, the menu and
/// every other registered scene. Any logged error or escaped exception fails the run with its seed.</summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261224)]
    [InlineData(-7)]
    public void A_random_player_never_breaks_the_game(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-monkey-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, Seed = seed, RethrowComponentExceptions = true });
            GameStartup.Install(host.Engine);
            host.Boot();
            var monkey = new Monkey(host, seed);
            // Every registered scene gets its share of the actions, however many regions the game has.
            int sceneEvery = Math.Max(500, 22_000 / (host.Engine.Scenes.Names.Count + 1));
            bool ok = monkey.Run(22_000, sceneEvery);
            output.WriteLine($"seed {seed}: {monkey.Actions} actions, {monkey.Frames} frames; scenes {string.Join(", ", monkey.ScenesVisited)}");
            Assert.True(ok, monkey.Failure);
            Assert.Equal(22_000, monkey.Actions);
            foreach (var name in host.Engine.Scenes.Names) Assert.Contains(name, monkey.ScenesVisited);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
