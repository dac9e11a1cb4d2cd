/*
 * Boots driving scenes in a headless game and checks the lights found in them after two frames.
 * One test runs for each JSON file in the scenes folder, finds lamps by their NightOnly flag and
 * holds each pole against the triangles of the meshes named "Asphalt" through OnSurface. The other
 * boots City 3 and compares the night and ordinary emission of its building windows. Both search
 * the running scene by object name or flag, so renaming those objects in the builders breaks the
 * tests.
 */
using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Scenes;

/// <summary>Street lamps stand along the town roads of every driving scene, off the road, lit only after dark;
/// building windows glow after dark.</summary>
public class StreetLampTests
{
    /// <summary>
    /// File names without their extension serve as the scene names passed to Boot; the ordinal sort
    /// keeps the order of cases the same on every machine.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(DrivingScenes.Folder, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_has_street_lamps_beside_its_roads_that_light_only_after_dark(string scene)
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot(scene);
        host.RunFrames(2);
        var lamps = Array.FindAll(Component.FindObjectsOfType<Light>(), l => l.NightOnly);
        // The lower bound also keeps the loop below from passing with no lamps to check.
        Assert.InRange(lamps.Length, 4, StreetLamps.MostPerScene);
        var roads = Array.FindAll(Component.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.Name == "Asphalt");
        foreach (var l in lamps)
        {
            var pole = l.Transform.Parent!.Find("Pole")!;
            // The pole stands clear of every road's surface; the light hangs over the road and points down.
            foreach (var road in roads)
                Assert.False(OnSurface(road.Mesh, pole.Position), $"{scene}: a lamp pole at {pole.Position} stands on a road");
            // For a forward vector of unit length, this allows a tilt of about 18 degrees from
            // straight down.
            Assert.True(l.Transform.Forward.Y < -0.95f, $"{scene}: lamp points {l.Transform.Forward}");
            Assert.Equal(LightType.Spot, l.Type);
        }
    }

    [Fact]
    public void Building_windows_carry_a_night_glow_but_not_every_floor()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot("City 3");
        host.RunFrames(2);
        // Requiring a "Walls" sibling leaves out objects named "Windows" that belong to something
        // else.
        var bands = Array.FindAll(Component.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.Name == "Windows" && r.Transform.Parent?.Find("Walls") != null);
        Assert.NotEmpty(bands);
        int lit = Array.FindAll(bands, b => b.Material.NightEmission.R > 0.3f).Length;
        // With 10 bands, 5 to 9 must glow: at least half are lit and at least one stays dark.
        Assert.InRange(lit, bands.Length / 2, bands.Length - 1);
        Assert.All(bands, b => Assert.Equal(Color.Black, b.Material.Emission));
    }

    // Whether a point lies over one of the road ribbon's triangles (seen from above).
    private static bool OnSurface(Mesh m, Vector3 p)
    {
        var v = m.Vertices;
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector2 a = new(v[idx[i]].X, v[idx[i]].Z), b = new(v[idx[i + 1]].X, v[idx[i + 1]].Z), c = new(v[idx[i + 2]].X, v[idx[i + 2]].Z);
            var q = new Vector2(p.X, p.Z);
            float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
            // Mixed signs put the point outside; a zero counts as neither, so an edge belongs to
            // the surface, and either winding works. For (0,0), (4,0), (0,4), the point (1,1)
            // gives 4, 8, 4 and is inside, while (5,1) gives 4, -8, 20 and is outside.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
