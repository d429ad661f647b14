/*
 * Turns a WAVE stream into a mono float clip and writes a clip back as mono 16-bit PCM. Read
 * buffers the stream, checks the header and walks the chunks until it meets the data chunk, which
 * it hands to Decode with the values from the format chunk. Decode checks those values, then
 * scales and averages the channels. Write builds a fixed 44-byte header followed by the samples.
 * No state is kept between calls, and rejected input surfaces as the InvalidDataException that Bad
 * builds.
 */
using System.Buffers.Binary;

namespace TavroParty.Engine.Audio;

/// <summary>RIFF WAVE reading and 16-bit PCM writing for clips rendered once into the game's sound assets.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Reads from the stream's current position to its end and leaves the stream open. The where
    /// text only labels error messages, while name goes to the clip.
    /// </summary>
    public static AudioClip Read(Stream stream, string name, string where)
    {
        byte[] data;
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            data = copy.ToArray();
        }
        ReadOnlySpan<byte> file = data;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw Bad(where, "it does not start with a RIFF WAVE header");

        int channels = 0, sampleRate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int offset = 12;
        // Eight bytes are the chunk's tag and size, so the loop runs only while both can be read;
        // this also keeps Tag inside the file.
        while (offset + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4));
            int body = offset + 8;
            if (Tag(file, offset, "fmt "))
            {
                if (size < 16 || body + 16 > file.Length) throw Bad(where, "its format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14));
                // An extensible header keeps the real encoding in the first two bytes of its
                // sub-format field, 24 bytes into the chunk, so Decode sees plain 1 or 3.
                if (format == FormatExtensible)
                {
                    if (size < 40 || body + 26 > file.Length) throw Bad(where, "its extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24));
                }
                haveFormat = true;
            }
            else if (Tag(file, offset, "data"))
            {
                if (!haveFormat) throw Bad(where, "its data chunk comes before the format chunk");
                // The body never starts past the end of the file, so the subtraction cannot go
                // negative. Passing this check also makes the cast of size to int lossless.
                if (size > (uint)(file.Length - body)) throw Bad(where, $"its data chunk is truncated ({file.Length - body} of {size} bytes)");
                return Decode(file.Slice(body, (int)size), format, channels, sampleRate, bits, name, where);
            }
            // Chunks are padded to even length: a 5-byte body at offset 20 puts the next chunk at
            // 26. The sum is a long because a size near 4 GB would overflow an int and send the
            // walk backwards.
            long next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            offset = (int)next;
        }
        throw Bad(where, haveFormat ? "it has no data chunk" : "it has no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, ushort format, int channels, int sampleRate, int bits, string name, string where)
    {
        if (channels < 1 || channels > 8) throw Bad(where, $"it has {channels} channels");
        // A stored rate above int.MaxValue has turned negative in the cast, so the lower bound
        // rejects it too.
        if (sampleRate < 1000 || sampleRate > 384000) throw Bad(where, $"its sample rate is {sampleRate} Hz");
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && (bits == 8 || bits == 16 || bits == 24 || bits == 32)) && !(isFloat && bits == 32))
            throw Bad(where, $"its encoding (format {format}, {bits} bits) is not PCM 8/16/24/32-bit or 32-bit float");

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // ignored.
        int frames = pcm.Length / frameBytes;
        var samples = new float[frames];
        float channelScale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            int at = f * frameBytes;
            for (int c = 0; c < channels; c++, at += bytesPerSample)
            {
                // Each integer width is divided by half its range, giving -1 up to just below 1.
                // 8-bit samples are unsigned with silence at 128. The 24-bit shifts copy the sign
                // bit down: FF FF FF becomes -1, not 16777215. The float case must stay ahead of
                // the final one, since both are 32 bits wide.
                sum += bits switch
                {
                    8 => (pcm[at] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(at)) / 32768f,
                    24 => ((pcm[at] | (pcm[at + 1] << 8) | (pcm[at + 2] << 16)) << 8 >> 8) / 8388608f,
                    _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(pcm.Slice(at)),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(pcm.Slice(at)) / 2147483648f,
                };
            }
            float value = sum * channelScale;
            // A NaN or infinity in any one channel spoils the sum, so the whole frame becomes
            // silence.
            samples[f] = float.IsFinite(value) ? value : 0f;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        ReadOnlySpan<float> samples = clip.Samples;
        // Two bytes per sample; a clip too long for an int throws here, before anything reaches
        // the stream.
        int dataBytes = checked(samples.Length * 2);
        var header = new byte[44];
        Span<byte> h = header;
        WriteTag(h, 0, "RIFF");
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data: 100
        // samples give 236.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), (uint)(36 + dataBytes));
        WriteTag(h, 8, "WAVE");
        WriteTag(h, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), 16);
        WriteTag(h, 36, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), (uint)dataBytes);
        stream.Write(header);

        var body = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Clamp lets NaN through and its cast to int has no useful value, so non-finite
            // samples are zeroed first.
            if (!float.IsFinite(s)) s = 0;
            // The same scale as reading (÷ 32768), so a save and load changes no sample by more than half a step.
            int v = Math.Clamp((int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32768f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), (short)v);
        }
        stream.Write(body);
        if ((dataBytes & 1) != 0) stream.WriteByte(0);
    }

    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];

    private static void WriteTag(Span<byte> data, int at, string tag)
    {
        for (int i = 0; i < 4; i++) data[at + i] = (byte)tag[i];
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Bad(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private static InvalidDataException Bad(string where, string why) =>
        new($"Sound file {where} could not be read: {why}.");
}
