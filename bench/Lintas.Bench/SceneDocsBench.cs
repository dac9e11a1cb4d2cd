/*
 * Passes the nearest docs/scene-files.md through SceneFileDocs.Rewrite and writes the result over
 * it, with exit code 1 when no such file is found.
 */
using Lintas.Content.Scenes;

namespace Lintas.Bench;

/// <summary>`scenedocs`: writes the templates part of docs/scene-files.md again from the templates' declarations.</summary>
internal static class SceneDocsBench
{
    public static int Run()
    {
        // Starts from the program's own folder, so the working folder makes no difference.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "scene-files.md");
            if (!File.Exists(path)) continue;
            File.WriteAllText(path, SceneFileDocs.Rewrite(File.ReadAllText(path)));
            Console.WriteLine("wrote " + path);
            return 0;
        }
        Console.Error.WriteLine("docs/scene-files.md is not above the bench");
        return 1;
    }
}
