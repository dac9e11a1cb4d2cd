using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Platform.Tests;

/// <summary>A headless host with the platform packages hooked in and one scene built by the test.</summary>
internal static class PlatformHost
{
    public static HeadlessHost Start(Action<Scene> build, Action<GameEngine>? before = null)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        PlatformServices.Install(host.Engine);
        before?.Invoke(host.Engine);
        host.Engine.Scenes.Register("T", build);
        host.Boot("T");
        return host;
    }
}
