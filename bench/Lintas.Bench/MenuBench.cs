/*
 * Runs the menu without a display in a temporary data directory and reports three things: the load
 * after the splash, the placing of the map's labels, and the frame cost of two views. The views
 * are reached through button clicks, so the order matters: the garage is measured first, then the
 * play button leads on to the map. Each view gets 600 frames to settle before FrameMeasure runs.
 */
using Lintas.Content;
using Lintas.Content.Map;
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
            // As a player meets it: the splash first, read for a second and a half, while the map is prepared.
            host.Boot("Splash");
            host.RunFrames(2);
            Thread.Sleep(1500);
            var load = System.Diagnostics.Stopwatch.StartNew();
            host.Engine.Scenes.LoadScene("Menu");
            // The stopwatch spans the request and one frame, so work the load leaves to the next
            // frame is counted too.
            host.RunFrames(1);
            load.Stop();
            // The map's labels are placed once per run; again here, warm, to see the placement alone.
            var place = System.Diagnostics.Stopwatch.StartNew();
            var spots = Lintas.Content.Menu.MenuScene.PlaceLabels();
            place.Stop();
            int dry = 0;
            var bySize = new SortedDictionary<float, List<string>>();
            for (int i = 0; i < spots.Length; i++)
            {
                // Counts only labels that found a place and whose whole box lies over land.
                if (spots[i].Placed && LabelPlacer.AllLand(IslandsMap.Texture, spots[i].Box)) dry++;
                // Groups city names by the font size their label ended up with; the sorted
                // dictionary prints the smallest size first. Index i must mean the same city in
                // spots and in Cities.
                if (!bySize.TryGetValue(spots[i].FontSize, out var names)) bySize[spots[i].FontSize] = names = [];
                names.Add(Lintas.Game.Trips.TripModel.Current.Cities[i].Name);
            }
            Console.WriteLine($"menu: first load after 1.5 s on the splash {load.Elapsed.TotalMilliseconds:0} ms; " +
                $"label placement alone {place.Elapsed.TotalMilliseconds:0} ms, {dry} of {spots.Length} labels wholly over land");
            foreach (var (size, names) in bySize)
                Console.WriteLine($"  {size:0} px: {names.Count}" + (names.Count <= 6 ? " (" + string.Join(", ", names) + ")" : ""));
            host.RunFrames(9);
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
            // The host is declared inside the try, so it is disposed before its data directory is
            // deleted, also when a step throws.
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
