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

    /// <summary>Reads the file; anything missing or unreadable keeps its default.</summary>
    public static DesktopSettings Load(string? dataDir)
    {
        var s = new DesktopSettings();
        if (dataDir == null) return s;
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (!File.Exists(path)) return s;
            foreach (var raw in File.ReadAllLines(path))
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A locked or unreadable file only costs the remembered window size.
        }
        return s;
    }

    /// <summary>Writes through a temporary file so a crash mid-write never leaves half a file.</summary>
    public bool Save(string? dataDir)
    {
        if (dataDir == null) return false;
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            var sb = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            sb.Append(inv, $"width={Width}\nheight={Height}\nfullscreen={(FullScreen ? 1 : 0)}\n");
            sb.Append(inv, $"volume={MasterVolume:0.###}\nmute={(Muted ? 1 : 0)}\n");
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, sb.ToString());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
