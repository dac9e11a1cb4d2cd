using System.Globalization;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Raylib;
using Lintas.Engine.UI;

namespace Lintas.Bench;

/// <summary>
/// How much of the window the driving HUD covers at the first frame of a trip: the frame is drawn with the HUD, then
/// again at the same moment of the world (a zero step) with every canvas hidden, and the pixels that differ are
/// counted. A third picture, again with nothing hidden, checks that the zero step itself changes nothing.
/// Run under Xvfb large enough for the biggest size:
/// `xvfb-run -a -s "-screen 0 2560x1440x24" dotnet run -c Release --project bench/Lintas.Bench -- hud`
/// (options: `--device keyboard|pad|pointer`, `--sizes 1280x720,1920x1080`).
/// </summary>
internal static class HudBench
{
    public static int Run(string[] args)
    {
        var device = InputDevice.Keyboard;
        (int w, int h)[] sizes = [(1280, 720), (1920, 1080), (2560, 1440)];
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--device" when i + 1 < args.Length:
                    if (!Enum.TryParse(args[++i], true, out device)) { Console.Error.WriteLine($"hud: unknown device '{args[i]}'"); return 2; }
                    break;
                case "--sizes" when i + 1 < args.Length:
                    sizes = args[++i].Split(',').Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
                    break;
                default: Console.Error.WriteLine($"hud: unknown option '{args[i]}'"); return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The hud bench needs a display; run it under xvfb-run");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "lintas-hud-bench");
        Directory.CreateDirectory(data);
        Console.WriteLine($"hud footprint at the first frame of a trip, {device.ToString().ToLowerInvariant()} layout (City 1, noon, no rain, no traffic)");
        foreach (var (w, h) in sizes)
        {
            var (covered, noise) = Measure(w, h, device, data);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {w}x{h}: {covered * 100:0.0} % of the window differs with the HUD  (zero step alone: {noise * 100:0.00} %)"));
        }
        Console.WriteLine($"  pictures in {data}");
        return 0;
    }

    private static (double covered, double noise) Measure(int w, int h, InputDevice device, string data)
    {
        var dir = Path.Combine(data, string.Create(CultureInfo.InvariantCulture, $"{w}x{h}"));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        using var engine = new GameEngine(new EngineOptions { DataDir = dir });
        GameStartup.Install(engine);
        var p = engine.Prefs;
        p.SetInt("GDPRset", 1);
        p.SetInt("SelectedFrom", 6);
        p.SetInt("SelectedTo", 7);
        p.SetString("SelectedFromName", "Bandar Lampung");
        p.SetString("SelectedToName", "Cilegon");
        p.SetInt("PotentialIncome", 850);
        p.SetInt("CurrentMoney", 2500);
        p.SetFloat("FuelCapacity", 120f);
        p.SetInt("SelectedTrfc", 0);
        p.SetInt("SelectedRain", 0);
        p.SetFloat("CurrentTimeOfDay", 0.5f);
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = dir, Width = w, Height = h, RememberWindowSize = false, Audio = false });
        engine.Input.NoteDevice(device);
        engine.Boot("City 1");
        // The bus is prepared half a second in (handbrake on): the trip's first frame a player sees settled.
        for (int i = 0; i < 60; i++) host.StepFrame(1f / 60f);
        string with = Path.Combine(dir, "hud.png"), again = Path.Combine(dir, "hud-again.png"), without = Path.Combine(dir, "no-hud.png");
        host.Screenshot(with);
        host.StepFrame(0f);
        host.Screenshot(again);
        foreach (var c in Component.FindObjectsOfType<Canvas>()) c.GameObject.SetActive(false);
        GameObject.Find("AdBanner")?.SetActive(false);
        // The minimap is the HUD's too, though a camera draws it.
        foreach (var m in Component.FindObjectsOfType<Lintas.Game.World.Minimap>()) m.GameObject.SetActive(false);
        host.StepFrame(0f);
        host.Screenshot(without);
        return (Differ(with, without), Differ(with, again));
    }

    /// <summary>The share of pixels where any channel differs by more than a rounding step.</summary>
    private static double Differ(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            int diff = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var ca = Raylib_cs.Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib_cs.Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(ca.R - cb.R) > 6 || Math.Abs(ca.G - cb.G) > 6 || Math.Abs(ca.B - cb.B) > 6) diff++;
                }
            return diff / (double)(ia.Width * ia.Height);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }
}
