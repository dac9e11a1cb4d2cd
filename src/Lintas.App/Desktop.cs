using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.App;

/// <summary>The window side of the app (the desktop backend).</summary>
internal static class Desktop
{
    public static IFrameHost OpenForScenario(GameEngine engine, string dataDir) =>
        throw new NotSupportedException("The window is not available in this build");

    public static int Play(GameEngine engine, string dataDir, string? scene)
    {
        Console.Error.WriteLine("The window is not available in this build");
        return 1;
    }

    public static int Screenshot(GameEngine engine, string dataDir, string? scene, string path, float seconds)
    {
        Console.Error.WriteLine("The window is not available in this build");
        return 1;
    }
}
