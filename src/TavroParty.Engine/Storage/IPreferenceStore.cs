namespace TavroParty.Engine.Storage;

/// <summary>
/// A flat key-value store of int, float and string entries. Every Set is written through at once: when it
/// returns, the value survives the process being killed. (A file store whose file is locked by another
/// program, or refuses the write, keeps the change in memory and writes it, in order, as soon as it can;
/// reads see it at once.) Reading a key with a kind other than the one it holds gives the caller's
/// default, says so once in the log and leaves the entry as it is.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);

    /// <summary>The kind held under the key, or null when there is no entry.</summary>
    PreferenceKind? GetKind(string key);

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>
    /// Writes text from a span: the store copies it into a buffer kept with the key, so text rewritten often
    /// (an encoded list, a number) makes no garbage once the key holds text or room was made for it
    /// (<see cref="ReserveText"/>). Reads see it as a string, made when it is first read.
    /// </summary>
    void SetString(string key, ReadOnlySpan<char> value);

    /// <summary>Makes room ahead for text of up to <paramref name="length"/> characters written under the key from a span; no entry is made.</summary>
    void ReserveText(string key, int length);

    void DeleteKey(string key);

    /// <summary>Removes every entry of the store.</summary>
    void DeleteAll();

    /// <summary>A snapshot of the keys, in ordinal order.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The full path of the store's file, or "memory".</summary>
    string Location { get; }
}
