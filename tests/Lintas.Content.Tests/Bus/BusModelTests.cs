using System.Numerics;
using Lintas.Content.Buses;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;

namespace Lintas.Content.Tests.Bus;

/// <summary>The five bus models as a player sees them: the destination boards name the trip's destination and
/// fit it, the saloon's windows are the ones that light at night, the wheels stand outside the body.</summary>
public class BusModelTests
{
    private static HeadlessHost Garage(string destination, out BusParts[] buses)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        host.Engine.Prefs.SetString("SelectedToName", destination);
        var built = new BusParts[BusCatalog.Count];
        host.Engine.Scenes.Register("Buses", s =>
        {
            for (int i = 0; i < built.Length; i++)
            {
                built[i] = BusCatalog.Build(i);
                built[i].Root.Transform.Position = new Vector3(i * 20f, 0, 0);
            }
        });
        host.Boot("Buses");
        host.RunFrames(2);
        buses = built;
        return host;
    }

    private static BusDestinationSign Sign(BusParts bus) => bus.Root.Transform.Find("DestinationSign")!.GameObject.GetComponent<BusDestinationSign>()!;

    [Theory]
    [InlineData("Cilegon", "CILEGON")]
    [InlineData("  Bandar Lampung ", "BANDAR LAMPUNG")]
    [InlineData("", BusSignTexts.NoTrip)]
    public void Every_bus_shows_the_trips_destination_front_and_back_and_fits_it_on_the_board(string stored, string shown)
    {
        using var host = Garage(stored, out var buses);
        foreach (var bus in buses)
        {
            var sign = Sign(bus);
            Assert.Equal(shown, sign.Shown);
            Assert.Equal(2, sign.faces.Length);
            for (int i = 0; i < sign.faces.Length; i++)
            {
                Assert.Equal(shown, sign.faces[i]!.Text);
                // The letters' run stays on its board however long the name.
                Assert.True(sign.faces[i]!.CharacterSize * BusDestinationSign.LetterAspect * shown.Length <= sign.widths[i] + 1e-4f, $"{bus.Root.Name} face {i}");
                Assert.True(sign.faces[i]!.CharacterSize > 0.05f);
            }
            // The front text faces ahead of the bus (its -Z), the back one behind it.
            Assert.True(Vector3.Dot(sign.faces[0]!.Transform.TransformDirection(Vector3.UnitZ), bus.Root.Transform.TransformDirection(-Vector3.UnitZ)) > 0.99f);
            Assert.True(Vector3.Dot(sign.faces[1]!.Transform.TransformDirection(Vector3.UnitZ), bus.Root.Transform.TransformDirection(Vector3.UnitZ)) > 0.99f);
        }
    }

    [Fact]
    public void A_long_name_shrinks_to_the_board_and_a_new_trip_changes_it()
    {
        using var host = Garage("Cilegon", out var buses);
        var sign = Sign(buses[4]);
        float size = sign.faces[0]!.CharacterSize;
        sign.Show("Tanjung Pinang Selatan Jauh");
        Assert.True(sign.faces[0]!.CharacterSize < size);
        Assert.True(sign.faces[0]!.CharacterSize * BusDestinationSign.LetterAspect * sign.Shown.Length <= sign.widths[0] + 1e-4f);
        Assert.Equal("TANJUNG PINANG SELATAN JAUH", sign.faces[1]!.Text);
    }

    [Fact]
    public void Side_windows_carry_the_window_material_wheels_stand_clear_of_the_body_and_the_shapes_differ()
    {
        using var host = Garage("Cilegon", out var buses);
        var extents = new HashSet<(float, float)>();
        foreach (var bus in buses)
        {
            var windows = bus.Root.Transform.Find("Windows")!.GameObject.GetComponentsInChildren<MeshRenderer>();
            Assert.Contains(windows, w => w.Material.Name == Glazing.WindowMaterial);
            // The windscreen is glass, not a lit window: it would glow in the driver's face.
            Assert.NotEqual(Glazing.WindowMaterial, bus.Root.Transform.Find("Windows")!.Find("Windscreen")!.GameObject.GetComponent<MeshRenderer>()!.Material.Name);
            var body = bus.Body;
            var size = (body.Mesh.BoundsMax - body.Mesh.BoundsMin) * body.Transform.LocalScale;
            extents.Add((MathF.Round(size.Z, 2), MathF.Round(size.Y, 2)));
            var wheels = bus.Root.Transform.Find("Wheels")!;
            Assert.True(wheels.ChildCount >= 4);
            for (int i = 0; i < wheels.ChildCount; i++)
            {
                var w = wheels.GetChild(i);
                var mesh = w.GameObject.GetComponent<MeshRenderer>()!.Mesh;
                // Its outer face is flush with or outside the side of the body, so the rim shows.
                float outer = MathF.Abs(w.LocalPosition.X) + mesh.BoundsMax.X;
                Assert.True(outer >= size.X / 2, $"{bus.Root.Name} wheel {i} hides inside the body");
                Assert.True(mesh.Colors!.Distinct().Count() >= 2, "tyre and rim in their own colours");
            }
        }
        Assert.Equal(BusCatalog.Count, extents.Count);
    }

    [Fact]
    public void The_cab_and_the_saloon_glow_dimly_after_dark_each_part_in_its_own_colour_and_the_shell_stays_dark()
    {
        using var host = Garage("Cilegon", out var buses);
        static float Sum(Color c) => c.R + c.G + c.B;
        foreach (var bus in buses)
        {
            var t = bus.Root.Transform;
            // What the driver sees of the cab, and the saloon behind.
            foreach (var name in new[] { "Dashboard", "Pillar", "Backing" })
                Assert.Contains(bus.Interior, r => r.GameObject.Name == name && r.Transform.Parent!.Name is "Cab" or "Cluster");
            Assert.Contains(bus.Interior, r => r.Transform.Parent == bus.SteeringWheel);
            Assert.Contains(bus.Interior, r => r.Transform.Parent == bus.Seats);
            var window = Array.Find(t.Find("Windows")!.GameObject.GetComponentsInChildren<MeshRenderer>(), w => w.Material.Name == Glazing.WindowMaterial)!;
            foreach (var r in bus.Interior)
            {
                var c = r.Material.Color;
                var g = r.Material.NightEmission;
                Assert.True(Sum(g) > 0f, $"{bus.Root.Name}/{r.GameObject.Name} is black inside at night");
                // Dim: a part gives back less than it is bright, and far less than a lit window shows.
                Assert.True(Sum(g) < Sum(c) && Sum(g) < Sum(window.Material.NightEmission) / 2f, $"{r.GameObject.Name} glows {g}");
                // A red seat glows red, a grey dashboard grey: the lamp lights the part, it does not paint it.
                if (c.R > c.B + 0.2f) Assert.True(g.R > g.B * 2f, $"{r.GameObject.Name} loses its colour: {g}");
            }
            // The mirrors' glass keeps its picture, the dials their own light; the shell, seen only from outside,
            // stays as it was.
            Assert.DoesNotContain(bus.Interior, r => r.Material.CameraTexture != null || r.Material.Emission != Color.Black);
            foreach (var shell in new[] { bus.Body, bus.LeftDoor, t.Find("Trim")!.GameObject.GetComponent<MeshRenderer>()! })
                Assert.Equal(Color.Black, shell.Material.NightEmission);
        }
    }
}
