/*
 * Measures the raw samples of the world's sound clips. Clips lists a name for each clip with a
 * flag that says whether it loops, Clip turns the name back into the clip, and the one test checks
 * its level and, for a loop, the seam.
 */
using Lintas.Content.Audio;
using Lintas.Engine;

namespace Lintas.Content.Tests.World;

public class WorldSoundsTests
{
    public static TheoryData<string, bool> Clips()
    {
        var data = new TheoryData<string, bool>
        {
            { "train-engine", true }, { "train-horn", false }, { "crossing-bell", true },
            { "ship-engine", true }, { "ship-horn", false }, { "rain", true },
        };
        for (int i = 0; i < WorldSounds.HornCount; i++) data.Add("car-horn-" + i, false);
        return data;
    }

    /// <summary>
    /// The last arm takes the horn's number from the end of the name, so "car-horn-2" gives
    /// CarHorn(2). A new name in Clips needs its own arm here, or this parse throws.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "train-engine" => WorldSounds.TrainEngine,
        "train-horn" => WorldSounds.TrainHorn,
        "crossing-bell" => WorldSounds.CrossingBell,
        "ship-engine" => WorldSounds.ShipEngine,
        "ship-horn" => WorldSounds.ShipHorn,
        "rain" => WorldSounds.Rain,
        _ => WorldSounds.CarHorn(int.Parse(name["car-horn-".Length..], System.Globalization.CultureInfo.InvariantCulture)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_heard_never_clips_and_a_loop_joins_without_a_click(string name, bool loops)
    {
        var s = Clip(name).Samples;
        Assert.NotEmpty(s);
        float peak = 0;
        double energy = 0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            energy += v * v;
        }
        Assert.InRange(peak, 0.05f, 1f);
        // The root mean square, unlike the peak, stays low for a clip that is silent but for one
        // spike.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, "too quiet to hear");
        // The seam of a loop (last sample back to the first) must not click.
        if (loops) Assert.True(Math.Abs(s[^1] - s[0]) < 0.2f, $"seam jump {Math.Abs(s[^1] - s[0])}");
    }
}
