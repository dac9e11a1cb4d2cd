namespace Lintas.App;

/// <summary>Where the saved game and the player's files live, and whether that place can be used at all.</summary>
internal static class DataFolder
{
    /// <summary>The folder the command line, the environment or the desktop's default names; null with a reason
    /// when it is empty, is a file or cannot be created.</summary>
    public static string? Resolve(string? fromCommandLine, out string problem)
    {
        string source = "--data-dir";
        string? dir = fromCommandLine;
        if (dir == null)
        {
            dir = Environment.GetEnvironmentVariable("LINTAS_DATA_DIR");
            source = "LINTAS_DATA_DIR";
            if (string.IsNullOrEmpty(dir))
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg))
                    xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                dir = Path.Combine(xdg, "lintas-nusantara");
                source = "the data folder";
            }
        }
        return Check(dir, source, out problem);
    }

    /// <summary>The full path of <paramref name="dir"/>, created when missing; null with a reason when it cannot serve.</summary>
    public static string? Check(string dir, string source, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(dir))
        {
            problem = $"{source} is empty: name a folder for the saved game";
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"{source} '{dir}' is not a usable folder name: {ex.Message}";
            return null;
        }
        if (File.Exists(full))
        {
            problem = $"{source} '{full}' is a file, not a folder";
            return null;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string why = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            problem = $"{source} '{full}' cannot be created: {why}";
            return null;
        }
        return full;
    }
}
