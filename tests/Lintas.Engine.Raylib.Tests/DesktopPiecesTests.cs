/*
 * Covers desktop pieces that can be tested without a window: saved settings, the web address
 * opener, the primitive meshes and the rain's drop positions. The tests share no state; the
 * settings test works in a temporary folder of its own and the rain test boots a one-object scene
 * in a headless host. The mesh tests judge the geometry by its numbers, taking the cross product
 * of two triangle edges as the way the triangle faces.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

public sealed class DesktopPiecesTests
{
    [Fact]
    public void Window_settings_round_trip_and_a_damaged_file_keeps_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lintas-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = new DesktopSettings { Width = 1600, Height = 900, FullScreen = true, MasterVolume = 0.35f, Muted = true };
            Assert.True(s.Save(dir));
            var back = DesktopSettings.Load(dir);
            Assert.Equal((1600, 900, true, 0.35f, true), (back.Width, back.Height, back.FullScreen, back.MasterVolume, back.Muted));
            // Muting silences only the effective volume; the stored 0.35 survives the round trip,
            // so the level is still known when the sound is turned on again.
            Assert.Equal(0f, back.EffectiveVolume);

            // One bad line of each kind: a width too big for an int, a negative height, a volume
            // that parses but is not a number, a line without "=", and a line with nothing on
            // either side of it. Each must leave its default in place and none may throw.
            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "width=99999999999\nheight=-5\nvolume=NaN\nnonsense\n=\n");
            var bad = DesktopSettings.Load(dir);
            Assert.Equal((0, 0, 1f), (bad.Width, bad.Height, bad.MasterVolume));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Url_opener_passes_one_https_argument_and_never_a_shell()
    {
        // The space, the semicolon and $(id) would each mean something to a shell, so this address
        // shows whether one is involved.
        var psi = DesktopUrlOpener.StartInfoFor("https://example.com/a b?x=1;rm -rf ~&y=$(id)");
        Assert.NotNull(psi);
        Assert.False(psi!.UseShellExecute);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("https://example.com/", arg, StringComparison.Ordinal);
        // ProcessStartInfo refuses to start with both Arguments and ArgumentList filled, so the
        // plain string has to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// A null start info means there is nothing to launch. "--help" stands for text that a launched
    /// program could take as an option instead of an address.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Url_opener_refuses_anything_but_https(string url) => Assert.Null(DesktopUrlOpener.StartInfoFor(url));

    [Theory]
    [InlineData(MeshShape.Box, false)]
    [InlineData(MeshShape.Sphere, false)]
    [InlineData(MeshShape.Sphere, true)]
    [InlineData(MeshShape.Cylinder, false)]
    [InlineData(MeshShape.Cylinder, true)]
    [InlineData(MeshShape.Capsule, false)]
    [InlineData(MeshShape.Capsule, true)]
    public void Closed_primitives_are_unit_sized_and_every_triangle_faces_outwards(MeshShape shape, bool coarse)
    {
        var g = PrimitiveGeometry.Build(shape, coarse);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The bounds start at the opposite extremes, so the first point replaces both.
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(-0.5f, min.Y, 3);
        Assert.Equal(0.5f, max.Y, 3);
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Triangles with two corners meeting at a pole have almost no area, so their cross
            // product gives no usable direction.
            if (n.LengthSquared() < 1e-12f) continue; // pole slivers
            var centroid = (a + b + c) / 3;
            // These shapes are convex and centred on the origin, so the way from the origin to a
            // triangle's middle points outwards. A positive dot product means the winding does
            // too; a flipped triangle would be lost to back-face culling.
            Assert.True(Vector3.Dot(n, centroid) > 0, $"{shape} triangle {i / 3} faces inwards");
            // Stored normals agree with the winding.
            Assert.True(Vector3.Dot(n, g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]]) > 0);
        }
    }

    /// <summary>
    /// sx, sy and sz are 1 for an axis the shape spans and 0 for the one it is flat in. Every
    /// vertex must then be a corner, 0.5 from the centre on both spanned axes.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Plane, 1f, 0f, 1f)]
    [InlineData(MeshShape.Quad, 1f, 1f, 0f)]
    public void Flat_primitives_lie_in_their_plane_and_face_the_documented_way(MeshShape shape, float sx, float sy, float sz)
    {
        var g = PrimitiveGeometry.Build(shape);
        var up = shape == MeshShape.Plane ? Vector3.UnitY : Vector3.UnitZ;
        foreach (var p in g.Positions)
        {
            Assert.Equal(0.5f * sx, MathF.Abs(p.X), 3);
            Assert.Equal(0.5f * sy, MathF.Abs(p.Y), 3);
            Assert.Equal(0.5f * sz, MathF.Abs(p.Z), 3);
        }
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), up) > 0);
        }
    }

    [Fact]
    public void Rain_drops_stay_in_their_box_and_fall()
    {
        using var host = new Lintas.Engine.Hosting.HeadlessHost();
        host.Engine.Scenes.Register("r", _ => new GameObject("Rain").AddComponent<RainEmitter>());
        host.Boot("r");
        var rain = host.Scene!.FindObjectOfType<RainEmitter>()!;
        var half = rain.Area / 2;
        int fell = 0;
        for (int i = 0; i < 500; i++)
        {
            var p0 = rain.DropOffset(i, 10f);
            // The same drop 0.02 s later, short enough that few drops reach the bottom in between.
            // At most nine of the 500 may wrap.
            var p1 = rain.DropOffset(i, 10.02f);
            Assert.True(MathF.Abs(p0.X) <= half.X && MathF.Abs(p0.Y) <= half.Y && MathF.Abs(p0.Z) <= half.Z, $"drop {i} at {p0}");
            if (p1.Y < p0.Y) fell++;
        }
        // All fall except the few that wrapped from the bottom back to the top in that instant.
        Assert.True(fell > 490, $"{fell} of 500 fell");
    }
}
