/*
 * Holds one recorded trip in memory and converts it to and from a compact binary form. ToBytes
 * writes a plain header of magic bytes and a format number, then one compressed block with the
 * start state, the outcome and the input tape. FromBytes checks the header first, then reads the
 * block back in the same order; Load adds the disk read and a size limit in front of it. Fields
 * carry no names or tags in the block, so the writer and the reader must change together.
 * ReplayPlayer feeds the tape to an engine, and ReplayVerify compares the end it reaches with End.
 */
using System.IO.Compression;
using System.Text;
using Lintas.Engine;

namespace Lintas.App.Replays;

/// <summary>
/// A trip as a file: how it started (version, content, store, random state, clock, keys, window, network) and the
/// player's input at each frame, run-length coded and compressed. Played from its start it drives the very same
/// trip again, which its recorded end state checks.
/// </summary>
internal sealed class Replay
{
    public const string Extension = ".lnreplay";
    private static readonly byte[] Magic = "LNRP"u8.ToArray();
    /// <summary>
    /// Goes out as the fifth byte, uncompressed. Raise it whenever the order or type of a stored
    /// field changes, because FromBytes would otherwise read old files at the wrong offsets.
    /// </summary>
    private const byte Format = 1;
    /// <summary>A trip of hours is a few hundred KB at most; anything far larger is not a replay.</summary>
    public const long MaxFileBytes = 16 << 20;

    public string Version = "";
    /// <summary>
    /// Compared with ContentHash.Current before playing or continuing; Best also passes over
    /// replays whose value differs.
    /// </summary>
    public string Content = "";
    /// <summary>When it was recorded, for the file name and the list; never read by the trip itself.</summary>
    public string Date = "";
    public int From, To;
    public string FromName = "", ToName = "";
    public string Scene = "";
    public (uint, uint, uint, uint) Random;
    public TimeState Clock;
    public List<KeyValuePair<string, PrefValue>> Prefs = new();
    public string Keys = "";
    public int AdsMode;
    public bool AdsInitialized, AdsConsent, Banner;
    public int Quality;
    public int Device, DeviceChanges;
    public int Width, Height;
    public int Reach;

    /// <summary>The trip came back to the menu (finished or left); an open one can be continued.</summary>
    public bool Ended;
    /// <summary>Frames from the start until the finish panel showed; -1 when the trip was not finished.</summary>
    public int FinishFrame = -1;
    /// <summary>
    /// Means something only when FinishFrame is 0 or more; ReplayFolder tests that before it
    /// compares times.
    /// </summary>
    public float FinishSeconds;
    public TripEnd End;
    /// <summary>
    /// Bounds how many frames the tape reader plays. At 0 the player takes the trip's end as soon
    /// as it starts, and ReplayFolder does not offer the trip for continuing.
    /// </summary>
    public int Frames;
    public ByteTape Tape = new();

