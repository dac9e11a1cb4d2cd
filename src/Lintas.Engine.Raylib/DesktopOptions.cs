namespace Lintas.Engine.Raylib;

public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Lintas Nusantara";
    public bool Resizable { get; set; } = true;
    /// <summary>Esc quits only while this scene (the first scene) is loaded.</summary>
    public string? QuitOnEscapeInScene { get; set; }
    /// <summary>Where screenshots/, the window settings and the key file live.</summary>
    public string DataDir { get; set; } = Path.Combine(Path.GetTempPath(), "lintas");
    /// <summary>Tests and screenshot runs keep the size they ask for instead of the remembered one.</summary>
    public bool RememberWindowSize { get; set; } = true;
    /// <summary>Opens the sound device; off for tests that must not make a noise.</summary>
    public bool Audio { get; set; } = true;
}
