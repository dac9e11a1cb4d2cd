/*
 * Plants a folder, pipe, device, oversized, unreadable or otherwise awkward file where the engine
 * keeps its data, then opens PrefStore, KeyMap or a whole engine on it and checks the log, the
 * values and what is left on disk. xUnit builds a new instance for each test case, so each one
 * works in its own temporary folder, which Dispose makes writable again and deletes. Put creates
 * the oddity in this process. When the tests run as root, the permission cases go through AsNobody
 * instead, which runs a probe program as another user and turns its printed lines back into log
 * entries and facts.
 */
using System.Diagnostics;
using System.Text;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Engine.Tests.Storage;

/// <summary>Whatever sits in the data folder in place of the game's files: the game starts, says so once, and
/// keeps what was there.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-datafolder-").FullName;
    /// <summary>
    /// Stays null until AsNobody first needs it, so Dispose removes a probe folder only when one
    /// was made.
    /// </summary>
    private string? _probeDir;

    /// <summary>
    /// The mode is octal 755, which C# cannot write as a literal. The folder itself is prepended
    /// because the enumeration lists only what lies below it, and without write permission on it
    /// nothing inside could be deleted. Links are skipped because setting a mode follows the link
    /// and would change the device it points to.
    /// </summary>
    public void Dispose()
    {
        // Undo what a permission case took away so the folder can go.
        foreach (var p in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
            if (!IsLink(p)) File.SetUnixFileMode(p, (UnixFileMode)0x1ED);
        Directory.Delete(_dir, recursive: true);
        if (_probeDir != null) Directory.Delete(_probeDir, recursive: true);
    }

    // Root reads every file whatever its mode, and CI runs as root: there the permission cases open the files in a
    // child process as the unprivileged user nobody, through setpriv.
    private static readonly string? Setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv", "/usr/sbin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// On Unix this is true when the effective user is root.
    /// </summary>
    private static bool AsRoot => Environment.IsPrivilegedProcess;

    /// <summary>
    /// What the child reported: its log entries in printed order, and its other lines by name, such
    /// as "gas" or "cansave".
    /// </summary>
    private sealed record Probe(IReadOnlyList<LogEntry> Log, Dictionary<string, string> Facts);

    /// <summary>Runs the data-file probe as nobody with <paramref name="args"/>; the probe and its libraries are
    /// copied where nobody can read them first, since the build may sit in a folder only root can enter.</summary>
    private Probe AsNobody(params string[] args)
    {
        // Skipping throws, so from here on Setpriv is known to be set.
        Skip.If(Setpriv == null, "running as root, where every file is readable, and setpriv is not on this machine");
        if (_probeDir == null)
        {
            _probeDir = Directory.CreateTempSubdirectory("lintas-probe-").FullName;
            // A new temporary folder is open to its owner alone; octal 755 lets nobody enter it
            // and read the copies.
            File.SetUnixFileMode(_probeDir, (UnixFileMode)0x1ED);
            // Besides the libraries, the name prefix picks up the JSON files next to the probe
            // that dotnet reads to start it.
            foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory))
                if (f.EndsWith(".dll", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("DataFileProbe.", StringComparison.Ordinal))
                    File.Copy(f, Path.Combine(_probeDir, Path.GetFileName(f)));
        }
        var psi = new ProcessStartInfo(Setpriv!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // User and group both become 65534, and the supplementary groups are dropped so that none
        // of root's groups still grants access. Each argument is added separately, so paths need
        // no quoting.
        foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", Path.Combine(_probeDir, "DataFileProbe.dll"), .. args])
            psi.ArgumentList.Add(a);
        // Nobody's home is nowhere; the runtime only needs somewhere it may look.
        psi.Environment["HOME"] = _probeDir;
        psi.Environment["DOTNET_CLI_HOME"] = _probeDir;
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. If one were left unread, its pipe could
        // fill, the child would block on writing and the wait below would run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the probe did not finish");
        Assert.True(p.ExitCode == 0, $"the probe failed ({p.ExitCode}): {errors.Result}");
        var log = new List<LogEntry>();
        var facts = new Dictionary<string, string>();
        foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The probe prints tab-separated lines. "log", "Warning" and a message become a log
            // entry; "cansave" and "False" become a fact. A message must therefore hold no tab or
            // line break, and a fact printed twice keeps its last value.
            var parts = line.Split('\t');
            if (parts[0] == "log") log.Add(new LogEntry(Enum.Parse<LogLevel>(parts[1]), parts[2], 0));
            else facts[parts[0]] = parts[1];
        }
        return new Probe(log, facts);
    }

    /// <summary>A file of the player's that only its owner, root, may write and nobody may read.</summary>
    private static void PutUnreadable(string path)
    {
        File.WriteAllText(path, "mine");
        // Write permission for the owner alone. Root still reads the file, so as root this only
        // matters to the child running as nobody.
        File.SetUnixFileMode(path, UnixFileMode.UserWrite);
    }

    /// <summary>
    /// LinkTarget describes the entry itself, not what it leads to, and is null for anything but a
    /// link.
    /// </summary>
    private static bool IsLink(string p) => new FileInfo(p).LinkTarget != null;

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>; false when this machine cannot
    /// make one that matters (a root user reads every file).</summary>
    private static bool Put(string path, string kind, long limit)
    {
        switch (kind)
        {
            case "folder":
                // The file inside lets a test prove that the folder was moved with its contents
                // and not replaced by an empty one.
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "mine.txt"), "the player's");
                return true;
            case "pipe":
                // .NET has no call that makes a named pipe, hence the external mkfifo; the check
                // after it reports whether one appeared.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                return File.Exists(path);
            case "device":
                // Reading /dev/zero never reaches an end, so a loader that simply read the whole
                // file would never return.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "huge":
                // One byte past the limit is the smallest size that must be refused; setting the
                // length avoids writing the contents.
                using (var fs = File.Create(path)) fs.SetLength(limit + 1);
                return true;
            case "unreadable":
                File.WriteAllText(path, "mine");
                File.SetUnixFileMode(path, UnixFileMode.UserWrite);
                // False when this user can read the file despite its mode, which makes the caller
                // skip a case that would prove nothing.
                return !CanRead(path);
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Opening is enough to test the permission. Only a refusal counts as unreadable; another error
    /// surfaces in the test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A read that blocks would hang the test run; give it a few seconds and call that a failure.
    private static async Task<T> Soon<T>(Func<T> work) => await Task.Run(work).WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Each kind Put knows, with a piece of the warning that must name it.
    /// </summary>
    public static TheoryData<string, string> Oddities => new()
    {
        { "folder", "folder" },
        { "pipe", "pipe or a device" },
        { "device", "a device, not a file" },
        { "huge", "more than" },
        { "unreadable", "permission denied" },
    };

    [SkippableTheory]
    [MemberData(nameof(Oddities))]
    public async Task The_preference_file_replaced_by_anything_odd_is_moved_aside_once_and_the_game_saves_anew(string kind, string reason)
    {
        Skip.If(OperatingSystem.IsWindows());
        var path = Path.Combine(_dir, PrefStore.FileName);
        IReadOnlyList<LogEntry> entries;
        if (kind == "unreadable" && AsRoot)
        {
            PutUnreadable(path);
            // Nobody may move it aside and write a new file in the folder.
            File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF);
            entries = AsNobody("prefs", _dir, "7").Log;
        }
        else
        {
            Skip.IfNot(Put(path, kind, PrefStore.MaxFileBytes), $"cannot make a {kind} file here");
            var log = new EngineLog();
            // The constructor reads the file, so it is the call that could hang on a pipe or
            // device. On a timeout the test fails, though the blocked thread is not stopped.
            var store = await Soon(() => new PrefStore(path, log));
            // Copied before the save below, so only what opening the store logged is counted.
            entries = [.. log.Entries];
            store.SetInt("CurrentMoney", 7);
            store.Flush();
        }
        var warning = Assert.Single(entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message);
        Assert.Contains("moved to", warning.Message);
        var aside = path + ".unreadable";
        // A moved folder is found only by Directory.Exists, the other kinds by File.Exists.
        Assert.True(File.Exists(aside) || Directory.Exists(aside), $"{kind} was not kept as {aside}");
        if (kind == "folder") Assert.Equal("the player's", File.ReadAllText(Path.Combine(aside, "mine.txt")));
        // Both branches must have saved 7: the store above, or the probe, which got it as an
        // argument.
        Assert.Equal(7, new PrefStore(path, new EngineLog()).GetInt("CurrentMoney"));
    }

    [SkippableTheory]
    [MemberData(nameof(Oddities))]
    public async Task The_key_file_replaced_by_anything_odd_gives_the_default_keys_with_one_warning_and_is_left_alone(string kind, string reason)
    {
        Skip.If(OperatingSystem.IsWindows());
        var path = Path.Combine(_dir, KeyMap.FileName);
        string gas;
        IReadOnlyList<LogEntry> entries;
        if (kind == "unreadable" && AsRoot)
        {
            PutUnreadable(path);
            // The folder is open to everyone, so the file staying in place is the loader's doing
            // and not a refused rename.
            File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF);
            var probe = AsNobody("keys", _dir);
            (gas, entries) = (probe.Facts["gas"], probe.Log);
        }
        else
        {
            Skip.IfNot(Put(path, kind, KeyMap.MaxFileBytes), $"cannot make a {kind} file here");
            var log = new EngineLog();
            var map = await Soon(() => KeyMap.Load(_dir, log));
            (gas, entries) = (string.Join(",", map.KeysFor("gas")), log.Entries);
        }
        // Keys are compared as one joined text, the form the probe prints, so their order counts
        // too.
        Assert.Equal(string.Join(",", KeyMap.Defaults().KeysFor("gas")), gas);
        var warning = Assert.Single(entries);
        Assert.Contains(reason, warning.Message);
        Assert.True(File.Exists(path) || Directory.Exists(path));
        Assert.False(File.Exists(path + ".unreadable"));
    }

    [Fact]
    public void Files_with_a_byte_order_mark_read_as_if_it_were_not_there()
    {
        byte[] bom = [0xEF, 0xBB, 0xBF];
        File.WriteAllBytes(Path.Combine(_dir, PrefStore.FileName), [.. bom, .. "{\"format\":1,\"values\":{\"CurrentMoney\":{\"int\":42}}}"u8]);
        File.WriteAllBytes(Path.Combine(_dir, KeyMap.FileName), [.. bom, .. "horn = J\n"u8]);
        var log = new EngineLog();
        Assert.Equal(42, new PrefStore(Path.Combine(_dir, PrefStore.FileName), log).GetInt("CurrentMoney"));
        Assert.Equal([Key.J], KeyMap.Load(_dir, log).KeysFor("horn"));
        // FF FE marks little-endian UTF-16, which is what Encoding.Unicode produces; GetBytes adds
        // no mark itself.
        File.WriteAllBytes(Path.Combine(_dir, KeyMap.FileName), [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("horn = K\n")]);
        Assert.Equal([Key.K], KeyMap.Load(_dir, log).KeysFor("horn"));
        Assert.Empty(log.Entries);
    }

    [SkippableFact]
    public void A_file_that_can_be_neither_read_nor_moved_is_never_written_over()
    {
        Skip.If(OperatingSystem.IsWindows());
        var path = Path.Combine(_dir, PrefStore.FileName);
        if (AsRoot)
        {
            PutUnreadable(path);
            // Nobody may look into the folder but neither rename nor write in it.
            File.SetUnixFileMode(_dir, (UnixFileMode)0x16D);
            var probe = AsNobody("prefs", _dir, "1");
            Assert.Equal("False", probe.Facts["cansave"]);
            // One line when it opens, none when the save is refused.
            Assert.Contains("leaves that file as it is", Assert.Single(probe.Log).Message);
        }
        else
        {
            // Asserted, not skipped: this branch runs without root, where the mode must take
            // effect.
            Assert.True(Put(path, "unreadable", PrefStore.MaxFileBytes));
            // The owner may list and enter the folder, but renaming or creating entries needs
            // write permission on it.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var log = new EngineLog();
            var store = new PrefStore(path, log);
            Assert.False(store.CanSave);
            Assert.Contains("leaves that file as it is", Assert.Single(log.Entries).Message);
            store.SetInt("CurrentMoney", 1);
            store.Flush();
            // Still the line from opening: the refused save adds none.
            Assert.Single(log.Entries);
        }
        // Changing the mode needs ownership of the file, not write access to its folder, so this
        // works while the folder is still closed.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("mine", File.ReadAllText(path));
    }

    [Fact]
    public void A_save_that_keeps_failing_says_so_once_and_once_more_when_it_works_again()
    {
        var path = Path.Combine(_dir, PrefStore.FileName);
        var log = new EngineLog();
        var store = new PrefStore(path, log);
        // A folder where the temporary copy goes makes every save fail, whoever runs the test.
        var blocker = Directory.CreateDirectory(path + DataFile.TempMarker + Environment.ProcessId).FullName;
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("CurrentMoney", i);
            store.Flush();
        }
        // A failed save keeps its changes pending, which is why the Flush after the blocker is
        // gone writes 19 without another SetInt.
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Directory.Delete(blocker);
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(19, new PrefStore(path, new EngineLog()).GetInt("CurrentMoney"));
        Assert.Contains("again", log.Entries[^1].Message);
    }

    [SkippableFact]
    public void A_full_disk_puts_one_note_on_screen_while_saves_fail_and_one_when_they_work_again()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        using var engine = new GameEngine(new EngineOptions { DataDir = _dir });
        var path = Path.Combine(_dir, PrefStore.FileName);
        // The save's temporary copy lands on a device that is always full.
        var tmp = path + DataFile.TempMarker + Environment.ProcessId;
        for (int i = 0; i < 5; i++)
        {
            // The link is put back whenever a failed save has removed it, so that each of the five
            // saves hits the full device.
            if (!File.Exists(tmp)) File.CreateSymbolicLink(tmp, "/dev/full");
            engine.Prefs.SetInt("CurrentMoney", i);
            engine.Prefs.Flush();
        }
        Assert.Equal(1, engine.Note.Shown);
        Assert.Equal("Progress could not be saved (No space left on device); the game keeps trying", engine.Note.Text);
        // The failure hit the temporary copy, so no partial file may appear under the real name.
        Assert.False(File.Exists(path));

        if (File.Exists(tmp)) File.Delete(tmp);
        engine.Prefs.Flush();
        Assert.Equal(2, engine.Note.Shown);
        Assert.Equal("Progress saved again", engine.Note.Text);
        // 241 steps of 1/60 second come to just over four seconds, by which time the note must be
        // gone.
        for (int i = 0; i < 4 * 60 + 1; i++) engine.Step(1f / 60f);
        Assert.Null(engine.Note.Text);
    }

    [Fact]
    public void A_store_grown_past_what_the_next_start_would_read_is_not_saved_over_the_last_good_file()
    {
        var path = Path.Combine(_dir, PrefStore.FileName);
        var log = new EngineLog();
        var store = new PrefStore(path, log);
        store.SetInt("CurrentMoney", 5);
        store.Flush();
        // The text alone fills the limit, so the JSON around it pushes the file over.
        store.SetString("SelectedFromName", new string('x', (int)PrefStore.MaxFileBytes));
        store.Flush();
        store.SetInt("CurrentMoney", 6);
        store.Flush();
        // Two saves were refused, the second with a new amount, yet only one line is logged.
        Assert.Contains("grown past", Assert.Single(log.Entries).Message);
        var back = new PrefStore(path, new EngineLog());
        Assert.Equal(5, back.GetInt("CurrentMoney"));
        // Without the long text the store fits again, and the pending 6 reaches the disk.
        store.DeleteKey("SelectedFromName");
        store.Flush();
        Assert.Equal(6, new PrefStore(path, new EngineLog()).GetInt("CurrentMoney"));
    }

    [Fact]
    public void Temporary_copies_of_an_interrupted_save_are_cleaned_up_at_the_next_start()
    {
        // Process 1 is always running; a very high id is not.
        string dead = Path.Combine(_dir, "prefs.json" + DataFile.TempMarker + "2147483000");
        string live = Path.Combine(_dir, "prefs.json" + DataFile.TempMarker + "1");
        string other = Path.Combine(_dir, "notes.tmp-x");
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "{");
        File.WriteAllText(Path.Combine(_dir, PrefStore.FileName), "{\"format\":1,\"values\":{\"GDPRset\":{\"int\":1}}}");
        // Building the host does the cleaning; no frame has to run before the checks.
        using var host = new HeadlessHost(new EngineOptions { DataDir = _dir });
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        Assert.Equal(1, host.Engine.Prefs.GetInt("GDPRset"));
    }
}
