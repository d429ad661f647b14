/*
 * Starts other programs one at a time, reads timing figures from the lines they print, and turns
 * the medians into a Markdown table for the results file and the console. Run drives it: in each
 * round Launches, Report and Frame start programs through Exec and parse their output, and the
 * figures gather in one dictionary of lists under text keys such as "ours later first-frame". The
 * table looks the same keys up again after the last round, so a key renamed where it is added must
 * be renamed in the table too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TavroParty.Bench;

/// <summary>
/// The game beside the bare window library, in one series of interleaved process runs under the virtual
/// display: each round starts the bare hello-world, the game as published by the run command (a first
/// launch on an empty data folder, then a later one), the run command itself, and the window frame of the
/// frame bench's busy scene beside the bare program drawing the same number of vertices as quads; an older
/// build given with --before runs beside them. The game's first frame is its first picture (the window's
/// opening colour); the title card's own first frame is reported beside it. Every figure is the median over
/// the rounds.
/// </summary>
public static class SeriesBench
{
    /// <summary>
    /// Returns 2 without a display and 0 once the table is written; a child that reports nothing
    /// usable ends the series with an exception. The results are written only after the last round,
    /// so a broken series leaves that section as it was.
    /// </summary>
    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") == null)
        {
            Console.Error.WriteLine("series needs a display: run it under xvfb-run");
            return 2;
        }
        int rounds = 3;
        string? before = null;
        // Unknown arguments are passed over, and each option takes the argument after it as its
        // value. The round count must be at least 1, since the table reads keys that only the
        // rounds fill.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--before") before = args[++i];
        }
        var repo = Repo();
        var game = Path.Combine(repo, "artifacts", "run", "TavroParty");
        var runCommand = Path.Combine(repo, "scripts", "run.sh");
        // The run command publishes the game when its sources changed; it shows its help and exits.
        Exec(runCommand, "--help");
        // The path names the build configuration and target framework, so it has to change along
        // with the bare project's. That program is only looked for here, not built.
        var bare = Path.Combine(repo, "bench", "TavroParty.BareRaylib", "bin", "Release", "net10.0", "TavroParty.BareRaylib");
        if (!File.Exists(bare)) throw new FileNotFoundException("build the bare program first: dotnet build -c Release bench/TavroParty.BareRaylib", bare);
        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, which needs this assembly as
        // its first argument before it can run the bench again; a native executable needs nothing
        // extra.
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { typeof(SeriesBench).Assembly.Location } : Array.Empty<string>();

        var m = new Dictionary<string, List<double>>();
        void Add(string key, double v) { if (!m.TryGetValue(key, out var l)) m[key] = l = new(); l.Add(v); }
        for (int r = 0; r < rounds; r++)
        {
            Console.Error.WriteLine($"round {r + 1} of {rounds} (load {Load()})");
            Add("load", Load());
            Add("bare first-frame", Report(bare, "hello")["first-frame"]);
            Launches(game, "ours", Add);
            if (before != null) Launches(before, "before", Add);
            var runData = NewData();
            Add("run first-frame", Report(runCommand, "--data-dir", runData)["first-frame"]);
            // A folder that is missing or still in use must not end the series, so at worst it
            // stays behind in the temp directory.
            try { Directory.Delete(runData, true); } catch (IOException) { }
            var ours = Frame(self, selfArgs.Concat(new[] { "frame-window-once", "2000", "200" }).ToArray());
            Add("ours frame", ours.median);
            Add("ours frame p99", ours.p99);
            // A quad is two triangles, so six vertices: 13,200 vertices give 2,200 quads. Our
            // frame has to run before the bare one, which is told to draw this count.
            int quads = (int)Math.Round(ours.vertices / 6.0);
            Add("quads", quads);
            var plain = Frame(bare, "quads", quads.ToString(CultureInfo.InvariantCulture), "600");
            Add("bare frame", plain.median);
            Add("bare frame p99", plain.p99);
        }
        // Throws when no round added the key, so keys of the older build may be read only through
        // Before.
        double M(string k) => Median(m[k]);
        var b = new StringBuilder();
        b.AppendLine("Run: `dotnet build -c Release bench/TavroParty.BareRaylib && xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- series [--before OLD_GAME]`.");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} interleaved rounds of separate processes, medians; each launch with a new data folder unless it is the later launch on it. Machine: {Environment.ProcessorCount} cores shared with other builds (load average {Median(m["load"]):0} during the series), .NET {Environment.Version}, software GL under Xvfb."));
        b.AppendLine("The bare programs are bench/TavroParty.BareRaylib: the window library alone, same package version, same window flags (540×960, 4× multisampling, vsync off).");
        b.AppendLine();
        // The extra column appears only with an older build, so each row below must add exactly
        // one cell for it, through Before or NoBefore.
        b.AppendLine("| measure |" + (before != null ? " before |" : "") + " this branch | bare Raylib-cs, same run | this branch / bare |");
        b.AppendLine("|---|" + (before != null ? "---|" : "") + "---|---|---|");
        string Ms(double v) => v.ToString("0", CultureInfo.InvariantCulture) + " ms";
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        string X(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "×";
        // Looks the key up only when an older build ran; otherwise the cell is left out
        // altogether.
        string Before(string k, Func<double, string> f) => before == null ? "" : " " + f(M(k)) + " |";
        // Fills the older build's column with a dash in rows that are measured for this branch
        // alone.
        string NoBefore() => before == null ? "" : " — |";
        double bareFirst = M("bare first-frame");
        b.AppendLine($"| process start → first frame, later launch |{Before("before later first-frame", Ms)} {Ms(M("ours later first-frame"))} | {Ms(bareFirst)} (hello-world) | {X(M("ours later first-frame") / bareFirst)} |");
        b.AppendLine($"| process start → first frame, first launch |{Before("before first first-frame", Ms)} {Ms(M("ours first first-frame"))} | {Ms(bareFirst)} | {X(M("ours first first-frame") / bareFirst)} |");
        b.AppendLine($"| process start → the title card's first frame, later launch |{Before("before later scene-frame", Ms)} {Ms(M("ours later scene-frame"))} | {Ms(bareFirst)} | {X(M("ours later scene-frame") / bareFirst)} |");
        b.AppendLine($"| process start → the title card's first frame, first launch |{Before("before first scene-frame", Ms)} {Ms(M("ours first scene-frame"))} | {Ms(bareFirst)} | {X(M("ours first scene-frame") / bareFirst)} |");
        b.AppendLine($"| first frame → main menu ready, later launch |{Before("before later menu-after-frame", Ms)} {Ms(M("ours later menu-after-frame"))} | — | splash minimum 2.0 s |");
        b.AppendLine($"| first frame → main menu ready, first launch |{Before("before first menu-after-frame", Ms)} {Ms(M("ours first menu-after-frame"))} | — | splash minimum 2.0 s |");
        b.AppendLine($"| `./scripts/run.sh` start → first frame, built tree (a first launch: new data folder) |{NoBefore()} {Ms(M("run first-frame"))} | {Ms(bareFirst)} | {X(M("run first-frame") / bareFirst)} |");
        b.AppendLine($"| window frame, 2,000 sprites + 200 UI, median |{NoBefore()} {F(M("ours frame"))} | {F(M("bare frame"))} ({M("quads"):0} quads, same vertices) | {X(M("ours frame") / M("bare frame"))} |");
        b.AppendLine($"| window frame, p99 |{NoBefore()} {F(M("ours frame p99"))} | {F(M("bare frame p99"))} | {X(M("ours frame p99") / M("bare frame p99"))} |");
        ResultsFile.WriteSection("## Start-up", b.ToString());
        Console.WriteLine(b);
        return 0;
    }

    /// <summary>
    /// Both launches share one data folder and their order matters: the second has to find what the
    /// first left there. Menu time is counted from the first frame, so a first frame at 400 and a
    /// ready menu at 2900 give 2500.
    /// </summary>
    private static void Launches(string exe, string who, Action<string, double> add)
    {
        var data = NewData();
        var first = Report(exe, "--data-dir", data);
        var later = Report(exe, "--data-dir", data);
        add(who + " first first-frame", first["first-frame"]);
        add(who + " first menu-after-frame", first["menu-ready"] - first["first-frame"]);
        add(who + " later first-frame", later["first-frame"]);
        // A build without an opening colour draws the title card as its first frame.
        add(who + " first scene-frame", first.GetValueOrDefault("scene-frame", first["first-frame"]));
        add(who + " later scene-frame", later.GetValueOrDefault("scene-frame", later["first-frame"]));
        add(who + " later menu-after-frame", later["menu-ready"] - later["first-frame"]);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only makes up a unique path; nothing is created on disk here.
    /// </summary>
    private static string NewData() => Path.Combine(Path.GetTempPath(), "tavro-series-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first field is the one-minute load average; the file exists on Linux only.
    /// </summary>
    private static double Load() => double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps lines of exactly three words that begin with "startup": "startup first-frame 412.5"
    /// stores 412.5 under "first-frame". Other lines are skipped, and a repeated name keeps its
    /// last value.
    /// </summary>
    private static Dictionary<string, double> Report(string exe, params string[] args)
    {
        var result = new Dictionary<string, double>();
        foreach (var line in Exec(exe, args))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "startup") result[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        if (!result.ContainsKey("first-frame")) throw new InvalidOperationException($"{exe} reported no first frame");
        return result;
    }

    /// <summary>
    /// Takes the first line that begins "frame median", reading the median from the third word, the
    /// p99 from the fifth and the vertices from the seventh. The words between are not checked, so
    /// the order must hold. Without a seventh word the vertex count is 0.
    /// </summary>
    private static (double median, double p99, int vertices) Frame(string exe, params string[] args)
    {
        foreach (var line in Exec(exe, args))
        {
            var p = line.Split(' ');
            if (p.Length >= 5 && p[0] == "frame" && p[1] == "median")
                return (double.Parse(p[2], CultureInfo.InvariantCulture), double.Parse(p[4], CultureInfo.InvariantCulture),
                        p.Length >= 7 ? int.Parse(p[6], CultureInfo.InvariantCulture) : 0);
        }
        throw new InvalidOperationException($"{exe} reported no frame times");
    }

    /// <summary>
    /// Returns the output lines once the child has ended. A run is judged by those lines and not by
    /// its exit code: Report and Frame throw when theirs are missing.
    /// </summary>
    private static List<string> Exec(string exe, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Set for the child alone; this process keeps its own environment.
        info.Environment["TAVRO_STARTUP_REPORT"] = "1";
        using var p = Process.Start(info)!;
        // Read alongside standard output, because a child that fills an undrained error pipe would
        // block while the loop below waits for its next line.
        var errors = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
        // The five minutes count from the end of the output, which the loop above reads to its
        // close. The whole process tree is killed, as the run script starts programs of its own.
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException(exe + " did not finish"); }
        _ = errors.Result;
        return lines;
    }

    /// <summary>
    /// Climbs from the build output folder to the first parent holding the solution file, so the
    /// bench works from any current directory.
    /// </summary>
    private static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TavroParty.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no TavroParty.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Sorts a copy, leaving the list in round order. An even count averages the middle two: 4, 1,
    /// 3, 2 gives 2.5. The list must not be empty, which holds because Add creates each one
    /// together with its first value.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
