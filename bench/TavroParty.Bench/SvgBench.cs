using System.Diagnostics;
using System.Globalization;
using TavroParty.Engine.Rendering;

namespace TavroParty.Bench;

/// <summary>
/// Art loading costs: rasterising from cold (including writing the cache file), reading the disk cache on a
/// later launch, and a hit in memory, as ratios against cold; plus how long font atlases take to build.
/// </summary>
public static class SvgBench
{
    private const int Iterations = 15;

    public static void Run()
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string work = Path.Combine(Path.GetTempPath(), "tavro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine($"SVG and fonts ({Environment.ProcessorCount} cores, .NET {Environment.Version}), median of {Iterations} runs");
            Console.WriteLine();
            Console.WriteLine("| SVG | size | output px | cold ms | raster only ms | warm disk ms | memory hit µs | disk / cold | memory / cold |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
            Svg(fixtures, work, "character.svg", 1f);
            Svg(fixtures, work, "character.svg", 2f);
            Svg(fixtures, work, "coin.svg", 1f);
            Svg(fixtures, work, "backdrop.svg", 0.5f);
            Svg(fixtures, work, "backdrop.svg", 1f);
            Console.WriteLine();
            Fonts(Path.Combine(fonts, "Comfortaa-Bold.ttf"));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Svg(string fixtures, string work, string name, float scale)
    {
        string svg = File.ReadAllText(Path.Combine(fixtures, name));
        int run = 0;

        // Cold: a new, empty cache folder every time, so each call rasterises, encodes and writes.
        double cold = Median(() => new RasterCache(Path.Combine(work, "cold" + run++)).GetOrRasterize(svg, scale, name));
        double rasterOnly = Median(() => SvgRasterizer.Shared.Rasterize(svg, scale, name));

        string warmFolder = Path.Combine(work, "warm");
        var image = new RasterCache(warmFolder).GetOrRasterize(svg, scale, name);
        // Warm: a new cache over a filled folder stands for the next launch (empty memory, file on disk).
        double warm = Median(() => new RasterCache(warmFolder).GetOrRasterize(svg, scale, name));

        var hot = new RasterCache(warmFolder);
        hot.GetOrRasterize(svg, scale, name);
        double memory = Median(() => hot.GetOrRasterize(svg, scale, name), repeat: 1000);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} ({svg.Length / 1024.0:0.0} KB) | ×{scale} | {image.Width}×{image.Height} | {cold:0.00} | {rasterOnly:0.00} | {warm:0.00} | {memory * 1000:0.00} | {warm / cold:0.00} | {memory / cold:0.00000} |"));
    }

    private static void Fonts(string fontPath)
    {
        Console.WriteLine("| font atlas | image px | glyphs | build ms |");
        Console.WriteLine("|---|---|---|---|");
        foreach (int size in FontSet.DefaultSizes)
        {
            FontAtlas? atlas = null;
            double ms = Median(() => atlas = FontAtlas.Build(fontPath, size), runs: 7);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Path.GetFileName(fontPath)} {size} px | {atlas!.Image.Width}×{atlas.Image.Height} | {atlas.GlyphCount} | {ms:0.0} |"));
        }
        double set = Median(() => FontSet.Build(fontPath), runs: 7);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| FontSet 32+64+128 | | | {set:0.0} |"));

        var fonts = FontSet.Build(fontPath);
        const string text = "Tap the food into the mouth and swipe everything else away before the clock runs out!";
        var layout = new TextLayout();
        double fit = Median(() => TextFitter.FitSize(fonts, text, 900, 400, 10, 120, true, 0.5f, layout), repeat: 200);
        double lay = Median(() => fonts.Layout(text, 48, 900, true, layout), repeat: 2000);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Layout of an 85-character wrapped sentence: {lay * 1000:0.00} µs; TextFitter.FitSize on it: {fit * 1000:0.0} µs."));
    }

    /// <summary>
    /// Median milliseconds of one call; <paramref name="repeat"/> calls per timed run. The warm-up runs for a
    /// while so the optimised code, not the first quick compile, is what gets timed.
    /// </summary>
    private static double Median(Action action, int runs = Iterations, int repeat = 1)
    {
        long warmStart = Stopwatch.GetTimestamp();
        do action(); while (Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < 300);
        var times = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < repeat; i++) action();
            times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / repeat;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
