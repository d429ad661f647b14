using System.Diagnostics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// The window half of the round benchmarks: the game (or an empty world) in a desktop window, played by a
/// driver, frame times and allocations measured; run in a child process of the headless half so each
/// half starts its game from a clean process, and read back from its "PREFIX key=value" lines.
/// </summary>
public static class RoundBenchWindow
{
    /// <summary>Runs the window half in a child process and reads its "PREFIX key=value" lines.</summary>
    public static Dictionary<string, string> Child(string benchCase, string prefix, string mode, string cacheVariable, string cache)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(benchCase);
        foreach (var a in mode.Split(' ')) info.ArgumentList.Add(a);
        info.Environment[cacheVariable] = cache;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the window run failed ({p.ExitCode}):\n{output}");
        var r = new Dictionary<string, string>();
        string head = prefix + " ";
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(head, StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=');
            r[line.Substring(head.Length, eq - head.Length)] = line.Substring(eq + 1).Trim();
        }
        return r;
    }

    /// <summary>The desktop window: the game played by the driver, or an empty world when there is none.</summary>
    public static FrameStats Measure(Func<World, IRoundBenchDriver>? makeDriver, bool stopAfterTap, int warmup, int frames,
        out long meanBytes, out double medianBytes, out IRoundBenchDriver? driver)
    {
        // A script that does nothing for a long time keeps the desk's mouse out of the driver's way.
        var idle = InputScript.Parse("100000 quit", "bench");
        var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 7, Antialias = true };
        var host = new DesktopHost(options, idle);
        var d = makeDriver?.Invoke(host.World);
        driver = d;
        var times = new double[frames];
        var bytes = new double[frames];
        int measured = 0, seen = 0;
        long last = GC.GetAllocatedBytesForCurrentThread();
        host.FrameEnded += h =>
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - last;
            seen++;
            bool counting = d == null ? seen > warmup : d.PlayFrames > warmup;
            if (counting && measured < frames)
            {
                times[measured] = h.LastFrameSeconds * 1000.0;
                bytes[measured] = frameBytes;
                measured++;
            }
            d?.AfterFrame();
            bool done = measured >= frames || (stopAfterTap && d != null && !double.IsNaN(d.TapToFirstFrameMs));
            if (done || h.World.Time.realTime > 600) h.RequestClose();
            // The driver's own look-ups are left out of the next frame's count.
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        IGameDefinition game = d != null ? new TavroGame() : new FrameBenchScene(0, 0);
        int exit = host.Run(game);
        if (exit != 0) throw new InvalidOperationException($"The window closed with {exit}.");
        if (stopAfterTap)
        {
            meanBytes = 0;
            medianBytes = 0;
            return default;
        }
        if (measured < frames) throw new InvalidOperationException($"The window closed early ({measured} frames).");
        meanBytes = (long)bytes.Average();
        medianBytes = FrameStats.Of(bytes).MedianMs;
        return FrameStats.Of(times);
    }
}
