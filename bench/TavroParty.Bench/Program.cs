/*
 * Picks one benchmark from the first argument and hands the remaining arguments to the cases that
 * take any. The process exit code is the case's own result, or 0 for cases that return nothing, so
 * a calling script can tell a failed run from a finished one.
 */
using TavroParty.Bench;

// One case per first argument; each subsystem adds its own line here.
var name = args.Length > 0 ? args[0] : "";
// A range on an array copies it, so each case sees its own options from index 0.
var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
switch (name)
{
    case "svg": SvgBench.Run(); return 0;
    case "store": return StoreBenchmark.Run(rest);
    case "ui": UiBench.Run(); return 0;
    case "core": return CoreBench.Run(rest);
    case "startup": return SeriesBench.Run(rest);
    case "audio": AudioBench.Run(); return 0;
    case "frame" or "frame-xvfb": FrameBench.Run(name); return 0;
    // Both numbers are required here; with fewer than two the index throws before anything is
    // measured.
    case "frame-window-once": FrameBench.WindowOnce(int.Parse(rest[0]), int.Parse(rest[1])); return 0;
    case "series": return SeriesBench.Run(rest);
    case "ceiling" or "ceiling-xvfb":
        // Progress goes to the error stream, leaving the single result line alone on standard
        // output.
        Console.WriteLine($"sprite ceiling at 16.7 ms: {FrameBench.Ceiling(name == "ceiling-xvfb", (n, ms) => Console.Error.WriteLine($"  {n} sprites: median {ms:0.00} ms"))}");
        return 0;
    case "costumes": CostumesBench.Run(); return 0;
    case "gameaudio": GameAudioBench.Run(); return 0;
    case "framework": return FrameworkBench.Run(rest);
    case "menus": return MenusBench.Run(rest);
    case "fon": return FonBench.Run(rest);
    case "reliability": return ReliabilityBench.Run(rest);
    case "fil": return FilBench.Run(rest);
    case "online": return OnlineBench.Run(rest);
    case "rr": return RRBench.Run(rest);
    default:
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/TavroParty.Bench -- <case>");
        Console.Error.WriteLine("cases: series, svg, store, ui, core, startup, audio, frame, frame-xvfb, ceiling, ceiling-xvfb, costumes, gameaudio, framework, menus, fon, reliability, fil, online, rr");
        // A missing name arrives as empty text and lands here too.
        return 2;
}
