namespace Lintas.Engine;

/// <summary>The quality levels; the backend maps each to real rendering differences. Auto comes after the six
/// fixed levels so that a stored 0 to 5 keeps meaning what it always has.</summary>
public sealed class QualitySettings
{
    public const int High = 3;
    public const int Auto = 6;
    /// <summary>The levels' names in English, for logs and benches; the menu shows <see cref="LevelKeys"/>.</summary>
    public static readonly IReadOnlyList<string> LevelNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra", "Auto"];
    /// <summary>The levels' names in the text table.</summary>
    public static readonly IReadOnlyList<string> LevelKeys =
    [
        Language.Tr.Key("quality.veryLow"), Language.Tr.Key("quality.low"), Language.Tr.Key("quality.medium"), Language.Tr.Key("quality.high"),
        Language.Tr.Key("quality.veryHigh"), Language.Tr.Key("quality.ultra"), Language.Tr.Key("quality.auto"),
    ];

    public int Level { get; private set; } = Auto;
    public int LevelCount => LevelNames.Count;
    public event Action<int>? Changed;

    /// <summary>The share of the window's size Auto draws the 3D picture at right now (0.5 to 1). Only a window
    /// measures frames; without one Auto draws as High at full size.</summary>
    public float AutoScale { get; set; } = 1f;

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
    public static float AutoScale => GameEngine.Current.Quality.AutoScale;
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
