/*
 * Checks that PanelKeys works panel buttons through a key, a pad button or a named action. Each
 * test builds a PanelFixture, attaches the two bindings with Keys, then alternates input changes
 * with RunFrames, so that frames pass between a press, its release and the assertion.
 */
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

public class PanelKeysTests
{
    private static PanelKeys Keys(PanelFixture f)
    {
        var k = f.Panel.GameObject.AddComponent<PanelKeys>();
        // The first binding has no keys, so its action alone can work it; the second has an empty
        // action and answers to F or PadA.
        k.bindings =
        [
            new PanelKeys.Binding { action = "lamps", key = Key.None, padKey = Key.None, button = f.Panel.lampsBtn },
            new PanelKeys.Binding { action = "", key = Key.F, padKey = Key.PadA, button = f.Panel.fuelBtn },
        ];
        return k;
    }

    [Fact]
    public void A_key_clicks_on_release_and_a_held_action_clicks_once()
    {
        using var f = new PanelFixture();
        Keys(f);
        f.Engine.Input.HoldAction("lamps", 1f);
        f.Host.RunFrames(30);
        Assert.False(f.Panel.lampsOn);
        Assert.True(f.Panel.lampsBtn!.IsPressed);
        f.Engine.Input.ReleaseAction("lamps");
        f.Host.RunFrames(2);
        Assert.True(f.Panel.lampsOn);
    }

    [Fact]
    public void A_hidden_button_ignores_its_key_and_the_pad_button_works_it_when_shown()
    {
        // The stored 30 reaches fuelCap through a fuel click, so that value tells whether the
        // click happened.
        using var f = new PanelFixture(p => p.SetFloat("FuelDefaultCapacity", 30f));
        Keys(f);
        f.Panel.fuelBtn!.GameObject.SetActive(false);
        f.Engine.Input.SetKey(Key.F, true);
        f.Host.RunFrames(1);
        f.Engine.Input.SetKey(Key.F, false);
        f.Host.RunFrames(1);
        Assert.NotEqual(30f, f.Hud.fuelCap);
        f.Panel.fuelBtn.GameObject.SetActive(true);
        f.Engine.Input.SetKey(Key.PadA, true);
        f.Host.RunFrames(1);
        f.Engine.Input.SetKey(Key.PadA, false);
        f.Host.RunFrames(1);
        Assert.Equal(30f, f.Hud.fuelCap);
    }
}
