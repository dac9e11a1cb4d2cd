/*
 * Builds small Terrains and checks them from the outside: the heights they report, the
 * repeatability of a seed, and the tile meshes drawn from them. Land makes the terrain for the
 * mesh tests, Lands supplies its hills, farmland and coast, and Versions unrolls a tile into its
 * chain of plainer meshes. Those meshes are then read back through LandSurface, so the tests judge
 * the triangles and not only the grid. Roads, areas and the sea are given before Shape, and
 * heights and meshes are read after it. Faults are mostly gathered into a list, so one failure
 * shows several places.
 */
using System.Numerics;
using Lintas.Content.Ground;
using Lintas.Content.Scenes;
using Lintas.Engine;

namespace Lintas.Content.Tests.Ground;

public class TerrainTests
{
    /// <summary>
    /// The base look; Land and the same-seed test vary it using `with`, so the colours stay the
    /// same throughout.
    /// </summary>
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
        // At most 401 points a side makes 400 cells, so 40 000 m of land has cells of about 100 m.
        // The 14 m road strip is then far narrower than a cell, and must still come out level
        // between the points.
        Assert.InRange(land.PointsX, 2, 401);
        Assert.InRange(land.PointsZ, 2, 401);
        // The step is a share of the length, so both sizes get about 500 samples. The sides match
        // the 7 m given to KeepRoad, which puts the outer samples right on the edge of the kept
        // strip.
        for (float s = 0; s < road.Length; s += road.Length / 500)
            foreach (float side in new[] { -7f, 0f, 7f })
            {
                var p = road.At(s, side);
                Assert.Equal(0f, land.HeightAt(p.X, p.Z), 4);
            }
        // Land that was flat everywhere would pass the level check above, so some grid point must
        // also rise past 10 m.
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
            // Height and green are added into one number per point, row by row, so a change in
            // either shows up in the comparison.
            for (int k = 0; k < land.PointsZ; k++)
                for (int i = 0; i < land.PointsX; i++) h[k * land.PointsX + i] = land.HeightAt(i, k) + land.ColourAt(i, k).G;
            return h;
        }
        // Each call builds its own Terrain, and the arrays must match exactly, with no tolerance.
        Assert.Equal(Heights(), Heights());
    }

    // Hills with a road and a yard, farmland with paddies, and a coast with its sea; 605 m by 455 m leaves a last
    // column and row of tiles only a cell or two wide.
    public static TheoryData<float, float, bool> Lands() => new() { { 60f, 0f, false }, { 20f, 0.8f, false }, { 40f, 0f, true } };

    private static Terrain Land(float relief, float fields, bool sea)
    {
        var land = new Terrain(Vector2.Zero, new Vector2(605, 455), Hilly with { Relief = relief, Fields = fields }, 3);
        land.KeepRoad(Road, 7f);
        land.KeepArea(new Vector2(-120, 90), new Vector2(12, 3), new Vector2(-2, 9), building: true);
        if (sea) land.AddSea(new Vector2(0, -200), new Vector2(400, 0), new Vector2(0, 60));
        land.Shape();
        return land;
    }

    /// <summary>
    /// Shared by Land, which keeps it level, and by the level test, which samples along it; both
    /// must use the same line.
    /// </summary>
    private static readonly RoadLine Road = new([new Vector3(-300, 0, -100), new Vector3(0, 0, 20), new Vector3(300, 0, 150)]);

    /// <summary>A tile and its plainer versions, nearest first.</summary>
    internal static List<Mesh> Versions(Mesh tile)
    {
        var chain = new List<Mesh>();
        // Far links a mesh to its next plainer one and is null at the last, so index 0 is the tile
        // itself.
        for (var m = tile; m != null; m = m.Far) chain.Add(m);
        return chain;
    }

    [Theory]
    [MemberData(nameof(Lands))]
    public void Each_tile_has_plainer_versions_by_distance_with_fewer_vertices_each_coloured_as_its_area(float relief, float fields, bool sea)
    {
        var land = Land(relief, fields, sea);
        var origin = land.PointAt(0, 0);
        // One diagonal step gives the grid spacing along X and Z together.
        var cell = land.PointAt(1, 1) - origin;
        var totals = new int[3];
        foreach (var tile in land.Meshes("Ground"))
        {
            var chain = Versions(tile);
            // Checked before the loop, since totals has just three slots, one per version.
            Assert.Equal(3, chain.Count);
            Assert.Equal([Terrain.PlainFrom, Terrain.PlainestFrom, float.MaxValue], chain.Select(m => m.FarFrom));
            for (int j = 0; j < chain.Count; j++)
            {
                var m = chain[j];
                totals[j] += m.Vertices.Length;
                // LandSurface leaves upright triangles out of Upward, so the skirts do not count
                // here.
                Assert.True(new LandSurface(m).Upward, $"{m.Name} has a triangle facing down");
                if (j > 0) Assert.True(m.Vertices.Length < chain[j - 1].Vertices.Length, $"{m.Name} has {m.Vertices.Length} vertices");
                // A plain vertex's colour is the mean of the grid points it stands for, not the one it falls on: far
                // paddies, bunds and the sand's edge do not flicker as the bands change.
                int half = (1 << j) / 2;
                // The reach, half, is 1 point for version 1 and 2 for version 2, so an inner
                // vertex averages 3 by 3 or 5 by 5 points. Version 0 is skipped.
                for (int v = 0; v < m.Vertices.Length && j > 0; v++)
                {
                    var p = m.Vertices[v];
                    // Turns the vertex's place back into grid indices; rounding absorbs float
                    // error.
                    int gi = (int)MathF.Round((p.X - origin.X) / cell.X), gk = (int)MathF.Round((p.Z - origin.Z) / cell.Z);
                    Vector3 sum = Vector3.Zero;
                    int n = 0;
                    // The window is cut at the land's edge: a corner vertex of version 2 averages
                    // 3 by 3 points, and n counts only those used.
                    for (int k = Math.Max(0, gk - half); k <= Math.Min(land.PointsZ - 1, gk + half); k++)
                        for (int i = Math.Max(0, gi - half); i <= Math.Min(land.PointsX - 1, gi + half); i++, n++)
                            sum += new Vector3(land.ColourAt(i, k).R, land.ColourAt(i, k).G, land.ColourAt(i, k).B);
                    var c = m.Colors![v];
                    float off = Vector3.Distance(sum / n, new Vector3(c.R, c.G, c.B));
                    Assert.True(off < 0.05f, $"{m.Name} at ({p.X:0}, {p.Z:0}) is {off:0.00} off the colour of its area");
                }
            }
        }
        // Summed over the whole land, because the narrow tiles at its end may save less on their
        // own.
        Assert.True(totals[2] * 6 < totals[0], $"the plainest land has {totals[2]} vertices against {totals[0]}");
    }

    [Theory]
    [MemberData(nameof(Lands))]
    public void Every_version_keeps_the_level_land_at_or_below_the_level(float relief, float fields, bool sea)
    {
        var land = Land(relief, fields, sea);
        var faults = new List<string>();
        var road = new List<Vector3>();
        for (float s = 0; s <= Road.Length; s += 1.5f)
            for (float side = -7f; side <= 7f; side += 1.75f) road.Add(Road.At(s, side));
        foreach (var tile in land.Meshes("Ground"))
            foreach (var m in Versions(tile))
                faults.AddRange(AboveTheLevel(land, m, road));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>Where a tile's version rises over kept-level land or over the given places on a road.</summary>
    internal static IEnumerable<string> AboveTheLevel(Terrain land, Mesh m, IEnumerable<Vector3> road)
    {
        var surface = new LandSurface(m);
        var level = new List<Vector3>();
        for (int k = 0; k < land.PointsZ; k++)
            for (int i = 0; i < land.PointsX; i++)
                if (land.KeptLevel(i, k)) level.Add(land.PointAt(i, k));
        // Without kept points the loop would prove little. As this is an iterator, the check runs
        // only once the caller enumerates it.
        Assert.NotEmpty(level);
        foreach (var p in level.Concat(road))
        {
            // Bounds are inclusive, so a point on a border is tested against the tiles on both
            // sides.
            if (p.X < m.BoundsMin.X || p.X > m.BoundsMax.X || p.Z < m.BoundsMin.Z || p.Z > m.BoundsMax.Z) continue;
            // Level is height 0, and lying below it is allowed. A null height passes here; holes
            // are looked for in the crack test.
            if (surface.HeightAt(p.X, p.Z) is { } h && h > 1e-4f) yield return $"{m.Name} at ({p.X:0.0}, {p.Z:0.0}) is {h:0.00} m up";
        }
    }

    [Theory]
    [MemberData(nameof(Lands))]
    public void Neighbouring_tiles_in_any_two_versions_leave_no_crack_from_above_or_from_the_side(float relief, float fields, bool sea)
    {
        var tiles = Land(relief, fields, sea).Meshes("Ground");
        // Surfaces are built once per version, as each is read again for several neighbours and
        // samples.
        var versions = tiles.Select(t => Versions(t).Select(m => new LandSurface(m)).ToList()).ToList();
        var faults = new List<string>();
        int pairs = 0;
        for (int a = 0; a < tiles.Count; a++)
            for (int b = 0; b < tiles.Count; b++)
            {
                // Only a neighbour to the east or north counts, so a shared border is visited
                // once, not again with a and b swapped.
                var (ta, tb) = (tiles[a], tiles[b]);
                // b east of a, or b north of a, along the whole side.
                bool east = Near(ta.BoundsMax.X, tb.BoundsMin.X) && Near(ta.BoundsMin.Z, tb.BoundsMin.Z) && Near(ta.BoundsMax.Z, tb.BoundsMax.Z);
                bool north = Near(ta.BoundsMax.Z, tb.BoundsMin.Z) && Near(ta.BoundsMin.X, tb.BoundsMin.X) && Near(ta.BoundsMax.X, tb.BoundsMax.X);
                if (!east && !north) continue;
                pairs++;
                var from = east ? new Vector2(ta.BoundsMax.X, ta.BoundsMin.Z) : new Vector2(ta.BoundsMin.X, ta.BoundsMax.Z);
                var to = east ? new Vector2(ta.BoundsMax.X, ta.BoundsMax.Z) : new Vector2(ta.BoundsMax.X, ta.BoundsMax.Z);
                // Points from a into b; the Y of these Vector2s holds the world's Z.
                var across = east ? Vector2.UnitX : Vector2.UnitY;
                float length = Vector2.Distance(from, to);
                foreach (var sa in versions[a])
                    foreach (var sb in versions[b])
                        for (float t = 0.25f; t < length; t += 0.5f)
                        {
                            var p = Vector2.Lerp(from, to, t / length);
                            // From above: each side's surface reaches right up to the border.
                            var (ia, ib) = (p - across * 0.05f, p + across * 0.05f);
                            if (sa.HeightAt(ia.X, ia.Y) is null || sb.HeightAt(ib.X, ib.Y) is null)
                            {
                                faults.Add($"a hole beside the border at ({p.X:0.0}, {p.Y:0.0})");
                                continue;
                            }
                            // From the side: between the two edges' heights the skirts leave no gap.
                            float ha = sa.HeightAt(p.X, p.Y)!.Value, hb = sb.HeightAt(p.X, p.Y)!.Value;
                            // The height ranges covered by both tiles' skirts, sorted by their low
                            // end, plus the two surface heights as ranges of no length.
                            var cover = sa.SideAt(p.X, p.Y).Concat(sb.SideAt(p.X, p.Y)).Append((ha, ha)).Append((hb, hb)).OrderBy(c => c.Item1);
                            float lo = MathF.Min(ha, hb), hi = MathF.Max(ha, hb), reached = lo;
                            foreach (var (l, h) in cover)
                            {
                                // Climbs from the lower edge while ranges overlap. With edges at 1
                                // and 3, skirts (0.5, 2) and (1.9, 3.1) carry reached to 3.1; were
                                // the second to start at 2.2, the climb would stop at 2 and a
                                // crack be reported.
                                if (l > reached + 1e-3f) break;
                                reached = MathF.Max(reached, h);
                            }
                            if (reached < hi - 1e-3f)
                                faults.Add($"a crack at ({p.X:0.0}, {p.Y:0.0}) between {ha:0.00} and {hb:0.00}, covered up to {reached:0.00}");
                        }
            }
        // Guards against the border matching finding few or no neighbours, which would leave the
        // fault list empty for the wrong reason.
        Assert.True(pairs >= 10, $"only {pairs} pairs of neighbouring tiles");
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

}
