/*
 * Compares a SQLite-backed preference store with an in-memory one and writes the figures to the
 * console and the results file. Run first times sets and gets on both stores with the same keys,
 * then times opening a filled database file against filling a memory store. The sample arrays are
 * sorted once before the report, because the percentile and maximum rows read them by position.
 * Everything on disk lives in one temp folder that is removed at the end, also after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Storage;

namespace TavroParty.Bench;

/// <summary>
/// The preference store's costs as a player meets them: a durable SetInt (every profile change), a cached
/// GetInt, and the reopen at start-up with a full profile. The memory store runs the same work in the same
/// process as the baseline.
/// </summary>
public static class StoreBenchmark
{
    private const int Sets = 2000;
    /// <summary>
    /// Twice DistinctKeys, so every key already exists when timing starts and the timed sets
    /// overwrite values instead of adding rows.
    /// </summary>
    private const int WarmUpSets = 200;
    private const int DistinctKeys = 100;
    private const int Reads = 200_000;
    private const int ReopenKeys = 1000;
    private const int Reopens = 30;

    public static int Run(string[] args)
    {
        // Keeps messages below Warning out of the timed sections and the printed report.
        Log.MinimumLevel = LogLevel.Warning;
        var folder = Path.Combine(Path.GetTempPath(), "tavro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var keys = new string[DistinctKeys];
            for (var i = 0; i < keys.Length; i++) keys[i] = "qevBenchKey" + i.ToString(CultureInfo.InvariantCulture);

            double[] sqliteSets, memorySets;
            double sqliteRead, memoryRead;
            using (var sqlite = SqlitePreferenceStore.Open(Path.Combine(folder, "sets.db")))
            using (var memory = new MemoryPreferenceStore())
            {
                sqliteSets = TimeSets(sqlite, keys);
                memorySets = TimeSets(memory, keys);
                sqliteRead = TimeReads(sqlite, keys);
                memoryRead = TimeReads(memory, keys);
            }

            var reopenPath = Path.Combine(folder, "reopen.db");
            // Disposed before the loop, so each pass below opens a finished file that no other
            // store holds.
            using (var filled = SqlitePreferenceStore.Open(reopenPath)) Fill(filled);
            var reopens = new double[Reopens];
            // Passes -3 to -1 warm up the open path and are not recorded; passes 0 to 29 fill the
            // array.
            for (var i = -3; i < Reopens; i++)
            {
                var watch = Stopwatch.StartNew();
                var store = SqlitePreferenceStore.Open(reopenPath);
                // Read before the key count and the Dispose, so the figure covers the open alone.
                var elapsed = watch.Elapsed.TotalMilliseconds;
                // Guards the measurement: an open that did not bring back all 1,000 keys would
                // look fast for the wrong reason.
                if (store.Keys.Count != ReopenKeys) throw new InvalidOperationException("reopened store lost keys");
                store.Dispose();
                if (i >= 0) reopens[i] = elapsed;
            }
            // A memory store has nothing to reopen, so its counterpart is building the same 1,000
            // entries from nothing. Creating the store is inside the timing, disposing it is not.
            var fills = new double[Reopens];
            for (var i = 0; i < Reopens; i++)
            {
                var watch = Stopwatch.StartNew();
                using var memory = new MemoryPreferenceStore();
                Fill(memory);
                fills[i] = watch.Elapsed.TotalMilliseconds;
            }

            // Percentile and the [^1] maximum below need ascending order. The means do not depend
            // on it.
            Array.Sort(sqliteSets);
            Array.Sort(memorySets);
            Array.Sort(reopens);
            Array.Sort(fills);

            var report = new StringBuilder();
            report.AppendLine(CultureInfo.InvariantCulture, $"Run {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC with `dotnet run -c Release --project bench/TavroParty.Bench -- store`; " +
                              $"{RuntimeInformation.OSDescription}, {Environment.ProcessorCount} cores, .NET {Environment.Version}; " +
                              $"store files in {Path.GetTempPath()} ({FileSystemOf(folder)}).");
            report.AppendLine();
            report.AppendLine("| measure | SqlitePreferenceStore | MemoryPreferenceStore | ratio |");
            report.AppendLine("|---|---|---|---|");
            Row(report, $"SetInt p50 ({Sets} sets, synchronous=FULL, WAL)", Percentile(sqliteSets, 0.50), Percentile(memorySets, 0.50), "µs");
            Row(report, "SetInt p90", Percentile(sqliteSets, 0.90), Percentile(memorySets, 0.90), "µs");
            Row(report, "SetInt p99", Percentile(sqliteSets, 0.99), Percentile(memorySets, 0.99), "µs");
            Row(report, "SetInt max", sqliteSets[^1], memorySets[^1], "µs");
            Row(report, "SetInt mean", Mean(sqliteSets), Mean(memorySets), "µs");
            Row(report, $"GetInt mean (cached, {Reads:N0} reads)", sqliteRead, memoryRead, "ns");
            Row(report, $"reopen with {ReopenKeys:N0} keys, median of {Reopens} (memory: fill {ReopenKeys:N0} keys)", Percentile(reopens, 0.5), Percentile(fills, 0.5), "ms");
            Row(report, "reopen p90", Percentile(reopens, 0.9), Percentile(fills, 0.9), "ms");
            report.AppendLine();
            report.AppendLine("A SetInt returns after its row is committed and the write-ahead log is synced, so its cost is the disk's " +
                              "sync time; reads never touch the file. Figures from one machine; compare the ratios, not the absolute numbers.");

            Console.WriteLine(report.ToString());
            ResultsFile.WriteSection("## Preference store", report.ToString());
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times each set on its own, because percentiles need single samples and not one total. The
    /// result is in call order and in microseconds.
    /// </summary>
    private static double[] TimeSets(IPreferenceStore store, string[] keys)
    {
        for (var i = 0; i < WarmUpSets; i++) store.SetInt(keys[i % keys.Length], i);
        var micros = new double[Sets];
        // Stopwatch ticks have a machine-dependent length. At a frequency of 1,000,000,000 a tick
        // is 0.001 µs, so 5,000 ticks become 5 µs.
        var toMicros = 1_000_000.0 / Stopwatch.Frequency;
        for (var i = 0; i < Sets; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetInt(keys[i % keys.Length], i);
            micros[i] = (Stopwatch.GetTimestamp() - start) * toMicros;
        }
        return micros;
    }

    /// <summary>
    /// Cached reads are too short to time one by one, so the whole loop is timed and divided: 2 ms
    /// over 200,000 reads is 10 ns each. That includes the loop and the key lookup in the array.
    /// </summary>
    private static double TimeReads(IPreferenceStore store, string[] keys)
    {
        long sum = 0;
        // Untimed reads first, so that start-up work in the read path does not count.
        for (var i = 0; i < 10_000; i++) sum += store.GetInt(keys[i % keys.Length]);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++) sum += store.GetInt(keys[i % keys.Length]);
        var nanos = watch.Elapsed.TotalMilliseconds * 1_000_000 / Reads;
        // Uses the sum after the loop, so the compiler cannot treat the reads as having no effect
        // and drop them.
        GC.KeepAlive(sum);
        return nanos;
    }

    /// <summary>
    /// Writes the same mix to either store: of 1,000 keys, 334 get an int, 333 a float and 333 a
    /// string. The reopen check relies on the keys being distinct.
    /// </summary>
    private static void Fill(IPreferenceStore store)
    {
        for (var i = 0; i < ReopenKeys; i++)
        {
            var key = "qevKey" + i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0: store.SetInt(key, i); break;
                case 1: store.SetFloat(key, i * 0.5f); break;
                default: store.SetString(key, "AQEAAAACAAAAAwAAAA=="); break;
            }
        }
    }

    /// <summary>
    /// Nearest rank: the result is a real sample, not an interpolation. For 30 values and p = 0.5
    /// the index is ceil(15) - 1 = 14, the 15th smallest. The array must be sorted and not empty,
    /// and p must be above 0, or the index becomes -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    private static void Row(StringBuilder report, string measure, double sqlite, double memory, string unit)
    {
        // A memory figure of 0 has no ratio and prints a dash. Ratios under 10 keep two decimals,
        // larger ones none.
        var ratio = memory > 0 ? (sqlite / memory).ToString(sqlite / memory < 10 ? "N2" : "N0", CultureInfo.InvariantCulture) + "×" : "—";
        report.AppendLine(CultureInfo.InvariantCulture, $"| {measure} | {Format(sqlite)} {unit} | {Format(memory)} {unit} | {ratio} |");
    }

    /// <summary>
    /// Fewer decimals as values grow: 250.4 prints as 250, 12.34 as 12.3 and 0.5 as 0.500.
    /// </summary>
    private static string Format(double value) => value.ToString(value >= 100 ? "N0" : value >= 1 ? "N1" : "N3", CultureInfo.InvariantCulture);

    /// <summary>
    /// Names the file system under the folder, since sync cost depends on it. Each mount line holds
    /// device, mount point and type, and the longest mount point that prefixes the folder wins: for
    /// a folder in /tmp, a "/tmp" mount beats "/". Where /proc/mounts does not exist the read
    /// throws an IOException and the answer is unknown.
    /// </summary>
    private static string FileSystemOf(string folder)
    {
        try
        {
            string best = "", type = "unknown file system";
            foreach (var line in File.ReadAllLines("/proc/mounts"))
            {
                var parts = line.Split(' ');
                if (parts.Length > 2 && folder.StartsWith(parts[1], StringComparison.Ordinal) && parts[1].Length > best.Length)
                {
                    best = parts[1];
                    type = parts[2];
                }
            }
            return type;
        }
        catch (IOException)
        {
            return "unknown file system";
        }
    }
}
