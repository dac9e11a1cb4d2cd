using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>The driving scenes that exist as files: assets/scenes/NAME.json is the scene NAME. A new region is a
/// new file; nothing here changes for it.</summary>
public static class DrivingScenes
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "scenes");

    /// <summary>Registers every scene file of <paramref name="folder"/> (default: the game's own) by its name.</summary>
    public static void RegisterAll(SceneManager scenes, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        folder ??= Folder;
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string file = path;
            scenes.Register(Path.GetFileNameWithoutExtension(path), scene => Build(scene, file));
        }
    }

    public static void Build(Lintas.Engine.Scene scene, string path)
    {
        string json;
        try
        {
            // Checked unread: a file this size is no scene, and reading it all would only cost memory.
            if (new FileInfo(path).Length > SceneLimits.FileBytes)
                throw new SceneFileException(Path.GetFileName(path), "", $"is larger than {SceneLimits.FileBytes / (1024 * 1024)} MB, the most a scene file may be");
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(Path.GetFileName(path), "", $"cannot be read ({ex.Message})");
        }
        DrivingSceneBuild.Build(scene, json, Path.GetFileName(path));
    }
}
