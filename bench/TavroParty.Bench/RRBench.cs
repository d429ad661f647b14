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
/// Risky River at its fastest: the real game from launch at rank 6, the tile tapped on the main menu, then a
/// round whose clock never runs out played by taps until the river is in zone 8, where the frames are
/// measured (time and managed allocations); headless (update and draw list) and in a window under Xvfb
/// (update, drawing and presenting), each against an empty world in the same run. Also the wall time from
/// the tap on the tile to the round's first frame, cold and warm. The window half runs as a child process.
/// </summary>
public static class RRBench
{
    private const int Warmup = 120;
    private const int HeadlessFrames = 3000;
    private const int WindowFrames = 900;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return WindowChild(args.Length > 1 && args[1] == "warm");

        var cache = Path.Combine(Path.GetTempPath(), "tavro-rr-bench-" + Guid.NewGuid().ToString("N"));
        TextureLibrary.CacheFolder = cache;
        var empty = EmptyHeadless();
        var round = Headless(out long roundBytes, out double medianBytes, out double tapMs, out int taps, out double menuBytes);
        var results = new Dictionary<string, string>();
        bool window = Environment.GetEnvironmentVariable("DISPLAY") != null;
        if (window)
        {
            foreach (var kv in Child("window-child", cache)) results[kv.Key] = kv.Value;
            foreach (var kv in Child("window-child warm", cache)) results["warm-" + kv.Key] = kv.Value;
        }

