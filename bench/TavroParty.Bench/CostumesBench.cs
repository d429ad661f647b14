/*
 * Times the costume pipeline from start to end and prints the results as a list and a markdown
 * table. Run first loads the character art twice through one cache folder, then reuses the second
 * art object and the filled library for rig dressing, portraits and whole frames. Frames measures
 * a scene with no rigs and one with 50 on the same host, and divides by the empty one to show what
 * the rigs add. The window half runs only when DISPLAY is set.
 */
using System.Diagnostics;
using System.Globalization;
using TavroParty.Costumes;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;

namespace TavroParty.Bench;

/// <summary>
/// Costume figures: rasterising the character art (empty cache, then the next launch), dressing a rig (the
/// five steps), frames of 50 animated dressed rigs against an empty camera (headless and in the window under
/// the virtual display), and portrait composition cold and cached.
/// </summary>
public static class CostumesBench
{
    public static void Run()
    {
        Console.WriteLine($"Costumes ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        Console.WriteLine();
        var cacheFolder = Path.Combine(Path.GetTempPath(), "tavro-costumes-bench-" + Guid.NewGuid().ToString("N"));
        var assetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        var clock = Stopwatch.StartNew();
        var art = new CharacterArt(new AssetLibrary(new RasterCache(cacheFolder), assetsRoot));
        double coldArt = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        // A new RasterCache on the same folder stands for the next launch: whatever it reuses must
        // come from the files the first pass left, not from the first cache object.
        art = new CharacterArt(new AssetLibrary(new RasterCache(cacheFolder), assetsRoot));
        double warmArt = clock.Elapsed.TotalMilliseconds;
        var library = new Engine.Objects.GameObject("Catalogue").AddComponent<CostumeItemsLibrary>();
        clock.Restart();
        library.LoadArt(art);
        double thumbs = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"- character art at {art.Scale} px per design unit: cold (empty cache) {F(coldArt)} ms, next launch {F(warmArt)} ms; thumbnails and portrait layers {F(thumbs)} ms");

        _ = new Engine.World(1);
        var rig = CharacterRigBuilder.Build(art, library, 1);
        var times = new double[4000];
        // The 200 negative rounds are untimed warm-up, and k mirrors them to positive values
        // because a negative remainder would give IDs below the first one.
        for (int i = -200; i < times.Length; i++)
        {
            int k = i < 0 ? -i : i;
            clock.Restart();
            rig.SetSkinTone(k % 3);
            rig.SetHairStyle(k % 6);
            rig.SetHeadCostume(CostumeItemsLibrary.FirstHeadID + k % 21);
            // Multiplying by 5 steps through all 21 bodies in a different order from the heads,
            // while 3 reaches seven of the legs. For k = 10 the offsets are head 10, body 8 and
            // legs 9.
            rig.SetBodyCostume(CostumeItemsLibrary.FirstBodyID + (k * 5) % 21);
            rig.SetLegsCostume(CostumeItemsLibrary.FirstLegsID + (k * 3) % 21);
            // Stored in microseconds, so the MedianMs and P99Ms read from these samples below are
            // microseconds too. The portrait samples work the same way.
            if (i >= 0) times[i] = clock.Elapsed.TotalMilliseconds * 1000.0;
        }
        var dress = FrameStats.Of(times);
        Console.WriteLine($"- dressing a rig (skin, hair, head, body, legs): median {F(dress.MedianMs)} µs, p99 {F(dress.P99Ms)} µs over {dress.Frames} outfits");

        clock.Restart();
        var portraits = new PortraitRenderer(library);
        var cold = new double[200];
        for (int i = 0; i < cold.Length; i++)
        {
            // The five entries together repeat only after 252 values of i, so all 200 costumes
            // here are distinct and none has been requested before from this renderer.
            var costume = new[] { i % 2, i % 3, 27 + i % 21, (i / 2) % 6, 6 + (i / 3) % 21 };
            clock.Restart();
            portraits.Portrait(costume);
            cold[i] = clock.Elapsed.TotalMilliseconds * 1000.0;
        }
        var hot = new double[20000];
        for (int i = 0; i < hot.Length; i++)
        {
            // Same formula as the cold loop, now run many times over. Indices 200 to 251 bring 52
            // costumes not requested before, too few among 20000 samples to move the median.
            var costume = new[] { i % 2, i % 3, 27 + i % 21, (i / 2) % 6, 6 + (i / 3) % 21 };
            clock.Restart();
            portraits.Portrait(costume);
            hot[i] = clock.Elapsed.TotalMilliseconds * 1000.0;
        }
        var c = FrameStats.Of(cold);
        var h = FrameStats.Of(hot);
        Console.WriteLine($"- portrait {PortraitRenderer.Size}x{PortraitRenderer.Size}: cold median {F(c.MedianMs)} µs, cached median {F(h.MedianMs)} µs (cached / cold {(h.MedianMs / c.MedianMs).ToString("0.0000", CultureInfo.InvariantCulture)})");
        Console.WriteLine();
        Console.WriteLine("| scene | host | frames | median ms | p99 ms | bytes/frame | median / empty |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Frames("headless", art, library);
        if (Environment.GetEnvironmentVariable("DISPLAY") != null) Frames("window", art, library);
        try { Directory.Delete(cacheFolder, recursive: true); } catch (IOException) { }
    }

    private static void Frames(string hostKind, CharacterArt art, CostumeItemsLibrary library)
    {
        // The empty scene is its own baseline, so its ratio prints as 1.0.
        long emptyBytes, busyBytes;
        var empty = hostKind == "headless" ? Headless(new CostumesBenchScene(0, art, library), out emptyBytes) : Window(new CostumesBenchScene(0, art, library), out emptyBytes);
        var busy = hostKind == "headless" ? Headless(new CostumesBenchScene(50, art, library), out busyBytes) : Window(new CostumesBenchScene(50, art, library), out busyBytes);
        Row("empty camera", hostKind, empty, emptyBytes, empty);
        Row("50 animated dressed rigs", hostKind, busy, busyBytes, empty);
    }

    private static FrameStats Headless(CostumesBenchScene scene, out long bytesPerFrame) =>
        FrameBench.MeasureHeadless(scene, out bytesPerFrame, warmup: 300, frames: 2000);

    private static FrameStats Window(CostumesBenchScene scene, out long bytesPerFrame)
    {
        const int warmup = 120, frames = 600;
        // Vsync and the frame cap are off so that frame times show work rather than waiting; the
        // fixed step makes animation advance equally per frame however fast the host runs.
        var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 1 };
        var host = new DesktopHost(options);
        var times = new double[frames];
        int seen = 0;
        long start = 0, end = 0;
        host.FrameEnded += h =>
        {
            seen++;
            // Allocation is read at the end of frame 120 and again at the end of frame 720, which
            // spans exactly the 600 timed frames. Frame 121 fills times[0] and frame 720 fills
            // times[599]; the array has no slot beyond that, so this relies on no further
            // FrameEnded after the close request.
            if (seen == warmup) start = GC.GetAllocatedBytesForCurrentThread();
            if (seen > warmup) times[seen - warmup - 1] = h.LastFrameSeconds * 1000.0;
            if (seen == warmup + frames) { end = GC.GetAllocatedBytesForCurrentThread(); h.RequestClose(); }
        };
        int exit = host.Run(scene);
        // A window closed early would leave zeros in the unfilled slots and lower the median, so
        // the run fails instead.
        if (exit != 0 || seen < warmup + frames) throw new InvalidOperationException($"The window closed early ({seen} frames, exit {exit}).");
        bytesPerFrame = (end - start) / frames;
        return FrameStats.Of(times);
    }

    private static void Row(string name, string host, FrameStats s, long bytes, FrameStats baseline) =>
        Console.WriteLine($"| {name} | {host} | {s.Frames} | {F(s.MedianMs)} | {F(s.P99Ms)} | {bytes} | {(s.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture)} |");

    /// <summary>
    /// The invariant culture keeps a decimal point in the output on every machine.
    /// </summary>
    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
