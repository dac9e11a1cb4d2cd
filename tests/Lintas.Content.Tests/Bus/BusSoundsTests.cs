/*
 * Checks the bus sounds at two levels: the samples of the clips themselves, then the audio sources
 * of a driven bus in a running LayerScene. The second test works the panel and holds the gas, then
 * reads pitch and play counts from the bus's sound components.
 */
using Lintas.Content.Audio;
using Lintas.Content.Tests.Driving;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Bus;

public class BusSoundsTests
{
    [Fact]
    public void Every_bus_sound_is_audible_unclipped_and_the_tunes_differ()
    {
        var all = BusSounds.HolderClips.Concat(BusSounds.TeloletTunes)
            .Append(BusSounds.EngineLoop).Append(BusSounds.DoorHiss).Append(BusSounds.HandbrakeHiss)
            .Append(BusSounds.ButtonClick).Append(BusSounds.LampClick).Append(BusSounds.Footsteps);
        foreach (var c in all)
        {
            // The peak is the largest sample by absolute value; anything beyond 1 would clip, and
            // a peak of 0.05 or less counts as too quiet.
            float peak = c.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.05f and <= 1f, $"{c.Name} peaks at {peak}");
        }
        Assert.Equal(7, BusSounds.HolderClips.Count);
        Assert.Equal(BusSounds.TeloletTunes.Length, BusSounds.TeloletTunes.Select(t => t.Name).Distinct().Count());
        // The relay ticks once a blink: its loop is the blink's 0.6 s.
        Assert.Equal(0.6f, BusSounds.HolderClips[3].Length, 2);
    }

    [Fact]
    public void The_engine_rises_with_its_speed_and_the_doors_and_handbrake_make_their_sounds()
    {
        using var s = new LayerScene();
        s.Host.RunSeconds(1f);
        var bus = BusVehicle.ActivePlayer!;
        var engine = bus.GetComponent<BusEngineSound>()!;
        Assert.True(engine.engineAu!.IsPlaying && engine.engineAu.Loop);
        float idle = engine.engineAu.Pitch;
        var action = bus.GetComponent<BusActionSounds>()!;
        // The count is taken before the panel is touched, so only the play caused by HandBraking
        // below is measured.
        int brakeBefore = action.handbrakeAu!.PlayCount;
        var panel = BusOtherBtns.instance!;
        panel.HandBraking();
        panel.ChangeGearStatus(3);
        panel.RightDoorRot();
        s.Host.Engine.Input.HoldAction("gas", 1f);
        s.Host.RunSeconds(4f);
        Assert.True(engine.engineAu.Pitch > idle * 1.3f, $"{idle} -> {engine.engineAu.Pitch}");
        Assert.Equal(brakeBefore + 1, action.handbrakeAu.PlayCount);
        Assert.Equal(1, action.rightDoorAu!.PlayCount);
        // The right door must sound from its own source and leave the left door's alone.
        Assert.Equal(0, action.leftDoorAu!.PlayCount);
    }
}
