namespace Lintas.App.Tests;

/// <summary>raylib allows one window per process: the tests that open one in this process run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
