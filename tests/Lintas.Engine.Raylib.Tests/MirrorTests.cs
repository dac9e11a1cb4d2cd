using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>A camera that draws into a picture a material shows (a mirror): the surface shows that picture upright
/// and the right way round, and the camera draws only on frames where the view shows the surface.</summary>
[Collection("Window")]
public sealed class MirrorTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    private static MeshRenderer Box(Vector3 at, Color c)
    {
        var r = new GameObject("Box").AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(2, 2, 2);
        r.Material.Color = c;
        r.Material.Unlit = true;
        return r;
    }

    [SkippableFact]
    public void A_surface_shows_its_cameras_picture_upright_and_the_camera_draws_only_while_the_surface_is_in_view()
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-mirror");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        Transform main = null!, glass = null!;
        engine.Scenes.Register("Mirror", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Background = new Color(0.5f, 0.5f, 0.5f);
            main = cam.Transform;
            // Behind the main camera, seen only by the mirror's: red above, green below, blue on its left.
            var back = new GameObject("Back Camera");
            back.Transform.Position = new Vector3(0, 0, 50);
            back.Transform.Rotation = MathUtil.Euler(0, 180, 0);
            var mirror = back.AddComponent<Camera>();
            mirror.Background = Color.Black;
            mirror.Depth = 5;
            mirror.TargetTexture = new RenderTexture(128, 128, "mirror");
            Box(new Vector3(0, 3, 60), new Color(1, 0, 0));
            Box(new Vector3(0, -3, 60), new Color(0, 1, 0));
            Box(new Vector3(3, 0, 60), new Color(0, 0, 1));
            // A mirror sees the near road only: a house 260 m back stays out of its picture.
            Box(new Vector3(0, 0, 310), new Color(1, 1, 0)).Transform.LocalScale = new Vector3(6, 6, 6);
            var g = new GameObject("Glass").AddComponent<MeshRenderer>();
            g.Mesh = Mesh.Quad;
            g.Transform.Position = new Vector3(0, 0, -3);
            g.Transform.LocalScale = new Vector3(2, 2, 1);
            g.Material.CameraTexture = mirror.TargetTexture;
            glass = g.Transform;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot("Mirror");
        var path = Path.Combine(OutDir, "mirror.png");
        File.Delete(path);
        Assert.Equal(0, host.RunForScreenshot(path, 0.1f));
        Assert.Equal((1, 1), host.LastMirrors);

        var shot = new Pixels(path);
        // The glass spans the middle of the window; where each box stands in the mirror camera's picture.
        var red = shot.Mean(0.48f, 0.33f, 0.52f, 0.37f);
        var green = shot.Mean(0.48f, 0.63f, 0.52f, 0.67f);
        var blue = shot.Mean(0.40f, 0.48f, 0.43f, 0.52f);
        Assert.True(red.r > 150 && red.g < 80 && red.b < 80, $"red {red}");
        Assert.True(green.g > 150 && green.r < 80 && green.b < 80, $"green {green}");
        Assert.True(blue.b > 150 && blue.r < 80 && blue.g < 80, $"blue {blue}");
        Assert.Equal(0, shot.Count(255, 255, 0, 60));
        // Not the main view: the mirror camera sits at the back with the highest depth.
        Assert.Equal(0.5f * 255, shot.Mean(0.02f, 0.02f, 0.1f, 0.1f).r, 3f);

        // Looking away, and the glass so small it shows nothing: the mirror's pass is left out.
        main.Rotation = MathUtil.Euler(0, 90, 0);
        host.StepFrame(1f / 60f);
        Assert.Equal((0, 0), host.LastMirrors);
        main.Rotation = Quaternion.Identity;
        glass.LocalScale = new Vector3(0.02f, 0.02f, 1);
        host.StepFrame(1f / 60f);
        Assert.Equal((0, 0), host.LastMirrors);
        glass.LocalScale = new Vector3(2, 2, 1);
        host.StepFrame(1f / 60f);
        Assert.Equal((1, 1), host.LastMirrors);
    }
}
