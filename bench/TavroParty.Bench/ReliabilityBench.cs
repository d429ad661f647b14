/*
 * Runs three store trials in one temporary folder and joins their results into a single report
 * section. Kills starts a separate writer process for each round and compares what it printed with
 * what the file holds. DamagedFiles builds a fresh crashed store for each kind of damage, spoils
 * it and records how opening it goes. LockStall times game frames twice over the same store, free
 * and then locked, so the two sets differ by the lock. Run turns the losses and the final write
 * check into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// The store on a bad day: a writer process killed mid-write again and again (every write it reported must
/// be in the file), every kind of damaged store and log file (what opens, what is kept aside, what is
/// read back), and the real game's frames while another process holds the store's write lock.
/// </summary>
public static class ReliabilityBench
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Returns 0 only when no acknowledged write was lost and the writes queued behind the lock
    /// reached the file. The damage table and the integrity count are reported without affecting
    /// the code.
    /// </summary>
    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var work = Directory.CreateTempSubdirectory("tavro-reliability-").FullName;
        try
        {
            var (survived, acknowledged, lost, intact) = Kills(work, kills);
            var damage = DamagedFiles(work);
            var (holder, free, locked, waitingAtEnd, writtenAfter) = LockStall(work);

            var body = new StringBuilder();
            body.Append("Run: `dotnet run -c Release --project bench/TavroParty.Bench -- reliability [kills]` (default 200 kills).\n");
            body.Append($"Reliability ({Environment.ProcessorCount} cores, .NET {Environment.Version}), store files in {Path.GetTempPath()}\n\n");
            body.Append("Kills: TavroParty.StoreKiller writes int, float and string entries and prints each index after its Set returned; it is killed\n");
            body.Append("(SIGKILL) after a random 1 to 400 printed writes, then the file is opened and every printed key checked.\n\n");
            body.Append("| kills | survived | acknowledged writes | lost | files intact (integrity_check) |\n|---|---|---|---|---|\n");
            body.Append($"| {kills} | {survived} | {acknowledged:N0} | {lost} | {intact} of {kills} |\n\n");
            body.Append("Damaged files: a store of 100 keys checkpointed into the file and 3 more committed only to its write-ahead log, then damaged.\n\n");
            body.Append("| damage | opens | kept aside | keys read back | what the player sees |\n|---|---|---|---|---|\n");
            foreach (var row in damage) body.Append(row).Append('\n');
            body.Append('\n');
            body.Append($"Frame stall: the real game headless (its start scene to the main menu, then 600 frames of 1/60 s), a round booking's\n");
            body.Append($"12 store writes every 30th frame, first with the store free, then while another process ({holder}) holds the write lock.\n\n");
            body.Append("| store | frames | median ms | p99 ms | worst ms | worst / free worst |\n|---|---|---|---|---|---|\n");
            body.Append($"| free | {free.Count} | {F(Pct(free, 50))} | {F(Pct(free, 99))} | {F(free.Max())} | 1.00 |\n");
            body.Append($"| locked by another process | {locked.Count} | {F(Pct(locked, 50))} | {F(Pct(locked, 99))} | {F(locked.Max())} | {locked.Max() / free.Max():0.00} |\n\n");
            body.Append($"While locked, {waitingAtEnd} changes waited in memory (reads served them at once); after the lock was let go " +
                        $"{(writtenAfter ? "all of them were written in order, none lost" : "they were NOT all written")}. " +
                        "Before this change every one of those writes waited the 5 s busy time-out on the main thread.\n");
            // Printed before the results file is touched, so the figures are still seen if
            // WriteSection throws because it can't find the repository.
            Console.WriteLine(body);
            ResultsFile.WriteSection("## Reliability", body.ToString());
            return lost == 0 && writtenAfter ? 0 : 1;
        }
        finally
        {
            // A file still in use can make the delete fail; that is swallowed so it doesn't
            // replace the benchmark's own result or exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each round gets its own database file and writer. A round with any missing key adds its
    /// misses to lost and doesn't count as survived, while intact is judged separately by SQLite's
    /// own check, so a file can be intact and still have lost writes.
    /// </summary>
    private static (int survived, long acknowledged, int lost, int intact) Kills(string work, int kills)
    {
        // The fixed seed repeats the same kill points on every run; only the process timing
        // varies.
        var random = new Random(14);
        int survived = 0, lost = 0, intact = 0;
        long acknowledged = 0;
        for (int k = 0; k < kills; k++)
        {
            var path = Path.Combine(work, $"kill-{k}.db");
            // The upper bound is exclusive, so this gives 1 to 400.
            int killAfter = random.Next(1, 401);
            using var writer = StartKiller(path);
            var printed = new List<int>();
            while (printed.Count < killAfter)
            {
                // Blocks until the writer reports another index. A null means its output closed
                // before the kill, so the round can't be judged and the whole run stops with the
                // writer's error text.
                var line = writer.StandardOutput.ReadLine();
                if (line == null) throw new InvalidOperationException("the store writer stopped: " + writer.StandardError.ReadToEnd());
                printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
            // Lines already in the pipe outlive the process. They were acknowledged too, so the
            // loop after the kill drains them, and printed usually ends up longer than killAfter.
            writer.Kill();
            while (writer.StandardOutput.ReadLine() is { } line) printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
            // The file is opened only once the writer has exited, so the dead process no longer
            // holds its locks.
            writer.WaitForExit();
            acknowledged += printed.Count;

            int missing = 0;
            using (var store = SqlitePreferenceStore.Open(path))
            {
                foreach (var i in printed)
                {
                    var key = "k" + i;
                    // The value type follows the index: 3 is read as the int 3, 4 as the float 4.1
                    // and 5 as the string "value 5". This must mirror what the writer stores, or
                    // good files would count as losses.
                    bool ok = (i % 3) switch
                    {
                        0 => store.GetInt(key, -1) == i,
                        1 => store.GetFloat(key, -1f) == i + 0.1f,
                        _ => store.GetString(key, "") == "value " + i,
                    };
                    if (!ok) missing++;
                }
            }
            lost += missing;
            if (missing == 0) survived++;
            // Without pooling, disposing the connection really closes the file instead of keeping
            // a handle for reuse.
            using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
            raw.Open();
            if (Scalar(raw, "PRAGMA integrity_check") == "ok") intact++;
            File.Delete(path);
        }
        return (survived, acknowledged, lost, intact);
    }

    /// <summary>
    /// Prefers the native launcher next to this program and falls back to running the DLL through
    /// dotnet. ArgumentList passes each value as one argument, so a path with spaces needs no
    /// quoting.
    /// </summary>
    private static Process StartKiller(string path)
    {
        var folder = AppContext.BaseDirectory;
        var host = Path.Combine(folder, "TavroParty.StoreKiller");
        var start = File.Exists(host) ? new ProcessStartInfo(host) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, "TavroParty.StoreKiller.dll") } };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("1000000");
        // Must stay equal to the prefix Kills uses when it looks up "k" + i.
        start.ArgumentList.Add("k");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the store writer");
    }

    /// <summary>
    /// These texts are both the switch labels in DamagedFiles and the first column of the table. A
    /// text changed here but not there would match no case, and the store would be tested undamaged
    /// under that name.
    /// </summary>
    private static readonly string[] damages =
    {
        "store: random bytes", "store: short text", "store: other tables", "store: a page overwritten (the log holds its newer copy)",
        "log: random bytes", "log: header overwritten", "log: first frame damaged", "log: cut short in its last frame", "log: empty",
        "index (-shm): random bytes",
    };

    /// <summary>
    /// Returns one finished table row per kind of damage. The cases either spoil the database file
    /// on disk or change the log bytes in memory, and the log is written out afterwards for all of
    /// them.
    /// </summary>
    private static List<string> DamagedFiles(string work)
    {
        var rows = new List<string>();
        int n = 0;
        foreach (var damage in damages)
        {
            var folder = Directory.CreateDirectory(Path.Combine(work, "damage-" + n++)).FullName;
            var path = Path.Combine(folder, "preferences.db");
            byte[] wal = CrashedStore(folder, path, out var shm);
            // n was already incremented for the folder name, so damage-0 uses seed 1. Each kind
            // gets its own garbage, the same on every run.
            var random = new Random(n);
            switch (damage)
            {
                case "store: random bytes": File.WriteAllBytes(path, Bytes(random, 8192)); break;
                case "store: short text": File.WriteAllText(path, "not a database"); break;
                case "store: other tables":
                    File.Delete(path);
                    // The new database has nothing to do with the old log, so the log is emptied;
                    // otherwise the write after the switch would put the old one beside it.
                    wal = Array.Empty<byte>();
                    using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
                    {
                        raw.Open();
                        Exec(raw, "CREATE TABLE scores(name TEXT, points INTEGER)");
                    }
                    break;
                case "store: a page overwritten (the log holds its newer copy)":
                    var pages = File.ReadAllBytes(path);
                    // Leaves the first 4096 bytes, which include SQLite's file header, and
                    // overwrites up to 8192 bytes after them without growing the file. With a
                    // 12288-byte file, bytes 4096 to 12287 are replaced.
                    Bytes(random, Math.Min(8192, pages.Length - 4096)).CopyTo(pages, 4096);
                    File.WriteAllBytes(path, pages);
                    break;
                case "log: random bytes": wal = Bytes(random, wal.Length); break;
                case "log: header overwritten": Bytes(random, 32).CopyTo(wal, 0); break;
                // A write-ahead log starts with a 32-byte header, and each frame has a 24-byte
                // header before its page. Index 156 is therefore byte 100 of the first page, and
                // the XOR flips all its bits, so the byte is sure to change and no longer fits the
                // frame's checksum.
                case "log: first frame damaged": wal[32 + 24 + 100] ^= 0xFF; break;
                // Dropping 10 bytes leaves the last frame incomplete, while the frames before it
                // stay whole.
                case "log: cut short in its last frame": wal = wal[..^10]; break;
                case "log: empty": wal = Array.Empty<byte>(); break;
                // The index file isn't copied by CrashedStore, so this is the only case that
                // starts with one; it is at least 32768 bytes long.
                case "index (-shm): random bytes": File.WriteAllBytes(path + "-shm", Bytes(random, Math.Max(shm, 32768))); break;
            }
            File.WriteAllBytes(path + "-wal", wal);

            string opens = "yes", keys;
            var lines = new List<string>();
            // Keeps warnings and errors that name this case's folder, so messages about other
            // files stay out of the row. The list is locked because a log call may come from
            // another thread.
            Action<Engine.Diagnostics.LogLevel, string> sink = (level, text) => { if (level >= Engine.Diagnostics.LogLevel.Warning && text.Contains(folder, StringComparison.Ordinal)) lock (lines) lines.Add(text); };
            // Added before Open, since messages about a damaged file can be logged while it is
            // being opened.
            Engine.Diagnostics.Log.AddSink(sink);
            try
            {
                using var store = SqlitePreferenceStore.Open(path);
                int read = 0;
                // The two loops tell the sources apart: the base keys were in the database file
                // and the later keys only in the log, so losing just the log gives 100 of 103.
                for (int i = 0; i < 100; i++) if (store.GetInt("base" + i, -1) == i) read++;
                for (int i = 0; i < 3; i++) if (store.GetInt("later" + i, -1) == i) read++;
                keys = $"{read} of 103";
            }
            catch (IOException e)
            {
                // Only an IOException counts as a store that refuses to open. Any other exception
                // ends the benchmark.
                opens = "no: " + e.Message;
                keys = "-";
            }
            finally
            {
                Engine.Diagnostics.Log.RemoveSink(sink);
            }
            bool aside = Directory.GetFiles(folder, "preferences.db.corrupt-*").Length > 0;
            string sees = lines.Count == 0 ? "nothing" : string.Join("; ", lines.Select(l => Summary(l, folder)));
            rows.Add($"| {damage} | {opens} | {(aside ? "yes" : "no")} | {keys} | {sees} |");
        }
        return rows;
    }

    /// <summary>A log line as the table shows it: the folder's path shortened, the aside file's time stamp left out.</summary>
    private static string Summary(string line, string folder)
    {
        var text = line.Replace(folder + "/", "", StringComparison.Ordinal);
        text = System.Text.RegularExpressions.Regex.Replace(text, @"corrupt-\d{14}", "corrupt-<time>");
        // A pipe character would end the table cell, so it becomes a slash.
        return "\"" + text.Replace("|", "/") + "\"";
    }

    /// <summary>A store left by a killed program: 100 keys in the file, 3 more only in its log. Returns the log.</summary>
    private static byte[] CrashedStore(string folder, string path, out int shmLength)
    {
        var live = Path.Combine(folder, "live.db");
        // The store is closed before the raw connection opens, so the 100 keys are complete before
        // the log is set up for the later ones.
        using (var store = SqlitePreferenceStore.Open(live))
            for (int i = 0; i < 100; i++) store.SetInt("base" + i, i);
        using var raw = new SqliteConnection($"Data Source={live};Pooling=False");
        raw.Open();
        // Automatic checkpoints are off, so the three inserts stay in the log and aren't moved
        // into the database file.
        Exec(raw, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0;");
        for (int i = 0; i < 3; i++) Exec(raw, $"INSERT INTO prefs VALUES ('later{i}', 0, {i}, NULL, NULL)");
        // The copies are taken while the connection is still open. Closing the last connection
        // would checkpoint the log into the file and delete it, and the crash state would be gone.
        File.Copy(live, path);
        shmLength = File.Exists(live + "-shm") ? (int)new FileInfo(live + "-shm").Length : 0;
        return File.ReadAllBytes(live + "-wal");
    }

    /// <summary>
    /// Plays the game on a store in its own folder, measures 600 frames, has someone else take the
    /// write lock, measures 600 more, then releases the lock and checks the file. The same host and
    /// store serve both halves.
    /// </summary>
    private static (string holder, List<double> free, List<double> locked, int waiting, bool written) LockStall(string work)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "game")).FullName;
        DataFolder.Override = data;
        // Lies outside the work folder, so the cached textures survive the clean-up and can be
        // used by later runs.
        TextureLibrary.CacheFolder = Path.Combine(Path.GetTempPath(), "tavroparty-bench-raster");
        var path = Path.Combine(data, DataFolder.PreferencesFileName);
        var store = SqlitePreferenceStore.Open(path);
        store.SetInt(Constants.FirstLaunch, 1);
        store.SetInt(Constants.Prefs.characterSelectComplete, 1);
        UserController.store = store;
        GameManager.device = new Engine.Device.DeviceServices(_ => false);

        var host = new HeadlessHost(seed: 1) { StepSeconds = Step };
        host.Start(new TavroGame());
        host.Run(5f); // the splash hands over to the main menu
        var free = Frames(host, store, 600, 0);

        string holder;
        Process? sqlite = null;
        SqliteConnection? inProcess = null;
        try
        {
            sqlite = Process.Start(new ProcessStartInfo("sqlite3") { ArgumentList = { path }, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            // BEGIN IMMEDIATE asks for the write lock at once instead of at the first write.
            sqlite!.StandardInput.WriteLine("BEGIN IMMEDIATE;");
            sqlite.StandardInput.WriteLine("SELECT 'held';");
            sqlite.StandardInput.Flush();
            // The shell handles its input in order, so its reply shows that it has gone past the
            // BEGIN. Without this wait the first frames could run before the lock is taken.
            if (sqlite.StandardOutput.ReadLine() != "held") throw new InvalidOperationException("sqlite3 did not take the lock");
            holder = "the sqlite3 shell in a transaction";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached when the shell can't be started or doesn't answer as expected. Clearing the
            // variable sends the release below to the connection instead.
            sqlite = null;
            inProcess = new SqliteConnection($"Data Source={path};Pooling=False");
            inProcess.Open();
            Exec(inProcess, "BEGIN IMMEDIATE");
            holder = "a second connection in a transaction (no sqlite3 shell here)";
        }

        // The offset of 1000 keeps these values apart from the first half's 0 to 570, so the final
        // check can't be met by an older write.
        var locked = Frames(host, store, 600, 1000);
        // Must be read before the lock is released, because the queue can start to drain right
        // after.
        int waiting = store.WaitingChanges;
        if (sqlite != null)
        {
            // Ending the transaction frees the lock, and closing the input lets the shell exit, so
            // the wait returns.
            sqlite.StandardInput.WriteLine("COMMIT;");
            sqlite.StandardInput.Close();
            sqlite.WaitForExit();
        }
        // Disposing the connection rolls back its open transaction, which frees the lock in the
        // fallback case.
        inProcess?.Dispose();
        bool written = store.WaitUntilWritten(TimeSpan.FromSeconds(30));
        // The store is closed and opened again so that the check reads the file and not changes
        // held in memory.
        store.Dispose();
        using (var check = SqlitePreferenceStore.Open(path))
            written &= check.GetInt("bench.score", -1) == 1000 + 599 / 30 * 30;
        DataFolder.Override = null;
        return (holder, free, locked, waiting, written);
    }

    /// <summary>Frames of the real game; every 30th frame books a round's worth of writes.</summary>
    private static List<double> Frames(HeadlessHost host, IPreferenceStore store, int count, int offset)
    {
        var times = new List<double>(count);
        var clock = new Stopwatch();
        for (int f = 0; f < count; f++)
        {
            // The clock covers the bookings as well as the frame, so a write that blocks the main
            // thread shows up in that frame's time.
            clock.Restart();
            if (f % 30 == 0)
            {
                store.SetInt("bench.score", offset + f);
                for (int k = 0; k < 11; k++) store.SetString("bench.key" + k, "round " + (offset + f));
            }
            host.World.Frame(Step);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static byte[] Bytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row as text. For the integrity check that is "ok" on a
    /// sound file and the first problem otherwise.
    /// </summary>
    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Nearest-rank percentile, giving a measured value without interpolation: for 600 values and p
    /// = 50 the rank is 300, so index 299 of the sorted copy. The list must not be empty.
    /// </summary>
    private static double Pct(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    private static string F(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);
}
