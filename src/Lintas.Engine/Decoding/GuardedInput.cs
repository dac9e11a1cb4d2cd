namespace Lintas.Engine;

/// <summary>
/// The bytes of a file as the picture and sound libraries read them. A damaged file can send their loops round
/// for ever (a length that points back, a skip past the end that never reads as the end), so this stream keeps
/// every seek inside the file and stops a reader that asks for far more than the file holds or that was given up.
/// </summary>
public sealed class GuardedInput : Stream
{
    private readonly byte[] _data;
    private readonly long _budget;
    private long _pos;
    private long _spent;
    private volatile bool _abandoned;

    /// <param name="rereads">How many times over the reader may read the file (a test pass, a rewind, the decode).</param>
    public GuardedInput(byte[] data, int rereads = 4)
    {
        _data = data;
        // Readers ask a little past the end while they find out that it is the end.
        _budget = (long)data.Length * rereads + 64 * 1024;
    }

    /// <summary>Makes the next read throw, so a reader that was given up stops as soon as it reads again.</summary>
    public void Abandon() => _abandoned = true;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _data.Length;

    public override long Position
    {
        get => _pos;
        set => _pos = Math.Clamp(value, 0, _data.Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // What is handed over counts, not what is asked for: readers ask for whole buffers near the end.
        int n = (int)Math.Max(0, Math.Min(buffer.Length, _data.Length - _pos));
        Spend(Math.Max(1, n));
        if (n == 0) return 0;
        _data.AsSpan((int)_pos, n).CopyTo(buffer);
        _pos += n;
        return n;
    }

    public override int ReadByte()
    {
        Spend(1);
        return _pos < _data.Length ? _data[_pos++] : -1;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        long from = origin switch
        {
            SeekOrigin.Begin => 0,
            SeekOrigin.Current => _pos,
            _ => _data.Length,
        };
        // A skip past the end lands on the end, where the reader sees it; one before the start on the start.
        Position = from + Math.Clamp(offset, -from, _data.Length - from);
        return _pos;
    }

    private void Spend(long n)
    {
        if (_abandoned) throw new InputRefusedException("it took too long to read");
        _spent += n;
        if (_spent > _budget) throw new InputRefusedException("it leads the reader round in circles");
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>Why <see cref="GuardedInput"/> stopped a reader, in the player's words.</summary>
public class InputRefusedException(string message) : IOException(message);
