/*
 * Keeps preferences in a single PreferenceTable and writes nothing to disk. Public calls reach
 * that table under one lock, and the int, float and string setters first wrap their value in a
 * PreferenceEntry and share the private Set.
 */
namespace TavroParty.Engine.Storage;

/// <summary>A preference store that lives only as long as the object: for tests and for a run without a data folder.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public const string MemoryLocation = "memory";

    /// <summary>
    /// Reads need this lock too: a read of the wrong kind adds to the table's set of reported
    /// mismatches.
    /// </summary>
    private readonly object gate = new();
    private readonly PreferenceTable table = new(MemoryLocation);

    public string Location => MemoryLocation;

    public IReadOnlyList<string> Keys { get { lock (gate) return table.SortedKeys(); } }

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

    /// <summary>
    /// No null check here because the table's lookup throws on a null key. After SetFloat("a", 1f),
    /// GetInt("a", 5) returns 5 and the float stays.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) { lock (gate) return table.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return table.GetFloat(key, defaultValue); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(value));
    }

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Overwrites the key's existing buffer when it has capacity, otherwise takes the reserved
        // one or makes a new one.
        lock (gate) table.SetText(key, value);
    }

    public void ReserveText(string key, int length)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) table.Reserve(key, length);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) table.Remove(key);
    }

    /// <summary>
    /// Only entries go; room set aside by ReserveText stays for later span writes.
    /// </summary>
    public void DeleteAll() { lock (gate) table.Clear(); }

    public void Dispose() { }

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) table.Set(key, entry);
    }
}
