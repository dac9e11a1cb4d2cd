/*
 * Feeds whole command lines, split at spaces, to CommandLine.Parse. Accepted lines are checked
 * through the properties of the result, refused ones through the ArgumentException they must
 * raise.
 */
namespace Lintas.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--headless --scenario a.json", null, "a.json", true)]
    [InlineData("--scenario a.json", null, "a.json", false)]
    [InlineData("--screenshot out.png --after 2.5", "out.png", null, false)]
    [InlineData("", null, null, false)]
    public void Good_command_lines_parse(string line, string? screenshot, string? scenario, bool headless)
    {
        // Dropping empty entries matters for the empty row: a plain split of "" gives one empty
        // argument, not none.
        var c = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(screenshot, c.Screenshot);
        Assert.Equal(scenario, c.Scenario);
        Assert.Equal(headless, c.Headless);
        // The delay is fixed at 2.5, so a new screenshot row with another --after value would fail
        // here.
        if (screenshot != null) Assert.Equal(2.5f, c.After);
    }

    /// <summary>
    /// Several rows are accepted lines with one part missing: --demo --seconds 10 is refused, while
    /// the same with --headless parses. Assert.Throws wants exactly ArgumentException, so a derived
    /// type fails too.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--headless")]
    [InlineData("--scenario")]
    [InlineData("--screenshot x.png --after soon")]
    [InlineData("--after 3")]
    [InlineData("--screenshot x.png --scenario a.json")]
    [InlineData("--verify")]
    [InlineData("--replay r.lnreplay --verify")]
    [InlineData("--headless --replay r.lnreplay")]
    [InlineData("--replay r.lnreplay --scenario a.json")]
    [InlineData("--demo --headless")]
    [InlineData("--demo --seconds 10")]
    [InlineData("--demo --headless --seconds 0")]
    [InlineData("--demo --headless --seconds many")]
    [InlineData("--demo --scene Menu")]
    public void Bad_command_lines_are_refused(string line) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(line.Split(' ')));

    [Theory]
    [InlineData("--headless --replay r.lnreplay --verify", "r.lnreplay", true, false, null)]
    [InlineData("--replay r.lnreplay", "r.lnreplay", false, false, null)]
    [InlineData("--demo", null, false, true, null)]
    [InlineData("--demo --headless --seconds 90.5", null, false, true, 90.5f)]
    public void Replay_and_demo_command_lines_parse(string line, string? replay, bool verify, bool demo, float? seconds)
    {
        var c = CommandLine.Parse(line.Split(' '));
        Assert.Equal((replay, verify, demo, seconds), (c.Replay, c.Verify, c.Demo, c.Seconds));
    }
}
