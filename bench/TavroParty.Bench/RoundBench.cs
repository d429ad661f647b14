using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>A bench driver that plays the real game from launch, one call after each frame.</summary>
public interface IRoundBenchDriver
{
    /// <summary>The main menu is up and the driver is waiting to tap its tile.</summary>
    bool AtMenu { get; }
    /// <summary>Wall-clock milliseconds from the frame that delivered the tap to the end of the round's first frame.</summary>
    double TapToFirstFrameMs { get; }
    /// <summary>Frames of the play being measured so far.</summary>
    int PlayFrames { get; }
    /// <summary>The player's gestures or taps so far.</summary>
    int Actions { get; }
    /// <summary>Further counts a bench reports beside the actions (the falls into the lava, say).</summary>
    IEnumerable<(string Key, int Value)> Counts => [];
    void AfterFrame();
}

/// <summary>
/// What the minigame benchmarks share: the real game played by a driver, each frame's time and managed
/// allocations, headless (update and draw list) and in a window under Xvfb (update, drawing and presenting),
/// each beside an empty world in the same run, and the wall time from the tap on the tile to the round's
/// first frame, cold and warm. The window half runs as a child process of the headless one (with the case
/// name and "window-child"), so each half starts its game from a clean process.
/// </summary>
public sealed class RoundBench
{
    public const int Warmup = 120;
    public const int HeadlessFrames = 3000;
    public const int WindowFrames = 900;

    private readonly string caseName;
    private readonly string tag;
    private readonly Func<World, IRoundBenchDriver> newDriver;
    private readonly Action<IPreferenceStore>? prepareStore;

    /// <param name="caseName">The bench case ("fon", "fil", "rr"), which the window child is started with.</param>
    /// <param name="prepareStore">Sets up the fresh profile (a start rank, say) before the game starts.</param>
    public RoundBench(string caseName, Func<World, IRoundBenchDriver> newDriver, Action<IPreferenceStore>? prepareStore = null)
    {
        this.caseName = caseName;
        tag = caseName.ToUpperInvariant() + " ";
        this.newDriver = newDriver;
        this.prepareStore = prepareStore;
    }

    private string CacheVariable => "TAVRO_" + caseName.ToUpperInvariant() + "_BENCH_CACHE";

    public sealed class Results
    {
        public FrameStats empty, round;
        public long roundBytes;
        public double roundBytesMedian, tapMs, menuBytesMedian;
        public int actions;
        public readonly Dictionary<string, int> counts = new(), windowCounts = new();
        public bool window;
        public FrameStats windowEmpty, windowRound;
        /// <summary>Of each window frame, the game's own work: input, the world's frame and the draw list handed to the card.</summary>
        public FrameStats windowEmptyWork, windowRoundWork;
        public long windowEmptyBytes, windowRoundBytes;
        /// <summary>Processor milliseconds per window frame, all the process's threads (the rasteriser's too).</summary>
        public double windowEmptyCpuMs, windowRoundCpuMs;
        public double windowEmptyBytesMedian, windowRoundBytesMedian, windowTapMs, warmTapMs;
        public int windowActions;
    }

    /// <summary>The headless half here, the window half (when there is a display) in two child processes.</summary>
    public Results Measure()
    {
        var cache = Path.Combine(Path.GetTempPath(), "tavro-" + caseName + "-bench-" + Guid.NewGuid().ToString("N"));
        TextureLibrary.CacheFolder = cache;
        var r = new Results { empty = EmptyHeadless() };
        r.round = Headless(out r.roundBytes, out r.roundBytesMedian, out r.tapMs, out r.actions, out r.menuBytesMedian, r.counts);
        r.window = Environment.GetEnvironmentVariable("DISPLAY") != null;
        if (r.window)
        {
            var w = Child("window-child", cache);
            var warm = Child("window-child warm", cache);
            r.windowEmpty = new FrameStats(D(w, "empty-median"), D(w, "empty-p99"), D(w, "empty-mean"), (int)D(w, "empty-frames"));
            r.windowRound = new FrameStats(D(w, "round-median"), D(w, "round-p99"), D(w, "round-mean"), (int)D(w, "round-frames"));
            r.windowEmptyWork = new FrameStats(D(w, "empty-work-median"), D(w, "empty-work-p99"), D(w, "empty-work-mean"), (int)D(w, "empty-frames"));
            r.windowRoundWork = new FrameStats(D(w, "round-work-median"), D(w, "round-work-p99"), D(w, "round-work-mean"), (int)D(w, "round-frames"));
            r.windowEmptyBytes = (long)D(w, "empty-bytes");
            r.windowEmptyBytesMedian = D(w, "empty-bytes-median");
            r.windowRoundBytes = (long)D(w, "round-bytes");
            r.windowRoundBytesMedian = D(w, "round-bytes-median");
            r.windowEmptyCpuMs = D(w, "empty-cpu");
            r.windowRoundCpuMs = D(w, "round-cpu");
            r.windowTapMs = D(w, "tap");
            r.windowActions = (int)D(w, "gestures");
            r.warmTapMs = D(warm, "tap");
            foreach (var kv in w)
                if (kv.Key.StartsWith(CountKey, StringComparison.Ordinal)) r.windowCounts[kv.Key[CountKey.Length..]] = (int)D(w, kv.Key);
        }
        try { Directory.Delete(cache, true); } catch (IOException) { }
        return r;
    }

