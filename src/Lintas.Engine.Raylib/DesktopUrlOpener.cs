using System.Diagnostics;

namespace Lintas.Engine.Raylib;

/// <summary>Opens web links in the desktop's browser. The address is passed as one argument, never through a
/// shell, and only https addresses are accepted, so content cannot run a command.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly EngineLog? _log;

    public DesktopUrlOpener(EngineLog? log = null) => _log = log;

    public static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return null;
        string program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    public void Open(string url)
    {
        var psi = StartInfoFor(url);
        if (psi == null)
        {
            _log?.Warning($"Refused to open '{url}': only https addresses are opened");
            return;
        }
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Warning($"Could not open {psi.ArgumentList[0]}: {ex.Message}");
        }
    }
}
