using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// Food or Not Food under load: the real game from launch, the tile tapped on the main menu, then a round
/// held at its busiest (an item every half second) and played by swipes, measuring each frame's time and
/// managed allocations; headless (update and draw list) and in a window under Xvfb (update, drawing and
/// presenting), each against an empty world in the same run. Also the wall time from the tap on the tile to
/// the round's first frame, with a fresh raster cache (cold) and again with it filled (warm). The window
/// half runs as a child process of the headless one, so each half starts its game from a clean process.
/// </summary>
public static class FonBench
{
    private const int Warmup = 120;
    private const int HeadlessFrames = 3000;
    private const int WindowFrames = 900;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return WindowChild(args.Length > 1 && args[1] == "warm");

        var cache = Path.Combine(Path.GetTempPath(), "tavro-fon-bench-" + Guid.NewGuid().ToString("N"));
        TextureLibrary.CacheFolder = cache;
        var empty = EmptyHeadless();
        var round = Headless(out long roundBytes, out double medianBytes, out double tapMs, out int gestures, out double menuBytes);
        var results = new Dictionary<string, string>();
        bool window = Environment.GetEnvironmentVariable("DISPLAY") != null;
        if (window)
        {
            foreach (var kv in Child("window-child", cache)) results[kv.Key] = kv.Value;
            foreach (var kv in Child("window-child warm", cache)) results["warm-" + kv.Key] = kv.Value;
        }

