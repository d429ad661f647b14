/*
 * Drives SqlitePreferenceStore against real database files in a temporary folder and, where it
 * matters, reads the outcome through a separate SQLite connection, so that the disk is judged and
 * not the store's memory. The store's main file is at path and its write-ahead log at path +
 * "-wal"; tests copy, replace or inspect either one. CrashedStoreWithLog builds the state left by
 * a killed program, and HoldWriteLock plays the other program that blocks writes. The last test
 * leaves the store aside and checks DataFolderLock.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

/// <summary>
/// The store on a bad day, against real SQLite files: the log folded into the file at calm moments and on
/// close, damaged logs kept aside, another program holding the write lock, and the one-copy folder lock.
/// </summary>
public sealed class StoreHardeningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, including each row
    /// of a theory, starts with an empty folder.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string path;

    public StoreHardeningTests() => path = folder.File("preferences.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ACheckpointAtACalmMomentPutsTheProfileInTheFileWhileTheStoreIsOpen()
    {
        using var store = SqlitePreferenceStore.Open(path);
        for (var i = 0; i < 50; i++) store.SetInt("k" + i, i);
        store.SetString("name", "Player00A3");

        store.CheckpointSoon();
        // The copy must come after this wait: it takes the main file only, so a value still in the
        // log would be missing from it.
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(30)));

        // The file alone, without its log, is what survives a lost or damaged log.
        var alone = folder.File("alone.db");
        File.Copy(path, alone);
        Assert.Equal("Player00A3", ReadAlone(alone, "name"));
        Assert.Equal("49", ReadAlone(alone, "k49"));
    }

    [Fact]
    public void ClosingLeavesTheWholeStoreInTheFileAndNoLog()
    {
        using (var store = SqlitePreferenceStore.Open(path))
        {
            for (var i = 0; i < 50; i++) store.SetInt("k" + i, i);
        }
        // SQLite may remove the log when the last connection closes or leave it with no content;
        // both mean that nothing is left outside the main file.
        Assert.True(!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0);
        var alone = folder.File("alone.db");
        File.Copy(path, alone);
        Assert.Equal("49", ReadAlone(alone, "k49"));
    }

    /// <summary>
    /// A log that can't be used from its start gives 0 later keys and is kept aside. A torn tail is
    /// an ordinary result of a crash: SQLite drops the unfinished commit and replays the rest, so 2
    /// of 3 keys remain and nothing is set aside.
    /// </summary>
    public static TheoryData<string, bool, int> DamagedLogs => new()
    {
        // damage, kept aside, keys that open (of 3 committed after the checkpoint of "base")
        { "random bytes for a log", true, 0 },
        { "log header overwritten", true, 0 },
        { "first frame of the log damaged", true, 0 },
        { "log cut short in its last frame", false, 2 },
        { "empty log", false, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedLogs))]
    public void ADamagedLogIsKeptAsideAndTheStoreOpensWithWhatSurvives(string damage, bool keptAside, int laterKeys)
    {
        byte[] wal = CrashedStoreWithLog();
        switch (damage)
        {
            case "random bytes for a log": wal = RandomBytes(wal.Length, 5); break;
            // The log's header is 32 bytes long, so this spoils the header alone and leaves the
            // frames after it whole.
            case "log header overwritten": RandomBytes(32, 6).CopyTo(wal, 0); break;
            // Past the 32-byte log header and the 24-byte frame header, this is byte 100 of the
            // first frame's page. Flipping it breaks that frame's checksum, and because checksums
            // run on from frame to frame, no later frame can be replayed either.
            case "first frame of the log damaged": wal[32 + 24 + 100] ^= 0xFF; break;
            case "log cut short in its last frame": wal = wal[..(wal.Length - 10)]; break;
            case "empty log": wal = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(path + "-wal", wal);
        // Taken before the store opens, because opening may change the main file, while the copy
        // kept aside must match it as it was found.
        var mainBefore = File.ReadAllBytes(path);
        using var log = new LogCapture();

        using (var store = SqlitePreferenceStore.Open(path))
        {
            Assert.Equal(1, store.GetInt("base"));
            Assert.Equal(laterKeys, store.Keys.Count(k => k.StartsWith("later", StringComparison.Ordinal)));
        }

        var asides = Directory.GetFiles(folder.Path, "preferences.db.corrupt-*");
        if (keptAside)
        {
            // The pattern matches both the copy of the main file and the copy of its log, so the
            // log is filtered out here and then looked up beside the one that remains.
            var aside = Assert.Single(asides, f => !f.EndsWith("-wal", StringComparison.Ordinal));
            Assert.Equal(mainBefore, File.ReadAllBytes(aside));
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
            Assert.Single(log.Containing("write-ahead log of " + path + " is damaged"));
        }
        else
        {
            Assert.Empty(asides);
            Assert.Empty(log.Containing(path + " is damaged"));
        }
    }

    [Fact]
    public async Task AWriteWhileAnotherProgramHoldsTheLockDoesNotWaitAndIsWrittenInOrderLater()
    {
        using var log = new LogCapture();
        using var store = SqlitePreferenceStore.Open(path);
        store.SetInt("before", 1);

        var slowest = TimeSpan.Zero;
        using (var holder = HoldWriteLock())
        {
            var clock = new Stopwatch();
            for (var i = 0; i < 20; i++)
            {
                clock.Restart();
                store.SetInt("score", i);
                // The names cycle through three keys, so name0 is written at i = 0, 3, ... 18 and
                // must end as "n18". An older value there would show that the queued changes were
                // written out of order.
                store.SetString("name" + (i % 3), "n" + i);
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            }
            store.DeleteKey("before");
            Assert.True(store.WaitingChanges > 0);
            // Reads during the wait see every change at once.
            Assert.Equal(19, store.GetInt("score"));
            Assert.False(store.HasKey("before"));
            // The lock is still held here, long enough to pass the reporting limit, so that the
            // one "have waited" line expected below gets logged.
            await Task.Delay(SqlitePreferenceStore.ReportWaitingAfter + TimeSpan.FromSeconds(1));
        }
        // Before, each of these writes waited the 5-second busy time-out; a second is a generous bound
        // for a busy machine and still far from that.
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"a write waited {slowest.TotalMilliseconds:0} ms for the lock");
        // The holder's block has ended by now, so the lock is free and the queue can drain.
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(30)));
        Assert.Single(log.Containing("have waited"));

        using var check = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        check.Open();
        Assert.Equal("19", Scalar(check, "SELECT int_value FROM prefs WHERE key = 'score'"));
        Assert.Equal("n18", Scalar(check, "SELECT text_value FROM prefs WHERE key = 'name0'"));
        Assert.Equal("0", Scalar(check, "SELECT count(*) FROM prefs WHERE key = 'before'"));
    }

    [Fact]
    public void ChangesStillWaitingAtCloseAreWrittenWhenTheLockComesFreeInTime()
    {
        // There is no using here because Dispose is the step under test: it has to be called while
        // the lock is held and wait until the task lets go, 300 ms later.
        var store = SqlitePreferenceStore.Open(path);
        var holder = HoldWriteLock();
        store.SetInt("late", 7);
        Assert.Equal(1, store.WaitingChanges);
        var release = Task.Run(async () => { await Task.Delay(300); holder.Dispose(); });
        store.Dispose();
        // Brings out any failure of the task and makes sure the other connection is closed before
        // the store is opened again.
        release.Wait();

        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(7, reopened.GetInt("late"));
    }

    [Fact]
    public void OnlyOneCopyHoldsAFolderAndALostHolderFreesIt()
    {
        // The second attempt is refused even within one process, and its out value is null; only
        // after the first holder is disposed can the folder be taken again.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder.Path, out var first));
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(folder.Path, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder.Path, out var third));
        third!.Dispose();
    }

    /// <summary>
    /// A store whose program died with changes only in the log: "base" checkpointed into the file, then
    /// three more keys committed to the log alone. Returns the log's bytes.
    /// </summary>
    private byte[] CrashedStoreWithLog()
    {
        var live = folder.File("live.db");
        using (var store = SqlitePreferenceStore.Open(live)) store.SetInt("base", 1);
        using var raw = new SqliteConnection($"Data Source={live};Pooling=False");
        raw.Open();
        // With automatic checkpoints off, SQLite won't move the inserts below into the main file
        // by itself.
        Run(raw, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0;");
        // Each insert commits on its own, so the log ends with three separate commits and damage
        // to its tail costs only the last one.
        for (var i = 0; i < 3; i++) Run(raw, $"INSERT INTO prefs VALUES ('later{i}', 0, {i}, NULL, NULL)");
        // Copied while the writer still holds the files open: what a killed process leaves behind.
        File.Copy(live, path);
        // Read before raw is disposed, since closing the last connection would fold the log into
        // the file and remove it.
        return File.ReadAllBytes(live + "-wal");
    }

    /// <summary>Another program holding the store's write lock until disposed.</summary>
    private SqliteConnection HoldWriteLock()
    {
        // Without pooling, disposing really closes the connection, which rolls back the open
        // transaction and frees the lock.
        var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        // Takes the write lock at once without changing a row; a plain BEGIN would take it only at
        // the first write.
        Run(raw, "BEGIN IMMEDIATE");
        return raw;
    }

    private static string? ReadAlone(string file, string key)
    {
        using var raw = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        raw.Open();
        return Scalar(raw, $"SELECT coalesce(text_value, int_value) FROM prefs WHERE key = '{key}'");
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Numbers and text both come back as culture-independent strings, which is why callers
        // compare with "49" or "19".
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // The fixed seed makes the damage the same in each run.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
