namespace Lintas.Engine.Raylib.Tests;

/// <summary>raylib allows one window per process, so every window test runs in this one collection.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

/// <summary>Keeps one window for the whole collection; each test's host reuses it.</summary>
public sealed class SharedWindow : IDisposable
{
    public SharedWindow() => DesktopHost.KeepWindowOpen = true;

    public void Dispose()
    {
        DesktopHost.KeepWindowOpen = false;
        DesktopHost.CloseKeptWindow();
    }
}

internal static class Display
{
    public static void Require() =>
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null, "No display; run under xvfb-run");
}
