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
        Console.WriteLine("| scene | frames | median ms | p99 ms | mean ms | bytes/frame | median / empty |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var empty = Measure(mode, new FrameBenchScene(0, 0), antialias: true, out long emptyBytes);
        var busy = Measure(mode, new FrameBenchScene(SpriteCount, CanvasCount), antialias: true, out long busyBytes);
        Row("empty world", empty, emptyBytes, empty);
        Row($"{SpriteCount} sprites + {CanvasCount} canvas elements", busy, busyBytes, empty);
        if (mode != "frame-xvfb") return;
        // How much of the window's cost is the software rasteriser's multisampling.
        var plain = Measure(mode, new FrameBenchScene(SpriteCount, CanvasCount), antialias: false, out long plainBytes);
        Row($"{SpriteCount} sprites + {CanvasCount} canvas elements, no MSAA", plain, plainBytes, empty);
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

    private static FrameStats Measure(string mode, FrameBenchScene scene, bool antialias, out long bytesPerFrame) =>
        mode == "frame-xvfb" ? MeasureWindow(scene, antialias, out bytesPerFrame) : MeasureHeadless(scene, out bytesPerFrame);

    private static FrameStats MeasureHeadless(FrameBenchScene scene, out long bytesPerFrame, int warmup = 300, int frames = 2000)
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

    private static void Row(string name, FrameStats s, long bytes, FrameStats baseline)
    {
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {name} | {s.Frames} | {F(s.MedianMs)} | {F(s.P99Ms)} | {F(s.MeanMs)} | {bytes} | {(s.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture)} |");
    }
}
