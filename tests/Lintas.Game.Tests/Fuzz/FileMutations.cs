using System.Buffers.Binary;

namespace Lintas.Game.Tests.Fuzz;

/// <summary>One damaged file: what it was made from and how.</summary>
public sealed record Mutant(string Seed, string How, byte[] Bytes);

/// <summary>
/// Damaged copies of a small good file, made the ways real files break and hostile files are built: cut short at
/// every boundary of its structure (and a little past each), a part doubled or a foreign one put in, a length or a
/// size declared huge, zero or off by one, and seeded random bit flips.
/// </summary>
public static class FileMutations
{
    /// <summary>A part of a file's structure: a chunk, a segment, a frame or a header, and where it declares its
    /// length (LenAt -1 when it declares none).</summary>
    private readonly record struct Part(int Start, int End, int LenAt, int LenBytes, bool BigEndian);

    public static List<Mutant> Of(string seedName, byte[] good, int randomFlips, int rngSeed)
    {
        var parts = Parts(good);
        var all = new List<Mutant>();
        void M(string how, byte[] b) => all.Add(new(seedName, how, b));

        // A partial download: 10 bytes, then every boundary and a few bytes into each part's header.
        M("cut at 10", good[..Math.Min(10, good.Length)]);
        var cuts = new SortedSet<int>();
        foreach (var p in parts)
            foreach (int k in (ReadOnlySpan<int>)[0, 1, 2, 3, 4, 6, 8, 12])
                if (p.Start + k is var at && at > 0 && at < good.Length) cuts.Add(at);
        foreach (var p in parts) if (p.End - 1 > 0 && p.End - 1 < good.Length) cuts.Add(p.End - 1);
        foreach (int at in cuts) M($"cut at {at}", good[..at]);

        foreach (var p in parts)
        {
            // The part twice, and a foreign part of the same shape before it.
            M($"part at {p.Start} doubled", [.. good[..p.End], .. good[p.Start..p.End], .. good[p.End..]]);
            var foreign = good[p.Start..p.End];
            for (int i = p.LenAt < 0 ? 0 : p.LenAt - p.Start + p.LenBytes; i < foreign.Length; i++) foreign[i] = (byte)(i * 37 + 11);
            M($"foreign part before {p.Start}", [.. good[..p.Start], .. foreign, .. good[p.Start..]]);
            M($"part at {p.Start} dropped", [.. good[..p.Start], .. good[p.End..]]);
            if (p.LenAt < 0) continue;
            ulong max = p.LenBytes == 4 ? uint.MaxValue : p.LenBytes == 2 ? ushort.MaxValue : byte.MaxValue;
            foreach (ulong v in (ReadOnlySpan<ulong>)[max, max >> 1, (max >> 1) + 1, 0, 1, (ulong)(good.Length - p.Start), (ulong)(p.End - p.Start) + 1])
                M($"length at {p.LenAt} = {v}", WithField(good, p.LenAt, p.LenBytes, p.BigEndian, v));
        }

        // Declared sizes: every field the format reads a width, height or count from.
        foreach (var (at, bytes, big) in SizeFields(good))
            foreach (ulong v in (ReadOnlySpan<ulong>)[0, 1, (1UL << (8 * bytes)) - 1, 1UL << (8 * bytes - 1), 1UL << (8 * bytes - 2)])
                M($"size at {at} = {v}", WithField(good, at, bytes, big, v));

        var rng = new Random(rngSeed);
        for (int i = 0; i < randomFlips; i++)
        {
            var b = (byte[])good.Clone();
            int flips = 1 + rng.Next(8);
            for (int k = 0; k < flips; k++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
            M($"{flips} bits flipped (seed {rngSeed}, case {i})", b);
        }
        return all;
    }

    private static byte[] WithField(byte[] good, int at, int bytes, bool big, ulong v)
    {
        var b = (byte[])good.Clone();
        for (int i = 0; i < bytes && at + i < b.Length; i++)
            b[at + i] = (byte)(v >> (8 * (big ? bytes - 1 - i : i)));
        return b;
    }

    private static List<Part> Parts(byte[] d)
    {
        var parts = new List<Part>();
        var s = d.AsSpan();
        if (s.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            parts.Add(new Part(0, 8, -1, 0, true));
            for (int pos = 8; pos + 12 <= d.Length;)
            {
                int end = (int)Math.Min(d.Length, pos + 12L + BinaryPrimitives.ReadUInt32BigEndian(s[pos..]));
                parts.Add(new Part(pos, end, pos, 4, true));
                pos = end;
            }
        }
        else if (s.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]))
        {
            parts.Add(new Part(0, 2, -1, 0, true));
            for (int pos = 2; pos + 4 <= d.Length;)
            {
                int marker = d[pos + 1];
                int end = Math.Min(d.Length, pos + 2 + BinaryPrimitives.ReadUInt16BigEndian(s[(pos + 2)..]));
                if (marker == 0xD9) break;
                parts.Add(new Part(pos, end, pos + 2, 2, true));
                pos = end;
                if (marker != 0xDA) continue;
                // The scan's coded data runs to the next marker that is not a stuffed byte or a restart.
                while (pos + 1 < d.Length && !(d[pos] == 0xFF && d[pos + 1] != 0 && d[pos + 1] is < 0xD0 or > 0xD7)) pos++;
                parts.Add(new Part(end, pos, -1, 0, true));
            }
        }
        else if (s.StartsWith("RIFF"u8) || s.StartsWith("OggS"u8))
        {
            if (s.StartsWith("RIFF"u8))
            {
                parts.Add(new Part(0, 12, 4, 4, false));
                for (int pos = 12; pos + 8 <= d.Length;)
                {
                    int end = (int)Math.Min(d.Length, pos + 8L + BinaryPrimitives.ReadUInt32LittleEndian(s[(pos + 4)..]));
                    parts.Add(new Part(pos, end, pos + 4, 4, false));
                    pos = end;
                }
            }
            else
            {
                // Ogg pages: 27 bytes of header, a segment table, then the segments' bytes.
                for (int pos = 0; pos + 27 <= d.Length && s[pos..].StartsWith("OggS"u8);)
                {
                    int segs = d[pos + 26], body = 0;
                    for (int i = 0; i < segs && pos + 27 + i < d.Length; i++) body += d[pos + 27 + i];
                    int end = Math.Min(d.Length, pos + 27 + segs + body);
                    parts.Add(new Part(pos, end, pos + 26, 1, false));
                    pos = end;
                }
            }
        }
        else if (s.StartsWith("BM"u8) && d.Length > 18)
        {
            int info = BinaryPrimitives.ReadInt32LittleEndian(s[14..]);
            parts.Add(new Part(0, 14, 2, 4, false));
            parts.Add(new Part(14, Math.Min(d.Length, 14 + info), 14, 4, false));
        }
        else if (s.StartsWith("ID3"u8) || d.Length > 2 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0)
        {
            int pos = 0;
            if (s.StartsWith("ID3"u8) && d.Length >= 10)
            {
                pos = 10 + (d[6] << 21 | d[7] << 14 | d[8] << 7 | d[9]);
                parts.Add(new Part(0, Math.Min(pos, d.Length), 6, 4, true));
            }
            while (pos + 4 <= d.Length && Mp3FrameLength(s[pos..]) is int n and > 0)
            {
                parts.Add(new Part(pos, Math.Min(d.Length, pos + n), -1, 0, true));
                pos += n;
            }
        }
        else if (d.Length >= 18)
        {
            // TGA: the header, its id and colour map, then the pixels.
            parts.Add(new Part(0, 18, -1, 0, false));
            parts.Add(new Part(18, d.Length, -1, 0, false));
        }
        return parts;
    }

    private static List<(int at, int bytes, bool big)> SizeFields(byte[] d)
    {
        var fields = new List<(int, int, bool)>();
        var s = d.AsSpan();
        if (s.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            fields.Add((16, 4, true));
            fields.Add((20, 4, true));
        }
        else if (s.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]))
        {
            for (int pos = 2; pos + 9 <= d.Length && d[pos] == 0xFF;)
            {
                int marker = d[pos + 1];
                if (marker is 0xC0 or 0xC1 or 0xC2)
                {
                    fields.Add((pos + 5, 2, true));
                    fields.Add((pos + 7, 2, true));
                    fields.Add((pos + 9, 1, true));
                }
                if (marker == 0xDA) break;
                pos += 2 + BinaryPrimitives.ReadUInt16BigEndian(s[(pos + 2)..]);
            }
        }
        else if (s.StartsWith("BM"u8))
        {
            fields.Add((18, 4, false));
            fields.Add((22, 4, false));
            fields.Add((28, 2, false));
            fields.Add((46, 4, false));
        }
        else if (s.StartsWith("RIFF"u8))
        {
            // fmt: channels, rate, bits.
            fields.Add((22, 2, false));
            fields.Add((24, 4, false));
            fields.Add((34, 2, false));
        }
        else if (!s.StartsWith("ID3"u8) && !s.StartsWith("OggS"u8) && d.Length >= 18 && d[0] != 0xFF)
        {
            fields.Add((5, 2, false));
            fields.Add((12, 2, false));
            fields.Add((14, 2, false));
        }
        else if (s.StartsWith("ID3"u8) || d[0] == 0xFF)
        {
            // The first frame's bitrate and sample-rate byte.
            int pos = s.StartsWith("ID3"u8) ? 10 + (d[6] << 21 | d[7] << 14 | d[8] << 7 | d[9]) : 0;
            if (pos + 3 <= d.Length) fields.Add((pos + 2, 1, true));
        }
        return fields;
    }

    /// <summary>A layer III frame's length from its header, 0 when it is not one.</summary>
    private static int Mp3FrameLength(ReadOnlySpan<byte> h)
    {
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0 || (h[1] >> 1 & 3) != 1) return 0;
        int version = h[1] >> 3 & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        int bitIndex = h[2] >> 4, rateIndex = h[2] >> 2 & 3, pad = h[2] >> 1 & 1;
        if (version == 1 || bitIndex is 0 or 15 || rateIndex == 3) return 0;
        ReadOnlySpan<int> v1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        ReadOnlySpan<int> v2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
        ReadOnlySpan<int> rates = version == 3 ? [44100, 48000, 32000] : version == 2 ? [22050, 24000, 16000] : [11025, 12000, 8000];
        int rate = rates[rateIndex];
        int kbps = version == 3 ? v1[bitIndex] : v2[bitIndex];
        return (version == 3 ? 144 : 72) * kbps * 1000 / rate + pad;
    }
}
