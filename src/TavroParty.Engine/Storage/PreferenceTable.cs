using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Storage;

/// <summary>
/// The in-memory rows shared by both stores: typed reads with the kind check. Not thread-safe; the stores
/// lock around it.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    // Remembered here so that a mismatched key read every frame builds its log text only once.
    private readonly HashSet<(string Key, PreferenceKind Asked)> reportedMismatches = new();
    // Buffers made ahead for keys whose text will be written from a span, taken by their first such write.
    private readonly Dictionary<string, StoredText> reserved = new(StringComparer.Ordinal);
    private readonly string location;

    public PreferenceTable(string location) => this.location = location;

    public int Count => entries.Count;

    public bool Contains(string key) => entries.ContainsKey(key);

    public PreferenceKind? KindOf(string key) => entries.TryGetValue(key, out var entry) ? entry.Kind : null;

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, PreferenceKind.Int, out var entry)) return defaultValue;
        return entry.Bits;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGet(key, PreferenceKind.Float, out var entry)) return defaultValue;
        return entry.FloatValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (!TryGet(key, PreferenceKind.String, out var entry)) return defaultValue;
        return entry.Text!.Value;
    }

    public void Set(string key, PreferenceEntry entry) => entries[key] = entry;

    /// <summary>
    /// Writes text under the key from a span: into the key's own buffer when it holds text already (or room was
    /// made for it), so no garbage is made. Returns the entry written.
    /// </summary>
    public PreferenceEntry SetText(string key, ReadOnlySpan<char> value)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Kind == PreferenceKind.String && entry.Text!.Capacity > 0)
        {
            entry.Text.Assign(value);
            return entry;
        }
        if (!reserved.Remove(key, out var text)) text = new StoredText(value.Length);
        text.Assign(value);
        entry = PreferenceEntry.OfText(text);
        entries[key] = entry;
        return entry;
    }

    /// <summary>Makes room ahead for text of up to <paramref name="length"/> characters written under the key from a span; no entry is made.</summary>
    public void Reserve(string key, int length)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Kind == PreferenceKind.String && entry.Text!.Capacity >= length) return;
        if (reserved.TryGetValue(key, out var spare) && spare.Capacity >= length) return;
        reserved[key] = new StoredText(length);
    }

    public bool Remove(string key) => entries.Remove(key);

    /// <summary>
    /// The remembered mismatches stay, so a pair already reported is not reported again after a
    /// clear.
    /// </summary>
    public void Clear() => entries.Clear();

    public string[] SortedKeys()
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private bool TryGet(string key, PreferenceKind asked, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!entries.TryGetValue(key, out entry)) return false;
        if (entry.Kind == asked) return true;
        // Add returns false for a pair already seen: an Int key read twice as Float gets here
        // once, while reading it as String is a new pair.
        if (reportedMismatches.Add((key, asked)))
        {
            Log.Once(LogLevel.Warning, $"preferences-kind|{location}|{key}|{asked}",
                $"preferences: key '{key}' holds {entry.Kind} but was read as {asked} in {location}; " +
                "returning the default and leaving the entry as it is");
        }
        return false;
    }
}
