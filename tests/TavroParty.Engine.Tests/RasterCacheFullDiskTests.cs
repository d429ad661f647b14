using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

/// <summary>The art cache on a disk with no room: it leaves the space to the profile and says so once.</summary>
public class RasterCacheFullDiskTests
{
    private static string Circle(int i) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='20' height='20'><circle cx='10' cy='10' r='{1 + i % 9}' fill='#ff0000'/></svg>";

    [Theory]
    [InlineData("little free space")]
    [InlineData("the disk refuses a file")]
    public void The_cache_stops_writing_after_the_first_refusal_and_says_so_once(string disk)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        string folder = temp.Combine("cache");
        if (disk == "the disk refuses a file") File.WriteAllText(folder, "a file where the cache folder should be");
        var cache = new RasterCache(folder);
        if (disk == "little free space") cache.FreeSpace = _ => 10L << 20;

        for (int i = 0; i < 8; i++)
        {
            var image = cache.GetOrRasterize(Circle(i), 1f, "art/circle" + i + ".svg");
            Assert.Equal(20, image.Width);
        }

        Assert.True(cache.WritesStopped);
        // One line for the run, not one per picture.
        Assert.Single(log.Containing(folder), l => !l.Contains("leftover temporary", StringComparison.Ordinal));
        Assert.Single(log.Containing(folder + " stops writing for this run"));
        if (disk == "little free space") Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);
    }
}

/// <summary>Art that is missing or broken: a loud stand-in, logged once, never an exception.</summary>
public class MissingArtTests
{
    [Fact]
    public void Missing_art_is_a_visible_stand_in_logged_once()
    {
        using var log = new LogCapture();
        string path = "art/not-there-" + Guid.NewGuid().ToString("N") + ".svg";

        var first = TextureLibrary.Load(path);
        var again = TextureLibrary.LoadFit(path, 64, 64);

        foreach (var t in new[] { first, again })
        {
            Assert.True(TextureLibrary.IsStandIn(t));
            Assert.Equal((16, 16), (t.Width, t.Height));
        }
        // Opaque pink and plum, not see-through.
        Assert.Equal(new byte[] { 0xFF, 0x2F, 0xB4, 0xFF }, first.Pixels[..4]);
        Assert.Single(log.Containing(path));
    }
}
