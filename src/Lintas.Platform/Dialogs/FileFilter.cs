namespace Lintas.Platform.Dialogs;

/// <summary>A named set of file extensions (with the dot, any case) the browser can list.</summary>
public sealed record FileFilter(string Name, params string[] Extensions)
{
    public bool Matches(string path)
    {
        var ext = Path.GetExtension(path);
        foreach (var e in Extensions)
            if (string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