        var b = new StringBuilder();
        b.AppendLine("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- fon`");
        b.AppendLine("(without a display only the headless half runs). The real game from launch; the bench taps the tile on the main");
        b.AppendLine("menu and PLAY on the instructions, then holds the round clock in its last stretch (a new item every 0.5 s,");
        b.AppendLine("the busiest the round gets, never ending) and swipes every item like a quick player: foods and watches to the");
        b.AppendLine($"mouth, the rest away. {Warmup} frames of play to warm up, then {HeadlessFrames} (headless) or {WindowFrames} (window) frames");
        b.AppendLine("timed at a fixed step of 1/60 s. Baseline in the same run: an empty world. Bytes/frame counts the main thread's");
        b.AppendLine("managed allocations inside the frame (the bench's own input is left out). Items, callouts, puffs, crumbs and");
        b.AppendLine("ear steam are made ahead before play and shown again once done, so no frame of play copies a template; the");
        b.AppendLine("mean also counts the frames that start the round. The median is a typical frame. An empty world costs about");
        b.AppendLine("a microsecond headless, so headless rows give no ratio against it.");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"For comparison, the main menu at rest in the same run: {menuBytes:0} bytes/frame (median), so a typical frame of the round adds {Math.Max(0, medianBytes - menuBytes):0}."));
        b.AppendLine();
        b.AppendLine("| host | scene | frames | median ms | p99 ms | mean ms | bytes/frame mean | bytes/frame median | median / empty |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|");
        Row(b, "headless", "empty world", empty, 0, 0, empty);
        Row(b, "headless", $"round at the busiest ({gestures} swipes)", round, roundBytes, medianBytes, empty);
        if (window)
        {
            var we = new FrameStats(D(results, "empty-median"), D(results, "empty-p99"), D(results, "empty-mean"), (int)D(results, "empty-frames"));
            var wr = new FrameStats(D(results, "round-median"), D(results, "round-p99"), D(results, "round-mean"), (int)D(results, "round-frames"));
            Row(b, "window (Xvfb)", "empty world", we, (long)D(results, "empty-bytes"), D(results, "empty-bytes-median"), we);
            Row(b, "window (Xvfb)", $"round at the busiest ({(int)D(results, "gestures")} swipes)", wr, (long)D(results, "round-bytes"), D(results, "round-bytes-median"), we);
        }
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the dressed character, its");
        b.AppendLine("art and the round screens, and that frame's update and draw):");
        b.AppendLine();
        b.AppendLine("| host | raster cache | ms |");
        b.AppendLine("|---|---|---|");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| headless | empty (first launch) | {tapMs:0} |"));
        if (window)
        {
            b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled by the headless run | {D(results, "tap"):0} |"));
            b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled, second launch | {D(results, "warm-tap"):0} |"));
        }
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}; the window draws with the virtual display's software GL.");
        ResultsFile.WriteSection("## Food or Not Food", b.ToString());
        Console.WriteLine(b);
        try { Directory.Delete(cache, true); } catch (IOException) { }
        return 0;
    }

    internal static double D(Dictionary<string, string> r, string key) =>
        r.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;

    internal static void Row(StringBuilder b, string host, string scene, FrameStats s, long bytes, double medianBytes, FrameStats baseline) =>
        b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"| {host} | {scene} | {s.Frames} | {s.MedianMs:0.000} | {s.P99Ms:0.000} | {s.MeanMs:0.000} | {bytes} | {medianBytes:0} | {(baseline.MedianMs < 0.01 ? "—" : (s.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture))} |"));

    /// <summary>A fresh game process's state: the store in memory, a data folder of its own, no device.</summary>
    internal static void PrepareGame()
    {
        DataFolder.Override = Path.Combine(Path.GetTempPath(), "tavro-fon-bench-data-" + Guid.NewGuid().ToString("N"));
        UserController.store = new MemoryPreferenceStore();
        GameManager.device = new DeviceServices(_ => false);
    }

    internal static FrameStats EmptyHeadless()
    {
        var host = new HeadlessHost(seed: 1);
        var times = new double[HeadlessFrames];
        var clock = new Stopwatch();
        host.Step(Warmup);
        for (int i = 0; i < times.Length; i++)
        {
            clock.Restart();
            host.World.Frame(host.StepSeconds);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return FrameStats.Of(times);
    }

    private static FrameStats Headless(out long meanBytes, out double medianBytes, out double tapMs, out int gestures, out double menuMedianBytes)
    {
        PrepareGame();
        var host = new HeadlessHost(seed: 7);
        host.Start(new TavroGame());
        var driver = new FonBenchDriver(host.World);
        var times = new double[HeadlessFrames];
        var bytes = new double[HeadlessFrames];
        var clock = new Stopwatch();
        int measured = 0;
        var menu = new List<double>();
        var wall = Stopwatch.StartNew();
        while (measured < HeadlessFrames)
        {
            // The menu scene waits behind the splash for art drawn on worker threads: wait on the clock meanwhile.
            if (host.World.Scenes.ActiveSceneName == "StartScene") Thread.Sleep(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.World.Frame(host.StepSeconds);
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (driver.AtMenu) menu.Add(allocated);
            driver.AfterFrame();
            if (driver.PlayFrames > Warmup)
            {
                times[measured] = ms;
                bytes[measured] = allocated;
                measured++;
            }
            if (wall.Elapsed.TotalSeconds > 300) throw new InvalidOperationException("the round never started");
        }
        tapMs = driver.TapToFirstFrameMs;
        gestures = driver.Gestures;
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        menuMedianBytes = menu.Count > 0 ? FrameStats.Of(menu.ToArray()).MedianMs : double.NaN;
        return FrameStats.Of(times);
    }

    private static Dictionary<string, string> Child(string mode, string cache) =>
        RoundBenchWindow.Child("fon", "FON", mode, "TAVRO_FON_BENCH_CACHE", cache);

    private static int WindowChild(bool warm)
    {
        TextureLibrary.CacheFolder = Environment.GetEnvironmentVariable("TAVRO_FON_BENCH_CACHE") ?? TextureLibrary.CacheFolder;
        string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        if (warm)
        {
            // A second launch on the filled cache: only the way to the round's first frame.
            PrepareGame();
            Window(play: true, stopAfterTap: true, out _, out _, out var again);
            Console.WriteLine($"FON tap={F(again!.TapToFirstFrameMs)}");
            return 0;
        }
        var empty = Window(play: false, stopAfterTap: false, out long eb, out double ebm, out _);
        Console.WriteLine($"FON empty-median={F(empty.MedianMs)}");
        Console.WriteLine($"FON empty-p99={F(empty.P99Ms)}");
        Console.WriteLine($"FON empty-mean={F(empty.MeanMs)}");
        Console.WriteLine($"FON empty-frames={empty.Frames}");
        Console.WriteLine($"FON empty-bytes={eb}");
        Console.WriteLine($"FON empty-bytes-median={F(ebm)}");
        PrepareGame();
        var round = Window(play: true, stopAfterTap: false, out long rb, out double rbm, out var driver);
        Console.WriteLine($"FON tap={F(driver!.TapToFirstFrameMs)}");
        Console.WriteLine($"FON round-median={F(round.MedianMs)}");
        Console.WriteLine($"FON round-p99={F(round.P99Ms)}");
        Console.WriteLine($"FON round-mean={F(round.MeanMs)}");
        Console.WriteLine($"FON round-frames={round.Frames}");
        Console.WriteLine($"FON round-bytes={rb}");
        Console.WriteLine($"FON round-bytes-median={F(rbm)}");
        Console.WriteLine($"FON gestures={driver.Gestures}");
        return 0;
    }

    /// <summary>The desktop window: the game played by the driver, or an empty world.</summary>
    private static FrameStats Window(bool play, bool stopAfterTap, out long meanBytes, out double medianBytes, out FonBenchDriver? driver)
    {
        var stats = RoundBenchWindow.Measure(play ? w => new FonBenchDriver(w) : null, stopAfterTap, Warmup, WindowFrames, out meanBytes, out medianBytes, out var d);
        driver = (FonBenchDriver?)d;
        return stats;
    }
}
