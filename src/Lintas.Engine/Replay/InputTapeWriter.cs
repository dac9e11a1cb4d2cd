namespace Lintas.Engine;

/// <summary>
/// Writes each frame's input as run-length coded changes: a record is the frame's changes, an end mark, and how
/// many frames in a row ran with that input. A trip driven on the keyboard is mostly long runs of the same keys.
/// </summary>
public sealed class InputTapeWriter
{
    private readonly InputFrame _last = new();
    private readonly InputFrame _next = new();
    private readonly ByteTape _changes = new(256);
    private readonly ByteTape _pending = new(256);
    private int _run;

    public ByteTape Tape { get; } = new();
    public int Frames { get; private set; }

    /// <summary>Notes the engine's input for the frame about to run (rounding it to what the tape holds).</summary>
    public void Capture(GameEngine engine, float step)
    {
        _changes.Clear();
        _last.Capture(engine, step, _next, _changes);
        Frames++;
        if (_changes.Length == 0 && Frames > 1)
        {
            _run++;
            return;
        }
        Flush();
        _pending.Append(_changes.Span);
        _pending.Byte(0);
        _run = 1;
    }

    private void Flush()
    {
        if (_run == 0) return;
        Tape.Append(_pending.Span);
        Tape.UInt((uint)_run);
        _pending.Clear();
        _run = 0;
    }

    /// <summary>The whole tape so far, the frames of the open record included, written into <paramref name="into"/>.</summary>
    public void CopyTo(ByteTape into)
    {
        into.Clear();
        into.Append(Tape.Span);
        if (_run == 0) return;
        into.Append(_pending.Span);
        into.UInt((uint)_run);
    }
}
