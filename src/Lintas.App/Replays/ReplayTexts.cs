using Lintas.Engine.Language;

namespace Lintas.App.Replays;

/// <summary>The replay's lines in the window's note, in the table's words (the boxes' keys are with the boxes).</summary>
public static class ReplayTexts
{
    public static string Continuing => Tr.Get("note.replayContinuing");
    public static string ContinueFailed => Tr.Get("note.replayContinueFailed");
    public static string Paused => Tr.Get("note.replayPaused");
    /// <summary>The viewer's line: speed, time played of the whole, the keys.</summary>
    public static string ViewerLine => Tr.Get("note.replayViewerLine");
    public static string TakenOver => Tr.Get("note.replayTakenOver");
    public static string ReplayEnded => Tr.Get("note.replayEnded");
    public static string Demo => Tr.Get("note.replayDemo");
}
