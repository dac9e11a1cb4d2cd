/*
 * Follows the player's own picture from the file dialog to the paint of the bus. The dialog is
 * replaced by a scripted answer; the picked path lands in the prefs, and the bus on show takes its
 * texture from there on a later frame. The other tests cover what must leave the paint alone: a
 * cancelled dialog, a file that is gone and a file that is no picture.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Platform.Dialogs;

namespace Lintas.Content.Tests.Menu;

public class LiveryTests
{
    /// <summary>
    /// The blank in the file name is there on purpose for the checks, as the path must come through
    /// the prefs and the log unchanged.
    /// </summary>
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
        // Answers only a request for PNG pictures; if the button asked for another type, it would
        // get null, the same as a cancelled dialog.
        FilePicker.Service.Scripted = mime => mime == "image/png" ? path : null;
        f.Click(Pick(f));
        f.Host.RunFrames(1);
        Assert.Equal(path, f.Prefs.GetString(PrefKeys.CustomLiveryPath));
        // A pick stores -1 in the shared setting and leaves no entry of its own for bus 0.
        Assert.Equal(-1, f.Prefs.GetInt(PrefKeys.UseCustomLivery));
        Assert.False(f.Prefs.HasKey(PrefKeys.UseCustomLiveryKey(0)));
        Assert.True(f.Host.Engine.Log.Contains("File selected: " + path));
        var bus0 = f.Menu.busLivHome[0]!;
        var tex = bus0.busBody!.Material.MainTexture!;
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        // Doors and mirror have materials of their own, so each part is checked; one left out
        // would keep the old paint.
        foreach (var r in new[] { bus0.busLeftDoor, bus0.busRightDoor, bus0.busBackDoor, bus0.busRearMirror }) Assert.Same(tex, r!.Material.MainTexture);

        // A bus shown later takes the picture up when it is shown.
        f.Click(f.Menu.nextBtn);
        f.Host.RunFrames(1);
        Assert.Equal(2, f.Menu.busLivHome[1]!.busBody!.Material.MainTexture!.Width);
        // Goes back to the first bus, since its paint is the one checked after the reset.
        f.Click(f.Menu.prevBtn);

        f.Click(Reset(f));
        // No frame is run between the click and these checks, so the reset has to do its work
        // within the click. HasKey shows that the 0 is really stored and not just the answer for a
        // missing key.
        Assert.False(f.Prefs.HasKey(PrefKeys.CustomLiveryPath));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UseCustomLivery));
        Assert.True(f.Prefs.HasKey(PrefKeys.UseCustomLivery));
        Assert.Same(bus0.livery[0], bus0.busBody.Material.MainTexture);
    }

    [Fact]
    public void A_cancelled_pick_changes_nothing()
    {
        using var f = new MenuFixture();
        // A null answer stands for a player who closes the dialog without choosing.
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
        // The content paints its buses with their first livery, so the kept paint must differ from it to show anything.
        var authored = new Texture2D(4, 4, "authored paint");
        using var host = new Lintas.Engine.Hosting.HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        host.Engine.Prefs.SetInt(PrefKeys.FirstRunKey(host.Engine.App.Version), 1);
        host.Engine.Prefs.SetString(PrefKeys.CustomLiveryPath, gone);
        GameStartup.Install(host.Engine);
        // Builds the normal menu under another name and repaints the first bus before its
        // components start, so the paint to be kept is known.
        host.Engine.Scenes.Register("Painted menu", scene =>
        {
            Lintas.Content.Menu.MenuScene.Build(scene);
            var liv = scene.FindObjectOfType<HomeMenu>()!.busesPrt!.GetChild(0).GameObject.GetComponent<BusLivHome>()!;
            foreach (var r in new[] { liv.busBody, liv.busLeftDoor, liv.busRightDoor, liv.busBackDoor, liv.busRearMirror })
                r!.Material.SetTexture(Material.BaseMap, authored);
        });
        host.Boot("Painted menu");
        host.RunFrames(30);
        var bus0 = HomeMenu.instance!.busLivHome[0]!;
        // If the two were the same texture, falling back to the first livery would look just like
        // keeping the paint.
        Assert.NotSame(bus0.livery[0], authored);
        foreach (var r in new[] { bus0.busBody, bus0.busLeftDoor, bus0.busRightDoor, bus0.busBackDoor, bus0.busRearMirror })
            Assert.Same(authored, r!.Material.MainTexture);
        // Compares whole messages, so the warning for the second path, which only adds a 2, is not
        // counted for the first.
        int Count(string text) => host.Engine.Log.Entries.Count(e => e.Message == text);
        Assert.Equal(1, Count("Custom livery file not found: " + gone));
        // A new path must warn again, but still only once in 30 frames.
        host.Engine.Prefs.SetString(PrefKeys.CustomLiveryPath, gone + "2");
        host.RunFrames(30);
        Assert.Equal(1, Count("Custom livery file not found: " + gone + "2"));
        Assert.Same(authored, bus0.busBody!.Material.MainTexture);
        Assert.Equal(LogLevel.Warning, host.Engine.Log.Entries.Last(e => e.Message.StartsWith("Custom livery", StringComparison.Ordinal)).Level);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_keeps_the_paint_and_warns()
    {
        using var f = new MenuFixture();
        var junk = Path.Combine(f.Dir, "notes.png");
        // The name ends in .png but the content is plain text, so the refusal has to come from the
        // content.
        File.WriteAllText(junk, "this is not a picture at all, only words");
        var bus0 = f.Menu.busLivHome[0]!;
        var before = bus0.busBody!.Material.MainTexture;
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, junk);
        f.Host.RunFrames(3);
        Assert.Same(before, bus0.busBody.Material.MainTexture);
        Assert.True(f.Host.Engine.Log.Contains(CustomLiveryLoader.NotAPictureMessage + junk));
    }
}
