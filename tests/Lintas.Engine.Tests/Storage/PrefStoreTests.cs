/*
 * Checks PrefStore's values in memory, across a save and reload, after damage to its file and
 * after its writer is killed, and then the engine's own timing of saves. Most checks on saved data
 * open a second PrefStore on the same path, so they see what reached the disk and not what the
 * first store remembers. Each test has its own temporary folder, deleted by Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-prefs-").FullName;
    private string FilePath => Path.Combine(_dir, PrefStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Reads_pass_zero_defaults_and_a_key_answers_only_for_its_own_kind()
    {
        // With a null path the store works in memory, with no file behind it.
        var s = new PrefStore(null, new EngineLog());
        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal(0f, s.GetFloat("missing"));
        Assert.Equal("", s.GetString("missing"));
        s.SetFloat("f", 1.5f);
        Assert.Equal(0, s.GetInt("f"));
        Assert.Equal(1.5f, s.GetFloat("f"));
        // A key holds one value of one kind: setting the int replaces the float, which then reads
        // as 0.
        s.SetInt("f", 3);
        Assert.Equal(0f, s.GetFloat("f"));
        Assert.Equal(3, s.GetInt("f"));
        // Keys are case-sensitive, so "F" is missing although "f" holds 3.
        Assert.Equal(0, s.GetInt("F"));
        s.SetString("BusPurchased0", "x");
        Assert.Equal(0, s.GetInt("BusPurchased0"));
        Assert.Equal("x", s.GetString("BusPurchased0"));
        s.DeleteKey("f");
        Assert.False(s.HasKey("f"));
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_reload()
    {
        var s = new PrefStore(FilePath, new EngineLog());
        s.SetInt("CurrentMoney", -2147483648);
        s.SetFloat("CurrentTimeOfDay", 0.999999f);
        // JSON has no number for infinity, so this value needs a form of its own in the file.
        s.SetFloat("odd", float.PositiveInfinity);
        s.SetString("SelectedFromName", "Bandar Lampung \"BL\" ✓\n");
        s.SetString("empty", "");
        s.Flush();
        var r = new PrefStore(FilePath, new EngineLog());
        Assert.Equal(-2147483648, r.GetInt("CurrentMoney"));
        Assert.Equal(0.999999f, r.GetFloat("CurrentTimeOfDay"));
        Assert.Equal(float.PositiveInfinity, r.GetFloat("odd"));
        Assert.Equal("Bandar Lampung \"BL\" ✓\n", r.GetString("SelectedFromName"));
        // GetString gives "" for a missing key too, so only HasKey shows that the empty text was
        // saved.
        Assert.True(r.HasKey("empty"));
        Assert.Equal(5, r.Count);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
    }

    /// <summary>
    /// In turn: an empty file, one cut off before its last brace, one without values, a text where
    /// an int belongs, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}")]
    [InlineData("{\"format\":1}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":\"one\"}}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_game_starts_clean(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new EngineLog();
        var s = new PrefStore(FilePath, log);
        Assert.Equal(0, s.Count);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged*"));
        Assert.Equal(content, File.ReadAllText(aside));
        s.SetInt("GDPRset", 1);
        s.Flush();
        Assert.Equal(1, new PrefStore(FilePath, new EngineLog()).GetInt("GDPRset"));
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_whole_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsStressWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}");
        // The fixed seed repeats the same delays on each run, though where the kill lands still
        // depends on the machine.
        var rng = new RandomSource(11);
        int lastCounter = -1;
        for (int round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            using var p = Process.Start(psi)!;
            // Waiting for this line keeps the runtime's start-up time out of the delay before the
            // kill.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Range(5, 120));
            p.Kill();
            p.WaitForExit();
            // The kill came before the first finished save, so there is nothing to check in this
            // round.
            if (!File.Exists(FilePath)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var values = doc.RootElement.GetProperty("values");
            int counter = values.GetProperty("counter").GetProperty("int").GetInt32();
            // The values of one save belong together: with counter 100, k39 must be 139 and the
            // text must end in "100". A file mixing two saves would break this.
            Assert.Equal(counter + 39, values.GetProperty("k39").GetProperty("int").GetInt32());
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), values.GetProperty("text").GetProperty("string").GetString());
            lastCounter = counter;
        }
        // Without this, a writer that saved nothing would pass, since each round would have been
        // skipped.
        Assert.True(lastCounter >= 0, "the writer never saved anything");
        var log = new EngineLog();
        _ = new PrefStore(FilePath, log);
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_engine_saves_writes_shortly_after_they_happen_and_on_a_scene_load()
    {
        using var host = new Hosting.HeadlessHost(new EngineOptions { DataDir = _dir });
        host.Engine.Scenes.Register("A", _ => { });
        host.Engine.Scenes.Register("B", _ => { });
        host.Boot("A");
        host.Engine.Prefs.SetInt("CurrentMoney", 5000);
        // The test never calls Flush, so the engine itself must have saved within these frames.
        host.RunFrames(31);
        Assert.Equal(5000, new PrefStore(FilePath, new EngineLog()).GetInt("CurrentMoney"));
        host.Engine.Prefs.SetInt("CurrentMoney", 4000);
        host.Engine.Scenes.LoadScene("B");
        // One frame is allowed here instead of 31, so that the scene load is what brings the save
        // about.
        host.RunFrames(1);
        Assert.Equal(4000, new PrefStore(FilePath, new EngineLog()).GetInt("CurrentMoney"));
    }
}