        var b = new StringBuilder();
        b.AppendLine("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- rr`");
        b.AppendLine("(without a display only the headless half runs). The real game from launch with a new profile at rank 6; the bench");
        b.AppendLine("taps the Risky River tile and the instructions, holds the round clock in the middle of its 15 s so the round never");
        b.AppendLine("ends, and taps to dodge every animal coming down the character's lane (the first ring's tutorial is closed). Frames");
        b.AppendLine($"are measured once the river is in zone 8 (6.43 units/s, an animal every 0.84 s): {Warmup} to warm up, then {HeadlessFrames}");
        b.AppendLine($"(headless) or {WindowFrames} (window) at a fixed step of 1/60 s. Baseline in the same run: an empty world. Bytes/frame counts");
        b.AppendLine("the main thread's managed allocations inside the frame (the bench's own input is left out); the median is a typical frame.");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"For comparison, the main menu at rest in the same run: {menuBytes:0} bytes/frame (median)."));
        b.AppendLine();
        b.AppendLine("| host | scene | frames | median ms | p99 ms | mean ms | bytes/frame mean | bytes/frame median | median / empty |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|");
        Row(b, "headless", "empty world", empty, 0, 0, empty);
        Row(b, "headless", $"round in zone 8+ ({taps} taps)", round, roundBytes, medianBytes, empty);
        if (window)
        {
            var we = new FrameStats(D(results, "empty-median"), D(results, "empty-p99"), D(results, "empty-mean"), (int)D(results, "empty-frames"));
            var wr = new FrameStats(D(results, "round-median"), D(results, "round-p99"), D(results, "round-mean"), (int)D(results, "round-frames"));
            Row(b, "window (Xvfb)", "empty world", we, (long)D(results, "empty-bytes"), D(results, "empty-bytes-median"), we);
            Row(b, "window (Xvfb)", $"round in zone 8+ ({(int)D(results, "gestures")} taps)", wr, (long)D(results, "round-bytes"), D(results, "round-bytes-median"), we);
        }
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the river, its pool of 28");
        b.AppendLine("floating elements, the dressed character in its ring and the round screens, and that frame's update and draw):");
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
        ResultsFile.WriteSection("## Risky River", b.ToString());
        Console.WriteLine(b);
        try { Directory.Delete(cache, true); } catch (IOException) { }
        return 0;
    }

    private static double D(Dictionary<string, string> r, string key) =>
        r.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;

    private static void Row(StringBuilder b, string host, string scene, FrameStats s, long bytes, double medianBytes, FrameStats baseline) =>
        b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"| {host} | {scene} | {s.Frames} | {s.MedianMs:0.000} | {s.P99Ms:0.000} | {s.MeanMs:0.000} | {bytes} | {medianBytes:0} | {s.MedianMs / baseline.MedianMs:0.0} |"));

    /// <summary>A fresh game process's state: the store in memory, a data folder of its own, no device.</summary>
    private static void PrepareGame()
    {
        DataFolder.Override = Path.Combine(Path.GetTempPath(), "tavro-rr-bench-data-" + Guid.NewGuid().ToString("N"));
        UserController.store = new MemoryPreferenceStore();
        GameStartup.SeedStartRank(UserController.store, 6);
        GameManager.device = new DeviceServices(_ => false);
    }

    private static FrameStats EmptyHeadless()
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

    private static FrameStats Headless(out long meanBytes, out double medianBytes, out double tapMs, out int taps, out double menuMedianBytes)
    {
        PrepareGame();
        var host = new HeadlessHost(seed: 7);
        host.Start(new TavroGame());
        var driver = new RRBenchDriver(host.World);
        var times = new double[HeadlessFrames];
        var bytes = new double[HeadlessFrames];
        var clock = new Stopwatch();
        int measured = 0;
        var menu = new List<double>();
        while (measured < HeadlessFrames)
        {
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
            if (host.World.Time.realTime > 900) throw new InvalidOperationException($"the river never reached zone 8 (zone {driver.Zone})");
        }
        tapMs = driver.TapToFirstFrameMs;
        taps = driver.Taps;
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        menuMedianBytes = menu.Count > 0 ? FrameStats.Of(menu.ToArray()).MedianMs : double.NaN;
        return FrameStats.Of(times);
    }

    /// <summary>Runs the window half in a child process and reads its "key=value" lines.</summary>
    private static Dictionary<string, string> Child(string mode, string cache)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("rr");
        foreach (var a in mode.Split(' ')) info.ArgumentList.Add(a);
        info.Environment["TAVRO_RR_BENCH_CACHE"] = cache;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the window run failed ({p.ExitCode}):\n{output}");
        var r = new Dictionary<string, string>();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("RR ", StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=');
            r[line.Substring(3, eq - 3)] = line.Substring(eq + 1).Trim();
        }
        return r;
    }

    private static int WindowChild(bool warm)
    {
        TextureLibrary.CacheFolder = Environment.GetEnvironmentVariable("TAVRO_RR_BENCH_CACHE") ?? TextureLibrary.CacheFolder;
        string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        if (warm)
        {
            // A second launch on the filled cache: only the way to the round's first frame.
            PrepareGame();
            Window(play: true, stopAfterTap: true, out _, out _, out var again);
            Console.WriteLine($"RR tap={F(again!.TapToFirstFrameMs)}");
            return 0;
        }
        var empty = Window(play: false, stopAfterTap: false, out long eb, out double ebm, out _);
        Console.WriteLine($"RR empty-median={F(empty.MedianMs)}");
        Console.WriteLine($"RR empty-p99={F(empty.P99Ms)}");
        Console.WriteLine($"RR empty-mean={F(empty.MeanMs)}");
        Console.WriteLine($"RR empty-frames={empty.Frames}");
        Console.WriteLine($"RR empty-bytes={eb}");
        Console.WriteLine($"RR empty-bytes-median={F(ebm)}");
        PrepareGame();
        var round = Window(play: true, stopAfterTap: false, out long rb, out double rbm, out var driver);
        Console.WriteLine($"RR tap={F(driver!.TapToFirstFrameMs)}");
        Console.WriteLine($"RR round-median={F(round.MedianMs)}");
        Console.WriteLine($"RR round-p99={F(round.P99Ms)}");
        Console.WriteLine($"RR round-mean={F(round.MeanMs)}");
        Console.WriteLine($"RR round-frames={round.Frames}");
        Console.WriteLine($"RR round-bytes={rb}");
        Console.WriteLine($"RR round-bytes-median={F(rbm)}");
        Console.WriteLine($"RR gestures={driver.Taps}");
        return 0;
    }

    /// <summary>The desktop window: the game played by the driver, or an empty world.</summary>
    private static FrameStats Window(bool play, bool stopAfterTap, out long meanBytes, out double medianBytes, out RRBenchDriver? driver)
    {
        // A script that does nothing for a long time keeps the desk's mouse out of the driver's way.
        var idle = InputScript.Parse("100000 quit", "bench");
        var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 7, Antialias = true };
        var host = new DesktopHost(options, idle);
        var d = play ? new RRBenchDriver(host.World) : null;
        driver = d;
        var times = new double[WindowFrames];
        var bytes = new double[WindowFrames];
        int measured = 0, seen = 0;
        long last = GC.GetAllocatedBytesForCurrentThread();
        host.FrameEnded += h =>
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - last;
            seen++;
            bool counting = d == null ? seen > Warmup : d.PlayFrames > Warmup;
            if (counting && measured < WindowFrames)
            {
                times[measured] = h.LastFrameSeconds * 1000.0;
                bytes[measured] = frameBytes;
                measured++;
            }
            d?.AfterFrame();
            bool done = measured >= WindowFrames || (stopAfterTap && d != null && !double.IsNaN(d.TapToFirstFrameMs));
            if (done || h.World.Time.realTime > 600) h.RequestClose();
            // The driver's own look-ups are left out of the next frame's count.
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        IGameDefinition game = play ? new TavroGame() : new FrameBenchScene(0, 0);
        int exit = host.Run(game);
        if (exit != 0) throw new InvalidOperationException($"The window closed with {exit}.");
        if (stopAfterTap)
        {
            meanBytes = 0;
            medianBytes = 0;
            return default;
        }
        if (measured < WindowFrames) throw new InvalidOperationException($"The window closed early ({measured} frames).");
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        return FrameStats.Of(times);
    }
}
