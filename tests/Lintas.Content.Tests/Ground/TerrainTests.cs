using System.Numerics;
using Lintas.Content.Ground;
using Lintas.Content.Scenes;

namespace Lintas.Content.Tests.Ground;

public class TerrainTests
{
    private static readonly GroundLook Hilly = new(GroundLook.DefaultGrass, GroundLook.DefaultSoil, GroundLook.DefaultSand, 60f, 0f);

    [Theory]
    [InlineData(1600f)]
    // As large as a file may make it: drawn coarser, still bounded and still level along the road.
    [InlineData(40_000f)]
    public void A_road_across_any_size_of_land_lies_level_and_the_grid_stays_bounded(float size)
    {
        var land = new Terrain(Vector2.Zero, new Vector2(size, size), Hilly, 5);
        var road = new RoadLine([new Vector3(-size / 2, 0, -size / 3), new Vector3(0, 0, 10), new Vector3(size / 2, 0, size / 4)]);
        land.KeepRoad(road, 7f);
        land.Shape();
        Assert.InRange(land.PointsX, 2, 401);
        Assert.InRange(land.PointsZ, 2, 401);
        for (float s = 0; s < road.Length; s += road.Length / 500)
            foreach (float side in new[] { -7f, 0f, 7f })
            {
                var p = road.At(s, side);
                Assert.Equal(0f, land.HeightAt(p.X, p.Z), 4);
            }
        float highest = 0;
        for (int k = 0; k < land.PointsZ; k++)
            for (int i = 0; i < land.PointsX; i++) highest = MathF.Max(highest, land.HeightAt(i, k));
        Assert.True(highest > 10f, $"the land rises only {highest:0.0} m");
    }

    [Fact]
    public void The_same_seed_makes_the_same_land()
    {
        float[] Heights()
        {
            var land = new Terrain(Vector2.Zero, new Vector2(400, 300), Hilly with { Fields = 0.5f }, 9);
            land.KeepArea(new Vector2(20, 10), new Vector2(5, 0), new Vector2(0, 4));
            land.Shape();
            var h = new float[land.PointsX * land.PointsZ];
            for (int k = 0; k < land.PointsZ; k++)
                for (int i = 0; i < land.PointsX; i++) h[k * land.PointsX + i] = land.HeightAt(i, k) + land.ColourAt(i, k).G;
            return h;
        }
        Assert.Equal(Heights(), Heights());
    }

    [Theory]
    // Hills with a road and a yard, farmland with paddies, and a coast with its sea.
    [InlineData(60f, 0f, false)]
    [InlineData(20f, 0.8f, false)]
    [InlineData(40f, 0f, true)]
    public void The_coarse_land_far_off_keeps_the_level_ground_exactly_and_has_no_cracks(float relief, float fields, bool sea)
    {
        var land = new Terrain(Vector2.Zero, new Vector2(610, 455), Hilly with { Relief = relief, Fields = fields }, 3);
        land.KeepRoad(new RoadLine([new Vector3(-300, 0, -100), new Vector3(0, 0, 20), new Vector3(300, 0, 150)]), 7f);
        land.KeepArea(new Vector2(-120, 90), new Vector2(12, 3), new Vector2(-2, 9), building: true);
        if (sea) land.AddSea(new Vector2(0, -200), new Vector2(400, 0), new Vector2(0, 60));
        land.Shape();
        int fine = 0, coarse = 0;
        foreach (var tile in land.Meshes("Ground"))
        {
            var far = tile.Far!;
            Assert.Equal(Terrain.CoarseFrom, tile.FarFrom);
            fine += tile.Vertices.Length;
            coarse += far.Vertices.Length;
            var v = far.Vertices;
            var at = new Dictionary<(int, int), float>();
            foreach (var p in v) at[Key(p)] = p.Y;
            bool Border(Vector3 p) => MathF.Abs(p.X - tile.BoundsMin.X) < 0.01f || MathF.Abs(p.X - tile.BoundsMax.X) < 0.01f
                || MathF.Abs(p.Z - tile.BoundsMin.Z) < 0.01f || MathF.Abs(p.Z - tile.BoundsMax.Z) < 0.01f;
            for (int t = 0; t < far.Indices.Length; t += 3)
            {
                var (a, b, c) = (v[far.Indices[t]], v[far.Indices[t + 1]], v[far.Indices[t + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "a coarse triangle faces down");
                // No crack: where a long edge passes a vertex of a finer square, that vertex lies on it.
                foreach (var (p0, p1) in new[] { (a, b), (b, c), (c, a) })
                    if (at.TryGetValue(Key((p0 + p1) / 2), out float y) && Vector2.Distance(new(p0.X, p0.Z), new(p1.X, p1.Z)) > 8f)
                        Assert.True(MathF.Abs(y - (p0.Y + p1.Y) / 2) < 1e-4f, $"a crack at ({(p0.X + p1.X) / 2:0.0}, {(p0.Z + p1.Z) / 2:0.0})");
                // Every grid point under the triangle: exactly where the land is level or on the tile's border (the
                // next tile may be fine), close elsewhere.
                for (int k = 0; k < land.PointsZ; k++)
                    for (int i = 0; i < land.PointsX; i++)
                    {
                        var p = land.PointAt(i, k);
                        if (p.X < MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.01f || p.X > MathF.Max(a.X, MathF.Max(b.X, c.X)) + 0.01f) continue;
                        if (p.Z < MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - 0.01f || p.Z > MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + 0.01f) continue;
                        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                        float w0 = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
                        float w1 = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
                        float w2 = 1 - w0 - w1;
                        if (MathF.Min(w0, MathF.Min(w1, w2)) < -1e-4f) continue;
                        float drawn = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                        float allowed = Border(p) || p.Y == 0f ? 1e-3f : Terrain.CoarseTolerance + 1e-3f;
                        Assert.True(MathF.Abs(drawn - p.Y) <= allowed, $"coarse land at ({p.X:0.0}, {p.Z:0.0}) is {drawn:0.000}, the land {p.Y:0.000}");
                    }
            }
        }
        Assert.True(coarse < fine * 0.6f, $"the coarse land has {coarse} vertices against {fine}");
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Z * 10));
}
