using System.Diagnostics;
using System.Globalization;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;

namespace TavroParty.Bench;

/// <summary>
/// Frame cost of a busy scene (2,000 updating sprites, 200 canvas elements) against an empty world in the same
/// run: headless (<c>frame</c>: update and draw-list building only) and in the desktop window under the
/// virtual display with software drawing (<c>frame-xvfb</c>: update, drawing and presenting, vsync off).
/// </summary>
public static class FrameBench
{
    private const int SpriteCount = 2000;
    private const int CanvasCount = 200;
    private static readonly List<string> splits = new();

    public static void Run(string mode)
    {
        Console.WriteLine($"Frame cost, {mode} ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        Console.WriteLine();
        // An empty world costs about a microsecond headless: a ratio against it says nothing. Headless frames are
        // given per sprite; window frames beside the bare window library drawing the same vertices as quads.
        bool window = mode == "frame-xvfb";
        Console.WriteLine(window ? "| scene | frames | median ms | p99 ms | mean ms | bytes/frame | median / bare quads |"
                                 : "| scene | frames | median ms | p99 ms | mean ms | bytes/frame | µs per sprite |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var empty = Measure(mode, new FrameBenchScene(0, 0), antialias: true, out long emptyBytes);
        var busy = Measure(mode, new FrameBenchScene(SpriteCount, CanvasCount), antialias: true, out long busyBytes);
        int vertices = lastVertices;
        if (!window)
        {
            Row("empty world", empty, emptyBytes, "—");
            Row($"{SpriteCount} sprites + {CanvasCount} canvas elements", busy, busyBytes,
                ((busy.MedianMs - empty.MedianMs) * 1000.0 / SpriteCount).ToString("0.000", CultureInfo.InvariantCulture));
            return;
        }
        double bare = BareQuadsMedian(vertices / 6);
        Row("empty world", empty, emptyBytes, "—");
        Row($"{SpriteCount} sprites + {CanvasCount} canvas elements ({vertices} vertices)", busy, busyBytes,
            (busy.MedianMs / bare).ToString("0.00", CultureInfo.InvariantCulture) + $" (bare {bare.ToString("0.000", CultureInfo.InvariantCulture)} ms)");
        // How much of the window's cost is the software rasteriser's multisampling.
        var plain = Measure(mode, new FrameBenchScene(SpriteCount, CanvasCount), antialias: false, out long plainBytes);
        Row($"{SpriteCount} sprites + {CanvasCount} canvas elements, no MSAA", plain, plainBytes, "—");
        Console.WriteLine();
        foreach (var line in splits) Console.WriteLine("- " + line);
    }

    /// <summary>
    /// The most sprites (each with its small update, no canvas) whose median frame stays within 16.7 ms:
    /// doubling from 4,000 until a frame is too slow, then halving the gap five times.
    /// </summary>
    public static int Ceiling(bool window, Action<int, double>? report = null)
    {
        double MedianOf(int n)
        {
            var scene = new FrameBenchScene(n, 0);
            var s = window ? MeasureWindow(scene, antialias: true, out _, warmup: 30, frames: 90) : MeasureHeadless(scene, out _, warmup: 30, frames: 90);
            report?.Invoke(n, s.MedianMs);
            return s.MedianMs;
        }
        const double budget = 1000.0 / 60.0;
        int low = 0, high = 4000;
        while (MedianOf(high) <= budget)
        {
            low = high;
            high *= 2;
            if (high > 4_000_000) return low;
        }
        for (int step = 0; step < 5; step++)
        {
            int mid = low + (high - low) / 2;
            if (mid == low) break;
            if (MedianOf(mid) <= budget) low = mid;
            else high = mid;
        }
        return low;
    }

    /// <summary>One window measurement for the series driver: prints "frame median M p99 P vertices V".</summary>
    public static void WindowOnce(int sprites, int canvas)
    {
        var scene = new FrameBenchScene(sprites, canvas);
        var s = MeasureWindow(scene, antialias: true, out long bytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame median {s.MedianMs:0.000} p99 {s.P99Ms:0.000} vertices {lastVertices} bytes {bytes}"));
    }

    private static int lastVertices;

    private static FrameStats Measure(string mode, FrameBenchScene scene, bool antialias, out long bytesPerFrame) =>
        mode == "frame-xvfb" ? MeasureWindow(scene, antialias, out bytesPerFrame) : MeasureHeadless(scene, out bytesPerFrame);

    /// <summary>Each frame's time of a scene in the headless host after a warm-up, and the managed bytes a frame on average.</summary>
    public static FrameStats MeasureHeadless(IGameDefinition scene, out long bytesPerFrame, int warmup = 300, int frames = 2000)
    {
        var host = new HeadlessHost(seed: 1);
        host.Start(scene);
        host.Step(warmup);
        var times = new double[frames];
        var clock = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            host.World.Frame(host.StepSeconds);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        return FrameStats.Of(times);
    }

    private static FrameStats MeasureWindow(FrameBenchScene scene, bool antialias, out long bytesPerFrame, int warmup = 120, int frames = 600)
    {
        var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 1, Antialias = antialias };
        var host = new DesktopHost(options);
        var times = new double[frames];
        var updates = new double[frames];
        var draws = new double[frames];
        int seen = 0;
        long allocatedAtStart = 0;
        long allocatedAtEnd = 0;
        host.FrameEnded += h =>
        {
            seen++;
            if (seen == warmup) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            lastVertices = h.World.DrawList.VertexCount;
            if (seen > warmup)
            {
                times[seen - warmup - 1] = h.LastFrameSeconds * 1000.0;
                updates[seen - warmup - 1] = h.LastUpdateSeconds * 1000.0;
                draws[seen - warmup - 1] = h.LastDrawSeconds * 1000.0;
            }
            if (seen == warmup + frames)
            {
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                h.RequestClose();
            }
        };
        int exit = host.Run(scene);
        if (exit != 0 || seen < warmup + frames) throw new InvalidOperationException($"The window closed early ({seen} frames, exit {exit}).");
        bytesPerFrame = (allocatedAtEnd - allocatedAtStart) / frames;
        var total = FrameStats.Of(times);
        var up = FrameStats.Of(updates);
        var dr = FrameStats.Of(draws);
        splits.Add($"{scene.Sprites} sprites, MSAA {(antialias ? "on" : "off")}: median update {up.MedianMs:0.000} ms, " +
                   $"draw-list playback {dr.MedianMs:0.000} ms, present {total.MedianMs - up.MedianMs - dr.MedianMs:0.000} ms");
        return total;
    }

    private static void Row(string name, FrameStats s, long bytes, string last)
    {
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {name} | {s.Frames} | {F(s.MedianMs)} | {F(s.P99Ms)} | {F(s.MeanMs)} | {bytes} | {last} |");
    }

    /// <summary>The bare window-library program drawing <paramref name="quads"/> quads: its median frame in ms.</summary>
    private static double BareQuadsMedian(int quads)
    {
        string? repo = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && repo == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TavroParty.slnx"))) repo = d.FullName;
        var exe = Path.Combine(repo ?? ".", "bench", "TavroParty.BareRaylib", "bin", "Release", "net10.0", "TavroParty.BareRaylib");
        if (!File.Exists(exe)) return double.NaN;
        var info = new System.Diagnostics.ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("quads");
        info.ArgumentList.Add(quads.ToString(CultureInfo.InvariantCulture));
        using var p = System.Diagnostics.Process.Start(info)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault() ?? "";
        p.WaitForExit();
        var parts = line.Split(' ');
        return parts.Length >= 3 && parts[0] == "frame" ? double.Parse(parts[2], CultureInfo.InvariantCulture) : double.NaN;
    }
}
