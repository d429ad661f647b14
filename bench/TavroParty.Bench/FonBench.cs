using System.Globalization;
using System.Text;

namespace TavroParty.Bench;

/// <summary>
/// Food or Not Food under load: the real game from launch, the tile tapped on the main menu, then a round
/// held at its busiest (an item every half second) and played by swipes, measured by <see cref="RoundBench"/>
/// headless and in a window under Xvfb against an empty world, with the tap on the tile to the round's first
/// frame with a fresh raster cache (cold) and again with it filled (warm).
/// </summary>
public static class FonBench
{
    private const int Warmup = RoundBench.Warmup;
    private const int HeadlessFrames = RoundBench.HeadlessFrames;
    private const int WindowFrames = RoundBench.WindowFrames;

    private static readonly RoundBench Bench = new("fon", world => new FonBenchDriver(world));

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return Bench.WindowChild(args.Length > 1 && args[1] == "warm");
        var r = Bench.Measure();
        double menuBytes = r.menuBytesMedian, medianBytes = r.roundBytesMedian;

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
        RoundBench.Table(b, r, $"round at the busiest ({r.actions} swipes)", $"round at the busiest ({r.windowActions} swipes)");
        b.AppendLine();
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"The same window frames split into the game's own work and the rest (the software rasteriser finishing and presenting), with the processor time of all the process's threads per frame; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end of the run:"));
        b.AppendLine();
        RoundBench.WorkTable(b, r);
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the dressed character, its");
        b.AppendLine("art and the round screens, and that frame's update and draw):");
        b.AppendLine();
        RoundBench.TapTable(b, r);
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}; the window draws with the virtual display's software GL.");
        ResultsFile.WriteSection("## Food or Not Food", b.ToString());
        Console.WriteLine(b);
        return 0;
    }
}
