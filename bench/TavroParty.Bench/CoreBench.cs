/*
 * Measures profile loading and profile setters on a SQLite file and on an in-memory store, then
 * writes one comparison table to the results file and the console. Both stores are first filled
 * with values that mostly differ from the defaults, then loaded repeatedly, and only then written
 * to by the setters, so the loads read the filled profile. The helpers share two statics,
 * UserController.store and PlayerProfileManager.instance: each helper points the first at its
 * store before adding components and clears the second before returning. The measurements must
 * therefore run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;

namespace TavroParty.Bench;

/// <summary>
/// The profile as the player meets it: loading every key at launch, and a setter that must be on disk
/// before it returns. The in-memory store does the same work in the same run as the baseline.
/// </summary>
public static class CoreBench
{
    private const int Loads = 40;
    private const int Sets = 1000;

    public static int Run(string[] args)
    {
        Log.MinimumLevel = LogLevel.Warning;
        var folder = Path.Combine(Path.GetTempPath(), "tavro-core-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "preferences.db");
            using (var store = SqlitePreferenceStore.Open(path)) FillEveryKey(store);
            var memory = new MemoryPreferenceStore();
            FillEveryKey(memory);

            var sqliteLoads = new double[Loads];
            var memoryLoads = new double[Loads];
            // The three negative rounds warm up both paths and are not recorded.
            for (int i = -3; i < Loads; i++)
            {
                var watch = Stopwatch.StartNew();
                // The file is opened and closed inside the timed span, so the SQLite figure
                // includes both, while the memory store stays alive between rounds.
                using (var store = SqlitePreferenceStore.Open(path)) LoadProfile(store);
                double sqliteMs = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                LoadProfile(memory);
                double memoryMs = watch.Elapsed.TotalMilliseconds;
                if (i >= 0) { sqliteLoads[i] = sqliteMs; memoryLoads[i] = memoryMs; }
            }

            double[] sqliteSets, memorySets;
            using (var store = SqlitePreferenceStore.Open(path)) sqliteSets = TimeSetters(store);
            memorySets = TimeSetters(memory);

            var body = new StringBuilder();
            body.AppendLine("`dotnet run -c Release --project bench/TavroParty.Bench -- core`. A full profile (every key of the key table) loaded by");
            body.AppendLine("the profile manager at launch, including opening the SQLite file; and profile setters (bucks, an int array) with");
            body.AppendLine("durability on. Baseline: the same work on the in-memory store in the same run.");
            body.AppendLine();
            body.AppendLine("| measure | SQLite file | memory | ratio |");
            body.AppendLine("|---|---|---|---|");
            Row(body, "profile load, median", Median(sqliteLoads), Median(memoryLoads), "ms");
            Row(body, "setter p50", Percentile(sqliteSets, 0.5) * 1000, Percentile(memorySets, 0.5) * 1000, "µs");
            Row(body, "setter p99", Percentile(sqliteSets, 0.99) * 1000, Percentile(memorySets, 0.99) * 1000, "µs");
            body.AppendLine();
            body.AppendLine($"Machine: {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd}.");
            ResultsFile.WriteSection("## Profile", body.ToString());
            Console.WriteLine(body);
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error is left behind, so cleanup
            // does not hide the benchmark's result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The ratio's divisor is held at 1e-9 or more, so a baseline that measures as zero does not
    /// divide by zero.
    /// </summary>
    private static void Row(StringBuilder b, string name, double a, double baseline, string unit) =>
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {a:0.###} {unit} | {baseline:0.###} {unit} | {a / Math.Max(baseline, 1e-9):0.#}× |"));

    private static void FillEveryKey(IPreferenceStore store)
    {
        UserController.store = store;
        var host = new HeadlessHost();
        var go = new GameObject("Root");
        go.AddComponent<UserController>();
        var profile = go.AddComponent<PlayerProfileManager>();
        host.Step();
        // The snapshot supplies the keys and their types, so the filled profile follows the
        // manager's own key list. A value of a type with no case below is skipped.
        foreach (var (key, value) in profile.BuildSnapshot())
        {
            var uc = go.GetComponent<UserController>()!;
            // Values are shifted so that the load has real data to read: an int 0 becomes 3 but
            // other ints stay as they are, a long moves beyond the int range, and an empty array
            // gets eight elements.
            switch (value)
            {
                case int i: uc.SetInt(key, i == 0 ? 3 : i); break;
                case bool b: uc.SetBool(key, !b); break;
                case long l: uc.SetLong(key, l + 5_000_000_000L); break;
                case int[] a: uc.SetIntArray(key, a.Length == 0 ? new[] { 1, 2, 3, 4, 5, 6, 7, 8 } : a); break;
                case DateTime d: uc.SetDateTime(key, d.AddDays(3)); break;
                case string s: uc.SetString(key, s + "x"); break;
            }
        }
        PlayerProfileManager.instance = null;
    }

    private static void LoadProfile(IPreferenceStore store)
    {
        UserController.store = store;
        PlayerProfileManager.instance = null;
        var host = new HeadlessHost();
        var go = new GameObject("Root");
        go.AddComponent<UserController>();
        var profile = go.AddComponent<PlayerProfileManager>();
        // No frame is stepped here, so the scores must be filled by the time AddComponent returns.
        // The check stops the benchmark from timing a load that did nothing.
        if (profile.minigameScores.Length != 3) throw new InvalidOperationException("profile did not load");
        PlayerProfileManager.instance = null;
    }

    private static double[] TimeSetters(IPreferenceStore store)
    {
        UserController.store = store;
        PlayerProfileManager.instance = null;
        var host = new HeadlessHost();
        var go = new GameObject("Root");
        go.AddComponent<UserController>();
        var profile = go.AddComponent<PlayerProfileManager>();
        var times = new double[Sets];
        var watch = new Stopwatch();
        // The first 50 calls, with negative i, are warm-up.
        for (int i = -50; i < Sets; i++)
        {
            watch.Restart();
            // Even rounds set currency and odd ones a score, so the percentiles cover an equal mix
            // of 500 calls each. Adding i gives each setter a new value every time, for example
            // 1000 at round 0 and 1002 at round 2.
            if ((i & 1) == 0) profile.SetStandardCurrency(1000 + i);
            else profile.SetMinigameScore(5000 + i, MiniGame.FoodOrNotFood);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (i >= 0) times[i] = ms;
        }
        PlayerProfileManager.instance = null;
        return times;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    /// <summary>
    /// Takes the nearest rank from a sorted copy, leaving the caller's order alone. For 1000 values
    /// and p = 0.99 the index is 990 - 1 = 989; for 40 values the median is index 19, the lower of
    /// the middle two. An empty array makes Clamp throw, since its maximum would be -1.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
