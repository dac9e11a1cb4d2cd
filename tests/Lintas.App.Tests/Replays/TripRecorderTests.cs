/*
 * Checks replay files from two sides: what a scripted trip leaves on disk, and what the folder
 * does with files laid out by hand. Two of the tests play a short trip through ShortTrip.Run into
 * a fresh data folder and judge it by exit code, output and what ReplayFolder or the dumped state
 * then shows. The pruning test skips the game and writes Replay files itself, so that it controls
 * their age, trip and finish time. The tests share no state: each makes its own temporary folder
 * and deletes it in a finally block, even when an assertion fails.
 */
using Lintas.App.Replays;
using Lintas.Engine;

namespace Lintas.App.Tests.Replays;

/// <summary>What the recorder keeps: the trip under way to continue, nothing to continue after Home, the last
/// twenty files and the fastest of each trip, and a trip that goes on when its file cannot be written.</summary>
public class TripRecorderTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("lintas-rec-").FullName;

    [Fact]
    public void A_trip_left_through_Home_keeps_no_resume_and_one_left_open_does()
    {
        var dir = TempDir();
        try
        {
            // The added text opens with a comma because it continues the step list held in
            // ShortTrip.Steps. Pressing Home and waiting for the Menu scene makes this trip end
            // before the run does.
            var (code, output) = ShortTrip.Run(dir, ShortTrip.Steps + """
                , { "do": "key", "key": "Home" },
                { "do": "waitScene", "scene": "Menu", "timeout": 5 }
                """);
            Assert.True(code == 0, output);
            var folder = new ReplayFolder(dir);
            var (_, left) = Assert.Single(folder.Read());
            Assert.True(left.Ended);
            Assert.Null(folder.Resumable(AppServices.DefaultVersion, ContentHash.Current));
            // This relies on the folder holding one file, so it has to come before the second trip
            // is recorded into the same folder.
            Assert.Equal(0, ReplayVerify.Run(folder.Files()[0], TextWriter.Null, TextWriter.Null));

            // A second trip, left open: it is the one to continue, and only by the build that recorded it.
            (code, output) = ShortTrip.Run(dir, ShortTrip.Steps);
            Assert.True(code == 0, output);
            // The ended trip is still in the folder, so the offer also shows that Resumable passes
            // over it and picks the open one. Changing either the version or the content hash
            // alone, as the next assertions do, is enough to get null.
            var offer = folder.Resumable(AppServices.DefaultVersion, ContentHash.Current);
            Assert.NotNull(offer);
            Assert.False(offer.Value.replay.Ended);
            Assert.Null(folder.Resumable("9.9.9", ContentHash.Current));
            Assert.Null(folder.Resumable(AppServices.DefaultVersion, "0000"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Pruning_keeps_the_newest_twenty_and_the_fastest_finish_of_each_trip()
    {
        var dir = TempDir();
        try
        {
            var folder = new ReplayFolder(dir);
            Directory.CreateDirectory(folder.Dir);
            // The number n sets the age through the file name: 3 gives 20260100-030000 and 29
            // gives 20260102-090000. Names and order of writing both run from oldest to newest.
            // The content hash must be the one later passed to Best.
            void Write(int n, int from, int to, float? finish)
            {
                var r = new Replay { From = from, To = to, FromName = "A", ToName = "B", Ended = true, Content = ContentHash.Current };
                // A null finish leaves both finish fields at their defaults, which is how trip 5
                // -> 6 comes to have no best time. A finish of 100 s is stored as frame 6000, at
                // 60 frames a second.
                if (finish is { } f) { r.FinishFrame = (int)(f * 60); r.FinishSeconds = f; }
                File.WriteAllBytes(Path.Combine(folder.Dir, $"2026010{n / 10}-{n % 10:00}0000-A-B{Replay.Extension}"), r.ToBytes());
            }
            // Oldest first: the fastest 1 -> 2 and the only finish of 3 -> 4 are old; 1 -> 2's slower ones are not.
            Write(0, 1, 2, 100f);
            Write(1, 3, 4, 500f);
            Write(2, 1, 2, 150f);
            Write(3, 5, 6, null);
            // These finish in 124 to 149 s, so none beats the 100 s of the oldest file, and the
            // fastest 1 -> 2 stays outside the newest twenty.
            for (int n = 4; n < 30; n++) Write(n, 1, 2, 120f + n);
            File.WriteAllText(Path.Combine(folder.Dir, "20260105-990000-damaged" + Replay.Extension), "not a replay");

            folder.Prune(new EngineLog());
            var kept = folder.Files().Select(Path.GetFileName).ToList();
            // Of the 31 files written, 22 remain: twenty for being newest, plus files 0 and 1,
            // each the fastest of its trip. File 2 is old and slower than file 0, and file 3 is
            // old and has no finish, so both go.
            Assert.Equal(22, kept.Count);
            Assert.Contains("20260100-000000-A-B" + Replay.Extension, kept);
            Assert.Contains("20260100-010000-A-B" + Replay.Extension, kept);
            Assert.DoesNotContain("20260100-020000-A-B" + Replay.Extension, kept);
            Assert.DoesNotContain("20260100-030000-A-B" + Replay.Extension, kept);
            Assert.Equal(100f, folder.Best(1, 2, ContentHash.Current));
            Assert.Equal(500f, folder.Best(3, 4, ContentHash.Current));
            Assert.Null(folder.Best(5, 6, ContentHash.Current));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_that_cannot_be_written_is_logged_once_and_the_trip_goes_on()
    {
        var dir = TempDir();
        try
        {
            // A file where the folder should be: every write fails.
            File.WriteAllText(Path.Combine(dir, ReplayFolder.Name), "in the way");
            var (code, output) = ShortTrip.Run(dir, ShortTrip.Steps + """
                , { "do": "hold", "input": "gas", "value": 0.5, "seconds": 25 },
                { "do": "expect", "log": "The trip's replay cannot be written to " },
                { "do": "expect", "scene": "City 9" },
                { "do": "dump", "path": "state.json" }
                """);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir, "state.json"));
            // Splitting on a phrase that occurs n times gives n + 1 pieces, so one less than the
            // piece count is the number of times it was logged.
            Assert.Equal(1, log.Split("replay cannot be written to").Length - 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
