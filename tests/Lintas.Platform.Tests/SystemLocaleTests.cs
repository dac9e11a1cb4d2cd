/*
 * Checks which variable SystemLocale.Read takes the locale from, with a dictionary behind the
 * lookup delegate so the real environment plays no part.
 */
using Lintas.Platform.Machine;

namespace Lintas.Platform.Tests;

public class SystemLocaleTests
{
    /// <summary>
    /// A blank LC_ALL without LANG gives null, not the blank.
    /// </summary>
    [Theory]
    [InlineData(null, "id_ID.UTF-8", "id_ID.UTF-8")]
    [InlineData("id_ID.UTF-8", "en_US.UTF-8", "id_ID.UTF-8")]
    [InlineData("en_US.UTF-8", "id_ID.UTF-8", "en_US.UTF-8")]
    [InlineData("", "id_ID", "id_ID")]
    [InlineData(" ", null, null)]
    [InlineData(null, null, null)]
    public void LC_ALL_outweighs_LANG_and_a_blank_one_counts_as_unset(string? lcAll, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Read(name => env.GetValueOrDefault(name)));
    }
}
