using System.Buffers.Binary;

namespace TavroParty.Engine.Storage;

/// <summary>
/// Reads a store's write-ahead log without opening the store, to tell a log that is merely cut short (a
/// write the process never finished, which the store drops as it should) from one that is damaged: a
/// header that is not a log's, or a broken frame followed by more frames of the same log, whose changes
/// the store would otherwise drop without a word.
/// </summary>
internal static class WriteAheadLogCheck
{
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const int HeaderBytes = 32;
    private const int FrameHeaderBytes = 24;

    /// <summary>Null when the log is absent, empty or sound; otherwise why it is damaged.</summary>
    public static string? Problem(string walPath)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(walPath)) return null;
            bytes = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes.Length == 0) return null;
        if (bytes.Length < HeaderBytes) return $"the log is {bytes.Length} bytes, shorter than its header";

        var header = bytes.AsSpan(0, HeaderBytes);
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic != MagicLittleEndian && magic != MagicBigEndian) return "the log does not start with a log header";
        bool bigEndian = magic == MagicBigEndian;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return $"the log header names a page size of {pageSize}";
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        var (s0, s1) = Checksum(header[..24], 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..]))
            return "the log header's checksum does not match";

        int frameBytes = FrameHeaderBytes + (int)pageSize;
        int offset = HeaderBytes;
        bool broken = false;
        for (; offset + frameBytes <= bytes.Length; offset += frameBytes)
        {
            var frame = bytes.AsSpan(offset, frameBytes);
            bool ours = BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;
            if (broken)
            {
                // A frame of this log after the break: the break is in the middle, not at a cut-short end.
                if (ours) return $"frame {(offset - HeaderBytes) / frameBytes} of the log follows a damaged frame";
                continue;
            }
            if (!ours)
            {
                // Frames of an earlier, already checkpointed log: the current log ends here.
                broken = true;
                continue;
            }
            (s0, s1) = Checksum(frame[..8], s0, s1, bigEndian);
            (s0, s1) = Checksum(frame[FrameHeaderBytes..], s0, s1, bigEndian);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) broken = true;
        }
        return null;
    }

    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
        return (s0, s1);
    }
}
