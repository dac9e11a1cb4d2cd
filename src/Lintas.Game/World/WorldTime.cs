using System.Globalization;

namespace Lintas.Game.World;

/// <summary>The clock read-out in hours and minutes.</summary>
public struct WorldTime
{
    public int Hours;
    public int Minutes;

    public WorldTime(int hours, int minutes)
    {
        Hours = 0;
        Minutes = 0;
        SetTime(hours, minutes);
    }

    /// <summary>Clamps into 0..24 hours and 0..60 minutes, both ends included.</summary>
    public void SetTime(int hours, int minutes)
    {
        Hours = Math.Clamp(hours, 0, 24);
        Minutes = Math.Clamp(minutes, 0, 60);
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}",
            Hours.ToString("00", CultureInfo.InvariantCulture), Minutes.ToString("00", CultureInfo.InvariantCulture));
}
