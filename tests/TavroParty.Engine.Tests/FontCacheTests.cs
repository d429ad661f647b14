/*
 * Exercises the on-disk cache of built font atlases: a hit must give the same glyphs as a fresh
 * build, and a miss, a damaged file or a nearly full disk must still give a usable font. Load
 * passes GetOrBuild a callback that counts its runs, so the tests can tell a cached result (0)
 * from a build (1). AssertSameGlyphs then compares two sets. Each test works in its own
 * TempFolder, so no cache file carries over from another.
 */
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class FontCacheTests
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");
    private static readonly int[] Sizes = { 32, 48 };
    private static readonly int[] Characters = "AVToWa?ék".Select(c => (int)c).ToArray();

    private static (FontSet Set, int Builds) Load(FontAtlasCache cache, byte[] font)
    {
        int builds = 0;
        var set = cache.GetOrBuild(font, "Comfortaa", Sizes, Characters, () =>
        {
            builds++;
            return FontSet.FromData(font, "Comfortaa", Sizes, Characters);
        });
        return (set, builds);
    }

    /// <summary>
    /// Compares exactly, without tolerances, so metrics, kerning and pixels must survive the trip
    /// through the file unchanged.
    /// </summary>
    private static void AssertSameGlyphs(FontSet expected, FontSet actual)
    {
        Assert.Equal(expected.Atlases.Count, actual.Atlases.Count);
        for (int i = 0; i < expected.Atlases.Count; i++)
        {
            var a = expected.Atlases[i];
            var b = actual.Atlases[i];
            Assert.Equal(a.PixelSize, b.PixelSize);
            Assert.Equal((a.Ascent, a.Descent, a.LineHeight), (b.Ascent, b.Descent, b.LineHeight));
            foreach (int cp in Characters) Assert.Equal(a.GetGlyph(cp), b.GetGlyph(cp));
            Assert.Equal(a.HasGlyph('é'), b.HasGlyph('é'));
            Assert.Equal(a.GetKerning('A', 'V'), b.GetKerning('A', 'V'));
            Assert.Equal(a.Measure("AVToWa", 40), b.Measure("AVToWa", 40));
            Assert.Equal(a.Image.Rgba, b.Image.Rgba);
        }
    }

    [Fact]
    public void A_second_load_reads_the_cache_and_draws_the_same_glyphs()
    {
        using var temp = new TempFolder();
        var font = File.ReadAllBytes(FontPath);

        var (first, firstBuilds) = Load(new FontAtlasCache(temp.Path), font);
        // A new cache object on the same folder shares no instance state with the first, so a
        // build count of 0 means the file was read.
        var (second, secondBuilds) = Load(new FontAtlasCache(temp.Path), font);

        Assert.Equal(1, firstBuilds);
        Assert.Equal(0, secondBuilds);
        // Without kerning both sides would report the same value for A and V, and the kerning
        // comparison would prove nothing.
        Assert.True(first.Largest.HasKerning, "the test font should kern A and V");
        AssertSameGlyphs(first, second);
    }

    [Fact]
    public void A_changed_font_file_misses_the_cache()
    {
        using var temp = new TempFolder();
        var fontFile = temp.File("face.ttf");
        File.Copy(FontPath, fontFile);
        var cache = new FontAtlasCache(temp.Combine("cache"));

        FontSet.Build(fontFile, Sizes, Characters, cache);
        // Four zero bytes at the end alter the file's content but leave the font readable, so the
        // path derived from the bytes changes and the old entry stays beside the new one.
        File.AppendAllText(fontFile, "\0\0\0\0");
        var changed = FontSet.Build(fontFile, Sizes, Characters, cache);

        Assert.Equal(2, Directory.GetFiles(cache.Folder, "*.font").Length);
        Assert.NotEqual(cache.PathFor(File.ReadAllBytes(FontPath), Sizes, Characters), cache.PathFor(File.ReadAllBytes(fontFile), Sizes, Characters));
        Assert.NotEqual(cache.PathFor(File.ReadAllBytes(FontPath), Sizes, Characters), cache.PathFor(File.ReadAllBytes(FontPath), new[] { 32 }, Characters));
        Assert.True(changed.Pick(32).HasGlyph('A'));
    }

    public static TheoryData<string> Damage => new() { "empty", "cut short", "one byte flipped", "old version" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_rebuilt_not_a_crash(string damage)
    {
        using var temp = new TempFolder();
        var font = File.ReadAllBytes(FontPath);
        var cache = new FontAtlasCache(temp.Path);
        var (original, _) = Load(cache, font);
        var path = cache.PathFor(font, Sizes, Characters);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty": bytes = Array.Empty<byte>(); break;
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            // XOR with a non-zero mask changes the byte whatever it held; the index is two thirds
            // in, such as 600 of 900.
            case "one byte flipped": bytes[bytes.Length * 2 / 3] ^= 0x5A; break;
            case "old version": bytes[4] ^= 0x7F; break;
        }
        File.WriteAllBytes(path, bytes);

        var (rebuilt, builds) = Load(new FontAtlasCache(temp.Path), font);
        // A second load with no build shows that the rebuild replaced the damaged file.
        var (again, buildsAgain) = Load(new FontAtlasCache(temp.Path), font);

        Assert.Equal(1, builds);
        Assert.Equal(0, buildsAgain);
        AssertSameGlyphs(original, rebuilt);
        AssertSameGlyphs(original, again);
    }

    [Fact]
    public void A_nearly_full_disk_keeps_no_file_and_stops_writing()
    {
        using var temp = new TempFolder();
        var font = File.ReadAllBytes(FontPath);
        // Reports 1,048,576 as the free space, too little for the cache to write, whatever the
        // real disk holds.
        var cache = new FontAtlasCache(temp.Path) { FreeSpace = _ => 1L << 20 };

        var (set, builds) = Load(cache, font);

        Assert.Equal(1, builds);
        Assert.True(cache.WritesStopped);
        Assert.Empty(Directory.GetFiles(temp.Path));
        Assert.True(set.Pick(32).HasGlyph('A'));
    }
}
