using System.Globalization;
using System.Text;

namespace Lintas.Engine.Raylib;

/// <summary>The window's own settings in the data folder: its size, fullscreen, master volume and mute.</summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.txt";

    public int Width { get; set; }
    public int Height { get; set; }
    public bool FullScreen { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    public float EffectiveVolume => Muted ? 0f : Math.Clamp(MasterVolume, 0f, 1f);

    /// <summary>A window size that fits a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>,
    /// keeping its shape; a screen that reports no size (some virtual displays) leaves it as it is.</summary>
    public static (int width, int height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= screenWidth && height <= screenHeight) return (width, height);
        // Past an edge: leave room for the window's frame and the desktop's panels.
        int maxW = Math.Max(320, screenWidth * 95 / 100), maxH = Math.Max(240, screenHeight * 90 / 100);
        double k = Math.Min(maxW / (double)width, maxH / (double)height);
        return (Math.Max(320, (int)(width * k)), Math.Max(240, (int)(height * k)));
    }

    /// <summary>A handful of short lines.</summary>
    public const long MaxFileBytes = 16 * 1024;

    /// <summary>Reads the file; anything missing or unreadable keeps its default, with one line in
    /// <paramref name="log"/> when the file is there but cannot be used.</summary>
    public static DesktopSettings Load(string? dataDir, EngineLog? log = null)
    {
        var s = new DesktopSettings { _log = log };
        if (dataDir == null) return s;
        var path = Path.Combine(dataDir, FileName);
        // Earlier builds saved through this name; a save they had cut short leaves it behind.
        try { File.Delete(path + ".tmp"); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var status = DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (status == DataFileStatus.Unreadable)
        {
            // Only the remembered window size and volume are lost; the file is left for the player.
            log?.Warning($"Window settings {path} could not be read ({problem}); using the defaults");
            s._unreadable = true;
            return s;
        }
        if (status == DataFileStatus.Missing) return s;
        foreach (var raw in DataFile.DecodeText(bytes).Split('\n'))
        {
            int eq = raw.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            var key = raw[..eq].Trim();
            var val = raw[(eq + 1)..].Trim();
            var inv = CultureInfo.InvariantCulture;
            switch (key)
            {
                case "width" when int.TryParse(val, inv, out var w) && w >= 320 && w <= 16384: s.Width = w; break;
                case "height" when int.TryParse(val, inv, out var h) && h >= 240 && h <= 16384: s.Height = h; break;
                case "fullscreen": s.FullScreen = val == "1" || val.Equals("true", StringComparison.OrdinalIgnoreCase); break;
                case "volume" when float.TryParse(val, NumberStyles.Float, inv, out var v) && float.IsFinite(v): s.MasterVolume = Math.Clamp(v, 0f, 1f); break;
                case "mute": s.Muted = val == "1" || val.Equals("true", StringComparison.OrdinalIgnoreCase); break;
            }
        }
        return s;
    }

    private bool _unreadable;
    private EngineLog? _log;
    private bool _saveWarned;

    /// <summary>Writes through a temporary file so a crash mid-write never leaves half a file. A file that was
    /// there but could not be read is never written over.</summary>
    public bool Save(string? dataDir)
    {
        if (dataDir == null || _unreadable) return false;
        try
        {
            var path = Path.Combine(dataDir, FileName);
            var sb = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            sb.Append(inv, $"width={Width}\nheight={Height}\nfullscreen={(FullScreen ? 1 : 0)}\n");
            sb.Append(inv, $"volume={MasterVolume:0.###}\nmute={(Muted ? 1 : 0)}\n");
            DataFile.WriteAtomically(path, Encoding.UTF8.GetBytes(sb.ToString()));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once: the window size and volume only go unremembered.
            if (!_saveWarned) _log?.Warning($"Could not save the window settings in {dataDir}: {(ex is UnauthorizedAccessException ? "the data folder cannot be written" : ex.Message)}");
            _saveWarned = true;
            return false;
        }
    }
}
