using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Scene;

namespace Lintas.Content.Tests.Driving;

/// <summary>A pad alone works the buttons it has no button for: in the opened panel the d-pad moves a frame and A
/// presses the framed button, while the stop button leaves A to it.</summary>
public class PanelPadNavTests
{
    private static void Tap(LayerScene s, Key k) => HudLayoutTests.Tap(s, k);

    [Fact]
    public void In_the_opened_panel_the_d_pad_frames_a_button_and_A_presses_it_alone()
    {
        using var s = new LayerScene();
        var panel = BusOtherBtns.instance!;
        var nav = PanelPadNav.instance!;
        Tap(s, Key.PadRightStick); // the pad was used, and its panel key opens the whole panel
        Assert.True(GCanvLayout.instance!.panelOpen);
        Assert.True(PanelPadNav.Navigating);

        // Steer the frame towards the hazards, which no pad button works.
        Tap(s, Key.PadDown);
        Assert.NotNull(nav.focused);
        var goal = Lintas.Engine.UI.UiSystem.CenterOf(panel.hzdBtn!);
        for (int i = 0; i < 20 && nav.focused != panel.hzdBtn; i++)
        {
            var d = goal - Lintas.Engine.UI.UiSystem.CenterOf(nav.focused!);
            Tap(s, MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.PadRight : Key.PadLeft) : (d.Y > 0 ? Key.PadDown : Key.PadUp));
        }
        Assert.Same(panel.hzdBtn, nav.focused);
        Assert.True(s.Host.Scene!.FindIncludingInactive("PadFrame")!.ActiveInHierarchy);

        // The stop's button shows too, as at a stop: A is the frame's now, not the stop's.
        var stop = panel.psgrBtn!.GameObject;
        for (var t = stop.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        bool stopPressed = false;
        panel.psgrBtn.OnClick.AddListener(() => stopPressed = true);
        s.Host.RunFrames(1);
        Assert.True(s.Host.Engine.Ui.PointerReaches(panel.psgrBtn));

        var white = panel.hzdBtn!.Image!.Color;
        Tap(s, Key.PadA);
        Assert.NotEqual(white, panel.hzdBtn!.Image!.Color);
        Assert.False(stopPressed, "A pressed the stop's button as well");

        // Folded again, the d-pad is the gears' once more and the frame goes.
        Tap(s, Key.PadRightStick);
        Assert.False(PanelPadNav.Navigating);
        Assert.False(s.Host.Scene!.FindIncludingInactive("PadFrame")!.ActiveInHierarchy);

        // Opened again with nothing framed, A is the stop's as ever.
        Tap(s, Key.PadRightStick);
        Assert.True(PanelPadNav.Navigating);
        Assert.Null(nav.focused);
        Tap(s, Key.PadA);
        Assert.True(stopPressed, "A did not reach the stop's button with nothing framed");
    }
}
