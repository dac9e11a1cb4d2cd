namespace Lintas.Engine.Raylib.Tests;

/// <summary>raylib allows one window per process, so every window test runs in this one collection.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

internal static class Display
{
    public static void Require() =>
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null, "No display; run under xvfb-run");
}
