/*
 * Calls DataFolder.Check in-process: a name that cannot serve gives null and a one-line reason, a
 * missing folder is created and its full path returned.
 */
namespace Lintas.App.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lintas-datadir-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("", "--data-dir is empty")]
    [InlineData("   ", "--data-dir is empty")]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("a-file/inside", "cannot be created")]
    [InlineData("bad\0name", "is not a usable folder name")]
    public void A_data_folder_that_cannot_serve_is_refused_with_the_reason(string name, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        // Blank names are passed as they stand, because joining an empty one to _dir would give
        // _dir itself, a folder that exists, and the empty-name refusal would go untested.
        string dir = name.Trim().Length == 0 ? name : Path.Combine(_dir, name);
        Assert.Null(DataFolder.Check(dir, "--data-dir", out var problem));
        Assert.Contains(reason, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_missing_data_folder_is_made_with_its_parents()
    {
        var dir = Path.Combine(_dir, "new", "deeper");
        Assert.Equal(Path.GetFullPath(dir), DataFolder.Check(dir, "--data-dir", out _));
        Assert.True(Directory.Exists(dir));
    }
}
