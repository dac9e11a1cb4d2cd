/*
 * Boots a headless engine into one scene whose content the calling test supplies as a delegate,
 * and offers a component that writes its lifecycle calls as text into a list the test owns. Probes
 * given the same list interleave their entries, so the list shows the order of calls across
 * objects.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Engine.Tests;

/// <summary>A headless host with one scene built by the test.</summary>
internal static class TestScene
{
    public static HeadlessHost Start(Action<Scene> build, string? dataDir = null, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, Seed = seed });
        host.Engine.Scenes.Register("Test", build);
        host.Boot("Test");
        return host;
    }
}

/// <summary>Records entry-point calls into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// There is no default list: an entry point that runs before the test assigns one throws.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void Update() => Journal.Add($"{Label}.Update");
    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>
    /// Adds the engine's frame count, so a test can tell in which frame the call ran.
    /// </summary>
    public void Ping() => Journal.Add($"{Label}.Ping@{GameObject.Scene.Engine.Time.FrameCount}");
}
