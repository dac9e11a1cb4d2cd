/*
 * Checks when a change to the key map is announced to components implementing IKeysChanged. A
 * scene gets one active and one inactive KeyNamer, then maps are edited, assigned, put aside and
 * copied in turn. The expected count is a running total, so the order of the steps matters.
 */
namespace Lintas.Engine.Tests.Input;

public class KeyMapChangeTests
{
    private sealed class KeyNamer : Component, IKeysChanged
    {
        public int calls;
        public void KeysChanged() => calls++;
    }

    [Fact]
    public void A_new_map_or_a_moved_binding_tells_every_key_namer_of_the_scene_and_an_old_map_tells_nobody()
    {
        KeyNamer shown = null!, hidden = null!;
        using var host = TestScene.Start(_ =>
        {
            shown = new GameObject("Shown").AddComponent<KeyNamer>();
            var off = new GameObject("Hidden");
            hidden = off.AddComponent<KeyNamer>();
            off.SetActive(false);
        });
        var input = host.Engine.Input;
        var first = input.Map;
        // Insists that both counters agree before returning one, so every check below also covers
        // the inactive object.
        int Calls() { Assert.Equal(shown.calls, hidden.calls); return shown.calls; }

        input.Map.SetSlot("horn", false, 0, Key.J);
        Assert.Equal(1, Calls());
        // Assigning the map already in use is not a change, so the total stays at one.
        input.Map = input.Map;
        Assert.Equal(1, Calls());

        var second = KeyMap.Defaults();
        input.Map = second;
        Assert.Equal(2, Calls());
        // The map put aside is no longer the player's: moving its keys changes nothing shown.
        first.SetSlot("horn", false, 0, Key.K);
        Assert.Equal(2, Calls());
        second.Replace("horn", Key.H, Key.M);
        Assert.Equal(3, Calls());
        // A copy is the Keys page's draft until it is handed over.
        var draft = second.Clone();
        draft.SetSlot("horn", true, 0, Key.PadY);
        Assert.Equal(3, Calls());
    }
}
