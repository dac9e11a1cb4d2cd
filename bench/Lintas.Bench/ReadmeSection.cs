/*
 * Walks up from the working folder, passing over a README.md that lacks the markers; if no folder
 * has a fitting one, that is only printed, not thrown.
 */
namespace Lintas.Bench;

/// <summary>Writes a bench's table into the README between its two markers, the README found from the working
/// folder upwards.</summary>
internal static class ReadmeSection
{
    public static void Write(string start, string end, string table)
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (!File.Exists(path)) continue;
            var text = File.ReadAllText(path);
            int a = text.IndexOf(start, StringComparison.Ordinal);
            int b = text.IndexOf(end, StringComparison.Ordinal);
            // A missing end marker gives b = -1, which is below a, so the second test covers it
            // too.
            if (a < 0 || b < a) continue;
            // Both markers stay in the text, so the next run can find them again.
            var updated = text[..(a + start.Length)] + "\n" + table + text[b..];
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, updated);
            File.Move(tmp, path, overwrite: true);
            Console.WriteLine($"  table written to {path}");
            return;
        }
        Console.WriteLine($"  no README with a '{start}' section found above {Environment.CurrentDirectory}; table not written");
    }
}
