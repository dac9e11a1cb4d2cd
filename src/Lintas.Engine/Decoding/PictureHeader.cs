/*
 * Identifies a picture by its leading bytes, walks its header and returns format and size, or null
 * with the reason in words. Read picks one parser by signature and falls back to TGA, which has
 * none. The parsers check that a length fits the remaining bytes before slicing by it, and they do
 * not decode pixels. PngDataFits is a second step for PNGs only: it relies on the chunk lengths
 * Read has already checked, and unpacks the data just to count it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lintas.Engine;

public enum PictureFormat
{
    Png,
    Jpeg,
    Bmp,
    Tga,
}

/// <summary>
/// Read fills this from the content, not from a file name, and gives only sizes above zero; a BMP
/// stored top row first still has a positive Height.
/// </summary>
public readonly record struct PictureInfo(PictureFormat Format, int Width, int Height);

/// <summary>
/// Reads what a picture file says about itself before any library decodes it: the format, the size and a header
/// that holds together (every chunk and segment inside the file). Every step moves forward through the bytes, so
/// it ends on any input; a file it refuses never reaches a decoder.
/// </summary>
public static class PictureHeader
{
    public const string NotAPicture = "it is not a PNG, JPEG, BMP or TGA picture";
    public const string EndsEarly = "it ends inside its header, as a download cut short does";

    public static PictureInfo? Read(ReadOnlySpan<byte> d, out string problem)
    {
        problem = NotAPicture;
        // The length is tested first because slicing a shorter span would throw.
        if (d.Length >= 8 && d[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]))
            return Png(d, out problem);
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return Jpeg(d, out problem);
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return Bmp(d, out problem);
        return Tga(d, out problem);
    }

    private static PictureInfo? Png(ReadOnlySpan<byte> d, out string problem)
    {
        int pos = 8, w = 0, h = 0, colour = -1;
        bool idat = false, plte = false;
        for (int index = 0; ; index++)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four each, with an
            // empty body. A file that runs out before IEND is refused here.
            if (pos + 12 > d.Length) return Refuse(EndsEarly, out problem);
            // Read unsigned into a long, so a length above int.MaxValue stays positive and fails
            // the next check instead of turning negative.
            long len = BinaryPrimitives.ReadUInt32BigEndian(d[pos..]);
            var type = d.Slice(pos + 4, 4);
            if (len > d.Length - pos - 12) return Refuse(EndsEarly, out problem);
            var body = d.Slice(pos + 8, (int)len);
            if (index == 0)
            {
                // The header chunk must come first and hold 13 bytes; PngDataFits reads its fields
                // at fixed offsets because of this.
                if (!type.SequenceEqual("IHDR"u8) || len != 13) return Refuse("its header is damaged", out problem);
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colour = body[9];
                // Depths under 8 bits exist only for one value per pixel, grey (0) or palette (3);
                // a palette index has no 16-bit form.
                bool depthFits = colour switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                // A size with the top bit set reads as negative and is refused with zero. The last
                // three bytes are compression, filter and interlace, where only interlace may be
                // 1.
                if (w <= 0 || h <= 0 || !depthFits || body[10] != 0 || body[11] != 0 || body[12] > 1)
                    return Refuse("its header is damaged", out problem);
            }
            else if (type.SequenceEqual("IHDR"u8)) return Refuse("its header is damaged", out problem);
            else if (type.SequenceEqual("PLTE"u8)) plte = true;
            else if (type.SequenceEqual("IDAT"u8)) idat = true;
            else if (type.SequenceEqual("IEND"u8)) break;
            // Moves at least 12 bytes on each pass, so the loop must end. After the first chunk
            // pos is 8 + 12 + 13 = 33.
            pos += 12 + (int)len;
        }
        // Palette colour also needs a PLTE chunk, since its pixels are only indexes into it.
        if (!idat || colour == 3 && !plte) return Refuse("it holds no picture data", out problem);
        problem = "";
        return new PictureInfo(PictureFormat.Png, w, h);
    }

    private static PictureInfo? Jpeg(ReadOnlySpan<byte> d, out string problem)
    {
        int pos = 2, w = 0, h = 0;
        while (true)
        {
            if (pos >= d.Length) return Refuse(EndsEarly, out problem);
            if (d[pos] != 0xFF) return Refuse("its header is damaged", out problem);
            // Any number of fill bytes may stand before a marker.
            while (pos < d.Length && d[pos] == 0xFF) pos++;
            if (pos >= d.Length) return Refuse(EndsEarly, out problem);
            int marker = d[pos++];
            // These markers stand alone with no length after them, so reading one would take the
            // next marker for a size.
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) continue;
            // A second start, an end before any scan, or a stuffed zero has no place between
            // header segments.
            if (marker is 0xD8 or 0xD9 or 0x00) return Refuse("its header is damaged", out problem);
            if (pos + 2 > d.Length) return Refuse(EndsEarly, out problem);
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[pos..]);
            // The length counts its own two bytes, so less than 2 is impossible and 17 means a
            // body of 15.
            if (len < 2) return Refuse("its header is damaged", out problem);
            if (pos + len > d.Length) return Refuse(EndsEarly, out problem);
            var body = d.Slice(pos + 2, len - 2);
            // C4, C8 and CC lie within the range of frame markers but do not start a frame.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // Baseline, extended and progressive are what the decoder reads; lossless and arithmetic are not.
                if (marker > 0xC2) return Refuse("it is a kind of JPEG the game cannot read", out problem);
                if (body.Length < 6) return Refuse("its header is damaged", out problem);
                h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                int parts = body[5];
                // Each colour component takes three bytes after the first six, so three components
                // need a body of at least 15.
                if (body[0] != 8 || w == 0 || h == 0 || parts is not (1 or 3 or 4) || body.Length < 6 + 3 * parts)
                    return Refuse("its header is damaged", out problem);
            }
            else if (marker == 0xDA)
            {
                // The compressed scan starts here and the walk ends. A width still at zero means
                // no frame header came before it.
                if (w == 0) return Refuse("its header is damaged", out problem);
                problem = "";
                return new PictureInfo(PictureFormat.Jpeg, w, h);
            }
            pos += len;
        }
    }

    private static PictureInfo? Bmp(ReadOnlySpan<byte> d, out string problem)
    {
        // 14 bytes of file header plus the smallest info header, 12, which makes the size field
        // and the short form's fields readable.
        if (d.Length < 26) return Refuse(EndsEarly, out problem);
        int size = BinaryPrimitives.ReadInt32LittleEndian(d[14..]);
        if (size is not (12 or 40 or 56 or 108 or 124)) return Refuse("its header is damaged", out problem);
        if (d.Length < 14 + size) return Refuse(EndsEarly, out problem);
        long w, h;
        int bits;
        // The 12-byte header stores its sizes in 16 bits and the longer ones in 32, which also
        // moves the bit count from offset 24 to 28.
        if (size == 12)
        {
            w = BinaryPrimitives.ReadUInt16LittleEndian(d[18..]);
            h = BinaryPrimitives.ReadUInt16LittleEndian(d[20..]);
            bits = BinaryPrimitives.ReadUInt16LittleEndian(d[24..]);
        }
        else
        {
            w = BinaryPrimitives.ReadInt32LittleEndian(d[18..]);
            // Negative: rows stored top first.
            h = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(d[22..]));
            bits = BinaryPrimitives.ReadUInt16LittleEndian(d[28..]);
        }
        // A stored height of -2147483648 becomes 2147483648 in the long; that does not fit an int
        // and is refused before the cast.
        if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue || bits is not (1 or 4 or 8 or 16 or 24 or 32))
            return Refuse("its header is damaged", out problem);
        problem = "";
        return new PictureInfo(PictureFormat.Bmp, (int)w, (int)h);
    }

    // A TGA has no signature; the header's fields must fit, and nothing that starts like another format the
    // picture library knows passes for one.
    private static PictureInfo? Tga(ReadOnlySpan<byte> d, out string problem)
    {
        problem = NotAPicture;
        if (d.Length < 18 || d.StartsWith("GIF8"u8) || d.StartsWith("8BPS"u8) || d.StartsWith("#?"u8) ||
            d[0] == 'P' && d[1] is (byte)'5' or (byte)'6' || d.StartsWith((ReadOnlySpan<byte>)[0x53, 0x80, 0xF6, 0x34]))
            return null;
        int mapType = d[1], type = d[2], bits = d[16];
        int w = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]), h = BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
        // Types 2, 3, 10 and 11 hold colours or greys directly. Types 1 and 9 hold indexes into a
        // colour map, so the map's entry size in d[7] must fit too.
        bool fits = mapType switch
        {
            0 => type is 2 or 3 or 10 or 11 && bits is 8 or 15 or 16 or 24 or 32,
            1 => type is 1 or 9 && d[7] is 8 or 15 or 16 or 24 or 32 && bits is 8 or 16,
            _ => false,
        };
        if (!fits || w == 0 || h == 0) return null;
        problem = "";
        return new PictureInfo(PictureFormat.Tga, w, h);
    }

    /// <summary>Whether a PNG's compressed data unpacks to no more than its size needs. A few kilobytes that
    /// unpack to gigabytes would otherwise be unpacked whole before anything looks at them.</summary>
    public static bool PngDataFits(byte[] data, PictureInfo info, out string problem)
    {
        problem = "";
        var d = data.AsSpan();
        // Fixed offsets into the first chunk: the PNG must have passed Read, or these indexes and
        // the unchecked lengths below may run outside the data.
        int colour = d[25], depth = d[24];
        bool interlaced = d[28] == 1;
        int channels = colour switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        long bitsPer = (long)channels * depth, need = 0;
        // Interlaced pictures are stored as seven smaller ones, each with its own rows and filter
        // bytes, so their sizes are added up.
        if (!interlaced) need = Rows(info.Width, info.Height, bitsPer);
        else
            foreach (var (x0, y0, dx, dy) in Adam7)
                need += Rows((info.Width - x0 + dx - 1) / dx, (info.Height - y0 + dy - 1) / dy, bitsPer);

        // The IDAT chunks are pieces of one zlib stream and may split it anywhere, so they are
        // joined before unpacking.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 12 <= d.Length;)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(d[pos..]);
            var type = d.Slice(pos + 4, 4);
            if (type.SequenceEqual("IEND"u8)) break;
            if (type.SequenceEqual("IDAT"u8)) idat.Write(data, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        long got = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var chunk = new byte[81920];
            int n;
            while ((n = z.Read(chunk)) > 0)
            {
                got += n;
                // Stops within one buffer of the limit, so huge output is never held in memory.
                // The 1024 bytes allow a little surplus: a need of 124 fails from 1149 on.
                if (got > need + 1024)
                {
                    problem = "its picture data unpacks to far more than its size needs";
                    return false;
                }
            }
        }
        catch (InvalidDataException)
        {
            // Damage the picture decoder may read past or refuse itself; only the amount matters here.
        }
        // Also reached when the data is damaged or unpacks to less than needed; only too much
        // counts as a failure.
        return true;
    }

    /// <summary>
    /// A row is one filter byte plus its bits rounded up to whole bytes: 10 pixels of 24 bits take
    /// 31, of 1 bit take 3. An empty pass counts nothing.
    /// </summary>
    private static long Rows(long w, long h, long bitsPer) => w <= 0 || h <= 0 ? 0 : h * (1 + (w * bitsPer + 7) / 8);

    /// <summary>
    /// First column, first row, column step and row step of each pass. A picture 3 wide has (3 - 4
    /// + 7) / 8 = 0 columns in the second pass, one 5 wide has 1.
    /// </summary>
    private static readonly (int, int, int, int)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Sets the reason and returns null together, so a parser can refuse in a single return
    /// statement.
    /// </summary>
    private static PictureInfo? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
