/*
 * Checks lamp levels at two depths: BusLiv operations called directly, and the same lamps reached
 * through the panel's button, its press and release methods, and the PedalLamps component. Each
 * test builds its own PanelFixture, acts, then compares the results with exact values. The levels
 * combine: releasing high beam, brake or reverse goes back to the night level if the night lamps
 * are on, and to zero if they are not. The panel tests for night lamps and high beam also check
 * the dashboard colours.
 */
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

public class LampTests
{
    /// <summary>
    /// Maps the names used in the theory rows to calls, so a row can spell out a sequence as text;
    /// a name absent here throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<BusLiv>> Ops = new()
    {
        ["FLampOn"] = b => b.FLampOn(),
        ["FLampOff"] = b => b.FLampOff(),
        ["FLampDimOn"] = b => b.FLampDimOn(),
        ["FLampDimOff"] = b => b.FLampDimOff(),
        ["RLampOn"] = b => b.RLampOn(),
        ["RLampOff"] = b => b.RLampOff(),
        ["RLampBackOn"] = b => b.RLampBackOn(),
        ["RLampBrakeOn"] = b => b.RLampBrakeOn(),
        ["RLampBackBrakeOff"] = b => b.RLampBackBrakeOff(),
    };

    // Operations applied in order, then the front pair, front glow, rear pair and rear glow as intensity/range.
    [Theory]
    [InlineData("FLampOn", 250f, 85f, 0.75f, 0f, 10f, 0f)]
    [InlineData("FLampOn FLampOff", 0f, 85f, 0f, 0f, 10f, 0f)]
    [InlineData("FLampDimOn", 450f, 115f, 1f, 0f, 10f, 0f)]
    [InlineData("FLampDimOn FLampDimOff", 0f, 115f, 0f, 0f, 10f, 0f)]
    [InlineData("FLampOn FLampDimOn FLampDimOff", 250f, 85f, 0.75f, 0f, 10f, 0f)]
    [InlineData("RLampOn", 0f, 50f, 0f, 125f, 10f, 0.75f)]
    [InlineData("RLampBackOn", 0f, 50f, 0f, 200f, 10f, 1.5f)]
    [InlineData("RLampBrakeOn", 0f, 50f, 0f, 300f, 20f, 3f)]
    [InlineData("RLampBrakeOn RLampBackBrakeOff", 0f, 50f, 0f, 0f, 20f, 0f)]
    [InlineData("RLampOn RLampBrakeOn RLampBackBrakeOff", 0f, 50f, 0f, 125f, 10f, 0.75f)]
    [InlineData("RLampOn RLampBackOn RLampBackBrakeOff", 0f, 50f, 0f, 125f, 10f, 0.75f)]
    [InlineData("RLampOn RLampOff RLampBackOn RLampBackBrakeOff", 0f, 50f, 0f, 0f, 10f, 0f)]
    public void Lamp_operations_follow_the_lamp_table(string ops, float front, float frontRange, float frontGlow, float rear, float rearRange, float rearGlow)
    {
        using var f = new PanelFixture();
        var b = f.Body;
        // Sets known ranges first, so a row can show that an operation left a range alone: RLampOn
        // expects the front to stay at 50, and FLampOn expects the rear to stay at 10.
        foreach (var l in new[] { b.flLamp!, b.frLamp!, b.rlLamp!, b.rrLamp! }) l.Range = 50f;
        b.rlLamp!.Range = b.rrLamp!.Range = 10f;
        // Operations run left to right and build on each other: RLampOn, RLampBrakeOn,
        // RLampBackBrakeOff takes the rear pair from 125 to 300 and back to 125, with its range
        // going from 10 to 20 to 10.
        foreach (var op in ops.Split(' ')) Ops[op](b);
        foreach (var l in new[] { b.flLamp!, b.frLamp! }) Assert.Equal((front, frontRange), (l.Intensity, l.Range));
        foreach (var l in new[] { b.flInLamp!, b.frInLamp! }) Assert.Equal(frontGlow, l.Intensity);
        foreach (var l in new[] { b.rlLamp!, b.rrLamp! }) Assert.Equal((rear, rearRange), (l.Intensity, l.Range));
        foreach (var l in new[] { b.rlInLamp!, b.rrInLamp! }) Assert.Equal(rearGlow, l.Intensity);
    }

