/*
 * Checks what BusLiv sets up in a booted scene: the paint on its five parts, the door animators,
 * the sounds and the seated passengers. Preferences are handed to PanelFixture, which stores them
 * before the scene boots, so the paint is already chosen when a test looks. A stored picture path
 * takes the place of the built-in paint, even when its file is missing.
 */
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

public class LiveryTests
{
    private static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Reads the base texture of the five painted parts; an entry is null where no texture was set.
    /// </summary>
    private static Texture2D?[] Paint(BusLiv b) =>
        [.. new[] { b.busBody, b.busLeftDoor, b.busRightDoor, b.busBackDoor, b.busRearMirror }.Select(r => r!.Material.GetTexture("_BaseMap"))];

    // Stored choice for bus 1, and the built-in paint it shows.
    [Theory]
    [InlineData(null, "Paint0")]
    [InlineData(2, "Paint2")]
    [InlineData(7, "Paint0")]
    [InlineData(-1, "Paint0")]
    public void Without_a_picture_the_bus_shows_the_built_in_paint_the_garage_chose(int? stored, string paint)
    {
        using var f = new PanelFixture(p =>
        {
            // The key ends in 1 because the fixture's bus has busNo 1. Its three paints make 0 to
            // 2 valid, so 7 and -1 show Paint0, as does an unset key.
            if (stored is int s) p.SetInt("UseCustomLivery1", s);
        });
        Assert.All(Paint(f.Body), t => Assert.Equal(paint, t!.Name));
    }

    [Fact]
    public void A_stored_picture_paints_all_five_parts()
    {
        var file = Path.Combine(Path.GetTempPath(), "liv-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, Png1x1);
        try
        {
            using var f = new PanelFixture(p => p.SetString("CustomLiveryPath", file));
            var paint = Paint(f.Body);
            // Same reference, not just equal size: the picture is one texture shared by the parts.
            Assert.All(paint, t => Assert.Same(paint[0], t));
            Assert.Equal((1, 1), (paint[0]!.Width, paint[0]!.Height));
        }
        finally
        {
            // The fixture is disposed at the end of the try block, before its picture is deleted.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_missing_picture_logs_its_path_and_keeps_the_paint_the_bus_had()
    {
        const string path = "/nowhere/livery.png";
        using var f = new PanelFixture(p => p.SetString("CustomLiveryPath", path));
        Assert.All(Paint(f.Body), Assert.Null);
        Assert.Contains(f.Engine.Log.Entries, e => e.Message == "Custom livery file not found: " + path);
    }

    [Fact]
    public void Seating_shows_the_passengers_and_sits_each_one()
    {
        using var f = new PanelFixture();
        Assert.Equal(3, f.Body.passengerSits.Length);
        f.Body.SetPassengersSitOn();
        Assert.True(f.Body.passengerSitPrt!.GameObject.ActiveSelf);
        Assert.All(f.Body.passengerSits, s => Assert.True(s!.GameObject.GetComponent<Animator>()!.GetBool("Sit")));
    }

    [Fact]
    public void The_body_finds_its_door_animators_and_its_seven_sounds()
    {
        using var f = new PanelFixture();
        var b = f.Body;
        // The animator sits on the hinge, the door's parent, and not on the door.
        Assert.Same(b.busLeftDoor!.Transform.Parent!.GameObject.GetComponent<Animator>(), b.busLeftDoorAn);
        Assert.Same(b.busBackDoor!.Transform.Parent!.GameObject.GetComponent<Animator>(), b.busBackDoorAn);
        Assert.Equal(["Horn", "Telolet", "EmptyFuel", "SignLights", "Wipers", "AirBrake", "Hit"],
            new[] { b.hornAu!.Name, b.teloletAu!.Name, b.emptyFuelAu!.Name, b.signLightsAu!.Name, b.wipersAu!.Name, b.airBrakeAu!.Name, b.hitAu!.Name });
    }
}
