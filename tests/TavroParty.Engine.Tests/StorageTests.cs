/*
 * Tests SqlitePreferenceStore against real files in a temporary folder. The usual path writes
 * through one store, disposes it, and reads through a second one, so that values have to come from
 * the file and not from memory. Where the file itself matters, raw SQLite connections read or
 * plant rows behind the store's back, using Run, Rows and WithRaw. Damaged files are produced by
 * MakeDamagedFile and looked up afterwards with AsideFiles, since the store renames them and
 * starts afresh.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

/// <summary>The file store: what survives a reopen, the file format, damaged files, two connections.</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case works in its own
    /// folder, which Dispose gives up afterwards.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string path;

    public StorageTests() => path = folder.File("preferences.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Values that a detour through text or a wider number could alter: negative zero, subnormals,
    /// infinities, and a NaN whose payload bits differ from float.NaN. 16777217 is 2^24 + 1, which
    /// a float can't hold, so the literal itself is already 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
        float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC01234)), 16777217f, 1e-40f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        using (var store = SqlitePreferenceStore.Open(path)) store.SetFloat("f", value);
        using var reopened = SqlitePreferenceStore.Open(path);
        // Bits are compared because value equality is too lenient here: −0 equals 0, and one NaN
        // equals another whatever its payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Fact]
    public void IntsAndStringsSurviveAReopen()
    {
        var longText = new string('x', 100_000);
        // Has to come back as plain data; text pasted into a statement would end at the quote.
        const string sqlLike = "it's'; DROP TABLE prefs; --";
        // A text handled as NUL-terminated would come back as "before".
        const string withNul = "before\0after";
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("zero", 0);
            store.SetString("empty", "");
            store.SetString("long", longText);
            store.SetString("sql", sqlLike);
            store.SetString("nul", withNul);
            store.SetString("unicode", "Tavro ✨ 名前");
        }

        using var reopened = SqlitePreferenceStore.Open(path);
        // The fallback 1 differs from the stored value, so a missing key can't pass for a
        // successful read.
        Assert.Equal(int.MinValue, reopened.GetInt("min", 1));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(PreferenceKind.Int, reopened.GetKind("zero"));
        Assert.Equal(PreferenceKind.String, reopened.GetKind("empty"));
        // A stored empty string must win over the fallback; returning "default" would mean it was
        // treated as absent.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(longText, reopened.GetString("long"));
        Assert.Equal(sqlLike, reopened.GetString("sql"));
        Assert.Equal(withNul, reopened.GetString("nul"));
        Assert.Equal("Tavro ✨ 名前", reopened.GetString("unicode"));
        Assert.Equal(8, reopened.Keys.Count);
    }

    /// <summary>
    /// No save call appears between change and reopen: a delete has to be in the file by the time
    /// its store is disposed. The second round does the same for DeleteAll.
    /// </summary>
    [Fact]
    public void DeletesSurviveAReopen()
    {
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetInt("kept", 1);
            store.SetInt("gone", 2);
            store.DeleteKey("gone");
        }
        using (var store = SqlitePreferenceStore.Open(path))
        {
            Assert.Equal(new[] { "kept" }, store.Keys);
            store.DeleteAll();
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Empty(reopened.Keys);
    }

    [Fact]
    public void AMismatchedReadDoesNotChangeTheFile()
    {
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetFloat("volume", 0.75f);
            // The key holds a float, so reading it as another kind yields the caller's fallback.
            // The reopen then shows that the failed reads neither converted nor removed the entry.
            Assert.Equal(3, store.GetInt("volume", 3));
            Assert.Equal("d", store.GetString("volume", "d"));
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(PreferenceKind.Float, reopened.GetKind("volume"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void TheFileHoldsOneRowPerKeyWithItsKind()
    {
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetInt("i", 7);
            store.SetFloat("f", 1.5f);
            store.SetFloat("nan", float.NaN);
            store.SetString("s", "text");
            // A second write to the same key must replace the row, so only the 8 is expected
            // below.
            store.SetInt("i", 8);
        }

        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle open for reuse.
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        var rows = Rows(raw, "SELECT key, kind, int_value, real_value, text_value FROM prefs ORDER BY key");
        // Fields are key, kind, int, real and text, with NULL shown as blank; kind is 0 for int, 1
        // for float, 2 for string. A float's exact bits go into the int column: 1.5 is 0x3FC00000,
        // or 1069547520. The real column repeats the value, but is NULL for NaN, which SQLite
        // can't store as a number.
        Assert.Equal(new[]
        {
            "f|1|1069547520|1.5|",
            "i|0|8||",
            "nan|1|-4194304||",
            "s|2|||text",
        }, rows);
        Assert.Equal(new[] { "1" }, Rows(raw, "PRAGMA user_version"));
        Assert.Equal(new[] { "wal" }, Rows(raw, "PRAGMA journal_mode"));
    }

    [Fact]
    public void EveryWriteIsSyncedAndASecondCopyWaitsForTheLock()
    {
        // synchronous and busy_timeout belong to a connection and not to the file, so they are
        // read through the store's own connection; a raw one would report its own settings.
        using var store = SqlitePreferenceStore.Open(path);
        // SQLite reports 2 for FULL, the mode that syncs the log on each commit.
        Assert.Equal("2", store.ReadPragma("synchronous"));
        Assert.Equal("wal", store.ReadPragma("journal_mode"));
        Assert.Equal(SqlitePreferenceStore.FrameBusyTimeoutMilliseconds.ToString(), store.ReadPragma("busy_timeout"));
    }

    public static TheoryData<string> DamagedFiles => new() { "random bytes", "short text", "other tables", "other prefs schema", "damaged pages" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndAFreshStoreOpens(string damage)
    {
        MakeDamagedFile(damage);
        // Taken before the store opens, so the file moved aside can be compared byte for byte with
        // what was there.
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture();

        using (var store = SqlitePreferenceStore.Open(path))
        {
            Assert.Empty(store.Keys);
            store.SetInt("after", 1);
        }

        var aside = Assert.Single(AsideFiles());
        Assert.Matches(new Regex(@"preferences\.db\.corrupt-\d{14}$"), aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Exactly one log line may mention the new name, and it must also name the old path, so a
        // user can find the moved data.
        var line = Assert.Single(log.Containing(aside));
        Assert.Contains(path + " is not a readable preference store", line);

        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("after"));
        // Opening the fresh store again must not move anything: still only the one file from the
        // first open.
        Assert.Single(AsideFiles());
    }

    /// <summary>
    /// The suffix is 14 digits, so two moves in quick succession can ask for the same name. Both
    /// contents must survive under separate names; the order of the names doesn't matter, hence the
    /// sort by content.
    /// </summary>
    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(path, "first damaged file, long enough to be more than a header of a database file......................");
        SqlitePreferenceStore.Open(path).Dispose();
        // Overwrites the fresh store that the first Open left at this path.
        File.WriteAllText(path, "second damaged file, long enough to be more than a header of a database file.....................");
        SqlitePreferenceStore.Open(path).Dispose();

        var asides = AsideFiles();
        Assert.Equal(2, asides.Length);
        var contents = asides.Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.StartsWith("first", contents[0]);
        Assert.StartsWith("second", contents[1]);
    }

    [Fact]
    public void TheWriteAheadLogOfADamagedFileTravelsWithIt()
    {
        File.WriteAllBytes(path, RandomBytes(8192, seed: 3));
        // A log left behind would sit next to the new database under the very name SQLite uses for
        // that database's own log.
        File.WriteAllBytes(path + "-wal", RandomBytes(4096, seed: 4));

        using (var store = SqlitePreferenceStore.Open(path)) store.SetString("fresh", "yes");

        var aside = Assert.Single(AsideFiles());
        // The same count and seed reproduce the bytes written above.
        Assert.Equal(RandomBytes(4096, seed: 4), File.ReadAllBytes(aside + "-wal"));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal("yes", reopened.GetString("fresh"));
    }

    [Fact]
    public void RowsThatAreNotEntriesAreSkippedAndLeftInTheFile()
    {
        // Opening once creates the prefs table that the raw insert below needs.
        SqlitePreferenceStore.Open(path).Dispose();
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            // Each bad row breaks one rule: kind 9 isn't known, 'seven' isn't an integer,
            // 5000000000 exceeds int.MaxValue (2147483647), and a string entry has no text. SQLite
            // accepts them all, so the store has to check while loading.
            Run(raw, "INSERT INTO prefs VALUES ('unknown kind', 9, 1, NULL, NULL), ('int as text', 0, 'seven', NULL, NULL), " +
                     "('too wide', 0, 5000000000, NULL, NULL), ('string without text', 2, NULL, NULL, NULL), ('good', 0, 5, NULL, NULL)");
        }

        using (var store = SqlitePreferenceStore.Open(path))
        {
            Assert.Equal(4, store.SkippedRows);
            Assert.Equal(new[] { "good" }, store.Keys);
            // The skipped row counts as absent, so the fallback comes back and not a truncated
            // number.
            Assert.Equal(-1, store.GetInt("too wide", -1));
            store.SetInt("other", 1);
        }

        using var check = new SqliteConnection($"Data Source={path};Pooling=False");
        check.Open();
        // Four skipped rows, "good" and "other" make 6: neither loading nor a later write may
        // remove the rows the store can't read.
        Assert.Equal(new[] { "6" }, Rows(check, "SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void TwoStoresOnOneFileInterleaveWritesAndSeeEachOtherAfterReopen()
    {
        using (var first = SqlitePreferenceStore.Open(path))
        using (var second = SqlitePreferenceStore.Open(path))
        {
            for (var i = 0; i < 200; i++)
            {
                first.SetInt("shared", i);
                // The second store writes last in each round, so −199 is the value that has to
                // remain.
                second.SetInt("shared", -i);
                first.SetString("first" + i, "a" + i);
                second.SetFloat("second" + i, i / 4f);
            }
            first.DeleteKey("first0");
        }

        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(-199, reopened.GetInt("shared"));
        Assert.False(reopened.HasKey("first0"));
        Assert.Equal("a199", reopened.GetString("first199"));
        Assert.Equal(199 / 4f, reopened.GetFloat("second199"));
        // One shared key, 199 from the first store after first0 is deleted, and 200 from the
        // second.
        Assert.Equal(1 + 199 + 200, reopened.Keys.Count);
        AssertIntact();
    }

    /// <summary>
    /// Each thread has its own store, and so its own connection; the two compete for the file's
    /// write lock. The key sets are disjoint, so 300 + 300 entries must remain, and the log must
    /// hold no failed write.
    /// </summary>
    [Fact]
    public async Task TwoStoresWritingAtOnceFromTwoThreadsLoseNothing()
    {
        using var log = new LogCapture();
        using (var first = SqlitePreferenceStore.Open(path))
        using (var second = SqlitePreferenceStore.Open(path))
        {
            var a = Task.Run(() => { for (var i = 0; i < 300; i++) first.SetInt("a" + i, i); });
            var b = Task.Run(() => { for (var i = 0; i < 300; i++) second.SetString("b" + i, "v" + i); });
            await Task.WhenAll(a, b);
        }

        Assert.Empty(log.Containing("could not write"));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(600, reopened.Keys.Count);
        Assert.Equal(299, reopened.GetInt("a299"));
        Assert.Equal("v299", reopened.GetString("b299"));
        AssertIntact();
    }

    [Fact]
    public void APathThatCannotBeOpenedThrowsAndIsNotMovedAside()
    {
        // A folder in the file's place makes opening fail without any damaged content, so the
        // store must throw and leave it where it is instead of renaming it as corrupt.
        Directory.CreateDirectory(path);
        var e = Assert.Throws<IOException>(() => SqlitePreferenceStore.Open(path));
        Assert.Contains(path, e.Message);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void OpeningCreatesMissingFoldersAndReportsTheFullPath()
    {
        var nested = Path.Combine(folder.Path, "a", "b", "prefs.db");
        using var store = SqlitePreferenceStore.Open(nested);
        Assert.Equal(nested, store.Location);
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void UseAfterDisposeIsAnError()
    {
        var store = SqlitePreferenceStore.Open(path);
        store.Dispose();
        // A second Dispose has to be harmless; only real use afterwards throws.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    /// <summary>
    /// Writes the named kind of damage to path. The two schema cases are valid SQLite databases, so
    /// checking the file header alone wouldn't reject them. An unknown name throws, so a mistyped
    /// case can't pass unnoticed.
    /// </summary>
    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(4096, seed: 1));
                break;
            case "short text":
                File.WriteAllText(path, "not a database");
                break;
            case "other tables":
                WithRaw(raw => Run(raw, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)"));
                break;
            case "other prefs schema":
                WithRaw(raw => Run(raw, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT)"));
                break;
            case "damaged pages":
                // The store is disposed before the bytes are read: closing the last connection
                // moves the write-ahead log into the main file, so the pages to overwrite are
                // there.
                using (var store = SqlitePreferenceStore.Open(path))
                {
                    // About 50,000 characters of values, enough to fill well over three pages of
                    // 4096 bytes.
                    for (var i = 0; i < 500; i++) store.SetString("key" + i, new string('v', 100));
                }
                // Page 1 keeps its valid header; the pages after it are overwritten.
                var bytes = File.ReadAllBytes(path);
                // Bytes 4096 to 12287 are overwritten, so the file has to be longer than 12288 for
                // the damage to fall inside it.
                Assert.True(bytes.Length > 3 * 4096);
                RandomBytes(2 * 4096, seed: 2).CopyTo(bytes, 4096);
                File.WriteAllBytes(path, bytes);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>The moved-aside store files, without the write-ahead logs that travel with them.</summary>
    private string[] AsideFiles() => Directory.GetFiles(folder.Path, "preferences.db.corrupt-*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
        .ToArray();

    /// <summary>
    /// Opening a raw connection creates the database if it is missing, so the action can start with
    /// CREATE TABLE.
    /// </summary>
    private void WithRaw(Action<SqliteConnection> action)
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        action(raw);
    }

    /// <summary>
    /// SQLite's own check walks the whole database and returns the single row "ok" when it finds no
    /// problem. Called after the stores are closed or reopened, it covers structure, which reading
    /// keys back wouldn't.
    /// </summary>
    private void AssertIntact()
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        Assert.Equal(new[] { "ok" }, Rows(raw, "PRAGMA integrity_check"));
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each call, so failures can be repeated and a test can
    /// rebuild its expected content.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Executes every statement in the text, which lets callers pass CREATE and INSERT together.
    /// </summary>
    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Turns each row into one string joined with "|". NULL and empty text both become blank, and
    /// the invariant culture keeps 1.5 from turning into 1,5 on some machines.
    /// </summary>
    private static string[] Rows(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var fields = new string[reader.FieldCount];
            for (var i = 0; i < fields.Length; i++)
            {
                fields[i] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
            }
            rows.Add(string.Join("|", fields));
        }
        return rows.ToArray();
    }
}
