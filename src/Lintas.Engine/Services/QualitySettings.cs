namespace Lintas.Engine;

/// <summary>The six quality levels; the backend maps each to real rendering differences.</summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<string> LevelNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public int Level { get; private set; } = 3;
    public int LevelCount => LevelNames.Count;
    public event Action<int>? Changed;

    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, LevelNames.Count - 1);
        Level = level;
        Changed?.Invoke(level);
    }
}

/// <summary>Static view of the current engine's quality settings.</summary>
public static class Quality
{
    public static int Level => GameEngine.Current.Quality.Level;
    public static IReadOnlyList<string> Names => QualitySettings.LevelNames;
    public static void SetLevel(int level) => GameEngine.Current.Quality.SetLevel(level);
}

/// <summary>Size of the window (or the headless host's virtual screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
}

public static class Screen
{
    public static int Width => GameEngine.Current.Screen.Width;
    public static int Height => GameEngine.Current.Screen.Height;
}
