using System.Globalization;
using System.Text;
using TavroParty.Core;

namespace TavroParty.Bench;

/// <summary>
/// Risky River at its fastest: the real game from launch at rank 6, the tile tapped on the main menu, then a
/// round whose clock never runs out played by taps until the river is in zone 8, where the frames are
/// measured by <see cref="RoundBench"/> headless and in a window under Xvfb against an empty world, with the
/// tap on the tile to the round's first frame cold and warm.
/// </summary>
public static class RRBench
{
    private const int Warmup = RoundBench.Warmup;
    private const int HeadlessFrames = RoundBench.HeadlessFrames;
    private const int WindowFrames = RoundBench.WindowFrames;

    private static readonly RoundBench Bench = new("rr", world => new RRBenchDriver(world), store => GameStartup.SeedStartRank(store, 6));

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return Bench.WindowChild(args.Length > 1 && args[1] == "warm");
        var r = Bench.Measure();
        double menuBytes = r.menuBytesMedian;

        var b = new StringBuilder();
        b.AppendLine("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- rr`");
        b.AppendLine("(without a display only the headless half runs). The real game from launch with a new profile at rank 6; the bench");
        b.AppendLine("taps the Risky River tile and the instructions, holds the round clock in the middle of its 15 s so the round never");
        b.AppendLine("ends, and taps to dodge every animal coming down the character's lane (the first ring's tutorial is closed). Frames");
        b.AppendLine($"are measured once the river is in zone 8 (6.43 units/s, an animal every 0.84 s): {Warmup} to warm up, then {HeadlessFrames}");
        b.AppendLine($"(headless) or {WindowFrames} (window) at a fixed step of 1/60 s. Baseline in the same run: an empty world. Bytes/frame counts");
        b.AppendLine("the main thread's managed allocations inside the frame (the bench's own input is left out); the median is a typical frame.");
        b.AppendLine("The mean is the occasional frames': an animal's spawn writes its analytics line (about 1.1 KB, some 20 bytes a frame at");
        b.AppendLine("this pace), a lane change starts one engine sequence (about 180 bytes with its sound), a pass or a second of survival");
        b.AppendLine("writes the new score as text and a combo word; floating, drifting and scrolling allocate nothing.");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"For comparison, the main menu at rest in the same run: {menuBytes:0} bytes/frame (median)."));
        b.AppendLine();
        RoundBench.Table(b, r, $"round in zone 8+ ({r.actions} taps)", $"round in zone 8+ ({r.windowActions} taps)");
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the river, its pool of 28");
        b.AppendLine("floating elements, the dressed character in its ring and the round screens, and that frame's update and draw):");
        b.AppendLine();
        RoundBench.TapTable(b, r);
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}, load average {LoadAverage()} (the machine is shared); the window draws with the virtual display's software GL.");
        ResultsFile.WriteSection("## Risky River", b.ToString());
        Console.WriteLine(b);
        return 0;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
