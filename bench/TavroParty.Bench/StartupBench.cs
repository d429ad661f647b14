/*
 * Measures how long the built game takes to reach its first frame and its main menu, and writes
 * the medians as a table to the results file. Run finds the executable, then starts it three times
 * per round: the showcase, the game on a new data folder, and the game again on that same folder.
 * Launch runs one process to its end and turns the lines it prints into a map from mark name to
 * time, from which Run picks the marks it needs. The order within a round matters, because the
 * second game launch counts as a later one only after the first has filled the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TavroParty.Bench;

/// <summary>
/// Process start to the first drawn frame and to the main menu taking over from the splash (which stays at
/// least 2 s), the built game in a window under Xvfb, median of 10 runs. Baseline in the same run: the
/// engine showcase's first frame (the same process and window with none of the game).
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// Counts rounds, not processes: 10 rounds start 30 processes. The report text spells the 10
    /// out, so both have to change together.
    /// </summary>
    private const int Runs = 10;

    public static int Run(string[] args)
    {
        var exe = FindGame();
        if (Environment.GetEnvironmentVariable("DISPLAY") == null)
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run");
            return 2;
        }
        var baseline = new List<double>();
        var first = new List<double>();
        var menu = new List<double>();
        var firstLaunchMenu = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "tavro-startup-" + Guid.NewGuid().ToString("N"));
            baseline.Add(Launch(exe, data, "--showcase")["first-frame"]);
            var fresh = Launch(exe, data);          // first launch: the profile is created
            // The indexer throws when the mark is missing, so a launch that never reached the menu
            // ends the benchmark instead of skewing the median.
            firstLaunchMenu.Add(fresh["menu-ready"]);
            var again = Launch(exe, data);          // a later launch: the profile and art cache exist
            first.Add(again["first-frame"]);
            menu.Add(again["menu-ready"]);
            // Leftover temp files are harmless to the figures, so an IOException here does not
            // cost the rounds already measured.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        var b = new StringBuilder();
        b.AppendLine("`xvfb-run -a dotnet run -c Release --project bench/TavroParty.Bench -- startup`: the Release game executable started");
        b.AppendLine("10 times with a fresh data folder (first launch) and 10 times again on it; times from process start. The splash");
        b.AppendLine("stays at least 2.0 s of game time, so the main menu cannot be ready sooner than that plus the first frame.");
        b.AppendLine();
        b.AppendLine("| measure (median of 10) | ms | vs showcase first frame |");
        b.AppendLine("|---|---|---|");
        double bm = Median(baseline);
        Row(b, "showcase first frame (baseline)", bm, bm);
        Row(b, "game first frame", Median(first), bm);
        Row(b, "main menu ready, later launch", Median(menu), bm);
        Row(b, "main menu ready, first launch", Median(firstLaunchMenu), bm);
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, software GL under Xvfb, {DateTime.UtcNow:yyyy-MM-dd}.");
        ResultsFile.WriteSection("## Start-up", b.ToString());
        Console.WriteLine(b);
        return 0;
    }

    private static void Row(StringBuilder b, string name, double v, double baseline) =>
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {v:0} | {v / baseline:0.00}× |"));

    /// <summary>
    /// Returns only after the game has closed its output and exited, so launches never overlap and
    /// compete for the processor.
    /// </summary>
    private static Dictionary<string, double> Launch(string exe, string dataDir, params string[] extra)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in extra) info.ArgumentList.Add(a);
        info.Environment["TAVRO_STARTUP_REPORT"] = "1";
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while the loop below blocks on standard
        // output. Without that, a child that filled the error pipe would stall and the loop would
        // never see the end.
        var errors = p.StandardError.ReadToEndAsync();
        var result = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            // A line "startup first-frame 812.5" stores 812.5 under "first-frame"; a repeated name
            // keeps the last value. Other output is passed over.
            if (parts.Length == 3 && parts[0] == "startup") result[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        // The minute starts once standard output has closed, so it limits the shutdown and not the
        // whole launch.
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not close"); }
        if (result.Count == 0) throw new InvalidOperationException("the game reported nothing: " + errors.Result);
        return result;
    }

    private static string FindGame()
    {
        // Walks up from the bench's own output folder to the one holding the solution file, so the
        // current directory does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var sln = Path.Combine(d.FullName, "TavroParty.slnx");
            if (!File.Exists(sln)) continue;
            var exe = Path.Combine(d.FullName, "src", "TavroParty", "bin", "Release", "net10.0", "TavroParty");
            if (!File.Exists(exe)) throw new FileNotFoundException("build the game in Release first: dotnet build -c Release src/TavroParty", exe);
            return exe;
        }
        throw new DirectoryNotFoundException("no TavroParty.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With 10 values it averages s[4] and
    /// s[5]. The list must not be empty.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
