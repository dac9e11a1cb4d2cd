namespace Lintas.App.Replays;

/// <summary>Every text of replays, continuing a trip, the demo and best times that the player sees.</summary>
public static class ReplayTexts
{
    public const string ContinueTrip = "Continue trip";
    public const string Continuing = "Continuing the trip {0} … {1} %";
    public const string ContinueFailed = "The trip could not be continued: {0}";
    public const string Paused = "Paused";
    /// <summary>The viewer's line: speed, time played of the whole, the keys.</summary>
    public const string ViewerLine = "{0}  x{1}  {2} / {3}   Space pause  - + speed  C camera  F9 free camera  H HUD  Enter drive";
    public const string TakenOver = "You drive from here; the rest of the trip is recorded as a new replay";
    public const string ReplayEnded = "End of the replay: Enter drives on from here, Esc closes";
    public const string DrivingTime = "Driving time {0}";
    public const string BestTime = "Best {0}";
    public const string NoBestTime = "No best time yet";
    public const string Demo = "Demo: press any key";
}