    /// <summary>The frame-time table of a result, rows named by what the round was doing.</summary>
    public static void Table(StringBuilder b, Results r, string roundName, string windowRoundName)
    {
        b.AppendLine("| host | scene | frames | median ms | p99 ms | mean ms | bytes/frame mean | bytes/frame median | median / empty |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|");
        Row(b, "headless", "empty world", r.empty, 0, 0, r.empty);
        Row(b, "headless", roundName, r.round, r.roundBytes, r.roundBytesMedian, r.empty);
        if (!r.window) return;
        Row(b, "window (Xvfb)", "empty world", r.windowEmpty, r.windowEmptyBytes, r.windowEmptyBytesMedian, r.windowEmpty);
        Row(b, "window (Xvfb)", windowRoundName, r.windowRound, r.windowRoundBytes, r.windowRoundBytesMedian, r.windowEmpty);
    }

    /// <summary>The tap-to-first-frame table of a result.</summary>
    public static void TapTable(StringBuilder b, Results r)
    {
        b.AppendLine("| host | raster cache | ms |");
        b.AppendLine("|---|---|---|");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| headless | empty (first launch) | {r.tapMs:0} |"));
        if (!r.window) return;
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled by the headless run | {r.windowTapMs:0} |"));
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| window (Xvfb) | filled, second launch | {r.warmTapMs:0} |"));
    }

    private const string CountKey = "count-";

    private static double D(Dictionary<string, string> r, string key) =>
        r.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;

