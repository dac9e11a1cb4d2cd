/*
 * Checks that a stored livery path which cannot be decoded neither stops the driving scene from
 * starting nor goes unreported. A case writes a bad picture into a temporary folder, or names a
 * device or a folder, and stores its path in the CustomLiveryPath preference. The scene is then
 * built on a second thread under a time limit. Once it has started, the test reads the body's
 * horn, its paint and the engine log.
 */
using System.Buffers.Binary;
using Lintas.Engine;
using Lintas.Game.Bus;

namespace Lintas.Game.Tests.Bus;

/// <summary>A driving-scene bus whose stored livery picture is a file that would freeze or break a decoder.</summary>
public sealed class HostileLiveryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N"));

    public HostileLiveryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fuzz-files", name));

    /// <summary>A photo with a large EXIF block, cut short by a partial download inside that block.</summary>
    private static byte[] CutPhoto() => [0xFF, 0xD8, 0xFF, 0xE1, 0x40, 0x00, (byte)'E', (byte)'x', (byte)'i', (byte)'f'];

    /// <summary>The interlaced fixture with a text chunk after its picture data whose length lost its top bit.</summary>
    private static byte[] DamagedInterlaced()
    {
        var png = Fixture("interlaced.png");
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the step of
        // 12 plus the length, starting after the 8-byte signature. The loop has no end test:
        // without a tEXt chunk the slice runs past the array and throws.
        for (int pos = 8; ; pos += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos)))
            if (png.AsSpan(pos + 4, 4).SequenceEqual("tEXt"u8))
            {
                // Sets the top bit of the big-endian length, so 0x0000000A would read as
                // 0x8000000A, which is negative as a signed int.
                png[pos] |= 0x80;
                return png;
            }
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "cut photo", "it ends inside its header" },
        { "damaged interlaced", "it ends inside its header" },
        { "device", "it is a device, not a file" },
        { "folder", "it is a folder, not a file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_bus_starts_with_its_paint_and_sounds_and_one_warning_says_what_is_wrong(string kind, string reason)
    {
        Skip.If(kind == "device" && OperatingSystem.IsWindows());
        string path = kind switch
        {
            "device" => "/dev/zero",
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "pictures.png")).FullName,
            _ => Path.Combine(_dir, kind + (kind == "cut photo" ? ".jpg" : ".png")),
        };
        if (kind == "cut photo") File.WriteAllBytes(path, CutPhoto());
        if (kind == "damaged interlaced") File.WriteAllBytes(path, DamagedInterlaced());

        PanelFixture? f = null;
        // A decoder that hangs would hang the test run too, so the scene starts on its own thread;
        // a background thread cannot keep the process alive after the timeout.
        var start = new Thread(() => f = new PanelFixture(p => p.SetString("CustomLiveryPath", path))) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(20)), "the driving scene never finished starting");
        using var scene = f!;

        Assert.NotNull(scene.Body.hornAu);
        // The failed picture leaves the texture unset rather than falling back to Paint0.
        Assert.Null(scene.Body.busBody!.Material.GetTexture("_BaseMap"));
        Assert.DoesNotContain(scene.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        var warning = Assert.Single(scene.Engine.Log.Entries, e => e.Message.StartsWith("Custom livery", StringComparison.Ordinal));
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
    }
}
