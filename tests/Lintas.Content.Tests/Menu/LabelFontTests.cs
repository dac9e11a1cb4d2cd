using Lintas.Content.Map;
using Lintas.Game.Trips;

namespace Lintas.Content.Tests.Menu;

public class LabelFontTests
{
    [Fact]
    public void Widths_come_from_the_bold_face_and_a_missing_face_never_gives_a_box_narrower_than_its_text()
    {
        var face = LabelFont.Load(LabelFont.BoldPath);
        var guess = LabelFont.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf"));
        // The face's own advances, as the window measured them at 48 pixels: "Mojokerto" is 58 pixels at 12.
        Assert.Equal(58f, face.Width("Mojokerto", 12), 2);
        Assert.True(face.Width("iiii", 13) < face.Width("MMMM", 13));
        foreach (var city in GameStartup.ShippedTrips.Cities)
            Assert.True(guess.Width(city.Name, 13) >= face.Width(city.Name, 13), city.Name);
    }
}
