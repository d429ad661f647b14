using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, one row per key with its kind, in WAL mode with full
/// sync so that a Set is on disk when it returns. Reads come from an in-memory copy of the rows, so another
/// program's writes show after a reopen. A write never holds up a frame for long: when another program
/// holds the file's write lock (or the disk refuses the write), the change waits at most
/// <see cref="FrameBusyTimeoutMilliseconds"/>, is kept in order and written by a background writer as
/// soon as the file takes it (reported once if it keeps failing). Closing writes what waits, checkpoints
/// the write-ahead log into the file and closes it, so after a clean exit the file alone holds everything.
/// </summary>
/// <remarks>
/// File format (version 1, kept compatible from one game version to the next):
/// prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT).
/// kind 0 = int in int_value; 1 = float, its 32-bit pattern in int_value (real_value holds the same value
/// for a person reading the file, NULL for NaN, and is never read back); 2 = string in text_value.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const int SchemaVersion = 1;
    /// <summary>How long opening (before the first frame) and closing wait for another program's lock.</summary>
    public const int BusyTimeoutMilliseconds = 5000;
    /// <summary>How long a write made during play waits for the lock before it is handed to the background writer.</summary>
    public const int FrameBusyTimeoutMilliseconds = 2;
    /// <summary>Changes that have waited this long for the file are reported (once until they are written).</summary>
    public static readonly TimeSpan ReportWaitingAfter = TimeSpan.FromSeconds(3);

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string BusyTimeoutPragma =
        $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture)}";

    private static readonly string[] requiredColumns = { "key", "kind", "int_value", "real_value", "text_value" };

    // gate guards the rows in memory and the queue of waiting changes; disk guards the connection. The
    // main thread only ever tries the disk lock, so the background writer never makes a frame wait for it.
    private readonly object gate = new();
    private readonly object disk = new();
    private readonly List<PendingChange> waiting = new();
    private readonly SqliteConnection connection;
    private readonly PreferenceTable table;
    private readonly sqlite3_stmt upsertStatement, deleteStatement, deleteAllStatement;
    private readonly AutoResetEvent wake = new(false);
    private Thread? writer;
    private bool disposed, checkpointAsked;
    private long serial;
    private DateTime waitingSince;
    private string? lastFailure;
    private bool waitReported;

    public string Location { get; }

    /// <summary>Rows of the file that could not be read as an entry (left in the file untouched).</summary>
    public int SkippedRows { get; }

    private SqlitePreferenceStore(string location, SqliteConnection connection, PreferenceTable table, int skippedRows)
    {
        Location = location;
        this.connection = connection;
        this.table = table;
        SkippedRows = skippedRows;

        upsertStatement = Prepare(
            "INSERT INTO prefs(key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value");
        deleteStatement = Prepare("DELETE FROM prefs WHERE key = ?1");
        deleteAllStatement = Prepare("DELETE FROM prefs");
        raw.sqlite3_busy_timeout(connection.Handle!, FrameBusyTimeoutMilliseconds);
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(connection.Handle!, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK) throw new IOException($"could not prepare the preference store {Location}: {raw.sqlite3_errmsg(connection.Handle!).utf8_to_string()}");
        return statement;
    }

    /// <summary>
    /// Opens (or creates) the store at the path. A file that is not a readable store (not a database,
    /// damaged, or holding another schema) is renamed to "&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;" beside it,
    /// never deleted, and a fresh store opens in its place. A damaged write-ahead log is copied aside the
    /// same way (with the file) before the store opens with what survives of it. A file that cannot be
    /// written throws <see cref="StoreReadOnlyException"/>; other failures (no permission, the path is a
    /// folder) throw an <see cref="IOException"/> naming the path.
    /// </summary>
    public static SqlitePreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        ThrowIfReadOnly(path);

        string reason;
        try
        {
            return OpenFile(path);
        }
        catch (StoreFileRejectedException e)
        {
            reason = e.Message;
        }

        var aside = MoveAside(path);
        Log.Error($"preferences: {path} is not a readable preference store ({reason}); " +
                  $"moved it aside to {aside} and started a fresh store");
        try
        {
            return OpenFile(path);
        }
        catch (StoreFileRejectedException e)
        {
            throw new IOException($"could not create a fresh preference store at {path}: {e.Message}", e);
        }
    }

    public IReadOnlyList<string> Keys { get { lock (gate) return table.SortedKeys(); } }

    /// <summary>Changes kept in memory because the file has not taken them yet.</summary>
    public int WaitingChanges { get { lock (gate) return waiting.Count; } }

    /// <summary>
    /// Asks the background writer to fold the write-ahead log into the file at a calm moment (the profile
    /// loaded, a scene changed), so the file holds the profile even if the log is later lost.
    /// </summary>
    public void CheckpointSoon()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            checkpointAsked = true;
            StartWriter();
        }
        wake.Set();
    }

    /// <summary>Waits until every waiting change is written and any asked checkpoint has run (tests, tools).</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            lock (gate)
            {
                if (disposed || (waiting.Count == 0 && !checkpointAsked)) return true;
            }
            if (clock.Elapsed > timeout) return false;
            wake.Set();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The rows of a store file that cannot be opened for writing, as a store in memory: the player sees
    /// their profile, and nothing of this run is saved. Empty when even reading fails (logged).
    /// </summary>
    public static MemoryPreferenceStore ReadCopy(string filePath)
    {
        var copy = new MemoryPreferenceStore();
        var path = Path.GetFullPath(filePath);
        if (!File.Exists(path)) return copy;
        try
        {
            SqliteConnection connection;
            try
            {
                connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
                connection.Open();
                // Opening is lazy: the first read is what needs the index file.
                Scalar(connection, "SELECT count(*) FROM sqlite_master");
            }
            catch (SqliteException)
            {
                // Reading a store normally needs a small index file beside it; on a full or read-only disk the
                // file is read as it stands instead (what only its log holds is not seen).
                connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1",
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                connection.Open();
            }
            using var open = connection;
            var table = new PreferenceTable(path);
            LoadRows(connection, table, path);
            foreach (var key in table.SortedKeys())
            {
                switch (table.KindOf(key))
                {
                    case PreferenceKind.Int: copy.SetInt(key, table.GetInt(key, 0)); break;
                    case PreferenceKind.Float: copy.SetFloat(key, table.GetFloat(key, 0f)); break;
                    case PreferenceKind.String: copy.SetString(key, table.GetString(key, "")); break;
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Warning($"preferences: could not read {path} either ({e.Message}); this run starts a new profile in memory");
        }
        return copy;
    }

    /// <summary>A pragma's value on this store's own connection, for tests that pin the durability settings.</summary>
    internal string? ReadPragma(string name)
    {
        lock (disk)
        lock (gate)
        {
            ThrowIfDisposed();
            return name switch
            {
                "synchronous" => Scalar(connection, "PRAGMA synchronous"),
                "journal_mode" => Scalar(connection, "PRAGMA journal_mode"),
                "busy_timeout" => Scalar(connection, "PRAGMA busy_timeout"),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a pragma the tests read"),
            };
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.Contains(key);
    }

    public PreferenceKind? GetKind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.KindOf(key);
    }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return table.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return table.GetFloat(key, defaultValue); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Write(key, PreferenceEntry.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceEntry.OfString(value));
    }

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            Submit(new PendingChange(key, table.SetText(key, value), false, ++serial));
        }
    }

    public void ReserveText(string key, int length)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            table.Reserve(key, length);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            table.Remove(key);
            Submit(new PendingChange(key, null, false, ++serial));
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            table.Clear();
            Submit(new PendingChange("(all keys)", null, true, ++serial));
        }
    }

    /// <summary>Writes what waits (waiting up to <see cref="BusyTimeoutMilliseconds"/>), checkpoints the log into the file and closes it.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = writer;
        }
        wake.Set();
        running?.Join();
        lock (disk)
        {
            lock (gate)
            {
                if (waiting.Count > 0)
                {
                    raw.sqlite3_busy_timeout(connection.Handle!, BusyTimeoutMilliseconds);
                    if (!TryWrite(waiting))
                    {
                        Log.Error($"preferences: {waiting.Count} changes could not be written to {Location} before closing ({lastFailure}); they are lost");
                    }
                    waiting.Clear();
                }
            }
            Checkpoint("TRUNCATE", BusyTimeoutMilliseconds);
            upsertStatement.Dispose();
            deleteStatement.Dispose();
            deleteAllStatement.Dispose();
            connection.Dispose();
        }
        wake.Dispose();
    }

    private void Write(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // The copy in memory takes the value even if the disk refuses it, so this run stays consistent;
            // the change itself is kept until the file takes it.
            table.Set(key, entry);
            Submit(new PendingChange(key, entry, false, ++serial));
        }
    }

    /// <summary>Called under gate: writes the change now if nothing waits before it and the file is free, else queues it.</summary>
    private void Submit(PendingChange change)
    {
        if (waiting.Count == 0 && Monitor.TryEnter(disk))
        {
            try
            {
                if (TryApply(change)) return;
            }
            finally
            {
                Monitor.Exit(disk);
            }
        }
        Queue(change);
    }

    private void Queue(PendingChange change)
    {
        if (waiting.Count == 0) waitingSince = DateTime.UtcNow;
        // Only the latest change of a key matters once it waits; clearing everything makes earlier ones moot.
        if (change.All) waiting.Clear();
        else
        {
            for (int i = waiting.Count - 1; i >= 0; i--)
                if (!waiting[i].All && waiting[i].Key == change.Key) waiting.RemoveAt(i);
        }
        waiting.Add(change);
        StartWriter();
        wake.Set();
    }

    private void StartWriter()
    {
        if (writer != null) return;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer" };
        writer.Start();
    }

    /// <summary>The background writer: writes waiting changes in order, retrying with a growing pause, and checkpoints when asked.</summary>
    private void WriterLoop()
    {
        var pause = 5;
        while (true)
        {
            wake.WaitOne(pause);
            bool checkpoint;
            List<PendingChange> batch;
            lock (gate)
            {
                if (disposed) return;
                batch = new List<PendingChange>(waiting);
                // The main thread may rewrite a text entry's buffer while this thread writes: the batch takes
                // each text as it stands now.
                for (int i = 0; i < batch.Count; i++)
                    if (batch[i].Entry is { Kind: PreferenceKind.String } e) batch[i] = batch[i].WithText(e.Text!.Value);
                checkpoint = checkpointAsked;
            }

            bool written = true;
            lock (disk)
            {
                if (batch.Count > 0) written = TryWrite(batch);
                if (written && checkpoint) Checkpoint("PASSIVE", FrameBusyTimeoutMilliseconds);
            }

            lock (gate)
            {
                if (written)
                {
                    // Changes queued meanwhile stay after the written ones; a later change of the same key
                    // replaced its entry in the queue, so only the very changes written go.
                    foreach (var done in batch)
                    {
                        int at = waiting.FindIndex(c => c.Serial == done.Serial);
                        if (at >= 0) waiting.RemoveAt(at);
                    }
                    if (checkpoint) checkpointAsked = false;
                    if (waitReported && waiting.Count == 0)
                    {
                        Log.Info($"preferences: the waiting changes are now written to {Location}");
                        waitReported = false;
                    }
                    pause = waiting.Count > 0 || checkpointAsked ? 1 : Timeout.Infinite;
                }
                else
                {
                    if (!waitReported && DateTime.UtcNow - waitingSince >= ReportWaitingAfter)
                    {
                        waitReported = true;
                        Log.Error($"preferences: {waiting.Count} changes have waited {(DateTime.UtcNow - waitingSince).TotalSeconds:0} s for {Location} ({lastFailure}); " +
                                  "they are kept in memory and written as soon as the file takes them");
                    }
                    pause = Math.Min(pause <= 0 ? 5 : pause * 2, 500);
                }
            }
        }
    }

    /// <summary>Writes the changes in one transaction; false (nothing written) when the file refuses them now.</summary>
    private bool TryWrite(List<PendingChange> changes)
    {
        if (changes.Count == 1) return TryApply(changes[0]);
        var db = connection.Handle!;
        if (!Step(raw.sqlite3_exec(db, "BEGIN IMMEDIATE"), "(a batch of changes)")) return false;
        foreach (var change in changes)
        {
            if (!TryRun(change))
            {
                raw.sqlite3_exec(db, "ROLLBACK");
                return false;
            }
        }
        if (Step(raw.sqlite3_exec(db, "COMMIT"), "(a batch of changes)")) return true;
        raw.sqlite3_exec(db, "ROLLBACK");
        return false;
    }

    private bool TryApply(PendingChange change) => TryRun(change);

    // The writes go to the native statements directly: the data provider's own commands retry a busy file
    // for whole seconds, and a frame must not wait that long.
    private bool TryRun(PendingChange change)
    {
        sqlite3_stmt statement;
        if (change.All) statement = deleteAllStatement;
        else if (change.Entry is not PreferenceEntry entry)
        {
            statement = deleteStatement;
            raw.sqlite3_bind_text16(statement, 1, change.Key.AsSpan());
        }
        else
        {
            statement = upsertStatement;
            // Bound as UTF-16 from the key itself, so a frame's write makes no UTF-8 copy; the file holds the same text.
            raw.sqlite3_bind_text16(statement, 1, change.Key.AsSpan());
            raw.sqlite3_bind_int(statement, 2, (int)entry.Kind);
            switch (entry.Kind)
            {
                case PreferenceKind.String:
                    raw.sqlite3_bind_null(statement, 3);
                    raw.sqlite3_bind_null(statement, 4);
                    var text = entry.Text!;
                    if (change.Text != null) raw.sqlite3_bind_text(statement, 5, change.Text);
                    // Text written from a span (encoded numbers, ASCII) is bound from its buffer as it stands.
                    else if (text.Capacity > 0) raw.sqlite3_bind_text16(statement, 5, text.Span);
                    else raw.sqlite3_bind_text(statement, 5, text.Value);
                    break;
                case PreferenceKind.Float:
                    var value = entry.FloatValue;
                    raw.sqlite3_bind_int(statement, 3, entry.Bits);
                    if (float.IsNaN(value)) raw.sqlite3_bind_null(statement, 4);
                    else raw.sqlite3_bind_double(statement, 4, value);
                    raw.sqlite3_bind_null(statement, 5);
                    break;
                default:
                    raw.sqlite3_bind_int(statement, 3, entry.Bits);
                    raw.sqlite3_bind_null(statement, 4);
                    raw.sqlite3_bind_null(statement, 5);
                    break;
            }
        }
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return Step(rc, change.Key);
    }

    /// <summary>Whether a native call succeeded; a refusal is remembered and, unless the file is only busy, logged once per kind.</summary>
    private bool Step(int rc, string key)
    {
        if (rc is raw.SQLITE_DONE or raw.SQLITE_OK or raw.SQLITE_ROW) return true;
        var message = raw.sqlite3_errmsg(connection.Handle!).utf8_to_string();
        lastFailure = message;
        int primary = rc & 0xFF;
        if (primary is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED))
        {
            Log.Once(LogLevel.Warning, "preferences-refused|" + Location + "|" + primary.ToString(CultureInfo.InvariantCulture),
                $"preferences: {Location} refused a change of '{key}' ({message}); it is kept and written when the file takes it");
        }
        return false;
    }

    /// <summary>Called under disk: folds the log into the file. A busy file is left for the next calm moment.</summary>
    private void Checkpoint(string mode, int busyMilliseconds)
    {
        var db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, busyMilliseconds);
        int rc = raw.sqlite3_exec(db, $"PRAGMA wal_checkpoint({mode})");
        if (rc != raw.SQLITE_OK) Log.Debug($"preferences: checkpoint of {Location} deferred ({raw.sqlite3_errmsg(db).utf8_to_string()})");
        raw.sqlite3_busy_timeout(db, FrameBusyTimeoutMilliseconds);
    }

    /// <summary>
    /// A change waiting for the file: an entry to write, a key to delete (no entry) or everything to delete. Its
    /// serial tells it from a later change of the same key; the writer thread gives a text entry its text as taken.
    /// </summary>
    private readonly struct PendingChange(string key, PreferenceEntry? entry, bool all, long serial, string? text = null)
    {
        public string Key { get; } = key;
        public PreferenceEntry? Entry { get; } = entry;
        public bool All { get; } = all;
        public long Serial { get; } = serial;
        public string? Text { get; } = text;

        public PendingChange WithText(string taken) => new(Key, Entry, All, Serial, taken);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static SqlitePreferenceStore OpenFile(string path)
    {
        // An existing file is first examined through a read-only connection: if it is damaged, nothing
        // (no journal-mode switch, no checkpoint, no clean-up of its write-ahead log) has touched it
        // before it is moved aside.
        if (File.Exists(path) && new FileInfo(path).Length > 0) Examine(path);
        // Opening drops a damaged log's changes past the damage, so both files are first kept aside whole.
        if (WriteAheadLogCheck.Problem(path + "-wal") is string damage)
        {
            var aside = CopyAside(path);
            Log.Error($"preferences: the write-ahead log of {path} is damaged ({damage}); kept the store and its log aside as {aside} " +
                      "and opened the store with what it holds up to the damage");
        }

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Execute(connection, BusyTimeoutPragma);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"preferences: {path} could not use WAL mode (got '{mode}'); writes stay durable but a second copy waits longer");
            }
            Execute(connection, "PRAGMA synchronous = FULL");
            EnsureSchema(connection);
            var table = new PreferenceTable(path);
            var skipped = LoadRows(connection, table, path);
            return new SqlitePreferenceStore(path, connection, table, skipped);
        }
        catch (Exception e)
        {
            connection.Dispose();
            throw Translate(e, path);
        }
    }

    private static void Examine(string path)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            Execute(connection, BusyTimeoutPragma);
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new StoreFileRejectedException($"integrity check failed: {OneLine(check)}");
            }
            using var transaction = connection.BeginTransaction();
            CheckSchema(connection, transaction);
        }
        catch (Exception e)
        {
            throw Translate(e, path);
        }
    }

    private static Exception Translate(Exception e, string path) => e switch
    {
        StoreFileRejectedException => e,
        SqliteException s when IsDamage(s) => new StoreFileRejectedException(s.Message, s),
        SqliteException s => new IOException($"could not open the preference store {path}: {s.Message}", s),
        _ => e,
    };

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a file moved aside or
        // opened by the next run must not be held by a stale handle.
        Pooling = false,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    private static bool IsDamage(SqliteException e)
    {
        var primary = e.SqliteErrorCode & 0xFF;
        return primary == SqliteCorrupt || primary == SqliteNotADatabase;
    }

    /// <summary>Whether the prefs table exists; a prefs table without our columns, or a file of other tables, is rejected.</summary>
    private static bool CheckSchema(SqliteConnection connection, SqliteTransaction transaction)
    {
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.Transaction = transaction;
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        if (!tables.Contains("prefs"))
        {
            if (tables.Count > 0)
            {
                throw new StoreFileRejectedException($"it holds other tables ({string.Join(", ", tables)}) and no prefs table");
            }
            return false;
        }

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = connection.CreateCommand())
        {
            info.Transaction = transaction;
            info.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        foreach (var column in requiredColumns)
        {
            if (!columns.Contains(column)) throw new StoreFileRejectedException($"its prefs table has no {column} column");
        }
        return true;
    }

    private static void EnsureSchema(SqliteConnection connection)
    {
        // IMMEDIATE takes the write lock first, so two copies starting together create the table once.
        using var transaction = connection.BeginTransaction(deferred: false);
        if (!CheckSchema(connection, transaction))
        {
            using var create = connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText =
                "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
                "int_value INTEGER, real_value REAL, text_value TEXT); " +
                $"PRAGMA user_version = {SchemaVersion.ToString(CultureInfo.InvariantCulture)};";
            create.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static string OneLine(string? text)
    {
        var line = (text ?? "(no answer)").ReplaceLineEndings("; ");
        return line.Length <= 200 ? line : line.Substring(0, 200) + "…";
    }

    private static int LoadRows(SqliteConnection connection, PreferenceTable table, string path)
    {
        var skipped = 0;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? null : reader.GetValue(0) as string;
            var kind = reader.GetValue(1);
            var intValue = reader.GetValue(2);
            var textValue = reader.GetValue(3);
            string? problem = null;
            if (key == null)
            {
                problem = "its key is not text";
            }
            else if (kind is long k && k == (long)PreferenceKind.Int && intValue is long i && i is >= int.MinValue and <= int.MaxValue)
            {
                table.Set(key, PreferenceEntry.OfInt((int)i));
            }
            else if (kind is long f && f == (long)PreferenceKind.Float && intValue is long b && b is >= int.MinValue and <= int.MaxValue)
            {
                table.Set(key, PreferenceEntry.OfFloatBits((int)b));
            }
            else if (kind is long s && s == (long)PreferenceKind.String && textValue is string text)
            {
                table.Set(key, PreferenceEntry.OfString(text));
            }
            else
            {
                problem = $"kind {Shown(kind)} with int_value {Shown(intValue)} and text_value {(textValue is string ? "(text)" : Shown(textValue))} is not an entry";
            }

            if (problem != null)
            {
                skipped++;
                Log.Warning($"preferences: skipped a row of {path} (key '{key}'): {problem}; the row is left in the file");
            }
        }
        return skipped;
    }

    private static string Shown(object value) => value is DBNull ? "NULL" : OneLine(Convert.ToString(value, CultureInfo.InvariantCulture));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
        return aside;
    }

    private static string CopyAside(string path)
    {
        var aside = AsideName(path);
        if (File.Exists(path)) File.Copy(path, aside, overwrite: false);
        else File.WriteAllBytes(aside, Array.Empty<byte>());
        File.Copy(path + "-wal", aside + "-wal", overwrite: false);
        return aside;
    }

    /// <summary>
    /// Refuses a store file that cannot be written before SQLite opens it, which would quietly open it
    /// read-only and then refuse every write of the run.
    /// </summary>
    private static void ThrowIfReadOnly(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StoreReadOnlyException($"{path} cannot be written ({e.Message})", e);
        }
        catch (IOException e) when (e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            throw new StoreReadOnlyException($"{path} is on a read-only file system", e);
        }
    }

    private static string MoveAside(string path)
    {
        var aside = AsideName(path);
        File.Move(path, aside, overwrite: false);
        // The write-ahead log and its index belong to the old file: left here, they could be replayed
        // into the fresh store. They travel with it so the old file can still be examined whole.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: false);
        }
        return aside;
    }
}
