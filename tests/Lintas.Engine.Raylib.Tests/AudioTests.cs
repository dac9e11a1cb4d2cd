/*
 * Checks how sound bytes become an AudioClip and how AudioSource components keep time when there
 * is no sound device. The decoder tests build small WAV files in memory with Wav, or hand over
 * damaged bytes, and expect a failure to come back as null with a log entry instead of an
 * exception. The playback test boots a scene in a HeadlessHost and steps its time by hand, so it
 * checks the state of the sources, not anything heard.
 */
using System.Text;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Engine.Raylib.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// Builds a whole WAV file around the given samples. claimedDataSize changes only the size
    /// written in the data chunk's header, so a test can announce more bytes than really follow.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] pcm, int? claimedDataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + pcm.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // The size field says 3 although four bytes follow, because RIFF pads an odd chunk without
        // counting the pad. A reader that skipped only 3 bytes would look for "fmt " one byte too
        // early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd-sized chunk with its pad byte
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 22050 Hz, two channels and 16 bits give 88200
        // and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(claimedDataSize ?? pcm.Length);
        w.Write(pcm);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Each row is one stereo frame holding +0.5 and -0.5. Signed 16-bit 0x4000 is 16384 / 32768 =
    /// 0.5; 8-bit samples are unsigned around 128, so 192 gives 64 / 128 = 0.5; 24-bit 0x400000 is
    /// half of 0x800000. Format 3 holds floats, and 0x3F000000 is 0.5 as it stands.
    /// </summary>
    [Theory]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(1, 8, new byte[] { 192, 64 }, 0.5f, -0.5f)]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0xBF }, 0.5f, -0.5f)]
    public void Wav_samples_decode_to_the_right_values_in_every_bit_depth(int format, int bits, byte[] pcm, float first, float second)
    {
        var clip = AudioDecoder.Decode(Wav(format, 2, 22050, bits, pcm), "beep");
        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip!.Channels, clip.SampleRate));
        Assert.Equal([first, second], clip.Samples);
    }

    [Fact]
    public void A_wav_whose_data_is_cut_short_keeps_the_whole_frames_it_has()
    {
        var pcm = new byte[] { 0, 0x40, 0, 0x40, 0, 0x40 }; // three mono 16-bit samples
        var clip = AudioDecoder.Decode(Wav(1, 2, 8000, 16, pcm, claimedDataSize: 4000), "cut");
        Assert.NotNull(clip);
        Assert.Equal(2, clip!.Samples.Length); // one stereo frame; the half frame is dropped
    }

    /// <summary>
    /// In order: too few bytes for any header, an Ogg signature followed by junk, an ID3 tag that
    /// announces 10 bytes but has four, and a WAV whose data chunk comes with no "fmt " chunk to
    /// describe it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0, 0, 9, 9, 9, 9, 9, 9, 9, 9 })]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 10, 1, 2, 3, 4 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 4, 0, 0, 0, 1, 2, 3, 4 })]
    public void Damaged_or_unknown_sound_bytes_give_no_clip_and_a_warning(byte[] data)
    {
        var log = new EngineLog();
        Assert.Null(AudioDecoder.Decode(data, "bad", log));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Missing_sound_file_gives_no_clip_and_a_warning()
    {
        var log = new EngineLog();
        Assert.Null(AudioDecoder.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".mp3"), log));
        Assert.True(log.Contains("missing"));
    }

    [Fact]
    public void Without_a_sound_device_sources_still_play_loop_and_stop_on_time()
    {
        using var host = new HeadlessHost();
        var clip = new AudioClip("tone", new float[8000], 16000); // half a second
        host.Engine.Scenes.Register("a", _ =>
        {
            var go = new GameObject("speaker");
            go.AddComponent<AudioSource>().Clip = clip;
            var loop = new GameObject("engine").AddComponent<AudioSource>();
            loop.Clip = clip;
            loop.Loop = true;
        });
        host.Boot("a");
        Assert.Same(NullAudioOutput.Instance, host.Engine.Audio);
        var once = host.Scene!.Find("speaker")!.GetComponent<AudioSource>()!;
        var looped = host.Scene.Find("engine")!.GetComponent<AudioSource>()!;
        host.RunFrames(1);
        once.Play();
        looped.Play();
        once.PlayOneShot(clip);
        once.PlayOneShot(clip);
        host.RunSeconds(0.25f);
        Assert.True(once.IsPlaying);
        Assert.Equal(2, once.OneShotCount);
        // 0.6 s have now passed, more than the clip's 0.5 s: the plain source and both one-shots
        // have ended, while the looping one has wrapped to about 0.1 s.
        host.RunSeconds(0.35f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.OneShotCount);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.PlaybackTime, 0f, 0.5f);
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }
}