    private static void Row(StringBuilder b, string host, string scene, FrameStats s, long bytes, double medianBytes, FrameStats baseline) =>
        b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"| {host} | {scene} | {s.Frames} | {s.MedianMs:0.000} | {s.P99Ms:0.000} | {s.MeanMs:0.000} | {bytes} | {medianBytes:0} | {(baseline.MedianMs < 0.01 ? "—" : (s.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture))} |"));

    /// <summary>A fresh game process's state: the store in memory, a data folder of its own, no device.</summary>
    private void PrepareGame()
    {
        DataFolder.Override = Path.Combine(Path.GetTempPath(), "tavro-" + caseName + "-bench-data-" + Guid.NewGuid().ToString("N"));
        UserController.store = new MemoryPreferenceStore();
        prepareStore?.Invoke(UserController.store);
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

    private FrameStats Headless(out long meanBytes, out double medianBytes, out double tapMs, out int actions, out double menuMedianBytes, Dictionary<string, int> counts)
    {
        PrepareGame();
        var host = new HeadlessHost(seed: 7);
        host.Start(new TavroGame());
        var driver = newDriver(host.World);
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
            if (host.World.Time.realTime > 900) throw new InvalidOperationException("the round never reached the play to measure");
        }
        tapMs = driver.TapToFirstFrameMs;
        actions = driver.Actions;
        foreach (var (key, value) in driver.Counts) counts[key] = value;
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        menuMedianBytes = menu.Count > 0 ? FrameStats.Of(menu.ToArray()).MedianMs : double.NaN;
        return FrameStats.Of(times);
    }

    /// <summary>Runs the window half in a child process and reads its "key=value" lines.</summary>
    private Dictionary<string, string> Child(string mode, string cache)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(caseName);
        foreach (var a in mode.Split(' ')) info.ArgumentList.Add(a);
        info.Environment[CacheVariable] = cache;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the window run failed ({p.ExitCode}):\n{output}");
        var r = new Dictionary<string, string>();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(tag, StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=');
            r[line.Substring(tag.Length, eq - tag.Length)] = line.Substring(eq + 1).Trim();
        }
        return r;
    }

    /// <summary>The window half, in the child process: prints its figures as "key=value" lines.</summary>
    public int WindowChild(bool warm)
    {
        TextureLibrary.CacheFolder = Environment.GetEnvironmentVariable(CacheVariable) ?? TextureLibrary.CacheFolder;
        string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        void Say(string key, string value) => Console.WriteLine(tag + key + "=" + value);
        // One window run's figures: the whole frame, the game's own work in it, and the bytes.
        void SayFrames(string prefix, FrameStats frames, FrameStats work, long meanBytes, double medianBytes)
        {
            Say(prefix + "median", F(frames.MedianMs));
            Say(prefix + "p99", F(frames.P99Ms));
            Say(prefix + "mean", F(frames.MeanMs));
            Say(prefix + "frames", frames.Frames.ToString(CultureInfo.InvariantCulture));
            Say(prefix + "work-median", F(work.MedianMs));
            Say(prefix + "work-p99", F(work.P99Ms));
            Say(prefix + "work-mean", F(work.MeanMs));
            Say(prefix + "bytes", meanBytes.ToString(CultureInfo.InvariantCulture));
            Say(prefix + "bytes-median", F(medianBytes));
            Say(prefix + "cpu", F(lastCpuMsPerFrame));
        }
        if (warm)
        {
            // A second launch on the filled cache: only the way to the round's first frame.
            PrepareGame();
            Window(play: true, stopAfterTap: true, out _, out _, out var again, out _);
            Say("tap", F(again!.TapToFirstFrameMs));
            return 0;
        }
        var empty = Window(play: false, stopAfterTap: false, out long eb, out double ebm, out _, out var emptyWork);
        SayFrames("empty-", empty, emptyWork, eb, ebm);
        PrepareGame();
        var round = Window(play: true, stopAfterTap: false, out long rb, out double rbm, out var driver, out var roundWork);
        Say("tap", F(driver!.TapToFirstFrameMs));
        SayFrames("round-", round, roundWork, rb, rbm);
        Say("gestures", driver.Actions.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in driver.Counts) Say(CountKey + key, value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    // Processor time of the whole process (the game and the software rasteriser's threads) per timed frame.
    private double lastCpuMsPerFrame;

    /// <summary>The desktop window: the game played by the driver, or an empty world.</summary>
    private FrameStats Window(bool play, bool stopAfterTap, out long meanBytes, out double medianBytes, out IRoundBenchDriver? driver, out FrameStats work)
    {
        // A script that does nothing for a long time (its quit at the last second a script may name) keeps
        // the desk's mouse out of the driver's way.
        var idle = InputScript.Parse(InputScript.MaxSeconds.ToString(CultureInfo.InvariantCulture) + " quit", "bench");
        var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 7, Antialias = true };
        var host = new DesktopHost(options, idle);
        var d = play ? newDriver(host.World) : null;
        driver = d;
        var times = new double[WindowFrames];
        var works = new double[WindowFrames];
        var bytes = new double[WindowFrames];
        int measured = 0, seen = 0;
        long last = GC.GetAllocatedBytesForCurrentThread();
        var slow = new SlowFrameLog(play ? "round" : "empty");
        var cpuStart = TimeSpan.Zero;
        host.FrameEnded += h =>
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - last;
            seen++;
            bool counting = d == null ? seen > Warmup : d.PlayFrames > Warmup;
            if (counting && measured < WindowFrames)
            {
                times[measured] = h.LastFrameSeconds * 1000.0;
                works[measured] = (h.LastUpdateSeconds + h.LastDrawSeconds) * 1000.0;
                bytes[measured] = frameBytes;
                slow.Frame(measured, h, frameBytes);
                if (measured == 0) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                if (measured == WindowFrames - 1) lastCpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / (WindowFrames - 1);
                measured++;
            }
            else slow.Skip();
            d?.AfterFrame();
            bool done = measured >= WindowFrames || (stopAfterTap && d != null && !double.IsNaN(d.TapToFirstFrameMs));
            if (done || h.World.Time.realTime > 900) h.RequestClose();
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
            work = default;
            return default;
        }
        if (measured < WindowFrames) throw new InvalidOperationException($"The window closed early ({measured} frames).");
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        work = FrameStats.Of(works);
        return FrameStats.Of(times);
    }

    /// <summary>
    /// The window frames split: the game's own work (input, the world's frame, the draw list handed to the card)
    /// and the rest of the frame (the card's software rasteriser finishing and presenting), median and p99.
    /// </summary>
    public static void WorkTable(StringBuilder b, Results r)
    {
        if (!r.window) return;
        b.AppendLine("| window (Xvfb) | whole frame median | whole frame p99 | own work median | own work p99 | own work mean | processor ms per frame |");
        b.AppendLine("|---|---|---|---|---|---|---|");
        void Line(string scene, FrameStats whole, FrameStats work, double cpu) => b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"| {scene} | {whole.MedianMs:0.000} | {whole.P99Ms:0.000} | {work.MedianMs:0.000} | {work.P99Ms:0.000} | {work.MeanMs:0.000} | {cpu:0.00} |"));
        Line("empty world", r.windowEmpty, r.windowEmptyWork, r.windowEmptyCpuMs);
        Line("round at the busiest", r.windowRound, r.windowRoundWork, r.windowRoundCpuMs);
    }
}
