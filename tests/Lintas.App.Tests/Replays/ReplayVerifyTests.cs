/*
 * Feeds recordings to ReplayVerify.Run and checks its exit code and message: 0 for a match, 1 for
 * a trip that plays back to a different end, 2 for a file that is refused. The tests share one
 * recorded trip from the fixture, so each spoiled version is written to a file of its own beside
 * it and the recording stays intact. Verify runs the check and joins both output streams.
 */
using Lintas.App.Replays;

namespace Lintas.App.Tests.Replays;

/// <summary>`--verify` passes a recorded trip, names the first difference of one that drifted, and refuses with one
/// line a file that is damaged, of another version or of other content.</summary>
public class ReplayVerifyTests(ShortTrip trip) : IClassFixture<ShortTrip>
{
    /// <summary>
    /// Joining the streams and trimming the end lets the callers test for a single line wherever it
    /// was printed.
    /// </summary>
    private static (int code, string output) Verify(string path, string? content = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ReplayVerify.Run(path, o, e, content);
        return (code, (o.ToString() + e).Trim());
    }

    [Fact]
    public void A_recorded_trip_plays_back_to_the_millimetre()
    {
        var replay = Replay.Load(trip.File);
        // The fixture stops in the middle of the drive, so the recording must not claim a finished
        // trip.
        Assert.False(replay.Ended);
        Assert.Equal("City 9", replay.End.Scene);
        Assert.Equal("Surabaya -> Semarang", replay.TripName);
        // The bus was driven: a replay of standing still would prove little.
        Assert.True(MathF.Abs(replay.End.X) + MathF.Abs(replay.End.Z) > 1f);
        var (code, output) = Verify(trip.File);
        Assert.True(code == 0, output);
        Assert.StartsWith("replay: matches: Surabaya -> Semarang", output);
    }

    [Fact]
    public void A_replay_recorded_over_other_content_fails_with_the_content_hash_line()
    {
        // The content as it is after a change to a scene file.
        var assets = Directory.CreateTempSubdirectory("lintas-assets-").FullName;
        try
        {
            // Only the folders that enter the hash are copied, with their relative paths kept, so
            // the appended newline is the one difference from the game's content.
            foreach (var folder in ContentHash.Folders)
            {
                var from = Path.Combine(AppContext.BaseDirectory, "assets", folder);
                foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(assets, folder, Path.GetRelativePath(from, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
            }
            var scene = Path.Combine(assets, "scenes", "City 9.json");
            // A trailing newline leaves the JSON's meaning alone, yet has to change the hash: the
            // content is compared as bytes, not by what it says.
            File.AppendAllText(scene, "\n");
            string changed = ContentHash.Of(assets);
            Assert.NotEqual(ContentHash.Current, changed);
            var (code, output) = Verify(trip.File, changed);
            Assert.Equal(2, code);
            Assert.Equal($"replay: content hash differs: recorded over content {ContentHash.Current}, this game's content is {changed}", output);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Keyed by the names in Spoiled below; a row there without an entry here fails on the lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<Replay>> Spoils = new()
    {
        ["version"] = r => r.Version = "0.9.0",
        // Two millimetres: the check is to the millimetre.
        ["moved"] = r => r.End = r.End with { X = r.End.X + 0.002f },
        ["turned"] = r => r.End = r.End with { Heading = r.End.Heading + 0.5f },
        ["money"] = r => r.End = r.End with { Money = r.End.Money + 1 },
        ["scene"] = r => r.End = r.End with { Scene = "City 5" },
    };

    /// <summary>
    /// Columns are the spoil's name, the exit code and a part of the message. The spoiled value is
    /// the recorded one in the message: in the scene row playback still reaches City 9, while the
    /// file now claims City 5.
    /// </summary>
    public static TheoryData<string, int, string> Spoiled => new()
    {
        { "version", 2, "replay: recorded by version 0.9.0, this game is version" },
        { "moved", 1, "bus position is" },
        { "turned", 1, "bus heading is" },
        { "money", 1, "money is" },
        { "scene", 1, "scene is \"City 9\", recorded \"City 5\"" },
    };

    [Theory, MemberData(nameof(Spoiled))]
    public void A_replay_that_does_not_match_names_what_differs(string name, int exit, string says)
    {
        var r = Replay.Load(trip.File);
        Spoils[name](r);
        // Named after the spoil, so rows do not overwrite one another or the shared recording.
        var path = Path.Combine(trip.Dir, name + Replay.Extension);
        File.WriteAllBytes(path, r.ToBytes());
        var (code, output) = Verify(path);
        Assert.Equal(exit, code);
        Assert.Contains(says, output);
        Assert.DoesNotContain("\n", output);
    }

    /// <summary>
    /// The number is how many leading bytes of the file are kept; 0 leaves an empty file.
    /// </summary>
    public static TheoryData<string, int> Damage => new()
    {
        { "cut", 200 },
        { "header", 3 },
        { "nothing", 0 },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_exits_2_with_one_line(string name, int keep)
    {
        var path = trip.Copy(name);
        var bytes = File.ReadAllBytes(path);
        // Math.Min keeps the slice within the file, but a recording of 200 bytes or fewer would
        // stay whole in the cut row and the test would fail.
        File.WriteAllBytes(path, bytes[..Math.Min(keep, bytes.Length)]);
        var (code, output) = Verify(path);
        Assert.Equal(2, code);
        Assert.StartsWith($"replay: {path} is damaged: ", output);
        Assert.DoesNotContain("\n", output);
    }

    [Fact]
    public void A_flipped_byte_in_the_input_stream_is_damage_or_a_difference_never_a_pass()
    {
        var r = Replay.Load(trip.File);
        // ToArray makes a copy, so the flip reaches the replay only through the new tape assigned
        // below.
        var tape = r.Tape.Span.ToArray();
        // A gas step in the middle of the drive, off by one.
        tape[tape.Length / 2] ^= 0x01;
        r.Tape = new Lintas.Engine.ByteTape(tape);
        var path = Path.Combine(trip.Dir, "flipped" + Replay.Extension);
        File.WriteAllBytes(path, r.ToBytes());
        var (code, output) = Verify(path);
        // The flip may make the stream unreadable, which gives 2, or leave a valid but different
        // input, which gives 1.
        Assert.True(code is 1 or 2, output);
    }
}
