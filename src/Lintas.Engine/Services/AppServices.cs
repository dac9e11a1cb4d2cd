namespace Lintas.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens a web address on the desktop; the host installs the real one.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Application identity and services: product name, version, identifier, network reachability, web links.</summary>
public sealed class AppServices
{
    private readonly EngineLog _log;
    private readonly List<string> _opened = new();

    internal AppServices(EngineLog log) => _log = log;

    public string ProductName { get; set; } = "Lintas Nusantara";
    public string Version { get; set; } = DefaultVersion;
    public string Identifier { get; set; } = "id.lintasnusantara.game";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string DataPath { get; set; } = "";
    public IUrlOpener? UrlOpener { get; set; }
    public IReadOnlyList<string> OpenedUrls => _opened;
    public bool QuitRequested { get; private set; }

    public const string DefaultVersion = "1.0.0";

    /// <summary>Opens an https address in the desktop's browser. Anything else is refused: links come from content.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _log.Warning($"Refused to open '{url}': only https addresses are opened");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        _log.Info($"Opening {uri.AbsoluteUri}");
        try
        {
            UrlOpener?.Open(uri.AbsoluteUri);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
        return true;
    }

    public void Quit() => QuitRequested = true;
}

/// <summary>Static view of the current engine's application services.</summary>
public static class Application
{
    public static string ProductName => GameEngine.Current.App.ProductName;
    public static string Version => GameEngine.Current.App.Version;
    public static string Identifier => GameEngine.Current.App.Identifier;
    public static NetworkReachability InternetReachability => GameEngine.Current.App.Reachability;
    public static string DataPath => GameEngine.Current.App.DataPath;
    public static bool OpenUrl(string url) => GameEngine.Current.App.OpenUrl(url);
    public static void Quit() => GameEngine.Current.App.Quit();
}
