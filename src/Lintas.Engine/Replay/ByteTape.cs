/*
 * Bytes are added at Length and read from a separate position, so one buffer can be filled and
 * then read back. Unsigned numbers take seven bits to a byte, lowest first, with the top bit set
 * while more follow. Nothing on the tape marks a value's type, so reads must mirror the writes in
 * order.
 */
namespace Lintas.Engine;

/// <summary>A growing byte buffer with the small integer codes the input tape is made of. It doubles when full,
/// so a long trip costs a handful of allocations, not one a frame.</summary>
public sealed class ByteTape
{
    private byte[] _bytes;
    private int _read;

    public ByteTape(int capacity = 4096) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>
    /// Takes the array itself, without copying, and counts all of it as written.
    /// </summary>
    public ByteTape(byte[] contents)
    {
        _bytes = contents;
        Length = contents.Length;
    }

    public int Length { get; private set; }
    public int Position => _read;
    public bool AtEnd => _read >= Length;
    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear()
    {
        Length = 0;
        _read = 0;
    }

    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    public void Byte(int b)
    {
        if (Length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        _bytes[Length++] = (byte)b;
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        while (Length + bytes.Length > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    public void UInt(uint v)
    {
        // 300 goes out as 0xAC, 0x02: its low seven bits with the top bit set, then 2.
        while (v >= 0x80)
        {
            Byte((int)(v | 0x80));
            v >>= 7;
        }
        Byte((int)v);
    }

    /// <summary>
    /// Moves the sign to the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3 and small negatives stay
    /// short.
    /// </summary>
    public void Int(int v) => UInt((uint)((v << 1) ^ (v >> 31)));

    public int ReadByte()
    {
        if (_read >= Length) throw new InvalidDataException("the input stream ends in the middle of a frame");
        return _bytes[_read++];
    }

    public uint ReadUInt()
    {
        uint v = 0;
        // Five bytes cover 32 bits; a fifth that still asks for more is refused.
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = ReadByte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a number in the input stream is too long");
    }

    public int ReadInt()
    {
        uint u = ReadUInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }
}
