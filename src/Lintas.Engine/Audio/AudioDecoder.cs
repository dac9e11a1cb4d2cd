using System.Buffers.Binary;

namespace Lintas.Engine;

/// <summary>
/// Turns WAV, OGG Vorbis and MP3 bytes into clips on the CPU, so loading the player's music works and is
/// testable without a sound device. The format is told by the bytes, not by the file name.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longest sound we decode (a long music track); anything larger is refused rather than eating memory.</summary>
    public const int MaxSeconds = 20 * 60;

    /// <summary>A decode still running after this is given up. Twenty minutes of MP3 took 26 s on a busy development
    /// machine; the decode runs beside the frames, so the limit can leave room for a slower one.</summary>
    public static readonly TimeSpan DecodeLimit = TimeSpan.FromSeconds(120);

    public static AudioClip? Decode(byte[] data, string name, EngineLog? log = null)
    {
        if (TryDecode(data, name, out var clip, out var problem) == SoundRefusal.None) return clip;
        return Fail(log, name, problem);
    }

    /// <summary>Decodes a sound; on any input it ends, within <see cref="DecodeLimit"/>, with a clip or with why not
    /// in a few words.</summary>
    public static SoundRefusal TryDecode(byte[] data, string name, out AudioClip? clip, out string problem)
    {
        clip = null;
        problem = "";
        Func<GuardedInput, AudioClip?> decode;
        if (IsWav(data)) decode = _ => DecodeWav(data, name) ?? throw new InputRefusedException("it is a WAV file the game cannot read");
        else if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S') decode = input => DecodeOgg(input, name);
        else if (LooksLikeMp3(data)) decode = input => DecodeMp3(input, name);
        else
        {
            problem = "not a WAV, OGG or MP3 sound";
            return SoundRefusal.NotASound;
        }
        clip = BoundedDecode.Run(data, DecodeLimit, decode, out problem);
        if (problem.StartsWith(TooLongException.Start, StringComparison.Ordinal)) return SoundRefusal.TooLong;
        if (clip == null || clip.Samples.Length == 0)
        {
            clip = null;
            if (problem.Length == 0) problem = "it is damaged";
            return SoundRefusal.Damaged;
        }
        return SoundRefusal.None;
    }

    public static AudioClip? Load(string path, EngineLog? log = null)
    {
        try
        {
            if (!File.Exists(path)) return Fail(log, path, "missing");
            return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail(log, path, ex.Message);
        }
    }

    private static AudioClip? Fail(EngineLog? log, string name, string why)
    {
        log?.Warning($"Could not load sound '{name}': {why}");
        return null;
    }

    private static bool IsWav(byte[] d) =>
        d.Length >= 12 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F' && d[8] == 'W' && d[9] == 'A' && d[10] == 'V' && d[11] == 'E';

    private static bool LooksLikeMp3(byte[] d) =>
        d.Length >= 3 && (d[0] == 'I' && d[1] == 'D' && d[2] == '3' || d[0] == 0xFF && (d[1] & 0xE0) == 0xE0);

    private static AudioClip? DecodeWav(byte[] d, string name)
    {
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> span = d;
        while (pos + 8 <= d.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            // A data chunk that claims more than the file holds is read as far as it goes.
            long avail = Math.Min(size, d.Length - body);
            if (id == 0x20746D66 && avail >= 16) // "fmt "
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]);
            }
            else if (id == 0x61746164) // "data"
            {
                if (channels <= 0 || channels > 8 || rate <= 0 || rate > 384000) return null;
                int bytesPer = bits / 8;
                bool ok = format == 1 && bytesPer is 1 or 2 or 3 or 4 || format == 3 && bytesPer == 4;
                if (!ok) return null;
                long frames = avail / (bytesPer * channels);
                if (frames > (long)rate * MaxSeconds) throw new TooLongException();
                var samples = new float[frames * channels];
                var src = span.Slice(body, (int)(frames * channels * bytesPer));
                for (int i = 0; i < samples.Length; i++)
                {
                    var s = src[(i * bytesPer)..];
                    samples[i] = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(s) : bytesPer switch
                    {
                        1 => (s[0] - 128) / 128f,
                        2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        3 => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
                }
                return new AudioClip(name, samples, rate, channels);
            }
            pos = body + (int)Math.Min(avail, int.MaxValue - body) + (int)(size & 1);
            if (avail < size) break;
        }
        return null;
    }

    private static AudioClip? DecodeOgg(Stream data, string name)
    {
        using var reader = new NVorbis.VorbisReader(data, closeOnDispose: false);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) return null;
        RefuseLong(reader.TotalTime);
        return new AudioClip(name, ReadAll((buf, off, n) => reader.ReadSamples(buf, off, n), channels, rate), rate, channels);
    }

    private static AudioClip? DecodeMp3(Stream data, string name)
    {
        using var mp3 = new NLayer.MpegFile(data);
        int channels = mp3.Channels, rate = mp3.SampleRate;
        if (channels <= 0 || rate <= 0) return null;
        RefuseLong(mp3.Duration);
        var samples = ReadAll((buf, off, n) => mp3.ReadSamples(buf, off, n), channels, rate);
        return samples.Length == 0 ? null : new AudioClip(name, samples, rate, channels);
    }

    // The length the headers give, read before decoding: a two-hour file need not be decoded for twenty minutes
    // to be refused. Decoding still counts, since a damaged header may say anything.
    private static void RefuseLong(TimeSpan declared)
    {
        if (declared.TotalSeconds > MaxSeconds + 1) throw new TooLongException();
    }

    // In blocks of a second, so a long song is not copied again and again while its list grows.
    private static float[] ReadAll(Func<float[], int, int, int> read, int channels, int rate)
    {
        long max = (long)rate * channels * MaxSeconds;
        var blocks = new List<float[]>();
        long total = 0;
        while (true)
        {
            var block = new float[rate * channels];
            int filled = 0, n;
            while (filled < block.Length && (n = read(block, filled, block.Length - filled)) > 0) filled += n;
            if (filled == 0) break;
            total += filled;
            if (total > max) throw new TooLongException();
            blocks.Add(filled == block.Length ? block : block[..filled]);
            if (filled < block.Length) break;
        }
        // Whole frames only.
        var all = new float[total - total % channels];
        long at = 0;
        foreach (var b in blocks)
        {
            int take = (int)Math.Min(b.Length, all.Length - at);
            Array.Copy(b, 0, all, at, take);
            at += take;
        }
        return all;
    }

    private sealed class TooLongException() : InputRefusedException(Start + MaxSeconds / 60 + " minutes")
    {
        public const string Start = "longer than ";
    }
}
