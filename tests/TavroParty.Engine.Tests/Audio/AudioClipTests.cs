/*
 * Checks reading and writing of WAV files by AudioClip: round trips through SaveWav and WriteWav,
 * and loads of files put together byte by byte in Wav, which test the reader without relying on
 * the writer. xUnit makes a new instance for each test case, so the constructor and Dispose give
 * each case its own temporary folder and remove it afterwards. Faulty input is expected to fail
 * with a message that names the path and the reason.
 */
using System.Buffers.Binary;
using TavroParty.Engine.Audio;

namespace TavroParty.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases that run at the same time from sharing files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tp-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A WAV file from its pieces: extra chunks go before "fmt " to check they are skipped.</summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, byte[]? extraChunk = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size depends on the finished length, so zero fills its four bytes until it is
        // written in at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk != null)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk.Length);
            w.Write(extraChunk);
            // RIFF chunks start at even offsets. The pad byte isn't counted in the chunk length,
            // so a reader has to skip it separately.
            if (extraChunk.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("fmt "u8);
        // Counts the 16 bytes from the format tag to the bit depth.
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, followed by bytes per frame: 16-bit stereo at 22050 Hz gives 88200 and
        // 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size leaves out the "RIFF" tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void A_synth_clip_survives_a_save_and_load_as_16_bit_wav()
    {
        var synth = new Synth(5);
        var original = synth.ToClip("zap", synth.Glide(Instrument.Lead, 900, 300, 0.3));
        // The "sounds" folder doesn't exist yet, so saving has to create it.
        string path = Path.Combine(folder, "sounds", "zap.wav");

        original.SaveWav(path);
        var loaded = AudioClip.LoadWav(path);

        Assert.Equal("zap", loaded.Name);
        Assert.Equal(original.SampleRate, loaded.SampleRate);
        Assert.Equal(original.FrameCount, loaded.FrameCount);
        // Rounding to 16 bits may move a sample by half a step of 1/32768; the extra 1e-7 allows
        // for float error.
        for (int i = 0; i < original.FrameCount; i++)
            Assert.True(MathF.Abs(original.Samples[i] - loaded.Samples[i]) <= 0.5f / 32768f + 1e-7f, $"frame {i}: {original.Samples[i]} became {loaded.Samples[i]}");
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Saving_clips_samples_beyond_full_scale()
    {
        // The highest 16-bit value is 32767, so 1.5 comes back as 32767/32768, while -3 reaches
        // exactly -1. NaN must become silence.
        var clip = new AudioClip("loud", new[] { 1.5f, -3f, float.NaN });
        using var ms = new MemoryStream();
        clip.WriteWav(ms);
        ms.Position = 0;

        var back = AudioClip.ReadWav(ms, "loud");

        Assert.Equal(32767f / 32768f, back.Samples[0]);
        Assert.Equal(-1f, back.Samples[1]);
        Assert.Equal(0f, back.Samples[2]);
    }

    [Fact]
    public void Stereo_files_are_mixed_to_mono_and_unknown_chunks_skipped()
    {
        // Two stereo frames, left then right: (0.5, 0) averages to 0.25 and (-1, -1) stays -1. The
        // three-byte extra chunk also needs a pad byte, so a reader that ignores padding would
        // miss "fmt ".
        var data = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), 0);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), -32768);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(6), -32768);
        var bytes = Wav(1, 2, 22050, 16, data, extraChunk: new byte[] { 1, 2, 3 });

        var clip = AudioClip.ReadWav(new MemoryStream(bytes), "st");

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(new[] { 0.25f, -1f }, clip.Samples.ToArray());
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. 8-bit samples are unsigned around 128, so 0 is
    /// -1 and 255 is 127/128. The 24-bit samples are signed and little-endian: 00 00 80 is
    /// -8388608, which gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 8388607f / 8388608f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBF }, new[] { 0.5f, -1f })]
    public void Other_pcm_depths_and_float_files_load(int format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.ReadWav(new MemoryStream(Wav((ushort)format, 1, 44100, (ushort)bits, data)), "x");
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        string path = Path.Combine(folder, "nope.wav");
        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.LoadWav(path));
        Assert.Contains(path, e.Message);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = Wav(1, 1, 44100, 16, new byte[8]);
        // The data chunk still declares 8 bytes but only 4 are left.
        var truncated = good[..^4];
        var twelveBit = Wav(1, 1, 44100, 12, new byte[8]);
        // 36 bytes are the 12-byte RIFF header and the 24-byte "fmt " chunk. The size is corrected
        // below so that the absent data chunk is the only fault.
        var noData = good[..36];
        BinaryPrimitives.WriteInt32LittleEndian(noData.AsSpan(4), noData.Length - 8);
        return new TheoryData<string, byte[]>
        {
            { "RIFF WAVE header", Array.Empty<byte>() },
            { "RIFF WAVE header", "RIFF\0\0\0\0WAVX"u8.ToArray() },
            { "truncated", truncated },
            { "12 bits", twelveBit },
            { "no data chunk", noData },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_usable_wav_is_reported_with_its_path_and_reason(string reason, byte[] bytes)
    {
        string path = Path.Combine(folder, "bad.wav");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));

        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
