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
            var cam = new GameObject("Main Camera");
            LookAway(cam);
            MapCamera();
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

    [SkippableFact]
    public void The_map_keeps_its_ground_picture_for_a_while_and_draws_what_moves_where_it_is_now()
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-inset-ground");
        Transform top = null!, car = null!;
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        engine.Scenes.Register("Ground", _ =>
        {
            var cam = new GameObject("Main Camera");
            LookAway(cam);
            top = MapCamera().Transform;
            // A yard by the first place, and one 400 m east that the first ground picture does not reach.
            Box(new Vector3(-20, 0, 40), new Vector3(12f, 0.5f, 12f), new Color(0, 1, 1, 1));
            Box(new Vector3(400, 0, 40), new Vector3(12f, 0.5f, 12f), new Color(1, 1, 0, 1));
            car = new GameObject("Car").Transform;
            car.Position = new Vector3(20, 0, 40);
            car.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            Box(new Vector3(20, 0.8f, 40), new Vector3(8f, 1.6f, 8f), new Color(0, 0, 1, 1)).Transform.SetParent(car, true);
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(QualitySettings.High);
        engine.Boot("Ground");
        Directory.CreateDirectory(OutDir);
        Pixels Shot(string name, int frames)
        {
            for (int i = 0; i < frames; i++) host.StepFrame(1f / 60f);
            var path = Path.Combine(OutDir, $"inset-ground-{name}.png");
            File.Delete(path);
            Assert.True(host.Screenshot(path));
            return new Pixels(path);
        }
        // The map's middle column on screen splits its west half from its east half.
        const float West0 = 0.70f, Mid = 0.765f, East1 = 0.83f, Top0 = 0.16f, Bottom1 = 0.34f;
        var first = Shot("first", 60);
        int pictures = host.Renderer.GroundPictures;
        Assert.True(pictures >= 1, "the map took no ground picture");
        Assert.True(first.Count(0, 255, 255, West0, Top0, Mid, Bottom1) > 100, "the still yard is not on the map");
        Assert.True(first.Count(0, 0, 255, Mid, Top0, East1, Bottom1) > 30, "the car is not on the map");

        // The car crosses to the west: the kept picture holds no trace of it in the east.
        car.Position = new Vector3(-20, 0, 60);
        var moved = Shot("moved", 6);
        Assert.Equal(pictures, host.Renderer.GroundPictures);
        Assert.Equal(0, moved.Count(0, 0, 255, Mid, Top0, East1, Bottom1));
        Assert.True(moved.Count(0, 0, 255, West0, Top0, Mid, Bottom1) > 30, "the car is not drawn where it is now");
        Assert.True(moved.Count(0, 255, 255, West0, Top0, Mid, Bottom1) > 100, "the kept ground picture lost the yard");

        // Past the picture's edge the map takes a new one, and the far yard is there.
        top.Position = new Vector3(400, 100, 40);
        var far = Shot("far", 6);
        Assert.True(host.Renderer.GroundPictures > pictures, "the map kept a ground picture that no longer covers it");
        Assert.True(far.Count(255, 255, 0) > 100, "the yard under the map's new place is not drawn");
        Assert.Equal(0, far.Count(0, 255, 255));

        // Its light is a few seconds old at most.
        pictures = host.Renderer.GroundPictures;
        Shot("later", (int)(60 * (SceneRenderer.GroundSeconds + 0.5f)));
        Assert.True(host.Renderer.GroundPictures > pictures, "the ground picture was kept past its light's age");
    }

    /// <summary>The main camera looks away from the map's ground: every coloured pixel on screen is the minimap's.</summary>
    private static void LookAway(GameObject cam)
    {
        cam.AddComponent<Camera>().Background = new Color(0.1f, 0.1f, 0.1f, 1f);
        cam.Transform.Position = new Vector3(0, 6, 0);
        cam.Transform.LookAt(new Vector3(0, 6, -50));
    }

    /// <summary>A minimap camera 100 m over (0, 40) looking straight down, in the inset the driving scenes use.</summary>
    private static Camera MapCamera()
    {
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 100, 40);
        top.Transform.LocalRotation = MathUtil.Euler(-90f, 0, 0);
        var map = top.AddComponent<Camera>();
        map.Orthographic = true;
        // 50 m each way over the inset's 130 rows: about 1.3 pixels a metre.
        map.OrthographicSize = 50f;
        map.Viewport = new Lintas.Engine.UI.Rect(0.7f, 0.16f, 0.13f, 0.18f);
        map.Depth = 1;
        return map;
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
