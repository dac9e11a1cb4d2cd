using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>Traffic that stops and goes is drawn instanced throughout: stopping never bakes it into a merged mesh,
/// so neither stopping nor driving off rebuilds or uploads anything.</summary>
[Collection("Window")]
public sealed class MovingObjectTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Something_that_stops_and_goes_is_never_baked_and_uploads_nothing_when_it_starts_or_stops(bool onBody)
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-moving-" + onBody);
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        GameObject car = null!;
        engine.Scenes.Register("Moving", _ =>
        {
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8, 20);
            cam.Transform.LookAt(Vector3.Zero);
            for (int i = 0; i < 6; i++) Part(null, new Vector3(-10 + i * 4, 0.5f, -6), new Color(0.5f, 0.5f, 0.5f));
            car = new GameObject("Car");
            if (onBody)
            {
                car.AddComponent<Rigidbody>().IsKinematic = true;
                car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
            }
            Part(car.Transform, new Vector3(0, 0.75f, 0), new Color(0.9f, 0.1f, 0.1f));
            Part(car.Transform, new Vector3(0, 1.6f, 0), new Color(0.1f, 0.1f, 0.2f));
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot("Moving");
        // A car without a body has to stand once long enough to be baked, then drive: that is what makes it a mover.
        int firstStop = onBody ? 0 : 60;
        for (int i = 0; i < firstStop; i++) host.StepFrame(1f / 60f);
        if (!onBody) Assert.Equal(8, host.LastStats.Baked);

        int uploadsAtChanges = 0;
        for (int round = 0; round < 3; round++)
        {
            // Drive for a second, stand for three (well past the time that bakes a still object), and again.
            for (int i = 0; i < 60; i++)
            {
                car.Transform.Position += new Vector3(0.05f, 0, 0);
                host.StepFrame(1f / 60f);
                if (i == 0) uploadsAtChanges += host.LastStats.CellUploads;
            }
            for (int i = 0; i < 180; i++)
            {
                host.StepFrame(1f / 60f);
                if (i == 0) uploadsAtChanges += host.LastStats.CellUploads;
                if (i >= 1) Assert.Equal(0, host.LastStats.CellUploads);
            }
            Assert.Equal(6, host.LastStats.Baked);
            Assert.Equal(8, host.LastStats.Drawn);
        }
        // Leaving the cell it was baked in once costs that cell one rebuild; after that, nothing.
        Assert.True(uploadsAtChanges <= (onBody ? 0 : 1), $"{uploadsAtChanges} merged meshes built as the car started or stopped");
    }

    private static void Part(Transform? parent, Vector3 at, Color colour)
    {
        var go = new GameObject("part", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(2, 1, 4);
        var r = go.AddComponent<MeshRenderer>();
        r.Material.Color = colour;
    }
}
