using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Platform;

namespace Lintas.Content.Tests.Menu;

public class FirstRunTests
{
    // Starts the game from the splash in a data folder, as a launch does, and returns once the menu runs.
    private static (bool consentShown, PrefStore prefs) Launch(string dir, string version = AppServices.DefaultVersion, Action<PrefStore>? before = null)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true });
        host.Engine.App.Version = version;
        before?.Invoke(host.Engine.Prefs);
        GameStartup.Install(host.Engine);
        host.Boot();
        var spl = host.Scene!.FindObjectOfType<Spl>()!;
        bool shown = spl.gdpr!.ActiveInHierarchy;
        if (shown) host.Click(spl.accBut!);
        Assert.True(host.RunUntil(() => host.Scene!.Name == "Menu", 5));
        host.RunFrames(2);
        var snapshot = new PrefStore(null, host.Engine.Log);
        foreach (var (k, v) in host.Engine.Prefs.Entries)
        {
            if (v.Kind == PrefKind.Int) snapshot.SetInt(k, v.Int);
            else if (v.Kind == PrefKind.Float) snapshot.SetFloat(k, v.Float);
            else snapshot.SetString(k, v.String ?? "");
        }
        return (shown, snapshot);
    }

    [Fact]
    public void First_start_erases_consent_second_start_asks_again_and_keeps_it_from_then_on()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-first").FullName;
        try
        {
            var (shown1, p1) = Launch(dir);
            Assert.True(shown1);
            Assert.False(p1.HasKey(PrefKeys.GdprSet));
            Assert.Equal(MenuDesign.StartingMoney, p1.GetInt(PrefKeys.CurrentMoney));
            Assert.Equal(1, p1.GetInt(PrefKeys.BusPurchasedKey(0)));
            Assert.Equal(1, p1.GetInt(PrefKeys.FirstRunKey(AppServices.DefaultVersion)));
            Assert.Equal(0, p1.GetInt(PrefKeys.SelectedGrph));

            var (shown2, p2) = Launch(dir, before: p => p.SetInt(PrefKeys.CurrentMoney, 777));
            Assert.True(shown2);
            Assert.Equal(1, p2.GetInt(PrefKeys.GdprSet));
            Assert.Equal(777, p2.GetInt(PrefKeys.CurrentMoney));

            var (shown3, _) = Launch(dir);
            Assert.False(shown3);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_new_version_erases_money_ownership_settings_and_the_old_flag()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-version").FullName;
        try
        {
            Launch(dir);
            var (_, old) = Launch(dir, before: p =>
            {
                p.SetInt(PrefKeys.CurrentMoney, 99999);
                p.SetInt(PrefKeys.BusPurchasedKey(3), 1);
                p.SetInt(PrefKeys.SelectedRain, 2);
            });
            Assert.Equal(99999, old.GetInt(PrefKeys.CurrentMoney));

            var (shown, p2) = Launch(dir, "2.0.0");
            Assert.False(shown); // consent from the last run is still there when the splash reads it
            Assert.Equal(MenuDesign.StartingMoney, p2.GetInt(PrefKeys.CurrentMoney));
            Assert.False(p2.HasKey(PrefKeys.BusPurchasedKey(3)));
            Assert.False(p2.HasKey(PrefKeys.SelectedRain));
            Assert.False(p2.HasKey(PrefKeys.FirstRunKey(AppServices.DefaultVersion)));
            Assert.Equal(1, p2.GetInt(PrefKeys.FirstRunKey("2.0.0")));
            Assert.False(p2.HasKey(PrefKeys.GdprSet));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_menu_start_keeps_bus_zero_owned_and_writes_the_camera_speed()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.BusPurchasedKey(0), 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.BusPurchasedKey(0)));
        Assert.Equal(MenuDesign.CameraDegreesPerSecond, f.Prefs.GetFloat(PrefKeys.RotSpeed));
    }
}
