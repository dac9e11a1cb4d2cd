using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Platform.Dialogs;

namespace Lintas.Content.Tests.Menu;

public class LiveryTests
{
    private static string WritePng(string dir)
    {
        // A 2 by 1 picture: one red and one blue pixel.
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAAEElEQVR4nGP4z8DwHwyBDAA54gb6Ih4kSQAAAABJRU5ErkJggg==");
        var path = Path.Combine(dir, "my livery.png");
        File.WriteAllBytes(path, png);
        return path;
    }

    private static Button Pick(MenuFixture f) => f.Host.Scene!.FindObjectOfType<OpenFileScript>()!.openFileButton!;
    private static Button Reset(MenuFixture f) => f.Host.Scene!.FindObjectOfType<ResetLivery>()!.resetButton!;

    [Fact]
    public void A_picked_picture_paints_the_bus_next_frame_and_reset_brings_the_built_in_paint_back_at_once()
    {
        using var f = new MenuFixture();
        var path = WritePng(f.Dir);
        FilePicker.Service.Scripted = mime => mime == "image/png" ? path : null;
        f.Click(Pick(f));
        f.Host.RunFrames(1);
        Assert.Equal(path, f.Prefs.GetString(PrefKeys.CustomLiveryPath));
        Assert.Equal(-1, f.Prefs.GetInt(PrefKeys.UseCustomLivery));
        Assert.False(f.Prefs.HasKey(PrefKeys.UseCustomLiveryKey(0)));
        Assert.True(f.Host.Engine.Log.Contains("File selected: " + path));
        var bus0 = f.Menu.busLivHome[0]!;
        var tex = bus0.busBody!.Material.MainTexture!;
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        foreach (var r in new[] { bus0.busLeftDoor, bus0.busRightDoor, bus0.busBackDoor, bus0.busRearMirror }) Assert.Same(tex, r!.Material.MainTexture);

        // A bus shown later takes the picture up when it is shown.
        f.Click(f.Menu.nextBtn);
        f.Host.RunFrames(1);
        Assert.Equal(2, f.Menu.busLivHome[1]!.busBody!.Material.MainTexture!.Width);
        f.Click(f.Menu.prevBtn);

        f.Click(Reset(f));
        Assert.False(f.Prefs.HasKey(PrefKeys.CustomLiveryPath));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UseCustomLivery));
        Assert.True(f.Prefs.HasKey(PrefKeys.UseCustomLivery));
        Assert.Same(bus0.livery[0], bus0.busBody.Material.MainTexture);
    }

    [Fact]
    public void A_cancelled_pick_changes_nothing()
    {
        using var f = new MenuFixture();
        FilePicker.Service.Scripted = _ => null;
        f.Click(Pick(f));
        f.Host.RunFrames(1);
        Assert.False(f.Prefs.HasKey(PrefKeys.CustomLiveryPath));
        Assert.False(f.Host.Engine.Log.Contains("File selected"));
    }

    [Fact]
    public void A_missing_file_warns_once_per_path_and_keeps_the_paint()
    {
        var gone = Path.Combine(Path.GetTempPath(), "no-such-livery-" + Guid.NewGuid().ToString("N") + ".png");
        using var f = new MenuFixture(p => p.SetString(PrefKeys.CustomLiveryPath, gone));
        var bus0 = f.Menu.busLivHome[0]!;
        Assert.Same(bus0.livery[0], bus0.busBody!.Material.MainTexture);
        f.Host.RunFrames(30);
        int Count(string text) => f.Host.Engine.Log.Entries.Count(e => e.Message == text);
        Assert.Equal(1, Count("Custom livery file not found: " + gone));
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, gone + "2");
        f.Host.RunFrames(30);
        Assert.Equal(1, Count("Custom livery file not found: " + gone + "2"));
        Assert.Equal(LogLevel.Warning, f.Host.Engine.Log.Entries.Last(e => e.Message.StartsWith("Custom livery", StringComparison.Ordinal)).Level);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_keeps_the_paint_and_warns()
    {
        using var f = new MenuFixture();
        var junk = Path.Combine(f.Dir, "notes.png");
        File.WriteAllText(junk, "this is not a picture at all, only words");
        var bus0 = f.Menu.busLivHome[0]!;
        var before = bus0.busBody!.Material.MainTexture;
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, junk);
        f.Host.RunFrames(3);
        Assert.Same(before, bus0.busBody.Material.MainTexture);
        Assert.True(f.Host.Engine.Log.Contains(CustomLiveryLoader.NotAPictureMessage + junk));
    }
}
