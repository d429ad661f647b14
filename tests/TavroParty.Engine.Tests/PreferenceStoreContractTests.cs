/*
 * Holds the memory store and the SQLite store to one set of rules, so code written against
 * IPreferenceStore can use either. Each theory names a kind, Create turns it into a store, and the
 * checks then go through the interface alone. A second SQLite store opened in the same test finds
 * the first one's data, because both use the same file in the test's temporary folder. xUnit
 * builds a new instance for each case, so no case sees another's entries.
 */
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

/// <summary>What every preference store does, run against the memory store and the file store alike.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private IPreferenceStore Create(string kind) => kind switch
    {
        "memory" => new MemoryPreferenceStore(),
        "sqlite" => SqlitePreferenceStore.Open(folder.File("prefs.db")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void MissingKeysReadAsTheCallersDefault(string kind)
    {
        using var store = Create(kind);
        Assert.False(store.HasKey("absent"));
        // A null kind tells a missing entry from a stored 0 or empty text, which the typed reads
        // below cannot do.
        Assert.Null(store.GetKind("absent"));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(-7, store.GetInt("absent", -7));
        Assert.Equal(2.5f, store.GetFloat("absent", 2.5f));
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal("fallback", store.GetString("absent", "fallback"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void TextFromASpanAndIntsAreWrittenWithoutGarbageReadBackAndSurviveAReopen(string kind)
    {
        var store = Create(kind);
        store.SetString("list", "AQ==");
        store.ReserveText("list", 64);
        // Both reservations come before the measured writes and exceed the longest text, which has
        // 20 characters. Reserving room for a key must not create its entry.
        store.ReserveText("fresh", 64);
        Assert.False(store.HasKey("fresh"));
        // The lengths run 8, 20, 4, 12, so a shorter text follows a longer one and any leftover
        // tail would show in the reads.
        var texts = new[] { "AQEAAAA=", "AQEAAAACAAAAAwAAAA==", "AQ==", "AQEAAAACAAAA" };
        foreach (var text in texts) store.SetString("fresh", text.AsSpan());
        Assert.Equal("AQEAAAACAAAA", store.GetString("fresh"));
        foreach (var text in texts)
        {
            var chars = text.ToCharArray();
            // The character array is made outside the measured work so that it is not counted.
            // Steady keeps the least of up to four rounds: a one-off allocation passes, one
            // repeated in every round fails.
            long bytes = TavroParty.Testing.Allocations.Steady(() => { store.SetString("list", chars); store.SetString("fresh", chars); store.SetInt("count", chars.Length); });
            Assert.Equal(0, bytes);
            Assert.Equal(text, store.GetString("list"));
            Assert.Equal(text, store.GetString("fresh"));
        }
        // A string read before the next write keeps the text it had.
        var before = store.GetString("list");
        store.SetString("list", "AQIAAAA=".AsSpan());
        Assert.Equal("AQEAAAACAAAA", before);
        store.Dispose();
        // Only the file outlives its store; a new memory store would start empty.
        if (kind != "sqlite") return;

        using var reopened = Create(kind);
        Assert.Equal("AQIAAAA=", reopened.GetString("list"));
        Assert.Equal("AQEAAAACAAAA", reopened.GetString("fresh"));
        Assert.Equal(PreferenceKind.String, reopened.GetKind("fresh"));
        // Each pass of the loop overwrote the count, so the last text's 12 remains.
        Assert.Equal(texts[^1].Length, reopened.GetInt("count"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ASetReplacesTheEntryAndItsKind(string kind)
    {
        using var store = Create(kind);
        store.SetInt("k", 5);
        Assert.Equal(PreferenceKind.Int, store.GetKind("k"));
        store.SetString("k", "now text");
        Assert.Equal(PreferenceKind.String, store.GetKind("k"));
        Assert.Equal("now text", store.GetString("k"));
        // Getting -1 rather than 5 shows that the earlier number went away with its kind.
        Assert.Equal(-1, store.GetInt("k", -1));
        store.SetFloat("k", 0.25f);
        Assert.Equal(0.25f, store.GetFloat("k"));
        Assert.Equal("", store.GetString("k"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AMismatchedReadGivesTheDefaultLogsOnceAndKeepsTheEntry(string kind)
    {
        using var log = new LogCapture();
        using var store = Create(kind);
        // The log sink also receives lines from tests running in parallel; a random key keeps them
        // out of the count.
        var key = "mismatch-" + Guid.NewGuid().ToString("N");
        store.SetString(key, "hello");

        Assert.Equal(42, store.GetInt(key, 42));
        Assert.Equal(42, store.GetInt(key, 42));
        Assert.Equal(1.5f, store.GetFloat(key, 1.5f));

        Assert.Equal("hello", store.GetString(key));
        Assert.Equal(PreferenceKind.String, store.GetKind(key));
        var lines = log.Containing(key);
        // Three mismatched reads give two lines: the repeated Int read adds none, while the Float
        // read logs its own.
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("holds String but was read as Int"));
        Assert.Contains(lines, l => l.Contains("holds String but was read as Float"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void DeleteKeyRemovesOneEntryAndDeleteAllRemovesEvery(string kind)
    {
        using var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("b");
        // Deleting an absent key must neither throw nor disturb the other entries.
        store.DeleteKey("never there");
        Assert.Equal(new[] { "a", "c" }, store.Keys);
        Assert.False(store.HasKey("b"));

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("a"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void KeysAreExactOrdinalText(string kind)
    {
        using var store = Create(kind);
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.SetInt("", 3);
        store.SetString("ключ 🎉", "unicode");

        Assert.Equal(1, store.GetInt("Key"));
        Assert.Equal(2, store.GetInt("key"));
        Assert.Equal(3, store.GetInt(""));
        Assert.Equal("unicode", store.GetString("ключ 🎉"));
        // Keys come back in ordinal order, not the order of writing: the empty key first, then
        // "Key" before "key", as capitals have lower codes, and Cyrillic last.
        Assert.Equal(new[] { "", "Key", "key", "ключ 🎉" }, store.Keys);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void NullKeysAndNullStringsAreRefused(string kind)
    {
        using var store = Create(kind);
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // The refused null text must not leave an entry behind.
        Assert.False(store.HasKey("k"));
    }
}
