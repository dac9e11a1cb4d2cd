using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Ground;

/// <summary>Kerbs and pavements take their blocks from a small texture along the road, so their meshes need only
/// follow the line: the blocks must still alternate every 1.5 m with sharp ends, the strips must still hug the
/// bends and stop where the cuts put them, and a straight must cost few vertices.</summary>
public class RoadMeshTests
{
    private const float Block = DrivingSceneBuild.KerbBlock;
    private static readonly Color Stone = new(0.9f, 0.9f, 0.86f), Dark = new(0.16f, 0.16f, 0.17f);

    public static TheoryData<string> Lines() => new() { "straight", "bend", "gentle wiggles" };

    private static RoadLine Line(string kind) => kind switch
    {
        "straight" => new RoadLine([new Vector3(-100, 0, 0), new Vector3(100, 0, 0)]),
        // A straight, a quarter turn of about 40 m radius and a climb.
        "bend" => new RoadLine([new Vector3(0, 0, 0), new Vector3(0, 0, 60), new Vector3(12, 0.5f, 88), new Vector3(40, 1f, 100), new Vector3(110, 4f, 100)]),
        // The city road of Jakarta, curving gently all along.
        _ => new RoadLine([new Vector3(-520, 0, 0), new Vector3(-380, 0, 4), new Vector3(-200, 0, -8), new Vector3(0, 0, 0), new Vector3(200, 0, 6), new Vector3(380, 0, -4), new Vector3(520, 0, 0)]),
    };

    private static Mesh Kerb(RoadLine line, float from, float to) =>
        RoadMesh.Strip("kerb", line, [(from, to)], 4f, 4.3f, 0.17f, 0.165f, Block);

    /// <summary>The point <paramref name="side"/> metres off the smooth curve at <paramref name="s"/>, square to it.</summary>
    private static Vector3 Off(RoadLine line, float s, float side)
    {
        var d = line.At(s + 0.5f) - line.At(s - 0.5f);
        return line.At(s) + RoadLine.Right(d) * side;
    }

