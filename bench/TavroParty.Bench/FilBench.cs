using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// Floor Is Lava in continuous play: the real game from launch with a new profile at rank 3, the tile tapped
/// on the main menu, the instructions tapped away, then a round of long jumps, one the moment the character
/// stands again (with the lava resets that leaping into gaps brings), the clock held away from its end;
/// each frame's time and managed allocations, headless and in a window under Xvfb, each beside an empty
/// world in the same run. Also the wall time from the tap on the tile to the round scene's first frame with
/// an empty raster cache and again with it filled. The window half runs in child processes.
/// </summary>
public static class FilBench
{
    private const int Warmup = 120;
    private const int HeadlessFrames = 3000;
    private const int WindowFrames = 900;
    private const int StartRank = 3;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return WindowChild(args.Length > 1 && args[1] == "warm");

        var cache = Path.Combine(Path.GetTempPath(), "tavro-fil-bench-" + Guid.NewGuid().ToString("N"));
        TextureLibrary.CacheFolder = cache;
        var empty = FonBench.EmptyHeadless();
        var round = Headless(out long roundBytes, out double medianBytes, out double tapMs, out int leaps, out int falls);
        var results = new Dictionary<string, string>();
        bool window = Environment.GetEnvironmentVariable("DISPLAY") != null;
        if (window)
        {
            foreach (var kv in Child("window-child", cache)) results[kv.Key] = kv.Value;
            foreach (var kv in Child("window-child warm", cache)) results["warm-" + kv.Key] = kv.Value;
        }

        var b = new StringBuilder();
        b.AppendLine("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- fil`");
        b.AppendLine("(without a display only the headless half runs). The real game from launch, a new profile at rank 3; the bench");
        b.AppendLine("taps the tile on the main menu and the instructions, then presses LEAP the frame the character stands again, for");
        b.AppendLine("the whole measure (leaps that end in a gap bring the lava, flames and the reset one place back), the clock held");
        b.AppendLine($"away from its end. {Warmup} frames of play to warm up, then {HeadlessFrames} (headless) or {WindowFrames} (window) frames timed");
        b.AppendLine("at a fixed step of 1/60 s. Baseline in the same run: an empty world. Bytes/frame counts the main thread's managed");
        b.AppendLine("allocations inside the frame (the bench's own input is left out).");
        b.AppendLine();
        b.AppendLine("| host | scene | frames | median ms | p99 ms | mean ms | bytes/frame mean | bytes/frame median | median / empty |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|");
        FonBench.Row(b, "headless", "empty world", empty, 0, 0, empty);
        FonBench.Row(b, "headless", $"long jumps ({leaps} leaps, {falls} into the lava)", round, roundBytes, medianBytes, empty);
        if (window)
        {
            var we = new FrameStats(FonBench.D(results, "empty-median"), FonBench.D(results, "empty-p99"), FonBench.D(results, "empty-mean"), (int)FonBench.D(results, "empty-frames"));
            var wr = new FrameStats(FonBench.D(results, "round-median"), FonBench.D(results, "round-p99"), FonBench.D(results, "round-mean"), (int)FonBench.D(results, "round-frames"));
            FonBench.Row(b, "window (Xvfb)", "empty world", we, (long)FonBench.D(results, "empty-bytes"), FonBench.D(results, "empty-bytes-median"), we);
            FonBench.Row(b, "window (Xvfb)", $"long jumps ({(int)FonBench.D(results, "leaps")} leaps, {(int)FonBench.D(results, "falls")} into the lava)", wr,
                (long)FonBench.D(results, "round-bytes"), FonBench.D(results, "round-bytes-median"), we);
        }
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the row of 77 pieces, the");
        b.AppendLine("dressed character, the living room and lava art and the round screens, and that frame's update and draw):");
        b.AppendLine();
        b.AppendLine("| host | raster cache | ms |");
        b.AppendLine("|---|---|---|");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| headless | empty (first launch) | {tapMs:0} |"));
        if (window)
        {
            b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled by the headless run | {FonBench.D(results, "tap"):0} |"));
            b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled, second launch | {FonBench.D(results, "warm-tap"):0} |"));
        }
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}; the window draws with the virtual display's software GL.");
        ResultsFile.WriteSection("## Floor Is Lava", b.ToString());
        Console.WriteLine(b);
        try { Directory.Delete(cache, true); } catch (IOException) { }
        return 0;
    }

    private static void PrepareGame()
    {
        FonBench.PrepareGame();
        GameStartup.SeedStartRank(UserController.store, StartRank);
    }

    private static FrameStats Headless(out long meanBytes, out double medianBytes, out double tapMs, out int leaps, out int falls)
    {
        PrepareGame();
        var host = new HeadlessHost(seed: 7);
        host.Start(new TavroGame());
        var driver = new FilBenchDriver(host.World);
        var times = new double[HeadlessFrames];
        var bytes = new double[HeadlessFrames];
        var clock = new Stopwatch();
        int measured = 0;
        while (measured < HeadlessFrames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.World.Frame(host.StepSeconds);
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            driver.AfterFrame();
            if (driver.PlayFrames > Warmup)
            {
                times[measured] = ms;
                bytes[measured] = allocated;
                measured++;
            }
            if (host.World.Time.realTime > 600) throw new InvalidOperationException("the round never started");
        }
        tapMs = driver.TapToFirstFrameMs;
        leaps = driver.Leaps;
        falls = driver.Falls;
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        return FrameStats.Of(times);
    }

    private static Dictionary<string, string> Child(string mode, string cache) =>
        RoundBenchWindow.Child("fil", "FIL", mode, "TAVRO_FIL_BENCH_CACHE", cache);

    private static int WindowChild(bool warm)
    {
        TextureLibrary.CacheFolder = Environment.GetEnvironmentVariable("TAVRO_FIL_BENCH_CACHE") ?? TextureLibrary.CacheFolder;
        static void Put(string key, double v) => Console.WriteLine("FIL " + key + "=" + v.ToString("0.####", CultureInfo.InvariantCulture));
        if (warm)
        {
            PrepareGame();
            Window(play: true, stopAfterTap: true, out _, out _, out var again);
            Put("tap", again!.TapToFirstFrameMs);
            return 0;
        }
        var empty = Window(play: false, stopAfterTap: false, out long eb, out double ebm, out _);
        Put("empty-median", empty.MedianMs);
        Put("empty-p99", empty.P99Ms);
        Put("empty-mean", empty.MeanMs);
        Put("empty-frames", empty.Frames);
        Put("empty-bytes", eb);
        Put("empty-bytes-median", ebm);
        PrepareGame();
        var round = Window(play: true, stopAfterTap: false, out long rb, out double rbm, out var driver);
        Put("tap", driver!.TapToFirstFrameMs);
        Put("round-median", round.MedianMs);
        Put("round-p99", round.P99Ms);
        Put("round-mean", round.MeanMs);
        Put("round-frames", round.Frames);
        Put("round-bytes", rb);
        Put("round-bytes-median", rbm);
        Put("leaps", driver.Leaps);
        Put("falls", driver.Falls);
        return 0;
    }

    private static FrameStats Window(bool play, bool stopAfterTap, out long meanBytes, out double medianBytes, out FilBenchDriver? driver)
    {
        var stats = RoundBenchWindow.Measure(play ? w => new FilBenchDriver(w) : null, stopAfterTap, Warmup, WindowFrames, out meanBytes, out medianBytes, out var d);
        driver = (FilBenchDriver?)d;
        return stats;
    }
}
