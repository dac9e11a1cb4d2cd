using System.Numerics;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Raylib;
using Lintas.Platform.Vehicle;

namespace Lintas.App.Tests;

/// <summary>The cockpit in the real window: how much of the picture the cab takes, and mirrors that show a
/// picture of the road behind, drawn only while the cockpit view shows them.</summary>
[Collection("Window")]
public sealed class CockpitWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-cockpit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>City 1 in the window at the time of day given (1 noon, 2 night), without rain or traffic.</summary>
    private (GameEngine engine, DesktopHost host) Open(int time)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (./test runs this under xvfb-run)");
        var engine = new GameEngine(new EngineOptions { DataDir = _dir });
        GameStartup.Install(engine);
        var p = engine.Prefs;
        p.SetInt("GDPRset", 1); p.SetInt("SelectedFrom", 6); p.SetInt("SelectedTo", 7); p.SetFloat("FuelCapacity", 100f);
        p.SetInt("SelectedTime", time); p.SetInt("SelectedRain", 2); p.SetInt("SelectedTrfc", 1); p.SetInt("SelectedGrph", 3);
        var host = new DesktopHost(engine, new DesktopOptions { DataDir = _dir, RememberWindowSize = false, Audio = false, Width = 1280, Height = 720 });
        engine.Boot("City 1");
        return (engine, host);
    }

    [SkippableFact]
    public void The_cab_covers_at_most_a_third_of_the_cockpit_picture_and_its_mirrors_show_a_live_picture_only_there()
    {
        // Noon without rain or traffic, so the two pictures below differ only by what is hidden.
        var (engine, host) = Open(time: 1);
        using var _ = engine;
        using var __ = host;
        for (int i = 0; i < 60; i++) host.StepFrame(1f / 60f);
        // From behind the bus its mirrors are dots: none is drawn.
        Assert.Equal((0, 0), host.LastMirrors);

        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var bus = BusVehicle.ActivePlayer!.GameObject;
        cam.Mode = CameraMode.Cockpit;
        host.StepFrame(1f / 60f);
        // The right-hand mirror and the inner one are in sight of the right-hand seat; the left one is not. Both
        // draw their first picture at once; after that, at this level, they take turns.
        Assert.Equal((2, 2), host.LastMirrors);
        for (int i = 0; i < 3; i++)
        {
            host.StepFrame(1f / 60f);
            Assert.Equal((2, 1), host.LastMirrors);
        }
        // Turned halfway to the left window, the view shows the left mirror and the inner one, not the right.
        engine.Input.HoldAction("lookX", -0.5f);
        for (int i = 0; i < 90; i++) host.StepFrame(1f / 60f);
        Assert.Equal((2, 1), host.LastMirrors);
        var left = bus.Transform.Find("RearMirrorGlass")!.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(left - cam.Transform.Position), cam.Transform.Forward) > 0.9f, "the left mirror is ahead");
        engine.Input.ReleaseAction("lookX");
        for (int i = 0; i < 90; i++) host.StepFrame(1f / 60f);
        Assert.Equal(System.Numerics.Vector2.Zero, cam.Look);

        var withCab = Path.Combine(_dir, "with-cab.png");
        Assert.True(host.Screenshot(withCab));
        var glass = bus.Transform.Find("RightMirrorGlass")!;
        var (gx, gy) = ToScreen(Camera.Main!, glass.Position, 1280, 720);
        foreach (var r in bus.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        var without = Path.Combine(_dir, "without-cab.png");
        Assert.True(host.Screenshot(without));

        var a = Texture2D.Load(withCab)!;
        var b = Texture2D.Load(without)!;
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color c = a.GetPixel(x, y), d = b.GetPixel(x, y);
                if (MathF.Abs(c.R - d.R) + MathF.Abs(c.G - d.G) + MathF.Abs(c.B - d.B) > 0.04f) differ++;
            }
        float share = differ / (float)(a.Width * a.Height);
        Assert.True(share <= 0.35f, $"the cab covers {share:P1} of the picture");
        Assert.True(share > 0.05f, $"the cab is hardly drawn: {share:P1}");

        // The mirror is a picture of sky, verge and road, not a plain board.
        var seen = new HashSet<int>();
        for (int y = gy - 10; y <= gy + 10; y++)
            for (int x = gx - 5; x <= gx + 5; x++)
            {
                var c = a.GetPixel(x, y);
                seen.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
            }
        Assert.True(seen.Count >= 6, $"the mirror shows {seen.Count} shades");
    }

    [SkippableFact]
    public void At_night_the_cab_shows_under_its_ceiling_light_with_the_lamps_off()
    {
        var (engine, host) = Open(time: 2);
        using var _ = engine;
        using var __ = host;
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        cam.Mode = CameraMode.Cockpit;
        // Past the scene's fade from black.
        for (int i = 0; i < 150; i++) host.StepFrame(1f / 60f);
        var bus = BusVehicle.ActivePlayer!.GameObject;
        var shot = Path.Combine(_dir, "cockpit-night.png");
        Assert.True(host.Screenshot(shot));
        var a = Texture2D.Load(shot)!;
        // The right-hand windscreen pillar beside the driver, clear of the HUD: black before the cab had a light.
        var cab = bus.Transform.Find("Cab")!;
        Transform? pillar = null;
        for (int i = 0; i < cab.ChildCount; i++)
            if (cab.GetChild(i).Name == "Pillar") pillar = cab.GetChild(i);
        var (px, py) = ToScreen(Camera.Main!, pillar!.Position, 1280, 720);
        float luma = 0f;
        int n = 0;
        for (int y = py - 20; y <= py + 20; y++)
            for (int x = px - 4; x <= px + 4; x++)
            {
                var c = a.GetPixel(x, y);
                luma += (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * 255f;
                n++;
            }
        luma /= n;
        Assert.True(luma > 12f, $"the pillar at ({px}, {py}) is black at night: luma {luma:0.#}");
        Assert.True(luma < 90f, $"the cab's light is no longer dim: luma {luma:0.#}");
    }

    private static (int x, int y) ToScreen(Camera cam, Vector3 world, int w, int h)
    {
        var t = cam.Transform;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, w / (float)h, cam.NearClip, cam.FarClip);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        return ((int)((clip.X / clip.W + 1f) * 0.5f * w), (int)((1f - clip.Y / clip.W) * 0.5f * h));
    }
}
