/*
 * Plays through the key-binding page of the menu with simulated key presses and clicks, then
 * checks three things against each other: the live key map in the engine's input, the key file in
 * the data folder, and the captions drawn on the slot buttons. Most tests open a menu fixture,
 * pick a slot, tap the new key and, if that key has another owner, answer the swap question. The
 * last two tests boot a city instead, to show that a rebound key works while driving. A slot is
 * always addressed by its flat index, worked out from row and position.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Menu;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Menu;

public class KeysPageTests
{
    // Slots of a row: two keyboard keys, then the pad button.
    private const int Gas = 0, Brake = 1, Passenger = 15;

    /// <summary>
    /// The page keeps its buttons in one flat array, row after row. With three slots in a row,
    /// Slot(Brake, 0) is 3 and Slot(Passenger, 1) is 15 * 3 + 1 = 46.
    /// </summary>
    private static int Slot(int row, int slot) => row * KeysPage.SlotsPerRow + slot;

    /// <summary>
    /// Goes in by way of the controls page, as the Keys button sits there. The static instance is
    /// read only after the panel is seen to be shown.
    /// </summary>
    private static KeysPage OpenPage(MenuFixture f)
    {
        var m = f.Menu;
        f.OpenControlsPage();
        f.Click(m.keysBtn);
        Assert.True(f.Shown(m.panelKeys));
        return KeysPage.instance!;
    }

    /// <summary>
    /// The caption is the text on the first child of the slot's button, so a change in how the
    /// button is built breaks this lookup.
    /// </summary>
    private static string Cap(KeysPage p, int i) => p.slotBtns[i]!.Transform.GetChild(0).GameObject.GetComponent<Lintas.Engine.UI.Text>()!.Value;

    /// <summary>
    /// Reads the file from disk again on each call, so it proves what was written and not what is
    /// in memory. It throws if no pick has written the file yet.
    /// </summary>
    private static KeyMap Saved(MenuFixture f) =>
        KeyMap.Parse(File.ReadAllText(Path.Combine(f.Dir, KeyMap.FileName)), out _)!;

    private static MenuNav Nav(MenuFixture f) => f.Host.Scene!.FindObjectOfType<MenuNav>()!;

    /// <summary>
    /// Walks the focus with Tab until it reaches the target. The limit of 200 taps turns an
    /// unreachable button into a failed assertion instead of an endless loop.
    /// </summary>
    private static void TabTo(MenuFixture f, Lintas.Engine.UI.Button? target)
    {
        for (int i = 0; i < 200 && Nav(f).focused != target; i++) f.Tap(Key.Tab);
        Assert.Same(target, Nav(f).focused);
    }

    [Fact]
    public void Keyboard_alone_opens_the_page_binds_a_key_and_swaps_one_another_action_had()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // These clicks only bring the menu to the controls page, the second settings page after
        // the trip is confirmed. From the first TabTo on, the keyboard does all the work.
        f.Click(m.playBtn);
        f.Click(m.fromCities[6]);
        f.Click(m.toCities[7]);
        f.Click(m.confirmPathBtn);
        f.Click(m.nextStgBtn);
        TabTo(f, m.keysBtn);
        f.Tap(Key.Enter);
        Assert.True(f.Shown(m.panelKeys));
        var page = KeysPage.instance!;

        // Enter picks the slot; the Enter that follows is the new key, and it presses nothing else.
        TabTo(f, page.slotBtns[Slot(Gas, 0)]);
        f.Tap(Key.Enter);
        Assert.True(f.Shown(page.waitPanel));
        f.Tap(Key.Enter);
        Assert.False(f.Shown(page.waitPanel));
        Assert.True(f.Shown(m.panelKeys));
        Assert.Equal("Enter", Cap(page, Slot(Gas, 0)));
        // Only the picked slot changes: Enter replaces W, while the second key and the pad trigger
        // stay.
        Assert.Equal([Key.Enter, Key.Up, Key.PadRightTrigger], Saved(f).KeysFor("gas"));
        // The focus must come back to the slot just bound, or a keyboard player would lose the
        // place on the page.
        Assert.Same(page.slotBtns[Slot(Gas, 0)], Nav(f).focused);

        // The brake's first key taken by gas: the question comes up on Swap, and Enter swaps.
        TabTo(f, page.slotBtns[Slot(Brake, 0)]);
        // The first Enter opens the wait on the brake's slot and the second is caught as the new
        // key. Gas has owned Enter since the step above, so the question appears.
        f.Tap(Key.Enter);
        f.Tap(Key.Enter);
        Assert.True(f.Shown(page.conflictPanel));
        Assert.Equal("Enter is already used by Gas", page.conflictTxt!.Value);
        Assert.Same(page.swapBtn, Nav(f).focused);
        f.Tap(Key.Enter);
        Assert.False(f.Shown(page.conflictPanel));
        // A swap trades the two keys: brake takes Enter, and gas gets S, the key that brake's slot
        // held before.
        Assert.Equal([Key.Enter, Key.Down, Key.PadLeftTrigger], Saved(f).KeysFor("brake"));
        Assert.Equal([Key.S, Key.Up, Key.PadRightTrigger], Saved(f).KeysFor("gas"));
        // The running input must hold the same result as the file, without a restart.
        Assert.Equal(Key.S, f.Host.Engine.Input.Map.KeysFor("gas")[0]);

        // Esc leaves the page for the controls page once nothing is waiting.
        f.Tap(Key.Escape);
        Assert.True(f.Shown(m.panelCtrl));
    }

    /// <summary>
    /// Each row starts from the default map in its own fixture. The swap flag counts only when the
    /// question comes up, and the last two columns are null when no other action needs checking. In
    /// the third row S goes to gas slot 0, which held W; brake owns S, so after the swap gas has S
    /// and brake has W.
    /// </summary>
    public static TheoryData<int, Key, bool, string, Key[], string?, Key[]?> Picks => new()
    {
        // slot, key pressed, swap?, action, its keys after, the other action, its keys after
        { Slot(Gas, 0), Key.J, false, "gas", [Key.J, Key.Up, Key.PadRightTrigger], null, null },
        { Slot(Gas, 1), Key.J, false, "gas", [Key.W, Key.J, Key.PadRightTrigger], null, null },
        { Slot(Gas, 0), Key.S, true, "gas", [Key.S, Key.Up, Key.PadRightTrigger], "brake", [Key.W, Key.Down, Key.PadLeftTrigger] },
        { Slot(Gas, 0), Key.S, false, "gas", [Key.W, Key.Up, Key.PadRightTrigger], "brake", [Key.S, Key.Down, Key.PadLeftTrigger] },
        { Slot(Gas, 2), Key.PadLeftTrigger, true, "gas", [Key.W, Key.Up, Key.PadLeftTrigger], "brake", [Key.S, Key.Down, Key.PadRightTrigger] },
        // A pad button pressed for a keyboard slot goes to the pad slot; its old owner gets the old button.
        { Slot(Gas, 0), Key.PadA, true, "gas", [Key.W, Key.Up, Key.PadA], "passenger", [Key.P, Key.PadRightTrigger] },
        // A slot that was empty: the other action just loses the key.
        { Slot(Passenger, 1), Key.W, true, "passenger", [Key.P, Key.PadA, Key.W], "gas", [Key.Up, Key.PadRightTrigger] },
        // Esc and B cancel; a key the action already has changes nothing.
        { Slot(Gas, 0), Key.Escape, false, "gas", [Key.W, Key.Up, Key.PadRightTrigger], "back", [Key.Escape, Key.Backspace, Key.PadStart] },
        { Slot(Gas, 2), Key.PadB, false, "gas", [Key.W, Key.Up, Key.PadRightTrigger], "handbrake", [Key.Space, Key.PadB] },
        { Slot(Gas, 0), Key.Up, false, "gas", [Key.W, Key.Up, Key.PadRightTrigger], null, null },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_binds_swaps_or_leaves_the_map_as_it_was(int slot, Key key, bool swap, string action, Key[] keys, string? other, Key[]? otherKeys)
    {
        using var f = new MenuFixture();
        var page = OpenPage(f);
        f.Click(page.slotBtns[slot]);
        f.Tap(key);
        // Rows with a free key, a cancelling key or a key the action already has bring up no
        // question, so the answer is given only if the panel is there.
        if (f.Shown(page.conflictPanel)) f.Click(swap ? page.swapBtn : page.conflictCancelBtn);
        Assert.False(f.Shown(page.waitPanel));
        Assert.False(f.Shown(page.conflictPanel));
        var live = f.Host.Engine.Input.Map;
        Assert.Equal(keys, live.KeysFor(action));
        if (other != null) Assert.Equal(otherKeys, live.KeysFor(other));
        // The file holds the live map; a pick that changed nothing wrote nothing.
        var path = Path.Combine(f.Dir, KeyMap.FileName);
        if (live.Serialize() == KeyMap.Defaults().Serialize()) Assert.False(File.Exists(path));
        else Assert.Equal(live.Serialize(), File.ReadAllText(path));
        // The row is found from the action's place in KeyMap.ActionNames, so this also ties the
        // order of the rows to the order of the names.
        Assert.Equal(KeysTexts.Cap(live.Slot(action, false, 0)),
            Cap(page, Slot(KeyMap.ActionNames.ToList().IndexOf(action), 0)));
        // Nothing is left waiting to swallow the next key.
        Assert.False(f.Host.Engine.Input.Capturing);
    }

    [Fact]
    public void Pad_alone_picks_cancels_with_B_and_Defaults_puts_every_key_back()
    {
        using var f = new MenuFixture();
        var page = OpenPage(f);
        // The focus is set directly so that no keyboard key takes part; from here only pad buttons
        // are tapped until Defaults is clicked.
        Nav(f).focused = page.slotBtns[Slot(Gas, 2)];
        f.Tap(Key.PadA);
        Assert.True(f.Shown(page.waitPanel));
        f.Tap(Key.PadB);
        Assert.False(f.Shown(page.waitPanel));
        Assert.True(f.Shown(f.Menu.panelKeys));
        f.Tap(Key.PadA);
        f.Tap(Key.PadY);
        Assert.True(f.Shown(page.conflictPanel));
        // B on the question cancels it, not the page.
        f.Tap(Key.PadB);
        Assert.False(f.Shown(page.conflictPanel));
        Assert.True(f.Shown(f.Menu.panelKeys));
        // A starts the wait, X is the new button, and the second A presses Swap, which has the
        // focus when the question opens. Horn owned X, so it is left with the right trigger that
        // gas gave up.
        f.Tap(Key.PadA);
        f.Tap(Key.PadX);
        f.Tap(Key.PadA);
        Assert.Equal([Key.W, Key.Up, Key.PadX], f.Host.Engine.Input.Map.KeysFor("gas"));
        // Pad buttons in letters the menu's font draws.
        Assert.Equal("X", Cap(page, Slot(Gas, 2)));
        Assert.Equal([Key.H, Key.PadRightTrigger], f.Host.Engine.Input.Map.KeysFor("horn"));

        f.Click(page.defaultsBtn);
        Assert.Equal(KeyMap.Defaults().Serialize(), File.ReadAllText(Path.Combine(f.Dir, KeyMap.FileName)));
        Assert.Equal(KeyMap.Defaults().Serialize(), f.Host.Engine.Input.Map.Serialize());
        Assert.Equal("RT", Cap(page, Slot(Gas, 2)));
        Assert.Equal(KeysTexts.DefaultsBack, page.statusTxt!.Value);
    }

    [Fact]
    public void A_key_file_that_cannot_be_written_says_so_and_the_key_works_all_the_same()
    {
        using var f = new MenuFixture();
        var page = OpenPage(f);
        var path = Path.Combine(f.Dir, KeyMap.FileName);
        File.Delete(path);
        // A folder with the key file's own name makes the write fail. File.Delete does not
        // complain when there is no file to delete.
        Directory.CreateDirectory(path);
        f.Click(page.slotBtns[Slot(Gas, 0)]);
        f.Tap(Key.J);
        Assert.StartsWith("Keys not saved (", page.statusTxt!.Value);
        Assert.Equal(Key.J, f.Host.Engine.Input.Map.KeysFor("gas")[0]);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void Gas_rebound_on_the_page_drives_the_bus_after_a_restart_and_the_old_key_does_not()
    {
        using var f = new MenuFixture();
        var page = OpenPage(f);
        f.Click(page.slotBtns[Slot(Gas, 0)]);
        f.Tap(Key.J);
        f.Click(page.slotBtns[Slot(Gas, 1)]);
        f.Tap(Key.K);
        f.Click(page.swapBtn);
        // Both keyboard slots have to be replaced, or W or Up would still drive the bus in the
        // second half of the test.
        Assert.Equal([Key.J, Key.K, Key.PadRightTrigger], f.Host.Engine.Input.Map.KeysFor("gas"));

        // A fresh engine on the same data folder reads the key file as the window and the scenario runner do.
        using var host = new HeadlessHost(new EngineOptions { DataDir = f.Dir, RethrowComponentExceptions = true });
        host.Engine.Input.Map = KeyMap.Load(f.Dir, host.Engine.Log);
        GameStartup.Install(host.Engine);
        // The trip goes straight into the prefs, so the city can be booted without walking through
        // the menu.
        var p = host.Engine.Prefs;
        p.SetInt("SelectedFrom", 6);
        p.SetInt("SelectedTo", 7);
        p.SetFloat("FuelCapacity", 80f);
        p.SetInt("NextRegion", 1);
        host.Boot("City 2");
        host.RunSeconds(0.7f);

        // The old keys are tried first, while the bus stands still. After J has driven it, the bus
        // could still be rolling and the limit of 1 km/h would prove nothing.
        foreach (var old in new[] { Key.W, Key.Up })
        {
            host.Engine.Input.HoldKey(old);
            host.RunSeconds(1.5f);
            host.Engine.Input.LetGoKey(old);
            Assert.True(BusVehicle.ActivePlayer!.ForwardSpeedKmh < 1f, $"{old} still drives");
        }
        host.Engine.Input.HoldKey(Key.J);
        host.RunSeconds(3f);
        host.Engine.Input.LetGoKey(Key.J);
        Assert.True(BusVehicle.ActivePlayer!.ForwardSpeedKmh > 3f);
    }

    [Fact]
    public void A_panel_key_moved_elsewhere_stops_working_its_button_and_the_cap_shows_the_new_one()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        host.Engine.Input.Map = KeyMap.Parse("lamps = J\n", out _)!;
        GameStartup.Install(host.Engine);
        host.Engine.Prefs.SetInt("SelectedFrom", 6);
        host.Engine.Prefs.SetInt("SelectedTo", 7);
        host.Boot("City 1");
        host.RunSeconds(1f);
        var panel = Lintas.Game.Bus.BusOtherBtns.instance!;
        void Tap(Key k)
        {
            // One frame with the key down and one with it up, so the next tap counts as a new
            // press.
            host.Engine.Input.SetKey(k, true);
            host.RunFrames(1);
            host.Engine.Input.SetKey(k, false);
            host.RunFrames(1);
        }
        // L must come before J: with the lamps still off, an L that still worked would show as
        // lampsOn turning true.
        Tap(Key.L);
        Assert.False(panel.lampsOn);
        Tap(Key.J);
        Assert.True(panel.lampsOn);
        var cap = panel.lampsBtn!.Transform.Find("Key")!.GetChild(0).GameObject.GetComponent<Lintas.Engine.UI.Text>()!;
        Assert.Equal("J", cap.Value);
    }
}
