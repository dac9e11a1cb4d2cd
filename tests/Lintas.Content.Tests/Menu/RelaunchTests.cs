/*
 * Starts the game twice on one data directory to check that a graphics level picked in the first
 * launch is both drawn and marked in the second. Launch repeats the start-up order, and Marked
 * reads the choice from the buttons.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Platform;
using Lintas.Platform.Machine;

namespace Lintas.Content.Tests.Menu;

public class RelaunchTests
{
    // One launch of the game in its window, as far as the store and the quality level go.
    private static HeadlessHost Launch(string dir)
    {
        var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true });
        // Without this key the start counts as a first run, whose reset would erase the stored
        // level.
        host.Engine.Prefs.SetInt(PrefKeys.FirstRunKey(host.Engine.App.Version), 1);
        GameStartup.Install(host.Engine);
        // The level is restored before the menu boots, so the menu finds it already drawn when it
        // marks a button.
        KeptQuality.Restore(host.Engine);
        host.Boot("Menu");
        host.RunFrames(2);
        return host;
    }

    private static int Marked(HomeMenu m) => Array.FindIndex(m.grphOptBtn, b => !b!.Interactable);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void After_a_relaunch_the_marked_graphics_option_is_the_level_drawn(int picked)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-quality").FullName;
        try
        {
            // The first host is disposed at the end of this block, before the second opens the
            // same directory.
            using (var first = Launch(dir))
            {
                Assert.Equal(first.Engine.Quality.Level, Marked(HomeMenu.instance!));
                HomeMenu.instance!.SelectGrph(picked);
                Assert.Equal(picked, first.Engine.Quality.Level);
            }
            using var second = Launch(dir);
            Assert.Equal(picked, second.Engine.Quality.Level);
            Assert.Equal(picked, Marked(HomeMenu.instance!));
        }
        finally { Directory.Delete(dir, true); }
    }
}
