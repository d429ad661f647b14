using System.Text;
using TavroParty.Core;

namespace TavroParty.Bench;

/// <summary>
/// Floor Is Lava in continuous play: the real game from launch with a new profile at rank 3, the tile tapped
/// on the main menu, the instructions tapped away, then a round of long jumps, one the moment the character
/// stands again (with the lava resets that leaping into gaps brings), the clock held away from its end;
/// each frame's time and managed allocations, headless and in a window under Xvfb, each beside an empty
/// world in the same run (measured by <see cref="RoundBench"/>). Also the wall time from the tap on the tile to
/// the round scene's first frame with an empty raster cache and again with it filled.
/// </summary>
public static class FilBench
{
    private const int Warmup = RoundBench.Warmup;
    private const int HeadlessFrames = RoundBench.HeadlessFrames;
    private const int WindowFrames = RoundBench.WindowFrames;
    private const int StartRank = 3;

    private static readonly RoundBench Bench = new("fil", world => new FilBenchDriver(world), store => GameStartup.SeedStartRank(store, StartRank));

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-child") return Bench.WindowChild(args.Length > 1 && args[1] == "warm");
        var r = Bench.Measure();
        static string Jumps(int leaps, Dictionary<string, int> counts) =>
            $"long jumps ({leaps} leaps, {counts.GetValueOrDefault(FilBenchDriver.FallsKey)} into the lava)";

        var b = new StringBuilder();
        b.AppendLine("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- fil`");
        b.AppendLine("(without a display only the headless half runs). The real game from launch, a new profile at rank 3; the bench");
        b.AppendLine("taps the tile on the main menu and the instructions, then presses LEAP the frame the character stands again, for");
        b.AppendLine("the whole measure (leaps that end in a gap bring the lava, flames and the reset one place back), the clock held");
        b.AppendLine($"away from its end. {Warmup} frames of play to warm up, then {HeadlessFrames} (headless) or {WindowFrames} (window) frames timed");
        b.AppendLine("at a fixed step of 1/60 s. Baseline in the same run: an empty world. Bytes/frame counts the main thread's managed");
        b.AppendLine("allocations inside the frame (the bench's own input is left out).");
        b.AppendLine();
        RoundBench.Table(b, r, Jumps(r.actions, r.counts), Jumps(r.windowActions, r.windowCounts));
        b.AppendLine();
        b.AppendLine("Tap on the tile to the round scene's first frame (wall clock: the scene build with the row of 77 pieces, the");
        b.AppendLine("dressed character, the living room and lava art and the round screens, and that frame's update and draw):");
        b.AppendLine();
        RoundBench.TapTable(b, r);
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}; the window draws with the virtual display's software GL.");
        ResultsFile.WriteSection("## Floor Is Lava", b.ToString());
        Console.WriteLine(b);
        return 0;
    }
}
