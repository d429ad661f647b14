/*
 * Checks the way from SVG text to pixels and back from disk. SvgRasterizer is tested first for
 * scaling, straight alpha, errors and threads, then ImageData for its PNG round trip. The
 * RasterCache tests put a CountingRasterizer behind the cache, so its call count tells a real
 * rasterisation from a hit in memory or on disk; a new RasterCache over the same folder has no
 * memory of earlier images and must go to disk. The AssetLibrary tests then read files by relative
 * path and load SVGs through such a cache.
 */
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class SvgTests
{
    // 20 × 10 so that a swapped width and height shows; the circle sits in the middle.
    private const string RedCircle =
        "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>" +
        "<circle cx='10' cy='5' r='4' fill='#ff0000'/></svg>";

    private const string HalfBlueSquare =
        "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'>" +
        "<rect width='8' height='8' fill='#0000ff' fill-opacity='0.5'/></svg>";

    [Fact]
    public void Red_circle_at_scale_two_is_red_in_the_middle_and_clear_in_the_corners()
    {
        var image = SvgRasterizer.Shared.Rasterize(RedCircle, 2f);

        Assert.Equal(40, image.Width);
        Assert.Equal(20, image.Height);
        Assert.Equal(40 * 20 * 4, image.Rgba.Length);
        // At scale 2 this pixel lies at (10, 5) in SVG units, the centre of the circle.
        Assert.Equal(new Rgba32(255, 0, 0, 255), image.GetPixel(20, 10));
        Assert.Equal(0, image.GetPixel(0, 0).A);
        Assert.Equal(0, image.GetPixel(39, 19).A);
        // Left of the circle (x = 6 in SVG units is outside r = 4 around x = 10).
        Assert.Equal(0, image.GetPixel(8, 10).A);
    }

    [Fact]
    public void Pixels_are_unpremultiplied()
    {
        var pixel = SvgRasterizer.Shared.Rasterize(HalfBlueSquare, 1f).GetPixel(4, 4);

        // Half opacity is 127.5 of 255, so a little rounding is allowed. Blue must still be the
        // full 255; with premultiplied pixels it would be about 128.
        Assert.InRange(pixel.A, 126, 129);
        Assert.Equal(255, pixel.B);
        Assert.Equal(0, pixel.R);
    }

    [Fact]
    public void Fit_keeps_the_aspect_and_centres_the_art()
    {
        // The box allows a scale of 40 / 20 = 2 across and 40 / 10 = 4 down. The smaller one wins,
        // so the art is 40 × 20 with 10 clear rows above and below.
        var image = SvgRasterizer.Shared.Rasterize(RedCircle, 40, 40);

        Assert.Equal((40, 40), (image.Width, image.Height));
        // Scaled by 2 and moved down 10 px: the circle spans y 12..28 at x = 20.
        Assert.Equal(new Rgba32(255, 0, 0, 255), image.GetPixel(20, 20));
        Assert.Equal(0, image.GetPixel(20, 5).A);
        Assert.Equal(0, image.GetPixel(20, 35).A);
    }

    [Theory]
    [InlineData("this is not markup")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'")]
    [InlineData("<html><body/></html>")]
    [InlineData("")]
    public void Bad_svg_throws_an_asset_error_naming_the_asset(string svg)
    {
        // Whatever is wrong with the markup, callers get the one exception type with the asset's
        // name, and not an error of the parser.
        var error = Assert.Throws<AssetException>(() => SvgRasterizer.Shared.Rasterize(svg, 1f, "art/broken.svg"));

        Assert.Equal("art/broken.svg", error.AssetName);
        Assert.Contains("art/broken.svg", error.Message);
    }

    /// <summary>
    /// The last case is a valid number but too large: 20 × 10 at scale 1000 is 20000 × 10000
    /// pixels, or 800 million bytes at four bytes each.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1000f)]
    public void Unusable_scales_are_refused_before_allocating(float scale)
    {
        var error = Record.Exception(() => SvgRasterizer.Shared.Rasterize(RedCircle, scale, "art/circle.svg"));

        // Either exception type will do; the last argument is only the text shown when the
        // assertion fails.
        Assert.True(error is ArgumentOutOfRangeException or AssetException, error?.GetType().Name ?? "no exception");
        Assert.Contains("art/circle.svg", error!.Message);
    }

    [Fact]
    public void Rasterising_on_many_threads_gives_the_same_pixels()
    {
        var expected = SvgRasterizer.Shared.Rasterize(RedCircle, 3f).Rgba;
        var results = new byte[16][];

        // The threads share one rasterizer, but each writes only its own slot of results, so the
        // test needs no lock.
        Parallel.For(0, results.Length, i => results[i] = SvgRasterizer.Shared.Rasterize(RedCircle, 3f).Rgba);

        foreach (var result in results) Assert.Equal(expected, result);
    }

    [Fact]
    public void Png_round_trip_keeps_translucent_pixels_exact()
    {
        using var temp = new TempFolder();
        var image = new ImageData(3, 2);
        image.SetPixel(0, 0, new Rgba32(10, 200, 30, 255));
        // Alpha 1 is the hardest case: premultiplied, a red of 250 would be stored as 1 and come
        // back as 255. An exact match therefore needs straight alpha all the way.
        image.SetPixel(1, 0, new Rgba32(250, 3, 77, 1));
        image.SetPixel(2, 1, new Rgba32(17, 99, 180, 128));
        // TempFolder.Combine only joins paths, so SavePng has to create the shots folder itself.
        var path = temp.Combine("shots/one.png");

        image.SavePng(path);
        var loaded = ImageData.LoadPng(path);

        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(image.Rgba, loaded.Rgba);
    }

    [Fact]
    public void Loading_a_file_that_is_no_png_names_the_file()
    {
        using var temp = new TempFolder();
        var path = temp.Combine("fake.png");
        File.WriteAllText(path, "hello");

        var error = Assert.Throws<AssetException>(() => ImageData.LoadPng(path));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Cold_miss_writes_the_disk_cache_and_a_later_run_reads_it_without_rasterising()
    {
        using var temp = new TempFolder();
        var counter = new CountingRasterizer();
        var first = new RasterCache(temp.Path, counter);

        var cold = first.GetOrRasterize(RedCircle, 2f, "art/circle.svg");
        var memoryHit = first.GetOrRasterize(RedCircle, 2f, "art/circle.svg");

        Assert.Equal(1, counter.Calls);
        // A hit in memory hands out the same instance, so callers share its pixels.
        Assert.Same(cold, memoryHit);
        Assert.True(File.Exists(first.PathFor(RedCircle, 2f)));
        // No temporary file may stay behind beside the finished one.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));

        // A new cache over the same folder stands for the next launch.
        var second = new RasterCache(temp.Path, counter);
        var warm = second.GetOrRasterize(RedCircle, 2f, "art/circle.svg");

        // The count is still 1, so the second cache took its image from disk.
        Assert.Equal(1, counter.Calls);
        Assert.Equal((cold.Width, cold.Height), (warm.Width, warm.Height));
        Assert.Equal(cold.Rgba, warm.Rgba);
    }

    [Fact]
    public void A_painted_picture_is_kept_on_disk_under_its_content_and_painted_again_when_that_changes()
    {
        using var temp = new TempFolder();
        int paints = 0;
        ImageData Paint(byte shade)
        {
            // Counts the pictures that were really painted; a call answered from disk never gets
            // here.
            paints++;
            var rgba = new byte[4 * 4 * 4];
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (shade, 20, 30, 200);
            return new ImageData(4, 4, rgba);
        }
        var first = new RasterCache(temp.Path).GetOrPaint("art v1\nthumb-7", 4, 4, () => Paint(10));
        // The next launch reads it back; art that changed paints (and keeps) a new one.
        var again = new RasterCache(temp.Path).GetOrPaint("art v1\nthumb-7", 4, 4, () => Paint(99));
        var changed = new RasterCache(temp.Path).GetOrPaint("art v2\nthumb-7", 4, 4, () => Paint(50));
        // Only shades 10 and 50 are painted. The call offering 99 finds the stored picture, so its
        // result equals the first one.
        Assert.Equal(2, paints);
        Assert.Equal(first.Rgba, again.Rgba);
        Assert.Equal(50, changed.Rgba[0]);
        // The picture stored under the old content is not removed when the content changes.
        Assert.Equal(2, Directory.GetFiles(temp.Path, "*.png").Length);
    }

    [Fact]
    public void Threads_missing_the_same_art_at_once_all_get_it_and_leave_one_file()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.Path);
        var results = new ImageData[12];

        Parallel.For(0, results.Length, i => results[i] = cache.GetOrRasterize(RedCircle, 3f, "art/circle.svg"));

        // The threads may rasterise more than once between them; what counts is that they all get
        // equal pixels.
        foreach (var image in results) Assert.Equal(results[0].Rgba, image.Rgba);
        // Looks at all files and not only PNGs, so a leftover temporary file would fail here too.
        Assert.Single(Directory.GetFiles(temp.Path));
        Assert.Equal(results[0].Rgba, ImageData.LoadPng(cache.PathFor(RedCircle, 3f)).Rgba);
    }

    [Fact]
    public void Size_and_content_are_part_of_the_key()
    {
        using var temp = new TempFolder();
        var counter = new CountingRasterizer();
        var cache = new RasterCache(temp.Path, counter);
        string edited = RedCircle.Replace("#ff0000", "#00ff00");

        cache.GetOrRasterize(RedCircle, 1f);
        cache.GetOrRasterize(RedCircle, 2f);
        // This gives the same 40 × 20 pixels as scale 2, yet a request by box has its own key, so
        // it counts as another rasterisation and another file.
        cache.GetOrRasterize(RedCircle, 40, 20);
        var green = cache.GetOrRasterize(edited, 1f);

        Assert.Equal(4, counter.Calls);
        Assert.Equal(4, Directory.GetFiles(temp.Path, "*.png").Length);
        Assert.Equal(255, green.GetPixel(10, 5).G);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("wrong-size")]
    public void Corrupt_cache_file_is_rasterised_again_overwritten_and_logged(string damage)
    {
        using var temp = new TempFolder();
        var counter = new CountingRasterizer();
        // The path follows from content and size alone, so the damaged file can be put in place
        // before any cache has stored the image.
        var path = new RasterCache(temp.Path).PathFor(RedCircle, 40, 20);
        var good = SvgRasterizer.Shared.Rasterize(RedCircle, 40, 20);
        byte[] bytes = damage switch
        {
            "garbage" => "definitely not a png"u8.ToArray(),
            "truncated" => good.EncodePng()[..40],
            "empty" => [],
            _ => new ImageData(5, 5).EncodePng(),
        };
        File.WriteAllBytes(path, bytes);
        var warnings = new List<string>();
        // The sink also receives lines logged by tests on other threads, hence the lock; the check
        // below looks for this test's own path.
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        Log.AddSink(sink);
        try
        {
            var image = new RasterCache(temp.Path, counter).GetOrRasterize(RedCircle, 40, 20, "art/circle.svg");

            Assert.Equal(1, counter.Calls);
            Assert.Equal(good.Rgba, image.Rgba);
            Assert.Equal(good.Rgba, ImageData.LoadPng(path).Rgba);
            Assert.Contains(warnings, w => w.Contains(path) && w.Contains("art/circle.svg"));
        }
        finally
        {
            // The log outlives the test, so the same delegate has to be removed even when an
            // assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Cache_folder_that_cannot_be_written_still_returns_the_image()
    {
        using var temp = new TempFolder();
        // A file where the cache folder should be makes every write fail.
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "");
        var counter = new CountingRasterizer();

        var image = new RasterCache(blocked, counter).GetOrRasterize(RedCircle, 1f);

        // The failed write must neither throw nor lead to a second rasterisation.
        Assert.Equal(1, counter.Calls);
        Assert.Equal(new Rgba32(255, 0, 0, 255), image.GetPixel(10, 5));
    }

    [Fact]
    public void Asset_library_reads_text_and_loads_svg_through_the_cache()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Combine("assets/art"));
        File.WriteAllText(temp.Combine("assets/art/circle.svg"), RedCircle);
        var counter = new CountingRasterizer();
        // The folder cache/raster doesn't exist yet; the cache has to create it when it first
        // stores an image.
        var library = new AssetLibrary(new RasterCache(temp.Combine("cache/raster"), counter), temp.Combine("assets"));

        Assert.True(library.Exists("art/circle.svg"));
        Assert.False(library.Exists("art/square.svg"));
        Assert.Equal(RedCircle, library.ReadText("art/circle.svg"));
        var image = library.LoadSvg("art/circle.svg", 2f);
        library.LoadSvg("art/circle.svg", 2f);

        Assert.Equal((40, 20), (image.Width, image.Height));
        // Two loads but one rasterisation shows that LoadSvg goes through the cache.
        Assert.Equal(1, counter.Calls);
        Assert.Single(Directory.GetFiles(temp.Combine("cache/raster"), "*.png"));
    }

    [Theory]
    [InlineData("art/missing.svg")]
    [InlineData("fonts/none.ttf")]
    public void Missing_asset_names_its_full_path(string relative)
    {
        using var temp = new TempFolder();
        var library = new AssetLibrary(new RasterCache(temp.Combine("cache")), temp.Combine("assets"));
        // GetFullPath brings the separators into the platform's form, so the text can match the
        // path in the message.
        var full = Path.GetFullPath(Path.Combine(temp.Path, "assets", relative));

        var text = Assert.Throws<AssetException>(() => library.ReadText(relative));
        var svg = Assert.Throws<AssetException>(() => library.LoadSvg(relative, 1f));

        Assert.Contains(full, text.Message);
        Assert.Contains(full, svg.Message);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("art/../../secret.txt")]
    [InlineData("/etc/hostname")]
    public void Paths_that_leave_the_assets_folder_are_refused(string relative)
    {
        using var temp = new TempFolder();
        // The file really exists where the first two paths lead. A missing file also throws
        // AssetException, so without it the test would pass even if such paths were followed.
        File.WriteAllText(temp.Combine("secret.txt"), "no");
        var library = new AssetLibrary(new RasterCache(temp.Combine("cache")), temp.Combine("assets"));

        Assert.Throws<AssetException>(() => library.ReadText(relative));
    }

    [Fact]
    public void Default_assets_root_is_beside_the_program()
    {
        using var temp = new TempFolder();
        var library = new AssetLibrary(new RasterCache(temp.Path));

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), library.Root);
        // Needs the assets folder to be copied beside the test program.
        Assert.True(library.Exists("fonts/Comfortaa-Bold.ttf"));
    }
}