    /// <summary>The uv of the strip's top at the point over <paramref name="p"/>, or null where it has no top.</summary>
    private static Vector2? TopUv(Mesh m, Vector3 p)
    {
        var v = m.Vertices;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            if (MathF.Abs(m.Normals[i0].Y) < 0.7f || MathF.Abs(m.Normals[i1].Y) < 0.7f || MathF.Abs(m.Normals[i2].Y) < 0.7f) continue;
            Vector2 a = new(v[i0].X, v[i0].Z), b = new(v[i1].X, v[i1].Z), c = new(v[i2].X, v[i2].Z), q = new(p.X, p.Z);
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(d) < 1e-9f) continue;
            float w0 = ((b.Y - c.Y) * (q.X - c.X) + (c.X - b.X) * (q.Y - c.Y)) / d;
            float w1 = ((c.Y - a.Y) * (q.X - c.X) + (a.X - c.X) * (q.Y - c.Y)) / d;
            float w2 = 1 - w0 - w1;
            if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
            return m.Uvs[i0] * w0 + m.Uvs[i1] * w1 + m.Uvs[i2] * w2;
        }
        return null;
    }

    /// <summary>The colour a point-filtered, repeating texture shows at <paramref name="uv"/>.</summary>
    private static Color Texel(Texture2D tex, Vector2 uv)
    {
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        return tex.GetPixel(Math.Min(tex.Width - 1, (int)(u * tex.Width)), Math.Min(tex.Height - 1, (int)(v * tex.Height)));
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_kerb_alternates_white_and_dark_blocks_every_one_and_a_half_metres_with_sharp_ends(string kind)
    {
        var line = Line(kind);
        var tex = RoadMesh.Blocks("kerb blocks", Stone, Dark);
        Assert.False(tex.Smooth);
        // A stretch that starts and ends mid-block, as a cut leaves it.
        float from = 7.3f, to = MathF.Min(line.Length, 160f) - 2.2f;
        // Laid over the centre line, so the blocks read along the line's own distance even in the bend.
        var mesh = RoadMesh.Strip("kerb", line, [(from, to)], -0.15f, 0.15f, 0.17f, 0.165f, Block);
        var faults = new List<string>();
        for (int n = (int)MathF.Ceiling(from / Block); n * Block < to; n++)
            // Five centimetres either side of each block's end, and in its middle.
            foreach (float s in (ReadOnlySpan<float>)[n * Block - 0.05f, n * Block + 0.05f, (n + 0.5f) * Block])
            {
                if (s <= from || s >= to) continue;
                var uv = TopUv(mesh, line.At(s));
                if (uv is not { } at) { faults.Add($"no top at {s:0.00} m"); continue; }
                var want = ((int)MathF.Floor(s / Block) & 1) == 0 ? Stone : Dark;
                if (!Near(Texel(tex, at), want)) faults.Add($"at {s:0.00} m the kerb shows {Texel(tex, at)}, not {want}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_kerb_covers_its_own_width_around_bends_and_its_face_is_darker_and_reaches_under_the_asphalt(string kind)
    {
        var line = Line(kind);
        var mesh = Kerb(line, 0, line.Length);
        var faults = new List<string>();
        for (float s = 0.5f; s < line.Length - 0.5f; s += 0.5f)
        {
            // Three centimetres inside each edge is kerb, three outside is not.
            if (TopUv(mesh, Off(line, s, 4.03f)) == null || TopUv(mesh, Off(line, s, 4.27f)) == null) faults.Add($"a gap in the kerb at {s:0.0} m");
            if (TopUv(mesh, Off(line, s, 3.97f)) != null || TopUv(mesh, Off(line, s, 4.33f)) != null) faults.Add($"the kerb spills over its edge at {s:0.0} m");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        var face = Enumerable.Range(0, mesh.Vertices.Length).Where(i => MathF.Abs(mesh.Normals[i].Y) < 0.3f).ToList();
        Assert.NotEmpty(face);
        Assert.All(face, i => Assert.Equal(RoadMesh.FaceShade, mesh.Colors![i].R, 3));
        // Its foot lies below the asphalt's 2 cm (and an ending road's 1.4 cm).
        Assert.True(face.Min(i => mesh.Vertices[i].Y - line.At(line.Nearest(mesh.Vertices[i])).Y) < 0.014f);
    }

    [Theory]
    // Kind, the most vertices a metre: a kerb used to cost about five a metre on a straight.
    [InlineData("straight", 0.25f)]
    [InlineData("gentle wiggles", 1f)]
    [InlineData("bend", 2f)]
    public void A_kerb_costs_few_vertices_a_metre(string kind, float most)
    {
        var line = Line(kind);
        var mesh = Kerb(line, 0, line.Length);
        float perMetre = mesh.Vertices.Length / line.Length;
        Assert.True(perMetre <= most, $"{perMetre:0.00} vertices a metre on the {kind} road");
        // The pavement beside it shares its corners and has no face.
        var pave = RoadMesh.Strip("pave", line, [(0, line.Length)], 4.3f, 7f, 0.16f, 0f, Block);
        Assert.Equal(mesh.Vertices.Length / 2, pave.Vertices.Length);
    }

    [Fact]
    public void A_centre_dash_on_a_straight_is_one_quad()
    {
        var line = Line("straight");
        var dashes = RoadMesh.Dashes("dashes", line, 0, 0.15f, 3f, 9f, 0.035f);
        int n = (int)((line.Length - 3f) / 9f) + 1;
        Assert.Equal(4 * n, dashes.Vertices.Length);
        Assert.Equal(6 * n, dashes.Indices.Length);
    }

    [Fact]
    public void Kerbs_stop_where_the_cuts_put_them_and_leave_the_mouth_open()
    {
        var through = new RoadLine([new Vector3(-100, 0, 0), new Vector3(100, 0, 0)]);
        var side = new RoadLine([new Vector3(0, 0, 60), new Vector3(0, 0, 0)]);
        var cuts = RoadCuts.Find([through, side], [8f, 8f], [3f, 3f]);
        var spans = cuts.Spans(0, 0, through.Length, 1);
        Assert.Equal(2, spans.Count);
        var kerb = RoadMesh.Strip("kerb", through, spans, 4f, 4.3f, 0.17f, 0.165f, Block);
        var along = kerb.Vertices.Select(through.Nearest).ToList();
        Assert.Equal(0f, along.Min(), 2);
        Assert.Equal(through.Length, along.Max(), 2);
        Assert.DoesNotContain(along, s => s > spans[0].to + 0.01f && s < spans[1].from - 0.01f);
        Assert.Contains(along, s => MathF.Abs(s - spans[0].to) < 0.01f);
        Assert.Contains(along, s => MathF.Abs(s - spans[1].from) < 0.01f);

        var (from, to) = cuts.Kerb(1, -1);
        var sideKerb = RoadMesh.Strip("kerb", side, cuts.Spans(1, from, to, -1), -4.3f, -4f, 0.17f, 0.165f, Block);
        Assert.Equal(to, sideKerb.Vertices.Max(side.Nearest), 2);
    }

    [Fact]
    public void A_town_roads_kerbs_and_pavements_draw_their_blocks_from_sharp_textures_and_cost_little()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        using var _ = host;
        GameStartup.Install(host.Engine);
        DrivingSceneBuild? b = null;
        string json = File.ReadAllText(Path.Combine(DrivingScenes.Folder, "City 3.json"));
        host.Engine.Scenes.Register("Kerbs City 3", s => b = DrivingSceneBuild.Build(s, json, "City 3.json"));
        host.Boot("Kerbs City 3");
        var road = b!.World.Find("Road 0")!;
        foreach (var (part, first, second) in new[] { ("KerbLeft", Stone, Dark), ("KerbRight", Stone, Dark), ("PavementLeft", new Color(0.56f, 0.53f, 0.49f), new Color(0.53f, 0.5f, 0.47f)) })
        {
            var r = road.Find(part)!.GameObject.GetComponent<MeshRenderer>()!;
            var tex = r.Material.MainTexture;
            Assert.NotNull(tex);
            Assert.False(tex.Smooth, part);
            Assert.True(Near(Texel(tex, new Vector2(0.25f, 0.5f)), first) && Near(Texel(tex, new Vector2(0.75f, 0.5f)), second), part);
            float perMetre = r.Mesh.Vertices.Length / b.Roads[0].Length;
            Assert.True(perMetre < 1.5f, $"{part}: {perMetre:0.00} vertices a metre");
        }
        // Every kerb of the scene shares one texture, so they all draw as one surface.
        var kerbs = b.World.GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name.StartsWith("Kerb", StringComparison.Ordinal)).Select(r => r.Material.MainTexture).Distinct().ToList();
        Assert.Single(kerbs);
    }
}
