/*
 * Checks that objects merged while standing still do not leave their old picture behind. Three
 * boxes in distinct flat colours stand until they are merged, then one is moved, one recoloured
 * and one destroyed, all before a single further frame. Counting pixels of each colour in
 * screenshots taken before and after shows whether a stale copy is still drawn.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>Objects that stand still are drawn from merged meshes; one that moves, changes or goes away afterwards
/// must be drawn only as it is now.</summary>
[Collection("Window")]
public sealed class StillObjectTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    [SkippableFact]
    public void A_still_object_that_moves_recolours_or_is_destroyed_is_drawn_only_as_it_is_now()
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-still");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        // Filled in by the scene's builder, so they are usable only after Boot has run it.
        MeshRenderer mover = null!, fader = null!;
        GameObject doomed = null!;
        engine.Scenes.Register("Still", _ =>
        {
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.Background = new Color(0.1f, 0.1f, 0.1f, 1f);
            cam.Transform.Position = new Vector3(0, 6, 18);
            cam.Transform.LookAt(Vector3.Zero);
            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = Mesh.Plane;
            ground.Material.Color = new Color(0.3f, 0.3f, 0.3f, 1f);
            ground.Transform.LocalScale = new Vector3(60, 1, 60);
            mover = Box("Mover", new Vector3(-6, 1, 0), new Color(1, 0, 1, 1));
            fader = Box("Fader", new Vector3(0, 1, 0), new Color(0, 1, 1, 1));
            doomed = Box("Doomed", new Vector3(6, 1, 0), new Color(1, 1, 0, 1)).GameObject;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot("Still");
        // At a sixtieth of a second each, this is 2.5 seconds of standing still, long enough for
        // the boxes to be merged.
        for (int i = 0; i < 150; i++) host.StepFrame(1f / 60f);
        // The three boxes are merged; the big ground stays on its own.
        Assert.True(host.LastStats.Baked >= 3, $"only {host.LastStats.Baked} still objects were merged");
        var before = Shot(host, "still-before");
        // Kept as the baseline for the moved box, which stays in view and so cannot be expected to
        // vanish.
        int magentaLeft = before.Count(255, 0, 255);
        Assert.True(magentaLeft > 500, $"the still box is not drawn ({magentaLeft} magenta pixels)");
        Assert.True(before.Count(0, 255, 255) > 500 && before.Count(255, 255, 0) > 500, "the other still boxes are not drawn");

        mover.Transform.Position = new Vector3(-6, 1, -40);
        fader.Material.Color = new Color(0, 0, 1, 1);
        Component.Destroy(doomed);
        // All three changes must show after this one frame; more steps would hide a merged mesh
        // that is rebuilt late.
        host.StepFrame(1f / 60f);
        var after = Shot(host, "still-after");
        Assert.True(after.Count(255, 255, 0) < 20, "a destroyed still box is still drawn");
        Assert.True(after.Count(0, 255, 255) < 20, "a recoloured still box is drawn in its old colour");
        Assert.True(after.Count(0, 0, 255) > 500, "a recoloured still box is not drawn in its new colour");
        // The move takes the box from about 20 to about 58 units from the camera, so its area
        // shrinks to roughly a ninth. A quarter leaves a margin, while a copy left at the old
        // place would exceed it.
        Assert.True(after.Count(255, 0, 255) < magentaLeft / 4, "a moved still box is still drawn where it stood");
    }

    private static MeshRenderer Box(string name, Vector3 at, Color color)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Material.Color = color;
        // Unlit keeps the colour on screen close to the one given, which Count needs, as it
        // accepts only 12 steps of difference per channel.
        r.Material.Unlit = true;
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(3, 2, 2);
        return r;
    }

    private static Pixels Shot(DesktopHost host, string name)
    {
        Directory.CreateDirectory(OutDir);
        var path = Path.Combine(OutDir, name + ".png");
        // Removes the picture of an earlier run, so that the pixels read back can only come from
        // this screenshot.
        File.Delete(path);
        Assert.True(host.Screenshot(path));
        return new Pixels(path);
    }
}
