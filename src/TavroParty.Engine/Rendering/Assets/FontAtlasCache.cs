using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Built font atlases kept on disk, keyed by a hash of the font file's bytes, the sizes, the characters and
/// <see cref="FormatVersion"/>, so a later launch reads its labels' glyphs instead of rendering them again and
/// a changed font never shows stale glyphs. A damaged file is ignored and built again; the first refused write
/// (a full disk, no permission) stops writing for the run. Safe to call from several threads.
/// </summary>
public sealed class FontAtlasCache
{
    /// <summary>Raise when atlas building or the file layout changes, so old cache files stop matching.</summary>
    public const int FormatVersion = 1;

    private static readonly byte[] magic = "TPFA"u8.ToArray();
    private volatile bool writesStopped;

    public FontAtlasCache(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>True once the disk refused a file or ran low: the rest of the run builds fonts without keeping them.</summary>
    public bool WritesStopped => writesStopped;

    /// <summary>Free bytes of the disk under the folder (replaceable by tests); null when unknown.</summary>
    public Func<string, long?> FreeSpace { get; set; } = Storage.DiskSpace.FreeBytes;

    /// <summary>The set of this font at these sizes and characters, read from disk when it was built before.</summary>
    public FontSet GetOrBuild(byte[] fontData, string fontName, IReadOnlyList<int> sizes, IReadOnlyList<int>? codepoints, Func<FontSet> build)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        ArgumentNullException.ThrowIfNull(build);
        var path = PathFor(fontData, sizes, codepoints);
        var cached = TryLoad(path, fontName, sizes.Count);
        if (cached != null) return cached;
        var set = build();
        if (!writesStopped) TryStore(path, set, fontName);
        return set;
    }

    /// <summary>Where the set for this font, sizes and characters lives (whether or not it exists yet).</summary>
    public string PathFor(byte[] fontData, IReadOnlyList<int> sizes, IReadOnlyList<int>? codepoints)
    {
        var key = new StringBuilder();
        key.Append('v').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        key.Append(Convert.ToHexStringLower(SHA256.HashData(fontData))).Append('\n');
        foreach (int size in sizes) key.Append(size.ToString(CultureInfo.InvariantCulture)).Append(',');
        key.Append('\n');
        if (codepoints == null) key.Append("default");
        else foreach (int cp in codepoints) key.Append(cp.ToString("X", CultureInfo.InvariantCulture)).Append(',');
        var name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString())));
        return Path.Combine(Folder, name + ".font");
    }

    private static FontSet? TryLoad(string path, string fontName, int expectedAtlases)
    {
        var refusal = Storage.DiskSpace.TryReadCacheFile(path, out var bytes);
        if (refusal != null) Log.Warning($"Font cache: {refusal} for '{fontName}'; building the font again.");
        if (bytes == null) return null;
        try
        {
            // Layout: magic, version, SHA-256 of the packed body, the deflated body.
            if (bytes.Length < magic.Length + 4 + 32 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic)
                || BitConverter.ToInt32(bytes, magic.Length) != FormatVersion)
                throw new InvalidDataException("not a font cache file of this version");
            int bodyStart = magic.Length + 4 + 32;
            var body = bytes.AsSpan(bodyStart);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(magic.Length + 4, 32)))
                throw new InvalidDataException("its contents do not match their checksum");
            using var input = new MemoryStream(bytes, bodyStart, bytes.Length - bodyStart);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var reader = new BinaryReader(inflate);
            int count = reader.ReadInt32();
            if (count != expectedAtlases) throw new InvalidDataException($"it holds {count} sizes, expected {expectedAtlases}");
            var atlases = new FontAtlas[count];
            for (int i = 0; i < count; i++) atlases[i] = FontAtlas.ReadFrom(reader, fontName);
            return new FontSet(atlases);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IOException)
        {
            Log.Warning($"Font cache: '{path}' for '{fontName}' is damaged ({e.Message}); building the font again and overwriting it.");
            return null;
        }
    }

    private void TryStore(string path, FontSet set, string fontName)
    {
        byte[] file;
        using (var packed = new MemoryStream())
        {
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            using (var writer = new BinaryWriter(deflate))
            {
                writer.Write(set.Atlases.Count);
                foreach (var atlas in set.Atlases) atlas.WriteTo(writer);
            }
            var body = packed.ToArray();
            file = new byte[magic.Length + 4 + 32 + body.Length];
            magic.CopyTo(file, 0);
            BitConverter.TryWriteBytes(file.AsSpan(magic.Length), FormatVersion);
            SHA256.HashData(body).CopyTo(file, magic.Length + 4);
            body.CopyTo(file, magic.Length + 4 + 32);
        }
        // Glyphs can always be rendered again, the player's profile cannot: the profile's writes come first.
        var refusal = Storage.DiskSpace.TryWriteCacheFile(Folder, path, file, FreeSpace);
        if (refusal != null) StopWriting($"{refusal} for '{fontName}'");
    }

    private void StopWriting(string reason)
    {
        if (writesStopped) return;
        writesStopped = true;
        Log.Warning($"Font cache: {reason}; the font cache in {Folder} stops writing for this run.");
    }
}
