/*
 * Checks that decoding a damaged or hostile file ends with a null result and a readable reason.
 * BoundedDecode.Run hands a decoder its input and a time limit; the tests pass decoders that
 * throw, loop or dawdle, and each must end in its own message. GuardedInput is also tried alone
 * for seeks beyond either end. The last test goes through Texture2D.Decode with a PNG built here
 * by PngBomb and Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Decoding;

/// <summary>What a picture or sound library may do with a hostile file, and what the game makes of it.</summary>
public class BoundedDecodeTests
{
    /// <summary>
    /// The content does not matter, as the decoders below misbehave by themselves; only the length
    /// of 1000 is used.
    /// </summary>
    private static readonly byte[] Bytes = new byte[1000];

    /// <summary>
    /// Pairs an exception type with the start of its reason: running out of memory gets a message
    /// of its own, the others are named as damage.
    /// </summary>
    public static TheoryData<string, string> Throwers => new()
    {
        { nameof(NullReferenceException), "it is damaged: NullReferenceException" },
        { nameof(IOException), "it is damaged: IOException" },
        { nameof(OutOfMemoryException), "it needs more memory than the game can give it" },
    };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void Whatever_a_library_throws_becomes_a_reason(string type, string reason)
    {
        var result = BoundedDecode.Run<object>(Bytes, TimeSpan.FromSeconds(5), _ => throw (type switch
        {
            nameof(NullReferenceException) => new NullReferenceException(),
            nameof(IOException) => new IOException("An attempt was made to move the position before the beginning"),
            _ => (Exception)new OutOfMemoryException(),
        }), out var problem);
        Assert.Null(result);
        Assert.StartsWith(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reader_that_goes_round_in_circles_is_stopped_by_the_bytes_it_asks_for()
    {
        // A length that points back: the reader reads the same bytes again and again.
        var result = BoundedDecode.Run<object>(Bytes, TimeSpan.FromSeconds(30), input =>
        {
            // Each round reads one byte and steps back over it, so the end is never reached. The
            // loop has no exit, so only an exception from the input can stop it, long before the
            // 30 second limit.
            while (true)
            {
                input.ReadByte();
                input.Seek(-1, SeekOrigin.Current);
            }
        }, out var problem);
        Assert.Null(result);
        Assert.Equal("it leads the reader round in circles", problem);
    }

    [Fact]
    public void A_skip_past_the_end_lands_on_the_end_where_the_reader_sees_it()
    {
        var input = new GuardedInput(Bytes);
        input.Seek(int.MaxValue, SeekOrigin.Current);
        // The position is held at 1000, so the next read reports the end of the data.
        Assert.Equal(input.Length, input.Position);
        Assert.Equal(-1, input.ReadByte());
        input.Seek(-5000, SeekOrigin.Current);
        // 1000 less 5000 would be negative and is held at 0, where a plain MemoryStream would
        // throw.
        Assert.Equal(0, input.Position);
    }

    [Fact]
    public void A_decode_still_running_at_the_limit_is_given_up_and_stops_at_its_next_read()
    {
        using var stopped = new ManualResetEventSlim();
        var result = BoundedDecode.Run<object>(Bytes, TimeSpan.FromMilliseconds(200), input =>
        {
            try
            {
                // Slow enough that only the limit ends it.
                while (true)
                {
                    // At most about 40 reads fit into 200 milliseconds, too few to be stopped for
                    // the number of bytes instead.
                    Thread.Sleep(5);
                    input.Position = 0;
                    input.ReadByte();
                }
            }
            finally
            {
                // Reached only when an access to the input throws, which is how an abandoned
                // decode learns that it should stop.
                stopped.Set();
            }
        }, out var problem);
        Assert.Null(result);
        Assert.Equal("it took too long to read", problem);
        // Run may return before the decoder has noticed, so the test waits for its finally block.
        Assert.True(stopped.Wait(TimeSpan.FromSeconds(5)), "the abandoned decode kept running");
    }

    /// <summary>A 1 × 1 PNG whose compressed data unpacks to <paramref name="unpacked"/> bytes.</summary>
    private static byte[] PngBomb(int unpacked)
    {
        using var raw = new MemoryStream();
        // The inner block must close before raw is read, because closing writes the last
        // compressed bytes; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Writes blocks of 1 MiB and a shorter last one: 5 bytes take one write, 64 MiB take
            // 64.
            for (int left = unpacked; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 1);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 1);
        // Bit depth 8 and colour type 6 mean four bytes per pixel, so with the row's filter byte a
        // 1 × 1 picture needs exactly 5 bytes.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The picture library does not check chunk sums, so none are written.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // Four bytes of big-endian length, then four letters of type. The length covers the data
        // alone, so IHDR states 13.
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        s.Write(new byte[4]);
    }

    [Fact]
    public void A_picture_whose_data_unpacks_to_far_more_than_its_size_needs_is_refused_unpacked()
    {
        Assert.NotNull(Texture2D.Decode(PngBomb(5), "fine", out _));
        var bomb = PngBomb(64 << 20);
        // The file itself is small, so its size gives no hint of the 64 MiB inside.
        Assert.True(bomb.Length < 200_000);
        Assert.Null(Texture2D.Decode(bomb, "bomb", out var problem));
        Assert.Equal("its picture data unpacks to far more than its size needs", problem);
    }
}
