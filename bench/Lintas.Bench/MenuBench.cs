using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>The menu scene headless after a few clicks, with its music playing: time and bytes per frame.</summary>
internal static class MenuBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var dir = Directory.CreateTempSubdirectory("lintas-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            host.Boot("Menu");
            host.RunFrames(10);
            var menu = HomeMenu.instance!;
            host.Click(menu.nextBtn!);
            host.Click(menu.prevBtn!);
            host.Click(menu.nextLivBtn!);
            host.RunFrames(600);
            Measure(host, frames, "garage");
            host.Click(menu.playBtn!);
            host.RunFrames(600);
            Measure(host, frames, "map");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void Measure(HeadlessHost host, int frames, string view)
    {
        var m = FrameMeasure.Run(host, frames);
        Console.WriteLine($"menu ({view}): {m.MsPerFrame:0.0000} ms per frame headless, {m.BytesPerFrame:0.0} bytes allocated per frame");
    }
}