    [Fact]
    public void Night_lamps_switch_the_bus_and_recolour_the_button_and_dashboard()
    {
        using var f = new PanelFixture();
        f.Host.Click(f.Panel.lampsBtn!);
        Assert.True(f.Panel.lampsOn && f.Body.fLampsIsOn && f.Body.rLampsIsOn);
        Assert.Equal(250f, f.Body.flLamp!.Intensity);
        PanelFixture.AssertColor(Color.Red, f.ColorOf(f.Panel.lampsBtn));
        PanelFixture.AssertColor(Color.White, f.Hud.lampsIndi!.Color);
        PanelFixture.AssertColor(BusOtherBtns.Orange, f.Hud.lampIndis[1]!.Color);
        PanelFixture.AssertColor(BusOtherBtns.Orange, f.Hud.speedmLampIndis[0]!.Color);
        f.Host.Click(f.Panel.lampsBtn!);
        Assert.False(f.Panel.lampsOn || f.Body.fLampsIsOn || f.Body.rLampsIsOn);
        PanelFixture.AssertColor(Color.White, f.ColorOf(f.Panel.lampsBtn));
        PanelFixture.AssertColor(BusOtherBtns.Grey, f.Hud.lampsIndi.Color);
        PanelFixture.AssertColor(BusOtherBtns.Dark, f.Hud.lampIndis[0]!.Color);
        PanelFixture.AssertColor(Color.White, f.Hud.speedmLampIndis[0]!.Color);
    }

    [Fact]
    public void High_beam_lasts_from_press_to_release()
    {
        using var f = new PanelFixture();
        f.Panel.DimOn();
        Assert.Equal(450f, f.Body.flLamp!.Intensity);
        PanelFixture.AssertColor(Color.White, f.Hud.dimLampIndi!.Color);
        f.Panel.DimOff();
        // The night lamps were off, so the intensity drops to 0 while the range keeps the high
        // beam's 115.
        Assert.Equal((0f, 115f), (f.Body.flLamp.Intensity, f.Body.flLamp.Range));
        PanelFixture.AssertColor(BusOtherBtns.Grey, f.Hud.dimLampIndi.Color);
    }

    [Theory]
    [InlineData(-1, 200f)]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    public void The_reversing_light_needs_the_bus_already_travelling_backwards(int direction, float rear)
    {
        using var f = new PanelFixture();
        // Direction is set by hand, so no driving is needed; of -1, 0 and 1, just -1 lights the
        // lamps, at 200.
        f.Bus.Direction = direction;
        f.Panel.BackLampPress();
        Assert.Equal(rear, f.Body.rlLamp!.Intensity);
    }

    [Fact]
    public void Releasing_the_brake_while_reversing_returns_to_the_night_lamps()
    {
        using var f = new PanelFixture();
        f.Panel.NightLampsOnOff();
        f.Bus.Direction = -1;
        f.Panel.BackLampPress();
        f.Panel.BrakeLampPress();
        Assert.Equal(300f, f.Body.rrLamp!.Intensity);
        // Brake and reverse share this release, which drops both at once to the night level and
        // brings the range from 20 back to 10.
        f.Panel.BackBrakeLampUnpress();
        Assert.Equal((125f, 10f), (f.Body.rrLamp.Intensity, f.Body.rrLamp.Range));
    }

    [Fact]
    public void Without_a_bus_the_reversing_light_press_changes_nothing()
    {
        // Body and Bus stay null here, so the check is that these calls and a second of frames
        // throw nothing, and that the panel still keeps its own lamp flag.
        using var f = new PanelFixture(withBus: false);
        f.Panel.BackLampPress();
        f.Panel.NightLampsOnOff();
        f.Panel.SignLeftSet();
        f.Host.RunSeconds(1f);
        Assert.True(f.Panel.lampsOn);
    }

    [Fact]
    public void The_pedals_work_the_brake_and_reversing_lamps_however_they_are_pressed()
    {
        using var f = new PanelFixture();
        f.Panel.GameObject.AddComponent<PedalLamps>();
        var input = f.Engine.Input;
        f.Panel.NightLampsOnOff();
        input.HoldAction("brake", 1f);
        f.Host.RunFrames(2);
        Assert.Equal(300f, f.Body.rlLamp!.Intensity);
        // Counted while the brake is held, so the one extra play below belongs to the release.
        int hiss = f.Body.airBrakeAu!.PlayCount;
        input.ReleaseAction("brake");
        f.Host.RunFrames(2);
        Assert.Equal(125f, f.Body.rlLamp.Intensity);
        Assert.Equal(hiss + 1, f.Body.airBrakeAu.PlayCount);

        // With gear status 1 the W key gives the reversing level of 200, and letting go returns to
        // the night level.
        f.Panel.ChangeGearStatus(1);
        input.SetKey(Key.W, true);
        f.Host.RunFrames(2);
        Assert.Equal(200f, f.Body.rlLamp.Intensity);
        input.SetKey(Key.W, false);
        f.Host.RunFrames(2);
        Assert.Equal(125f, f.Body.rlLamp.Intensity);
    }
}
