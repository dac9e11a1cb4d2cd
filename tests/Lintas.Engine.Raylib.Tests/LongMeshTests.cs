using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>A long generated mesh (a road's ribbon) is cut into pieces so that what lies behind or beside the camera
/// is not handed to the driver, and the cut keeps every triangle as it was.</summary>
public sealed class LongMeshTests
{
    /// <summary>A strip along X from <paramref name="from"/> to <paramref name="to"/>, a quad every two metres.</summary>
    internal static Mesh Strip(float from, float to, float width = 4f, float step = 2f)
    {
        int n = (int)((to - from) / step) + 1;
        var v = new Vector3[n * 2];
        var c = new Color[n * 2];
        for (int i = 0; i < n; i++)
        {
            float x = from + i * step;
            v[2 * i] = new Vector3(x, 0.02f, -width / 2);
            v[2 * i + 1] = new Vector3(x, 0.02f, width / 2);
            c[2 * i] = c[2 * i + 1] = (i / 3) % 2 == 0 ? new Color(1, 1, 1, 1) : new Color(0.1f, 0.1f, 0.1f, 1);
        }
        var idx = new List<int>();
        for (int i = 0; i + 1 < n; i++)
        {
            int a = 2 * i, b = a + 1, d = a + 2, e = a + 3;
            idx.AddRange([a, b, e, a, e, d]);
        }
        return new Mesh("strip", v, [.. idx], colors: c);
    }

    private static List<string> Triangles(Mesh m)
    {
        var list = new List<string>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var parts = new string[3];
            for (int k = 0; k < 3; k++)
            {
                int i = m.Indices[t + k];
                parts[k] = $"{m.Vertices[i]}|{m.Normals[i]}|{m.Uvs[i]}|{m.Colors?[i]}";
            }
            list.Add(string.Join(";", parts));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Theory]
    // Shorter than two pieces: drawn whole. Long: cut, each piece within a square of the piece size.
    [InlineData(-60f, 60f, 0)]
    [InlineData(-600f, 600f, 8)]
    [InlineData(0f, 1000f, 7)]
    public void A_long_mesh_is_cut_into_pieces_that_keep_every_triangle(float from, float to, int pieces)
    {
        var mesh = Strip(from, to);
        var cut = MeshChunks.Cut(mesh);
        Assert.Equal(pieces, cut.Length);
        if (pieces == 0) return;
        var kept = new List<string>();
        foreach (var p in cut)
        {
            kept.AddRange(Triangles(p.Mesh));
            // A piece keeps only the vertices its triangles use.
            Assert.Equal(p.Mesh.Vertices.Length, p.Mesh.Indices.Distinct().Count());
            Assert.True(p.Mesh.BoundsMax.X - p.Mesh.BoundsMin.X <= MeshChunks.Size + 2f, $"a piece spans {p.Mesh.BoundsMax.X - p.Mesh.BoundsMin.X} m");
            Assert.True(Vector3.Distance(p.Centre, (p.Mesh.BoundsMin + p.Mesh.BoundsMax) / 2) < 1e-3f);
        }
        kept.Sort(StringComparer.Ordinal);
        Assert.Equal(Triangles(mesh), kept);
        // Cut once: the same pieces every frame.
        Assert.Same(MeshChunks.For(mesh), MeshChunks.For(mesh));
    }

    [Fact]
    public void A_long_mesh_s_stand_ins_are_cut_into_the_same_squares_and_keep_their_chain()
    {
        var coarse = Strip(-600f, 600f, step: 10f);
        var mesh = Strip(-600f, 600f).WithFar(coarse.WithFar(Mesh.Nothing, 400f), 150f);
        var cut = MeshChunks.Cut(mesh);
        Assert.Equal(8, cut.Length);
        var kept = new List<string>();
        foreach (var p in cut)
        {
            var far = p.Mesh.Far!;
            Assert.Equal(150f, p.Mesh.FarFrom);
            Assert.True(far.Vertices.Length > 0 && far.Vertices.Length < p.Mesh.Vertices.Length);
            // The stand-in covers the piece's own square, not a neighbour's.
            Assert.InRange(far.BoundsMin.X, p.Mesh.BoundsMin.X - 10f, p.Mesh.BoundsMin.X + 10f);
            Assert.InRange(far.BoundsMax.X, p.Mesh.BoundsMax.X - 10f, p.Mesh.BoundsMax.X + 10f);
            // The chain's end stays: past 400 m the piece is left out.
            Assert.Same(Mesh.Nothing, far.Far);
            Assert.Equal(400f, far.FarFrom);
            kept.AddRange(Triangles(far));
        }
        kept.Sort(StringComparer.Ordinal);
        Assert.Equal(Triangles(coarse), kept);
    }

}

[Collection("Window")]
public sealed class FarDetailWindowTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    [SkippableFact]
    public void Only_the_pieces_of_a_long_road_in_view_are_drawn()
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-long");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var road = LongMeshTests.Strip(-600f, 600f);
        engine.Scenes.Register("Long", _ =>
        {
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.Background = new Color(0.1f, 0.1f, 0.3f, 1f);
            c.FarClip = 2000f;
            // Near the far end looking on: two of the eight pieces are ahead.
            cam.Transform.Position = new Vector3(310, 2, 0);
            cam.Transform.LookAt(new Vector3(350, 0, 0));
            var r = new GameObject("Road").AddComponent<MeshRenderer>();
            r.Mesh = road;
            r.Material.Unlit = true;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(QualitySettings.High);
        engine.Boot("Long");
        for (int i = 0; i < 5; i++) host.StepFrame(1f / 60f);
        // What lies behind the camera is not submitted; what lies ahead is drawn.
        int vertices = host.LastStats.Vertices;
        Assert.InRange(vertices, road.Vertices.Length / 5, road.Vertices.Length * 3 / 10);
        Directory.CreateDirectory(OutDir);
        var path = Path.Combine(OutDir, "long-road.png");
        File.Delete(path);
        Assert.True(host.Screenshot(path));
        var shot = new Pixels(path);
        Assert.True(shot.Count(255, 255, 255) > 2000, $"the road ahead is not drawn ({shot.Count(255, 255, 255)} white pixels)");
    }

    [SkippableTheory]
    // A thin part of the road (a kerb, a painted line) ends at a distance: the pieces past it are left out. A part
    // with a plainer stand-in (the asphalt) draws it in the pieces past its distance.
    [InlineData("whole")]
    [InlineData("ends")]
    [InlineData("plainer")]
    public void A_road_part_that_ends_or_turns_plainer_at_a_distance_does_so_in_its_far_pieces(string chain)
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-ends");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var line = LongMeshTests.Strip(0f, 600f);
        if (chain == "ends") line.WithFar(Mesh.Nothing, 100f);
        if (chain == "plainer") line.WithFar(LongMeshTests.Strip(0f, 600f, step: 10f), 100f);
        engine.Scenes.Register("Ends", _ =>
        {
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.FarClip = 2000f;
            cam.Transform.Position = new Vector3(-5, 2, 0);
            cam.Transform.LookAt(new Vector3(100, 0, 0));
            var r = new GameObject("Line").AddComponent<MeshRenderer>();
            r.Mesh = line;
            r.Material.Unlit = true;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(QualitySettings.High);
        engine.Boot("Ends");
        for (int i = 0; i < 5; i++) host.StepFrame(1f / 60f);
        int drawn = host.LastStats.Vertices, all = line.Vertices.Length;
        // Ending at 100 m: the pieces reaching into the first 100 m, never more than a third of the line. Plainer
        // from 100 m: those pieces in full and the rest at a fifth.
        switch (chain)
        {
            case "ends": Assert.InRange(drawn, all / 8, all / 3); break;
            case "plainer": Assert.InRange(drawn, all / 8 + all / 10, all / 3 + all / 5); break;
            default: Assert.InRange(drawn, all * 9 / 10, all * 11 / 10); break;
        }
    }

    [SkippableTheory]
    // Near: the model itself; past its stand-in's distance: the stand-in, or nothing for a left-out detail.
    [InlineData(100f, false, 1)]
    [InlineData(200f, false, 2)]
    [InlineData(200f, true, 0)]
    public void A_model_far_off_is_drawn_as_its_stand_in(float distance, bool leftOut, int expect)
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-far");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var model = LongMeshTests.Strip(-2f, 2f + 2f * 40);
        var standIn = LongMeshTests.Strip(-2f, 2f);
        model.WithFar(leftOut ? Mesh.Nothing : standIn, 150f);
        engine.Scenes.Register("Far", _ =>
        {
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.FarClip = 2000f;
            cam.Transform.Position = new Vector3(0, 20, distance);
            cam.Transform.LookAt(Vector3.Zero);
            var r = new GameObject("Model").AddComponent<MeshRenderer>();
            r.Mesh = model;
            r.Material.Unlit = true;
            // Drawn as it moves, as a car is, not merged with what stands still.
            r.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(QualitySettings.High);
        engine.Boot("Far");
        for (int i = 0; i < 5; i++) host.StepFrame(1f / 60f);
        int[] vertices = [0, model.Vertices.Length, standIn.Vertices.Length];
        Assert.Equal(vertices[expect], host.LastStats.Vertices);
    }

    /// <summary>A flat patch two metres a side about the origin with <paramref name="n"/> by <paramref name="n"/> vertices.</summary>
    private static Mesh Patch(int n, string name)
    {
        var v = new Vector3[n * n];
        for (int k = 0; k < n; k++)
            for (int i = 0; i < n; i++) v[k * n + i] = new Vector3(-1f + 2f * i / (n - 1), 0.5f, -1f + 2f * k / (n - 1));
        var idx = new List<int>();
        for (int k = 0; k + 1 < n; k++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = k * n + i;
                idx.AddRange([a, a + n, a + n + 1, a, a + n + 1, a + 1]);
            }
        return new Mesh(name, v, [.. idx]);
    }

    [SkippableTheory]
    // A chain: the model near, its plain version from 50 m, nothing from 150 m; for a moving model and for one
    // merged with what stands still; and under Auto's far-detail cut, which reads distances longer.
    [InlineData(30f, false, false, 1)]
    [InlineData(100f, false, false, 2)]
    [InlineData(200f, false, false, 0)]
    [InlineData(30f, true, false, 1)]
    [InlineData(100f, true, false, 2)]
    [InlineData(200f, true, false, 0)]
    [InlineData(30f, false, true, 2)]
    [InlineData(30f, true, true, 2)]
    [InlineData(100f, false, true, 0)]
    public void A_chain_of_stand_ins_takes_over_step_by_step(float distance, bool standsStill, bool detailCut, int expect)
    {
        Display.Require();
        var data = Path.Combine(OutDir, "data-chain");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var model = Patch(12, "model");
        var plain = Patch(4, "plain");
        model.WithFar(plain.WithFar(Mesh.Nothing, 150f), 50f);
        engine.Scenes.Register("Chain", _ =>
        {
            var cam = new GameObject("Main Camera");
            var c = cam.AddComponent<Camera>();
            c.FarClip = 2000f;
            cam.Transform.Position = new Vector3(0, 0.5f, distance);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
            var r = new GameObject("Model").AddComponent<MeshRenderer>();
            r.Mesh = model;
            r.Material.Unlit = true;
            if (!standsStill) r.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Quality.SetLevel(detailCut ? QualitySettings.Auto : QualitySettings.High);
        if (detailCut)
            while (host.AutoScaler.Detail < 2f) host.AutoScaler.Add(40);
        engine.Boot("Chain");
        // Long enough for what stands still to be merged.
        for (int i = 0; i < 60; i++) host.StepFrame(1f / 60f);
        if (standsStill) Assert.Equal(1, host.LastStats.Baked);
        int[] vertices = [0, model.Vertices.Length, plain.Vertices.Length];
        Assert.Equal(vertices[expect], host.LastStats.Vertices);
    }
}
