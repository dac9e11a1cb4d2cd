/*
 * Feeds the custom livery loader pictures of awkward sizes and watches the garage buses and the
 * log. The PNG files are built here by hand, so that a header can claim a size the pixel data does
 * not have. Each test writes a file, stores its path in the prefs and runs a frame or two, after
 * which the bus either wears the picture or keeps its paint with one warning logged.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Menu;

namespace Lintas.Content.Tests.Menu;

/// <summary>The player's picture as it may really be: a camera photo, a lying header, a file far too big.</summary>
public class LiveryLimitTests
{
    /// <summary>A one-colour PNG; <paramref name="claimW"/> × <paramref name="claimH"/> in the header when given
    /// (a file that lies about its size carries only a few rows).</summary>
    private static byte[] Png(int w, int h, byte r, byte g, byte b, int claimW = 0, int claimH = 0)
    {
        using var raw = new MemoryStream();
        // A PNG row starts with a filter byte, left at 0 for no filter, followed by four bytes per
        // pixel.
        var row = new byte[1 + w * 4];
        for (int x = 0; x < w; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
        // The compressor must be disposed before raw is read, as that writes the end of the
        // stream; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++) z.Write(row);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // The three bytes after the colour type stay 0: standard compression, standard filtering
        // and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, claimW > 0 ? claimW : w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), claimH > 0 ? claimH : h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. IHDR has
    /// 13 bytes of data, so its body is 17 bytes and the whole chunk 4 + 17 + 4 = 25.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(body));
        s.Write(n);
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, worked out bit by bit: it starts with all bits set and is
    /// inverted at the end. A decoder may reject a chunk whose checksum is wrong.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void A_large_photo_is_scaled_down_to_what_the_bus_shows_and_keeps_its_colour_and_shape()
    {
        using var f = new MenuFixture();
        var path = Path.Combine(f.Dir, "photo.png");
        File.WriteAllBytes(path, Png(3000, 1500, 200, 40, 10));
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        f.Host.RunFrames(1);
        var tex = f.Menu.busLivHome[0]!.busBody!.Material.MainTexture!;
        // The picture is twice as wide as it is high, so the long side comes down to the limit and
        // the other to half of it.
        Assert.Equal((CustomLiveryLoader.MaxShownSide, CustomLiveryLoader.MaxShownSide / 2), (tex.Width, tex.Height));
        var c = tex.GetPixel(tex.Width / 2, tex.Height / 2);
        Assert.Equal((200, 40, 10), ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)));
    }

    [Theory]
    [InlineData(20000, 100, "20000 × 100 pixels")]
    [InlineData(9000, 9000, "9000 × 9000 pixels")]
    public void A_picture_too_large_to_show_is_refused_before_it_is_decoded(int w, int h, string size)
    {
        using var f = new MenuFixture();
        var path = Path.Combine(f.Dir, "huge.png");
        // The file holds only 4 × 4 pixels, so the size in the warning can only come from the
        // header.
        File.WriteAllBytes(path, Png(4, 4, 1, 2, 3, w, h));
        var bus0 = f.Menu.busLivHome[0]!;
        var before = bus0.busBody!.Material.MainTexture;
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        f.Host.RunFrames(2);
        Assert.Same(before, bus0.busBody.Material.MainTexture);
        // Two frames have run, yet exactly one warning is allowed.
        var warning = Assert.Single(f.Host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal($"{CustomLiveryLoader.TooLargeMessage}{path} ({size})", warning.Message);
    }

    [Fact]
    public void A_file_far_larger_than_any_livery_is_not_read()
    {
        using var f = new MenuFixture();
        var path = Path.Combine(f.Dir, "disk image.png");
        // SetLength makes the file one byte longer than the limit without writing any content.
        using (var fs = File.Create(path)) fs.SetLength(CustomLiveryLoader.MaxFileBytes + 1);
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        f.Host.RunFrames(2);
        var warning = Assert.Single(f.Host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("more than the 64 MB", warning.Message);
        Assert.EndsWith(path, warning.Message);
    }

    [Fact]
    public void The_five_garage_buses_share_one_copy_of_the_picture_and_a_changed_file_is_read_again()
    {
        using var f = new MenuFixture();
        var path = Path.Combine(f.Dir, "mine.png");
        File.WriteAllBytes(path, Png(64, 32, 10, 200, 10));
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        f.Host.RunFrames(1);
        var first = f.Menu.busLivHome[0]!.busBody!.Material.MainTexture!;
        // Each click on Next shows one more bus. Assert.Same asks for the very same texture
        // object, so a second copy with equal pixels would fail.
        for (int i = 1; i < f.Menu.busLivHome.Length; i++)
        {
            f.Click(f.Menu.nextBtn);
            f.Host.RunFrames(1);
            Assert.Same(first, f.Menu.busLivHome[i]!.busBody!.Material.MainTexture);
        }
        Assert.Equal(5, f.Menu.busLivHome.Length);

        // The player saves a new picture under the same name: the next bus that looks sees it.
        File.WriteAllBytes(path, Png(32, 32, 10, 10, 200));
        // The time is moved on by five seconds because two quick writes can end up with the same
        // time stamp, and the change could then go unseen.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(5));
        // Clearing the path for a frame makes the bus let go of the old picture, so that setting
        // the same path again counts as a change.
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, "");
        f.Host.RunFrames(1);
        f.Prefs.SetString(PrefKeys.CustomLiveryPath, path);
        f.Host.RunFrames(1);
        // Bus 4 is the one on show after four clicks. Its width tells the new picture, 32, from
        // the old one, 64.
        Assert.Equal(32, f.Menu.busLivHome[4]!.busBody!.Material.MainTexture!.Width);
    }
}
