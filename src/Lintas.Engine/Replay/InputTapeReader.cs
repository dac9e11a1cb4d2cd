namespace Lintas.Engine;

/// <summary>Plays a tape of <see cref="InputTapeWriter"/> back, frame by frame.</summary>
public sealed class InputTapeReader
{
    private readonly ByteTape _tape;
    private readonly InputFrame _frame = new();
    private uint _left;

    public InputTapeReader(ByteTape tape, int frames)
    {
        _tape = tape;
        Frames = frames;
    }

    public int Frames { get; }
    public int Played { get; private set; }
    public bool Done => Played >= Frames;

    /// <summary>Puts the next recorded frame's input into the engine; returns its step.</summary>
    public float Next(GameEngine engine)
    {
        if (Done) throw new InvalidOperationException("the replay has no more frames");
        if (_left == 0)
        {
            _frame.Read(_tape);
            _left = _tape.ReadUInt();
            if (_left == 0) throw new InvalidDataException("the input stream holds a run of no frames");
        }
        _left--;
        Played++;
        return _frame.Apply(engine);
    }
}
