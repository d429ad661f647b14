using System.Globalization;
using Microsoft.Data.Sqlite;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, one row per key with its kind, in WAL mode with full
/// sync so that a Set is on disk when it returns. A second running copy of the game opens the same file
/// through its own connection and waits (up to <see cref="BusyTimeoutMilliseconds"/>) for the other's write
/// to finish. Reads come from an in-memory copy of the rows, so another copy's writes show after a reopen.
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
    public const int BusyTimeoutMilliseconds = 5000;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string BusyTimeoutPragma =
        $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture)}";

    private static readonly string[] requiredColumns = { "key", "kind", "int_value", "real_value", "text_value" };

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly PreferenceTable table;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey, upsertKind, upsertInt, upsertReal, upsertText;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private readonly SqliteCommand deleteAll;
    private bool disposed;

    public string Location { get; }

    /// <summary>Rows of the file that could not be read as an entry (left in the file untouched).</summary>
    public int SkippedRows { get; }

    private SqlitePreferenceStore(string location, SqliteConnection connection, PreferenceTable table, int skippedRows)
    {
        Location = location;
        this.connection = connection;
        this.table = table;
        SkippedRows = skippedRows;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs(key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        upsertReal = upsert.Parameters.Add("$real", SqliteType.Real);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Text);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
    }

    /// <summary>
    /// Opens (or creates) the store at the path. A file that is not a readable store (not a database,
    /// damaged, or holding another schema) is renamed to "&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;" beside it,
    /// never deleted, and a fresh store opens in its place. Other failures (no permission, the path is a
    /// folder) throw an <see cref="IOException"/> naming the path.
    /// </summary>
    public static SqlitePreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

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

    /// <summary>A pragma's value on this store's own connection, for tests that pin the durability settings.</summary>
    internal string? ReadPragma(string name)
    {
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

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            table.Remove(key);
            deleteKey.Value = key;
            Execute(delete, key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            table.Clear();
            Execute(deleteAll, "(all keys)");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
        }
    }

    private void Write(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // The copy in memory takes the value even if the disk refuses it, so this run stays consistent;
            // the failure is logged with the key and the file.
            table.Set(key, entry);
            upsertKey.Value = key;
            upsertKind.Value = (int)entry.Kind;
            switch (entry.Kind)
            {
                case PreferenceKind.String:
                    upsertInt.Value = DBNull.Value;
                    upsertReal.Value = DBNull.Value;
                    upsertText.Value = entry.Text;
                    break;
                case PreferenceKind.Float:
                    var value = entry.FloatValue;
                    upsertInt.Value = entry.Bits;
                    upsertReal.Value = float.IsNaN(value) ? DBNull.Value : (double)value;
                    upsertText.Value = DBNull.Value;
                    break;
                default:
                    upsertInt.Value = entry.Bits;
                    upsertReal.Value = DBNull.Value;
                    upsertText.Value = DBNull.Value;
                    break;
            }
            Execute(upsert, key);
        }
    }

    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not write '{key}' to {Location}: {e.Message}");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static SqlitePreferenceStore OpenFile(string path)
    {
        // An existing file is first examined through a read-only connection: if it is damaged, nothing
        // (no journal-mode switch, no checkpoint, no clean-up of its write-ahead log) has touched it
        // before it is moved aside.
        if (File.Exists(path) && new FileInfo(path).Length > 0) Examine(path);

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

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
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
