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
        var c = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(screenshot, c.Screenshot);
        Assert.Equal(scenario, c.Scenario);
        Assert.Equal(headless, c.Headless);
        if (screenshot != null) Assert.Equal(2.5f, c.After);
    }

    [Theory]
    [InlineData("--fly")]
    [InlineData("--headless")]
    [InlineData("--scenario")]
    [InlineData("--screenshot x.png --after soon")]
    [InlineData("--after 3")]
    [InlineData("--screenshot x.png --scenario a.json")]
    public void Bad_command_lines_are_refused(string line) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(line.Split(' ')));
}
