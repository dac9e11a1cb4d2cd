using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>A small second view (the minimap) leaves out what would cover only a pixel or two of it, and draws the
/// rest as the main view would.</summary>
[Collection("Window")]
public sealed class InsetViewTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    [SkippableTheory]
    // High draws straight to the window; Very Low (0) draws the main view through a smaller off-screen picture.
    [InlineData(QualitySettings.High)]
    [InlineData(0)]
    public void The_minimap_skips_dots_but_draws_what_it_can_show(int level)
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-inset");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        engine.Scenes.Register("Inset", _ =>
        {
            // The main camera looks away: every coloured pixel on screen is the minimap's.
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.Background = new Color(0.1f, 0.1f, 0.1f, 1f);
            cam.Transform.Position = new Vector3(0, 6, 0);
            cam.Transform.LookAt(new Vector3(0, 6, -50));
            var top = new GameObject("Top");
            top.Transform.Position = new Vector3(0, 100, 40);
            top.Transform.LocalRotation = MathUtil.Euler(-90f, 0, 0);
            var map = top.AddComponent<Camera>();
            map.Orthographic = true;
            // 50 m each way over the inset's 130 rows: about 1.3 pixels a metre.
            map.OrthographicSize = 50f;
            map.Viewport = new Lintas.Engine.UI.Rect(0.7f, 0.16f, 0.13f, 0.18f);
            map.Depth = 1;
            // A unit slab is a dot of about one pixel there; three metres across is a few pixels; a yard is plain.
            Box(new Vector3(-20, 0, 40), new Vector3(1f, 0.2f, 1f), new Color(1, 0, 1, 1));
            Box(new Vector3(0, 0, 40), new Vector3(3f, 0.2f, 3f), new Color(1, 1, 0, 1));
            Box(new Vector3(20, 0, 40), new Vector3(12f, 0.5f, 12f), new Color(0, 1, 1, 1));
            // What stands up from the ground (a house) is left out; a vehicle on the road is not.
            Box(new Vector3(-20, 0, 20), new Vector3(12f, 8f, 12f), new Color(1, 0, 0, 1));
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(20, 0, 20);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            Box(new Vector3(20, 0.8f, 20), new Vector3(8f, 1.6f, 8f), new Color(0, 0, 1, 1)).Transform.SetParent(car.Transform, true);
            // The bus seen from its cab: its shell is hidden from the main view, and still on the map.
            var bus = new GameObject("Bus");
            bus.Transform.Position = new Vector3(0, 0, 20);
            bus.AddComponent<Rigidbody>().IsKinematic = true;
            var shell = Box(new Vector3(0, 1.5f, 20), new Vector3(4f, 3f, 10f), new Color(0, 1, 0, 1));
            shell.HiddenFromMainView = true;
            shell.Transform.SetParent(bus.Transform, true);
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(level);
        engine.Boot("Inset");
        for (int i = 0; i < 10; i++) host.StepFrame(1f / 60f);
        Directory.CreateDirectory(OutDir);
        var path = Path.Combine(OutDir, $"inset-{level}.png");
        File.Delete(path);
        Assert.True(host.Screenshot(path));
        var shot = new Pixels(path);
        Assert.Equal(0, shot.Count(255, 0, 255));
        Assert.True(shot.Count(255, 255, 0) >= 4, $"a box a few minimap pixels wide is not drawn ({shot.Count(255, 255, 0)} pixels)");
        Assert.True(shot.Count(0, 255, 255) > 100, "a large flat box is not drawn in the minimap");
        Assert.Equal(0, shot.Count(255, 0, 0));
        Assert.True(shot.Count(0, 0, 255) > 30, $"a vehicle is not drawn in the minimap ({shot.Count(0, 0, 255)} pixels)");
        Assert.True(shot.Count(0, 255, 0) > 20, $"the bus's shell is not drawn in the minimap ({shot.Count(0, 255, 0)} pixels)");
    }

    private static MeshRenderer Box(Vector3 at, Vector3 size, Color color)
    {
        var r = new GameObject("Box").AddComponent<MeshRenderer>();
        r.Material.Color = color;
        r.Material.Unlit = true;
        r.Transform.Position = at;
        r.Transform.LocalScale = size;
        return r;
    }
}
