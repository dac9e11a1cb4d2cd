/*
 * Checks engine services that game code calls directly: opening links, quality levels and
 * animators. The first three work on a bare GameEngine without a scene, with small IUrlOpener
 * classes standing between the engine and the desktop. The animator test needs running time, so it
 * steps a headless scene and reads the angles of the animated transforms.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Core;

public class ServicesTests
{
    /// <summary>
    /// Records the addresses, so the test sees what would have reached the desktop without opening
    /// anything.
    /// </summary>
    private sealed class Opener : IUrlOpener
    {
        public List<string> Opened = [];
        public void Open(string url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("example.org", false)]
    public void Only_https_addresses_reach_the_desktop_opener(string url, bool opened)
    {
        using var engine = new GameEngine();
        var opener = new Opener();
        engine.App.UrlOpener = opener;
        Assert.Equal(opened, engine.App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal("Lintas Nusantara", engine.App.ProductName);
    }

    private sealed class BrokenOpener : IUrlOpener
    {
        /// <summary>
        /// The exception type .NET throws when a process cannot be started.
        /// </summary>
        public void Open(string url) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory: xdg-open");
    }

    [Fact]
    public void A_link_the_desktop_cannot_open_is_logged_and_the_game_goes_on()
    {
        using var engine = new GameEngine();
        engine.App.UrlOpener = new BrokenOpener();
        // The failure is reported through the result and one warning, and the exception does not
        // reach the caller.
        Assert.False(engine.App.OpenUrl("https://example.org/privacy"));
        var warning = Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("Could not open https://example.org/privacy: No such file or directory: xdg-open", warning.Message);
    }

    [Fact]
    public void Quality_levels_are_six_fixed_and_auto_after_them_clamped_and_auto_by_default()
    {
        using var engine = new GameEngine();
        Assert.Equal(QualitySettings.Auto, engine.Quality.Level);
        Assert.Equal(1f, engine.Quality.AutoScale);
        // No valid level is negative, so -1 shows that the event has not fired yet.
        int heard = -1;
        engine.Quality.Changed += l => heard = l;
        engine.Quality.SetLevel(9);
        Assert.Equal(QualitySettings.Auto, engine.Quality.Level);
        // The level was Auto before and 9 is clamped to Auto, yet the event is still raised.
        Assert.Equal(QualitySettings.Auto, heard);
        engine.Quality.SetLevel(-1);
        Assert.Equal(0, engine.Quality.Level);
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra", "Auto"], QualitySettings.LevelNames);
    }

    [Fact]
    public void An_animator_moves_its_track_to_the_pose_of_its_parameter_and_swings_while_enabled()
    {
        Animator door = null!, wiper = null!;
        Transform leaf = null!, blade = null!;
        using var host = TestScene.Start(_ =>
        {
            var d = new GameObject("DoorPivot");
            leaf = new GameObject("Leaf", d.Transform).Transform;
            door = d.AddComponent<Animator>();
            // Bound to the "Open" parameter: the leaf turns from 0 to 90 degrees in 0.5 seconds
            // once it is true.
            door.AddTrack(AnimatorTrack.Rotate(leaf, "Open", Vector3.Zero, new Vector3(0, 90, 0), 0.5f));
            var w = new GameObject("Wiper");
            blade = new GameObject("Blade", w.Transform).Transform;
            wiper = w.AddComponent<Animator>();
            // Without a parameter the track swings by itself, so only Enabled holds it still.
            wiper.AddTrack(AnimatorTrack.Rotate(blade, null, Vector3.Zero, new Vector3(0, 0, 80), 0.5f));
            wiper.Enabled = false;
        });
        host.RunSeconds(1);
        Assert.False(door.GetBool("Open"));
        Assert.Equal(0f, blade.LocalEulerAngles.Z, 3);
        door.SetBool("Open", true);
        wiper.Enabled = true;
        host.RunSeconds(0.25f);
        float mid = leaf.LocalEulerAngles.Y;
        // Halfway through the time; the wide range proves movement without fixing the curve.
        Assert.InRange(mid, 10f, 80f);
        // Brings the total to 0.55 seconds, just past the track's 0.5.
        host.RunSeconds(0.3f);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 2);
        var angles = new List<float>();
        // Samples each frame for 1.5 seconds, three times the track's duration, to catch both ends
        // of the swing.
        for (int i = 0; i < 90; i++) { host.RunFrames(1); angles.Add(blade.LocalEulerAngles.Z); }
        Assert.True(angles.Max() > 70f && angles.Min() < 10f, "the wiper should sweep both ways");
    }
}
