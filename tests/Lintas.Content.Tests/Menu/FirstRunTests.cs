/*
 * Plays whole launches of the game against one data folder to check what the first run of a
 * version erases, keeps and copies. The prefs stored in that folder are the state that links one
 * launch to the next, so the order of the launches is the scenario. The splash reads the consent
 * first and the menu does the reset later, which is why consent given on a first start is gone
 * again after it. Each test that launches this way makes its own temporary folder and deletes it
 * at the end; two others use the menu fixture instead.
 */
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
        // Disposed at the end of the method, so the next launch on the same folder begins with a
        // new engine and what was stored.
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true });
        // The version and the caller's changes have to be in place before the boot, because the
        // reset depends on the version and the game reads the prefs as it starts.
        host.Engine.App.Version = version;
        before?.Invoke(host.Engine.Prefs);
        GameStartup.Install(host.Engine);
        host.Boot();
        var spl = host.Scene!.FindObjectOfType<Spl>()!;
        // Read before the click, which may close the panel. With consent already stored there is
        // nothing to accept, and the splash must reach the menu by itself.
        bool shown = spl.gdpr!.ActiveInHierarchy;
        if (shown) host.Click(spl.accBut!);
        Assert.True(host.RunUntil(() => host.Scene!.Name == "Menu", 5));
        // Gives the menu's start code time to run, so that the values read below are those after a
        // reset.
        host.RunFrames(2);
        // The host is gone once the method returns, so the entries are copied by kind into a store
        // without a file.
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
            // The accept button was clicked in this launch, yet the key is missing afterwards: the
            // menu's first-run reset came later and took it along.
            var (shown1, p1) = Launch(dir);
            Assert.True(shown1);
            Assert.False(p1.HasKey(PrefKeys.GdprSet));
            Assert.Equal(MenuDesign.StartingMoney, p1.GetInt(PrefKeys.CurrentMoney));
            Assert.Equal(1, p1.GetInt(PrefKeys.BusPurchasedKey(0)));
            Assert.Equal(1, p1.GetInt(PrefKeys.FirstRunKey(AppServices.DefaultVersion)));
            Assert.Equal(0, p1.GetInt(PrefKeys.SelectedGrph));

            // The flag of this version is now set, so no reset follows: the 777 and the newly
            // given consent both stay.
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
            // Sets the first-run flag, without which the values planted by the next launch would
            // be erased at once.
            Launch(dir);
            var (_, old) = Launch(dir, before: p =>
            {
                p.SetInt(PrefKeys.CurrentMoney, 99999);
                p.SetInt(PrefKeys.BusPurchasedKey(3), 1);
                p.SetInt(PrefKeys.SelectedRain, 2);
            });
            // Shows that the planted values were really stored, so that their absence later is the
            // work of the new version.
            Assert.Equal(99999, old.GetInt(PrefKeys.CurrentMoney));

            var (shown, p2) = Launch(dir, "2.0.0");
            Assert.False(shown); // consent from the last run is still there when the splash reads it
            Assert.Equal(MenuDesign.StartingMoney, p2.GetInt(PrefKeys.CurrentMoney));
            Assert.False(p2.HasKey(PrefKeys.BusPurchasedKey(3)));
            Assert.False(p2.HasKey(PrefKeys.SelectedRain));
            Assert.False(p2.HasKey(PrefKeys.FirstRunKey(AppServices.DefaultVersion)));
            Assert.Equal(1, p2.GetInt(PrefKeys.FirstRunKey("2.0.0")));
            // The splash went by the old consent in this launch, but the reset has erased it
            // since, so it is missing for the next one.
            Assert.False(p2.HasKey(PrefKeys.GdprSet));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_garage_camera_turns_after_a_first_run_reset_as_on_any_other_start(bool firstRunDone)
    {
        using var f = new MenuFixture(firstRunDone: firstRunDone);
        // Starting money is there exactly when the reset has run: with the flag already set the
        // fixture's own amount stays, without it the reset writes the starting sum.
        Assert.Equal(!firstRunDone, f.Host.Engine.Prefs.GetInt(PrefKeys.CurrentMoney) == MenuDesign.StartingMoney);
        // The camera speed is kept in the prefs too, so it has to be there again after the reset
        // has erased them.
        Assert.Equal(MenuDesign.CameraDegreesPerSecond, f.Prefs.GetFloat(PrefKeys.RotSpeed));
        var cam = f.Menu.camGrg!.Transform;
        var before = cam.Position;
        f.Host.RunSeconds(1f);
        Assert.True(System.Numerics.Vector3.Distance(before, cam.Position) > 0.05f, "the garage camera stood still");
    }

    [Fact]
    public void A_new_version_keeps_a_copy_of_the_old_store_beside_it_and_says_where()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-backup").FullName;
        try
        {
            Launch(dir);
            Launch(dir, before: p =>
            {
                p.SetInt(PrefKeys.CurrentMoney, 424242);
                p.SetInt(PrefKeys.BusPurchasedKey(3), 1);
                p.SetString(PrefKeys.SelectedToName, "Jayapura");
            });
            // Both launches ran under the same version, and neither the first reset nor the
            // ordinary start may leave a copy.
            Assert.Empty(Directory.GetFiles(dir, "prefs-*"));

            var log = new List<string>();
            // Built by hand instead of through Launch because the log messages are needed; the
            // listener is attached before the boot so that it hears the message about the copy.
            using (var host = new HeadlessHost(new EngineOptions { DataDir = dir, RethrowComponentExceptions = true }))
            {
                host.Engine.App.Version = "2.0.0";
                host.Engine.Log.Logged += e => log.Add(e.Message);
                GameStartup.Install(host.Engine);
                host.Boot("Menu");
                host.RunFrames(2);
                Assert.Equal(MenuDesign.StartingMoney, host.Engine.Prefs.GetInt(PrefKeys.CurrentMoney));
            }

            // The name is made of the old and the new version. The 1.0.0 here must match the
            // default version that the launches above ran with.
            var copy = Path.Combine(dir, "prefs-1.0.0-to-2.0.0.json");
            Assert.True(File.Exists(copy), "no copy of the old store: " + string.Join(", ", Directory.GetFiles(dir)));
            // Opening the copy as an ordinary store proves that it can be read back. It still
            // holds the old version's flag, so it was taken before the erasing.
            var old = new PrefStore(copy, new EngineLog());
            Assert.Equal(424242, old.GetInt(PrefKeys.CurrentMoney));
            Assert.Equal(1, old.GetInt(PrefKeys.BusPurchasedKey(3)));
            Assert.Equal("Jayapura", old.GetString(PrefKeys.SelectedToName));
            Assert.Equal(1, old.GetInt(PrefKeys.FirstRunKey("1.0.0")));
            Assert.Single(log, l => l.Contains(copy, StringComparison.Ordinal));

            // The same version starting again erases nothing and copies nothing more.
            Launch(dir, "2.0.0");
            Assert.Single(Directory.GetFiles(dir, "prefs-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fresh_installation_has_nothing_to_copy()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-fresh").FullName;
        try
        {
            // A reset runs here as well, and the consent from the splash is already stored by
            // then; that alone must not lead to a copy.
            Launch(dir);
            Assert.Empty(Directory.GetFiles(dir, "prefs-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_menu_start_keeps_bus_zero_owned_and_writes_the_camera_speed()
    {
        // The store says that bus 0 is not owned, and the menu's start must overrule it.
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.BusPurchasedKey(0), 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.BusPurchasedKey(0)));
        Assert.Equal(MenuDesign.CameraDegreesPerSecond, f.Prefs.GetFloat(PrefKeys.RotSpeed));
    }
}
