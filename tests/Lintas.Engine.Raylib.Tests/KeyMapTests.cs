/*
 * Checks how key bindings are read, evaluated and saved. Tests that touch the disk pass a private
 * temporary folder to KeyMap.Load or Save, then compare the resulting map, the file's text and the
 * number of warnings in an EngineLog. The remaining cases call KeyNames.TryParse directly and need
 * no folder.
 */
using Lintas.Engine;

namespace Lintas.Engine.Raylib.Tests;

public sealed class KeyMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// folder and parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-keymap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The key name cases never create the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Default_map_covers_every_driving_action_and_a_missing_file_is_written_for_the_player()
    {
        var log = new EngineLog();
        // The folder does not exist yet, so Load has to create it as well as the file.
        var map = KeyMap.Load(_dir, log);
        foreach (var action in new[] { "gas", "brake", "steerLeft", "steerRight", "handbrake", "horn", "multiHorn", "signalLeft",
                     "signalRight", "hazards", "lamps", "highBeam", "doors", "wipers", "camera", "passenger", "fuel", "ferry", "cleanView", "back", "photo" })
            Assert.NotEmpty(map.KeysFor(action));
        var path = Path.Combine(_dir, KeyMap.FileName);
        Assert.True(File.Exists(path));
        // What we wrote reads back as the same map.
        var again = KeyMap.Parse(File.ReadAllText(path), out var problem);
        // A null problem means the text parsed, which is why the map can be used without a null
        // check below.
        Assert.Null(problem);
        Assert.Equal(map.KeysFor("horn"), again!.KeysFor("horn"));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Players_file_rebinds_actions_and_steer_combines_left_and_right()
    {
        Directory.CreateDirectory(_dir);
        // Covers a full-line comment, a trailing comment, two keys for one action, and bare digits
        // that mean the digit keys.
        File.WriteAllText(Path.Combine(_dir, KeyMap.FileName), "# mine\nhorn = J, PadY   # loud\nsteerLeft = 4\nsteerRight = 6\n");
        var map = KeyMap.Load(_dir, new EngineLog());
        Assert.Equal([Key.J, Key.PadY], map.KeysFor("horn"));
        // The file does not mention gas, so its default keys remain.
        Assert.Equal([Key.W, Key.Up, Key.PadRightTrigger], map.KeysFor("gas"));

        var input = new InputState();
        input.SetKey(Key.Digit4, true);
        Assert.Equal(-1f, map.Evaluate(KeyMap.Steer, input));
        input.SetKey(Key.Digit6, true);
        // Left gives -1 and right gives +1, so holding both sums to 0.
        Assert.Equal(0f, map.Evaluate(KeyMap.Steer, input));
        input.SetKey(Key.Digit4, false);
        Assert.Equal(1f, map.Evaluate(KeyMap.Steer, input));
        Assert.Equal(0f, map.Evaluate("horn", input));
    }

    [Theory]
    [InlineData("horn J\n", "not 'action = keys'")]
    [InlineData("horn = J, Banana\n", "unknown key 'Banana'")]
    [InlineData("hovercraft = J\n", "unknown action 'hovercraft'")]
    [InlineData("gas = 42\n", "unknown key '42'")]
    [InlineData("\u0000\u0001garbage\u00ff", "not 'action = keys'")]
    public void Damaged_key_file_falls_back_to_defaults_with_a_warning_and_is_left_for_the_player(string text, string why)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, KeyMap.FileName);
        // The valid first line proves that one bad line rejects the whole file: gas must come back
        // as the default, not Q.
        File.WriteAllText(path, "gas = Q\n" + text);
        var log = new EngineLog();
        var map = KeyMap.Load(_dir, log);
        Assert.Equal(KeyMap.Defaults().KeysFor("gas"), map.KeysFor("gas"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(why), string.Join("\n", log.Entries));
        Assert.Equal("gas = Q\n" + text, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("ESC", Key.Escape)]
    [InlineData("7", Key.Digit7)]
    [InlineData("padlefttrigger", Key.PadLeftTrigger)]
    [InlineData(" F11 ", Key.F11)]
    public void Key_names_parse_as_a_player_writes_them(string text, Key expected)
    {
        Assert.True(KeyNames.TryParse(text, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("0x10")]
    [InlineData("")]
    [InlineData("5000")]
    public void Nonsense_key_names_are_refused(string text) => Assert.False(KeyNames.TryParse(text, out _));

    [Theory]
    [InlineData("gas = Nope\n", true)]
    [InlineData("horn = J\n", false)]
    public void Saving_keeps_a_damaged_file_aside_and_writes_over_a_good_one(string before, bool damaged)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, KeyMap.FileName);
        File.WriteAllText(path, before);
        var log = new EngineLog();
        var map = KeyMap.Defaults();
        // Moves the map away from the defaults, so the saved text must carry this change.
        map.SetSlot("gas", pad: false, 0, Key.J);
        map.Save(_dir, log);
        Assert.Equal(map.Serialize(), File.ReadAllText(path));
        // Only a file that fails to parse is kept under the extra suffix, with one warning; a good
        // one is replaced silently.
        Assert.Equal(damaged, File.Exists(path + ".damaged"));
        if (damaged) Assert.Equal(before, File.ReadAllText(path + ".damaged"));
        Assert.Equal(damaged ? 1 : 0, log.Count(LogLevel.Warning));
        // No temporary file may remain beside the saved one.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
    }
}
