namespace Lintas.Engine.Hosting;

/// <summary>What steps frames for the scenario runner: the headless host, or the window that also draws and
/// can take screenshots.</summary>
public interface IFrameHost
{
    GameEngine Engine { get; }

    /// <summary>Steps one frame of <paramref name="deltaSeconds"/> (and draws it, in a window).</summary>
    void StepFrame(float deltaSeconds);

    bool CanScreenshot { get; }

    /// <summary>Writes the last drawn frame as a PNG; false when this host cannot.</summary>
    bool Screenshot(string path);

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }
}
