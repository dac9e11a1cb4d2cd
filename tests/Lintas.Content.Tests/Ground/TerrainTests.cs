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
}