    public string TripName => $"{FromName} -> {ToName}";

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        ms.Write(Magic);
        ms.WriteByte(Format);
        // Both writers are disposed at the end of this block, which flushes the last compressed
        // bytes into ms. They leave ms open, and ToArray has to come after the block or the data
        // would lack its tail.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Version); w.Write(Content); w.Write(Date);
            w.Write(From); w.Write(To); w.Write(FromName); w.Write(ToName); w.Write(Scene);
            w.Write(Random.Item1); w.Write(Random.Item2); w.Write(Random.Item3); w.Write(Random.Item4);
            var c = Clock;
            w.Write(c.Delta); w.Write(c.UnscaledDelta); w.Write(c.Time); w.Write(c.Unscaled); w.Write(c.SceneStart);
            w.Write(c.Frame); w.Write(c.Scale); w.Write(c.Fixed); w.Write(c.Fps);
            w.Write(Prefs.Count);
            foreach (var (k, v) in Prefs)
            {
                w.Write(k);
                // The kind byte tells the reader which type follows: an Int entry is key, kind,
                // then four bytes. A null string is stored as "" and comes back as "".
                w.Write((byte)v.Kind);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.Write(v.Int); break;
                    case PrefKind.Float: w.Write(v.Float); break;
                    default: w.Write(v.String ?? ""); break;
                }
            }
            w.Write(Keys);
            w.Write(AdsMode); w.Write(AdsInitialized); w.Write(AdsConsent); w.Write(Banner);
            w.Write(Quality); w.Write(Device); w.Write(DeviceChanges); w.Write(Width); w.Write(Height); w.Write(Reach);
            w.Write(Ended); w.Write(FinishFrame); w.Write(FinishSeconds);
            var e = End;
            w.Write(e.Scene ?? ""); w.Write(e.X); w.Write(e.Y); w.Write(e.Z); w.Write(e.Heading);
            w.Write(e.Money); w.Write(e.Fuel); w.Write(e.Passengers); w.Write(e.Clock);
            w.Write(Frames);
            // The span is written as raw bytes with no length of its own, so the reader depends on
            // this count.
            w.Write(Tape.Length);
            w.Write(Tape.Span);
        }
        return ms.ToArray();
    }

    /// <summary>Reads a replay; <see cref="InvalidDataException"/> with the reason when the file is not a whole one.</summary>
    public static Replay FromBytes(byte[] bytes)
    {
        // Five bytes are the least that hold the magic and the format number, so the index in the
        // next check stays in range.
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("it is not a replay file");
        if (bytes[Magic.Length] != Format) throw new InvalidDataException($"it is in replay format {bytes[Magic.Length]}, this game reads format {Format}");
        try
        {
            using var ms = new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1);
            using var z = new DeflateStream(ms, CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            // Initializers run in the order written, so these reads must stay in the order ToBytes
            // writes; moving one shifts every value after it.
            var p = new Replay
            {
                Version = r.ReadString(),
                Content = r.ReadString(),
                Date = r.ReadString(),
                From = r.ReadInt32(),
                To = r.ReadInt32(),
                FromName = r.ReadString(),
                ToName = r.ReadString(),
                Scene = r.ReadString(),
                Random = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32()),
                Clock = new TimeState(r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            };
            int prefs = r.ReadInt32();
            // Checked before the loop, so a damaged count cannot drive it.
            if (prefs < 0 || prefs > 100_000) throw new InvalidDataException("its store is out of bounds");
            for (int i = 0; i < prefs; i++)
            {
                string key = r.ReadString();
                var kind = (PrefKind)r.ReadByte();
                var v = kind switch
                {
                    PrefKind.Int => new PrefValue(kind, r.ReadInt32(), 0, null),
                    PrefKind.Float => new PrefValue(kind, 0, r.ReadSingle(), null),
                    PrefKind.String => new PrefValue(kind, 0, 0, r.ReadString()),
                    _ => throw new InvalidDataException($"its store holds a value of unknown kind {(int)kind}"),
                };
                p.Prefs.Add(new(key, v));
            }
            p.Keys = r.ReadString();
            p.AdsMode = r.ReadInt32(); p.AdsInitialized = r.ReadBoolean(); p.AdsConsent = r.ReadBoolean(); p.Banner = r.ReadBoolean();
            p.Quality = r.ReadInt32(); p.Device = r.ReadInt32(); p.DeviceChanges = r.ReadInt32();
            p.Width = r.ReadInt32(); p.Height = r.ReadInt32(); p.Reach = r.ReadInt32();
            p.Ended = r.ReadBoolean(); p.FinishFrame = r.ReadInt32(); p.FinishSeconds = r.ReadSingle();
            p.End = new TripEnd(r.ReadString(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle());
            p.Frames = r.ReadInt32();
            int len = r.ReadInt32();
            // The limit applies to the unpacked tape, so it is eight times the file limit: 16 MiB
            // * 8 = 128 MiB.
            if (p.Frames < 0 || len < 0 || len > MaxFileBytes * 8) throw new InvalidDataException("its input stream is out of bounds");
            var tape = r.ReadBytes(len);
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
            // short tape shows only here.
            if (tape.Length != len) throw new InvalidDataException("it ends before its input stream does");
            p.Tape = new ByteTape(tape);
            return p;
        }
        catch (Exception ex) when (ex is not InvalidDataException && (ex is EndOfStreamException or IOException or DecoderFallbackException or FormatException))
        {
            // Gives callers one exception type for bad contents, with the cause kept inside; the
            // more exact messages thrown above pass through unchanged.
            throw new InvalidDataException("it is cut short or damaged", ex);
        }
    }

    public static Replay Load(string path)
    {
        var status = DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        // Kept apart from damage because ReplayVerify.Open reports a missing file with its own
        // line.
        if (status == DataFileStatus.Missing) throw new FileNotFoundException("there is no such file", path);
        if (status != DataFileStatus.Read) throw new InvalidDataException(problem);
        return FromBytes(bytes);
    }
}
