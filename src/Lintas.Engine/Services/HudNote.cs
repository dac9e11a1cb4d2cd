namespace Lintas.Engine;

/// <summary>
/// One short line the window shows over the game for a few seconds, whatever the scene: a screenshot saved or not,
/// progress that could not be saved. Only what the player would otherwise find in the log alone comes here.
/// </summary>
public sealed class HudNote
{
    public const float ShowSeconds = 4f;

    /// <summary>The line on screen now, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>How many notes have been shown so far.</summary>
    public int Shown { get; private set; }

    private float _left;

    public void Show(string text)
    {
        Text = text;
        _left = ShowSeconds;
        Shown++;
    }

    /// <summary>A system message without the path it names (" : '/long/path'"), short enough for one line.</summary>
    public static string Plain(string message)
    {
        int at = message.IndexOf(" : '", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).ReplaceLineEndings(" ").Trim();
    }

    // Real seconds of the frame: a paused or slowed game still lets the note go.
    internal void Tick(float seconds)
    {
        if (Text == null) return;
        _left -= seconds;
        if (_left <= 0f) Text = null;
    }
}
