using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Scenes;

/// <summary>A headless game standing in a placeholder scene, "Before" with one object "Still here", that then loads
/// a scene file: a file that cannot be built leaves the game in the placeholder.</summary>
internal static class SceneFileHost
{
    public static HeadlessHost LoadAfterPlaceholder(string json, string sceneName, string fileName)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Engine.Scenes.Register("Before", _ => new GameObject("Still here"));
        host.Engine.Scenes.Register(sceneName, s => DrivingSceneBuild.Build(s, json, fileName));
        host.Boot("Before");
        host.Engine.Scenes.LoadScene(sceneName);
        host.RunFrames(2);
        return host;
    }
}
